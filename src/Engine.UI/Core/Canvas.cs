/*
 * Turns the scene tree under each enabled canvas into a flat, ordered list of draw entries.
 * Enabled canvases register in a shared static list, which the canvas update goes through twice:
 * PlaceRootCanvases sizes the roots before layout, and BuildDrawOrders walks changed trees after
 * graphics are rebuilt. Placement is skipped while its recorded inputs are unchanged, and the walk
 * is skipped while the scene has not changed since the recorded observation. Camera passes then
 * use the draw source methods at the end to ask where a canvas draws, how far away it sorts and
 * what it emits.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree. A root canvas (or a nested one with <see cref="overrideSorting"/>) is one sorted item of
/// the camera passes it draws in; its graphics draw inside it in hierarchy order. The canvas update places root
/// canvases (size, position and scale by render mode) and computes each canvas's draw order, depths, clipping
/// and stencil levels.
/// </summary>
public sealed class Canvas : UIComponent, ICanvasDrawSource
{
    /// <summary>
    /// Holds the enabled canvases: OnEnable adds, OnDisable removes. It is static, so ResetStatics
    /// has to empty it between sessions.
    /// </summary>
    private static readonly List<Canvas> All = new();
    /// <summary>
    /// Draw entries, including the Pop entries that close masks, so an index here is not a
    /// graphic's depth. Mask A with child B gives Push A, Normal B, Pop A here, but only A and B in
    /// _graphics, with depths 0 and 1.
    /// </summary>
    private readonly List<DrawEntry> _draw = new();
    private readonly List<Graphic> _graphics = new();
    [Serialized]
    private RenderMode _renderMode = RenderMode.ScreenOverlay;
    [Serialized]
    private float _scaleFactor = 1f;
    [Serialized]
    private int _sortingLayerId;
    /// <summary>
    /// Scratch buffer shared by all canvases. CanvasRect fills and fully reads it before returning,
    /// so the recursion in Walk never sees a half-used buffer.
    /// </summary>
    private static readonly Vector3[] Corners = new Vector3[4];

    public RenderMode renderMode { get => _renderMode; set { _renderMode = value; if (isRootCanvas) Place(); } }

    [field: Serialized]
    public Camera? worldCamera { get; set; }

    [field: Serialized]
    public float planeDistance { get; set; } = 100f;

    /// <summary>
    /// Only a real change marks the scene as changed, so assigning the same value again costs
    /// nothing.
    /// </summary>
    public int sortingLayerID { get => _sortingLayerId; set { if (_sortingLayerId == value) return; _sortingLayerId = value; MarkSceneChanged(); } }

    public string sortingLayerName { get => SortingLayers.IDToName(_sortingLayerId); set => sortingLayerID = SortingLayers.NameToID(value); }

    [field: Serialized]
    public int sortingOrder { get; set { if (field == value) return; field = value; MarkSceneChanged(); } }

    /// <summary>A nested canvas with its own sorting becomes its own draw item.</summary>
    [field: Serialized]
    public bool overrideSorting { get; set { if (field == value) return; field = value; MarkSceneChanged(); } }

    [field: Serialized]
    public float referencePixelsPerUnit { get; set; } = 100f;

    [field: Serialized]
    public bool pixelPerfect { get; set; }

    /// <summary>Stored only; every vertex channel is always uploaded.</summary>
    [field: Serialized]
    public int additionalShaderChannels { get; set; }

    /// <summary>Scale from canvas units to surface pixels (set by a scaler on root canvases).</summary>
    public float scaleFactor
    {
        // A nested canvas reports its root's factor. The setter still stores a value on a nested
        // canvas, but that value is only read once the canvas becomes a root itself.
        get => isRootCanvas ? _scaleFactor : rootCanvas._scaleFactor;
        set
        {
            // Written as a negated comparison so that NaN is rejected along with zero and negative
            // values; infinity is caught by the second test. PlaceNow divides by this factor.
            if (!(value > 0f) || !float.IsFinite(value))
            {
                EngineLog.Warning($"canvas '{name}': ignored scale factor {value}");
                return;
            }
            if (_scaleFactor == value) return;
            _scaleFactor = value;
            if (isRootCanvas) Place();
        }
    }

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool isRootCanvas => ParentCanvas() == null;

    public Canvas rootCanvas
    {
        // Climbs from one enabled ancestor canvas to the next and returns the last one found, or
        // this canvas when there is none. Disabled canvases are passed over, so enabling or
        // disabling an ancestor can change the result.
        get
        {
            var c = this;
            for (var p = ParentCanvas(); p != null; p = p.ParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The surface rect the canvas covers (pixels).</summary>
    public Rect pixelRect
    {
        get
        {
            // Mode and camera are read from the root, so a nested canvas's own settings have no
            // effect here. A camera canvas whose camera is missing or destroyed falls back to the
            // whole screen.
            var root = rootCanvas;
            if (root._renderMode == RenderMode.ScreenCamera && root.worldCamera != null && EngineObject.IsAlive(root.worldCamera))
                return root.worldCamera.pixelRect;
            return new Rect(0, 0, Screen.width, Screen.height);
        }
    }

    /// <summary>The camera events of this canvas are seen through (null for overlay).</summary>
    internal Camera? eventCamera
    {
        get
        {
            // A camera canvas without a live camera is treated like an overlay and yields null,
            // matching DrawsIn. Only a world canvas can reach the fallback to the main camera.
            var root = rootCanvas;
            if (root._renderMode == RenderMode.ScreenOverlay) return null;
            if (root._renderMode == RenderMode.ScreenCamera && (root.worldCamera == null || !EngineObject.IsAlive(root.worldCamera))) return null;
            return root.worldCamera != null && EngineObject.IsAlive(root.worldCamera) ? root.worldCamera : Camera.main;
        }
    }

    /// <summary>Graphics drawn by this canvas item, in draw order (after the last canvas update).</summary>
    internal List<DrawEntry> drawOrder => _draw;

    /// <summary>Meshes of the draws that join consecutive graphics, reused every frame.</summary>
    internal readonly List<CanvasBatch> batchMeshes = new();

    /// <summary>The draws of the last emit, kept until this canvas's tree or a graphic's content changes.</summary>
    internal readonly CanvasDrawCache drawCache = new();

    // The observation the draw order was walked at; −1: walk at the next canvas update.
    private long _orderSeen = -1;

    /// <summary>Graphics of this canvas whose content changed since the draws were kept.</summary>
    internal readonly List<Graphic> contentChanged = new();

    internal void QueueContentChange(Graphic g)
    {
        // Duplicates are not checked here; the contentQueued flag on the graphic is lowered again
        // by ClearContentChanges.
        contentChanged.Add(g);
        // Fully transparent graphics leave the draw order: their alpha is part of the walk.
        if (g.canvasItem.cullTransparentMesh) _orderSeen = -1;
    }

    internal void ClearContentChanges()
    {
        // Flags and list are reset together, so no graphic stays marked as queued after its entry
        // is gone.
        foreach (var g in contentChanged) g.contentQueued = false;
        contentChanged.Clear();
    }

    /// <summary>Runs the canvas update now.</summary>
    public static void ForceUpdateCanvases() => CanvasUpdates.PerformUpdate();

    internal static IReadOnlyList<Canvas> all => All;

    protected override void OnEnable()
    {
        if (!All.Contains(this)) All.Add(this);
        // Enabling or disabling a canvas changes which canvas the graphics below it belong to, so
        // they have to look it up again.
        MarkGraphicsHierarchyChanged();
        if (isRootCanvas) Place();
    }

    protected override void OnDisable()
    {
        All.Remove(this);
        _draw.Clear();
        // Forces a new walk after the canvas is enabled again, since the draw list was just
        // emptied.
        _orderSeen = -1;
        drawCache.Invalidate();
        ClearContentChanges();
        MarkGraphicsHierarchyChanged();
    }

    protected override void OnDestroy()
    {
        // The batch meshes belong to this canvas and outlive a mere disable; they are released
        // only here.
        foreach (var b in batchMeshes) Destroy(b.mesh);
        batchMeshes.Clear();
        drawCache.Invalidate();
        ClearContentChanges();
    }

    protected override void OnCanvasHierarchyChanged() => MarkGraphicsHierarchyChanged();

    private void MarkGraphicsHierarchyChanged()
    {
        foreach (var g in sceneObject.GetComponentsInChildren<Graphic>(true)) g.InvalidateCanvas();
    }

    internal Canvas? ParentCanvas()
    {
        // Starts at the parent, so a canvas never finds itself, and steps over canvases that are
        // inactive or disabled.
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<Canvas>();
            if (c != null && c.isActiveAndEnabled) return c;
        }
        return null;
    }

    /// <summary>True when this canvas draws as its own item.</summary>
    internal bool isDrawRoot => isRootCanvas || overrideSorting;

    // ---- placement ----------------------------------------------------------------------------------------

    internal static void PlaceRootCanvases()
    {
        // Indexed rather than enumerated: a list change during the loop would make foreach throw.
        // The guard keeps an exception in one canvas from stopping the others.
        for (var i = 0; i < All.Count; i++)
        {
            var c = All[i];
            if (c.isActiveAndEnabled && c.isRootCanvas) Guard.Run(c, static x => x.Place(), c);
        }
    }

    /// <summary>Sizes and places a root canvas by its render mode (world canvases keep their transform).</summary>
    private void Place()
    {
        // World canvases keep the transform they were given, so there is nothing to compute for
        // them.
        if (!isActiveAndEnabled || _renderMode == RenderMode.World) return;
        var rt = rectTransform;
        var s = _scaleFactor;
        var cam = _renderMode == RenderMode.ScreenCamera && worldCamera != null && EngineObject.IsAlive(worldCamera) ? worldCamera : null;
        var surface = cam != null ? cam.pixelRect : new Rect(0, 0, Screen.width, Screen.height);
        // Without a camera the camera fields get fixed values, so changing planeDistance on an
        // overlay canvas does not cause a new placement.
        var placement = cam == null
            ? new Placement(s, surface, rt.parent?.version ?? 0, null, 0, default, 0f)
            : new Placement(s, surface, rt.parent?.version ?? 0, cam, cam.transform.version,
                (cam.orthographic, cam.orthographicSize, cam.fieldOfView), planeDistance);
        // Placing again with the same inputs would only mark the tree as moved.
        if (_placedVersion == rt.version && placement.Equals(_placed)) return;
        PlaceNow(rt, s, cam, surface);
        _placed = placement;
        // Read after PlaceNow, so that it covers the writes made there; a version taken earlier
        // could make the canvas look moved on the next call. Any outside edit of the rect changes
        // the version and is overwritten by the next placement.
        _placedVersion = rt.version;
    }

    /// <summary>
    /// Everything PlaceNow depends on besides the rect itself. Record equality compares all fields,
    /// so a new input to PlaceNow must be added here or changes to it will go unnoticed.
    /// </summary>
    private readonly record struct Placement(float scale, Rect surface, int parentVersion, Camera? camera, int cameraVersion,
        (bool ortho, float size, float fov) lens, float planeDistance);

    private Placement _placed;
    private int _placedVersion = -1;

    private void PlaceNow(RectTransform rt, float s, Camera? cam, Rect surface)
    {
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.zero;
        // Size in canvas units is surface pixels divided by the scale. A 1920 × 1080 overlay at
        // scale 2 becomes 960 × 540 units, is scaled by 2 and is centred at (960, 540).
        rt.sizeDelta = new Vector2(surface.width / s, surface.height / s);
        rt.pivot = new Vector2(0.5f, 0.5f);
        if (cam == null)
        {
            rt.rotation = Quaternion.identity;
            SetWorldScale(rt, new Vector3(s, s, s));
            rt.position = new Vector3(surface.x + surface.width * 0.5f, surface.y + surface.height * 0.5f, 0f);
            return;
        }
        var ct = cam.transform;
        var d = planeDistance;
        float unitsPerPixel;
        // World units covered by one surface pixel at the canvas plane. Orthographic size 5 on a
        // 1000 pixel high surface gives 2 × 5 / 1000 = 0.01; at scale 2 the canvas is 500 units
        // high with world scale 0.02, which fills the view height of 10. The perspective case
        // takes the view height at distance d from the field of view. A surface of zero height
        // gives scale 0 instead of a division by zero.
        if (cam.orthographic) unitsPerPixel = surface.height > 0 ? 2f * cam.orthographicSize / surface.height : 0f;
        else unitsPerPixel = surface.height > 0 ? 2f * d * MathF.Tan(cam.fieldOfView * 0.5f * Mathx.Deg2Rad) / surface.height : 0f;
        var k = unitsPerPixel * s;
        rt.rotation = ct.rotation;
        SetWorldScale(rt, new Vector3(k, k, k));
        rt.position = ct.position + ct.forward * d;
    }

    /// <summary>
    /// Reaches a world scale by dividing out the parent's, axis by axis: world 2 under a parent
    /// scaled 0.5 needs local 4.
    /// </summary>
    private static void SetWorldScale(Transform t, Vector3 world)
    {
        var p = t.parent;
        if (p == null)
        {
            t.localScale = world;
            return;
        }
        var ps = p.lossyScale;
        t.localScale = new Vector3(Div(world.x, ps.x), Div(world.y, ps.y), Div(world.z, ps.z));
    }

    /// <summary>
    /// A parent axis scaled to zero cannot be divided out, so the wanted value is used unchanged
    /// instead of becoming infinite.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;

    // ---- draw order ---------------------------------------------------------------------------------------

    internal readonly record struct DrawEntry(Graphic graphic, StencilPhase phase, int stencilLevel, bool hasClip, Rect clip);

    /// <summary>
    /// A mask's graphic is entered as Push before its children and as Pop after them; other
    /// graphics are Normal.
    /// </summary>
    internal enum StencilPhase { Normal, Push, Pop }

    /// <summary>
    /// Nested canvases with their own sorting are walked here as separate roots, which is why Walk
    /// stops when it meets one.
    /// </summary>
    internal static void BuildDrawOrders()
    {
        for (var i = 0; i < All.Count; i++)
        {
            var c = All[i];
            if (c.isActiveAndEnabled && c.isDrawRoot && c.DrawOrderStale()) Guard.Run(c, static x => x.BuildDrawOrder(), c);
        }
    }

    /// <summary>True when this canvas's tree changed since its draw order was walked (or it never was).</summary>
    private bool DrawOrderStale() => _orderSeen < 0 || SceneChanges.ChangedSince(transform, _orderSeen);

    /// <summary>
    /// Shared by all canvases, so the nesting warning appears once until ResetStatics.
    /// </summary>
    private static bool _warnedDepth;

    private void BuildDrawOrder()
    {
        _orderSeen = SceneChanges.Observe();
        // Hit tests read the depths and culling the walk sets.
        SceneChanges.Changed();
        drawCache.Invalidate();
        ClearContentChanges();
        // Graphics from the previous walk lose their depth first; one that was removed or hidden
        // since would otherwise keep an old depth that hit tests read.
        foreach (var g in _graphics) g.depthInternal = -1;
        _graphics.Clear();
        _draw.Clear();
        var root = rootCanvas;
        // Rects are compared in the root's local space, also when this canvas is nested, so clip
        // rects and graphic rects share one coordinate system. The walk starts at stencil level 0
        // without a clip, so clips and masks above a nested draw root do not reach into it.
        var toCanvas = root.transform.worldToLocalMatrix;
        Walk(transform, toCanvas, 0, false, default, true);
    }

    /// <summary>
    /// Visits a node before its children and children in sibling order, which yields back-to-front
    /// drawing. Level and clip are passed by value, so what one branch adds never affects its
    /// siblings. An inactive or dying object ends its whole branch.
    /// </summary>
    private void Walk(Transform t, in Matrix4x4 toCanvas, int level, bool hasClip, Rect clip, bool isSelf)
    {
        var o = t.sceneObject;
        if (!o.activeSelf || o.IsPendingDestroy) return;
        if (!isSelf)
        {
            var nested = o.GetComponent<Canvas>();
            // That canvas builds its own list; walking into it here would enter its graphics
            // twice.
            if (nested != null && nested.isActiveAndEnabled && nested.overrideSorting) return;
        }
        var clipComp = o.GetComponent<RectClip>();
        if (clipComp != null && clipComp.isActiveAndEnabled && t is RectTransform crt)
        {
            var r = CanvasRect(crt, toCanvas);
            // Nested clips narrow each other, and the component's own graphic is already subject
            // to the new clip.
            clip = hasClip ? Intersect(clip, r) : r;
            hasClip = true;
        }
        var mask = o.GetComponent<StencilMask>();
        var g = o.GetComponent<Graphic>();
        var pushed = false;
        if (mask != null && mask.isActiveAndEnabled && g != null && g.isActiveAndEnabled)
        {
            // Past the limit the mask's graphic is drawn as a Normal one and its children stay at
            // the current level, so they are masked only by the outer masks.
            if (level >= StencilMask.MaxDepth)
            {
                if (!_warnedDepth) EngineLog.Warning($"stencil masks nested deeper than {StencilMask.MaxDepth} levels are ignored ('{o.name}')");
                _warnedDepth = true;
            }
            else
            {
                pushed = true;
                AddGraphic(g, StencilPhase.Push, level, hasClip, clip, toCanvas);
            }
        }
        if (!pushed && g != null && g.isActiveAndEnabled) AddGraphic(g, StencilPhase.Normal, level, hasClip, clip, toCanvas);
        var inner = pushed ? level + 1 : level;
        for (var i = 0; i < t.childCount; i++) Walk(t.GetChild(i), toCanvas, inner, hasClip, clip, false);
        // Added after all descendants, at the level the mask was pushed with, so that level is
        // restored before the next sibling draws.
        if (pushed) _draw.Add(new DrawEntry(g!, StencilPhase.Pop, level, hasClip, clip));
    }

    private void AddGraphic(Graphic g, StencilPhase phase, int level, bool hasClip, Rect clip, in Matrix4x4 toCanvas)
    {
        var item = g.canvasItem;
        g.drawRoot = this;
        // Only a MaskedGraphic can opt out of clipping and masking; other graphics always take
        // part.
        var maskable = g is not MaskedGraphic mg || mg.maskable;
        var useClip = hasClip && maskable;
        // Results of the previous walk are cleared first, because the branches below only ever set
        // these flags.
        item.cull = false;
        item.hasClipRect = false;
        if (useClip)
        {
            var r = CanvasRect(g.rectTransform, toCanvas);
            // With a clip spanning 0 to 100 on x, a graphic at 150 to 200 is culled and gets no
            // depth, one at 80 to 120 keeps a clip rect, and one at 20 to 60 needs none.
            if (!r.Overlaps(clip) || clip.width <= 0 || clip.height <= 0)
            {
                item.cull = true;
                g.depthInternal = -1;
                return;
            }
            var inside = r.xMin >= clip.xMin && r.xMax <= clip.xMax && r.yMin >= clip.yMin && r.yMax <= clip.yMax;
            if (!inside)
            {
                item.hasClipRect = true;
                item.clipRect = clip;
            }
        }
        item.stencilLevel = maskable ? level : 0;
        if (item.cullTransparentMesh && g.EffectiveAlpha() <= 0f)
        {
            g.depthInternal = -1;
            return;
        }
        // Depth is the position among the graphics actually drawn, counted from 0; −1 means not
        // drawn.
        g.depthInternal = _graphics.Count;
        _graphics.Add(g);
        _draw.Add(new DrawEntry(g, phase, maskable ? level : 0, item.hasClipRect, item.clipRect));
    }

    /// <summary>
    /// Returns the axis-aligned bounds of the four transformed corners, so a rotated rect grows: a
    /// 10 × 10 square turned by 45° gives about 14.1 × 14.1.
    /// </summary>
    private static Rect CanvasRect(RectTransform rt, in Matrix4x4 toCanvas)
    {
        rt.GetWorldCorners(Corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var p = toCanvas.MultiplyPoint3x4(Corners[i]);
            x0 = MathF.Min(x0, p.x); y0 = MathF.Min(y0, p.y);
            x1 = MathF.Max(x1, p.x); y1 = MathF.Max(y1, p.y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.xMin, b.xMin);
        var y0 = MathF.Max(a.yMin, b.yMin);
        var x1 = MathF.Min(a.xMax, b.xMax);
        var y1 = MathF.Min(a.yMax, b.yMax);
        // Disjoint rects give an empty rect, not a negative one: 0 to 10 and 20 to 30 yield 20 to
        // 20. AddGraphic culls on that zero width or height.
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    // ---- draw source --------------------------------------------------------------------------------------

    bool ICanvasDrawSource.DrawsIn(Camera? camera)
    {
        if (!isDrawRoot) return false;
        var root = rootCanvas;
        var mode = root._renderMode;
        var cam = root.worldCamera != null && EngineObject.IsAlive(root.worldCamera) ? root.worldCamera : null;
        // A null camera stands for the overlay pass. Camera canvases without a live camera draw
        // there too, so they stay visible.
        if (mode == RenderMode.ScreenOverlay || mode == RenderMode.ScreenCamera && cam == null) return camera == null;
        if (camera == null) return false;
        // The layer test uses this canvas's own object, not the root's: layer 5 needs bit 32 in
        // the camera's mask.
        if ((camera.cullingMask & (1 << sceneObject.layer)) == 0) return false;
        return mode == RenderMode.World || ReferenceEquals(camera, cam);
    }

    int ICanvasDrawSource.renderQueue => 3000;

    float ICanvasDrawSource.GetSortDistance(Camera? camera)
    {
        var root = rootCanvas;
        if (camera == null) return 0f;
        // A camera canvas lies on a plane at this distance, so no matrix work is needed; for the
        // others the view-space z is negated to give a distance that grows away from the camera.
        if (root._renderMode == RenderMode.ScreenCamera) return root.planeDistance;
        return -camera.worldToCameraMatrix.MultiplyPoint3x4(transform.position).z;
    }

    void ICanvasDrawSource.EmitDrawItems(DrawListBuilder builder) => CanvasDraw.Emit(this, builder);

    internal static void ResetStatics()
    {
        All.Clear();
        _warnedDepth = false;
    }
}
