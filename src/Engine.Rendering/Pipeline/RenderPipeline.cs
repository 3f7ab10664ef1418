using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Builds per-camera draw lists (pure C#): walks the loaded scenes in pre-order, collects enabled renderers
/// on active, non-pending objects whose layer is in the camera's culling mask and whose world bounds meet the
/// culling frustum, and canvas sources that draw in the pass; then sorts them.
/// </summary>
public static class RenderPipeline
{
    private static readonly Stack<DrawListBuilder> Builders = new();
    private static readonly List<SceneObject> Roots = new();
    private static readonly List<Component> Components = new();

    private const int ComponentShift = 12;
    private const int ObjectShift = 24;

    /// <summary>
    /// Builds the draw list of <paramref name="camera"/> into a new pass (targets, matrices, sorted items) that
    /// stays valid: its items are private copies with their property values fixed now.
    /// </summary>
    public static CameraPass BuildDrawList(Camera camera)
    {
        var pass = new CameraPass();
        BuildDrawList(camera, pass);
        return pass.Freeze();
    }

    /// <summary>
    /// Fills <paramref name="pass"/> for <paramref name="camera"/>. The items are pooled: they stay valid until
    /// the next draw-list build (backends execute a pass before that).
    /// </summary>
    public static void BuildDrawList(Camera camera, CameraPass pass)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(pass);
        DescribeCamera(camera, pass);
        var b = Builders.Count > 0 ? Builders.Pop() : new DrawListBuilder();
        try
        {
            b.Begin(camera, pass);
            Collect(b, camera, camera.cullingMask, camera.cullingMatrix);
            b.Finish();
        }
        finally
        {
            Builders.Push(b);
        }
    }

    /// <summary>Builds the overlay pass: screen-overlay canvases over the whole surface with a pixel projection.</summary>
    public static void BuildOverlayPass(CameraPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        int w = Screen.width, h = Screen.height;
        pass.camera = null;
        pass.name = "Overlay";
        pass.isOverlay = true;
        pass.target = null;
        pass.targetWidth = w;
        pass.targetHeight = h;
        pass.viewport = new Rect(0, 0, w, h);
        pass.clearFlags = CameraClear.Nothing;
        pass.view = Matrix4x4.Scale(new Vector3(1f, 1f, -1f));
        pass.projection = Matrix4x4.Ortho(0, w, 0, h, -1000f, 1000f);
        pass.cameraPosition = Vector3.zero;
        var b = Builders.Count > 0 ? Builders.Pop() : new DrawListBuilder();
        try
        {
            b.Begin(null, pass);
            Collect(b, null, 0, default);
            b.Finish();
        }
        finally
        {
            Builders.Push(b);
        }
    }

    private static void DescribeCamera(Camera camera, CameraPass pass)
    {
        var target = camera.targetTexture;
        pass.camera = camera;
        pass.name = camera.name;
        pass.isOverlay = false;
        pass.target = target;
        pass.targetWidth = target?.width ?? Screen.width;
        pass.targetHeight = target?.height ?? Screen.height;
        pass.viewport = camera.pixelRect;
        pass.clearFlags = camera.clearFlags;
        pass.backgroundColor = camera.backgroundColor;
        pass.view = camera.worldToCameraMatrix;
        pass.projection = camera.projectionMatrix;
        pass.cameraPosition = camera.transform.position;
    }

    /// <summary>
    /// Renderers and canvas sources of the loaded scenes in pre-order with their sequence numbers, kept while the
    /// structure of the scenes (hierarchy, activation, enabled flags, layers, components) is unchanged.
    /// </summary>
    private readonly record struct Candidate(Component component, long sequence, Renderer? renderer, ICanvasDrawSource? canvas);

    private static readonly List<Candidate> Building = new();
    // The list in use and a spare array: a refresh outside any walk refills the spare and swaps the two, so
    // structure changes allocate nothing once the arrays are large enough. A list being walked is never changed
    // in place: a camera rendered from inside a draw-list build that finds the structure changed gets a new array.
    private static Candidate[] _candidates = [];
    private static int _candidateCount;
    private static Candidate[] _spareCandidates = [];
    private static int _collectDepth;
    private static long _candidatesVersion = -1;

    private static void Collect(DrawListBuilder b, Camera? camera, int mask, Matrix4x4 culling)
    {
        RefreshCandidates();
        var list = _candidates;
        var count = _candidateCount;
        _collectDepth++;
        try
        {
            CollectFrom(b, camera, mask, culling, list, count);
        }
        finally
        {
            _collectDepth--;
        }
    }

    private static void CollectFrom(DrawListBuilder b, Camera? camera, int mask, Matrix4x4 culling, Candidate[] list, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var cand = list[i];
            var c = cand.component;
            if (c.IsPendingDestroy || c.IsDestroyed) continue;
            if (cand.renderer is { } r)
            {
                if (camera == null || !r.enabled || (mask & (1 << r.sceneObject.layer)) == 0) continue;
                var wb = r.bounds;
                if (r.isCullable && !Intersects(culling, wb)) continue;
                b.BeginRenderer(r, cand.sequence, wb);
                try
                {
                    r.CollectDrawItems(b);
                    r._lastDrawnFrame = Time.frameCount;
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e, r);
                }
            }
            else if (cand.canvas is { } s)
            {
                if (c is Behaviour { isActiveAndEnabled: false }) continue;
                bool draws;
                try { draws = s.DrawsIn(camera); }
                catch (Exception e) { EngineLog.Exception(e, c); continue; }
                if (draws) b.BeginCanvas(c, s, cand.sequence);
            }
        }
    }

    private static void RefreshCandidates()
    {
        var version = SceneChanges.structureVersion;
        if (version == _candidatesVersion) return;
        Building.Clear();
        long index = 0;
        Walk(Scenes.active, ref index);
        var persistent = Scenes.persistent;
        if (!ReferenceEquals(persistent, Scenes.active)) Walk(persistent, ref index);
        var n = Building.Count;
        if (_collectDepth == 0 && _spareCandidates.Length >= n)
        {
            var spare = _spareCandidates;
            Building.CopyTo(spare);
            Array.Clear(spare, n, spare.Length - n);
            _spareCandidates = _candidates;
            _candidates = spare;
        }
        else
        {
            if (_collectDepth == 0) _spareCandidates = _candidates;
            _candidates = Building.ToArray();
        }
        _candidateCount = n;
        Building.Clear();
        // Walking changes nothing, so the version read before it still describes the list.
        _candidatesVersion = version;
    }

    /// <summary>Forgets the kept renderer lists (engine shut-down).</summary>
    internal static void ResetCache()
    {
        _candidates = [];
        _spareCandidates = [];
        _candidateCount = 0;
        _candidatesVersion = -1;
    }

    private static void Walk(Scene? scene, ref long index)
    {
        if (scene == null) return;
        var roots = Roots.Count == 0 ? Roots : new List<SceneObject>(scene.rootCount);
        scene.GetRootObjects(roots);
        try
        {
            foreach (var o in roots) Visit(o, ref index);
        }
        finally
        {
            roots.Clear();
        }
    }

    private static void Visit(SceneObject o, ref long index)
    {
        if (!o.activeSelf || o.IsPendingDestroy || o.IsDestroyed) return;
        var seq = (index++) << ObjectShift;
        var comps = Components;
        comps.Clear();
        o.GetComponents(comps);
        for (var ci = 0; ci < comps.Count; ci++)
        {
            var c = comps[ci];
            if (c.IsPendingDestroy) continue;
            var cseq = seq + ((long)ci << ComponentShift);
            if (c is Renderer r) Building.Add(new Candidate(c, cseq, r, null));
            else if (c is ICanvasDrawSource s) Building.Add(new Candidate(c, cseq, null, s));
        }
        comps.Clear();
        var t = o.transform;
        var n = t.childCount;
        for (var i = 0; i < n && i < t.childCount; i++) Visit(t.GetChild(i).sceneObject, ref index);
    }

    /// <summary>
    /// False when the box lies entirely outside one plane of the clip volume of <paramref name="m"/> (the
    /// frustum of a projection × view matrix). Degenerate boxes are points; non-finite boxes always intersect.
    /// </summary>
    public static bool Intersects(in Matrix4x4 m, Bounds box)
    {
        var c = box.center;
        var e = box.extents;
        if (!float.IsFinite(e.x + e.y + e.z + c.x + c.y + c.z)) return true;
        // Bits of planes every corner is outside of.
        var outside = 0x3F;
        for (var i = 0; i < 8; i++)
        {
            var p = new Vector4(c.x + ((i & 1) != 0 ? e.x : -e.x), c.y + ((i & 2) != 0 ? e.y : -e.y), c.z + ((i & 4) != 0 ? e.z : -e.z), 1f);
            var q = m * p;
            var bits = 0;
            if (q.x < -q.w) bits |= 1;
            if (q.x > q.w) bits |= 2;
            if (q.y < -q.w) bits |= 4;
            if (q.y > q.w) bits |= 8;
            if (q.z < -q.w) bits |= 16;
            if (q.z > q.w) bits |= 32;
            outside &= bits;
            if (outside == 0) return true;
        }
        return outside == 0;
    }
}
