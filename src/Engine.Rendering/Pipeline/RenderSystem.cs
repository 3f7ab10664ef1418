/*
 * Drives rendering from two engine phases: Render draws the frame and Cleanup expires temporary
 * textures. Install registers one instance for both and publishes its backend; Shutdown resets the
 * static state. RenderFrame opens the backend frame and the Gfx step, then RenderCameras sends the
 * ordered cameras through RenderCamera and ends with the overlay. RenderCameraNow enters the same
 * RenderCamera on demand. Since hooks can start another camera render, passes and hook lists are
 * rented from stacks, and the current camera and active target are restored afterwards.
 */
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The render step of the frame: for each enabled camera (target-texture cameras first, then screen cameras,
/// each group by depth then creation order) the pre-cull hooks, the draw-list build, the pre-render hooks,
/// submission (through image effects when the camera has any) and the post-render hooks; then the overlay
/// pass. After the destroy flush it expires unused temporary render textures.
/// </summary>
public sealed class RenderSystem : IEngineSystem
{
    private static RenderSystem? _installed;
    private readonly CameraPass _overlay = new();
    private readonly Stack<CameraPass> _passes = new();
    private readonly List<Behaviour> _hooks = new();
    private readonly Stack<List<Behaviour>> _hookLists = new();
    private readonly List<Camera> _cameras = new();
    /// <summary>
    /// List.Sort is not stable, so the InstanceId tie-break is what gives cameras of equal depth a
    /// fixed order.
    /// </summary>
    private static readonly Comparison<Camera> ByDepth =
        static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.InstanceId.CompareTo(b.InstanceId);

    private RenderSystem(IRenderBackend backend) => this.backend = backend;

    public IRenderBackend backend { get; }

    /// <summary>The installed render system, if any.</summary>
    public static RenderSystem? installed => _installed;

    /// <summary>
    /// Hooks rendering into <paramref name="engine"/> with <paramref name="backend"/> (render step and
    /// clean-up) and registers the rendering asset kinds and built-ins.
    /// </summary>
    public static RenderSystem Install(Engine.Core.Engine engine, IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(backend);
        RenderingModule.Initialize();
        var existing = engine.GetSystem<RenderSystem>();
        // The previous system leaves both phases before the new one joins; otherwise each frame
        // would be rendered and cleaned up twice.
        if (existing != null)
        {
            engine.RemoveSystem(FramePhase.Render, existing);
            engine.RemoveSystem(FramePhase.Cleanup, existing);
        }
        var s = new RenderSystem(backend);
        engine.AddSystem(FramePhase.Render, s);
        engine.AddSystem(FramePhase.Cleanup, s);
        RenderBackends.current = backend;
        _installed = s;
        return s;
    }

    public void Run(FramePhase phase)
    {
        if (phase == FramePhase.Render) RenderFrame();
        else if (phase == FramePhase.Cleanup) RenderTexture.ExpireTemporaries(Time.frameCount);
    }

    public void Shutdown()
    {
        if (_installed == this) _installed = null;
        RenderTexture.ResetStatics();
        RenderPipeline.ResetCache();
        Camera.ResetStatics();
        Shader.ResetStatics();
        SortingLayers.Reset();
        SceneRenderSettings.Reset();
        Lightmaps.lightmaps = [];
        Gfx.ResetStatics();
        RenderBackends.current = null!;
    }

    /// <summary>The frame's cameras in render order.</summary>
    public static List<Camera> OrderedCameras()
    {
        var all = Camera.allCameras;
        var list = new List<Camera>(all.Length);
        foreach (var c in all) if (c.targetTexture != null) list.Add(c);
        foreach (var c in all) if (c.targetTexture == null) list.Add(c);
        return list;
    }

    private void RenderFrame()
    {
        Guard.Run(backend, static b => b.BeginFrame(), backend);
        Gfx.BeginRenderStep(backend);
        try
        {
            RenderCameras();
        }
        finally
        {
            Gfx.EndRenderStep();
        }
        Guard.Run(backend, static b => b.EndFrame(), backend);
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the cameras of <see cref="OrderedCameras"/> (same filter and
    /// order), without the copies that makes.
    /// </summary>
    private static void FillOrderedCameras(List<Camera> into)
    {
        into.Clear();
        var registered = Camera.registered;
        for (var i = 0; i < registered.Count; i++)
        {
            var c = registered[i];
            if (c.isActiveAndEnabled && !c.IsPendingDestroy) into.Add(c);
        }
        into.Sort(ByDepth);
        // Target-texture cameras first, each group keeping its order.
        var n = into.Count;
        // Appends a regrouped copy behind the sorted one, then cuts the first n entries. Sorted [A
        // screen, B texture, C screen] grows to [A, B, C, B, A, C] and ends as [B, A, C]. The
        // loops stop at n, fixed beforehand, because the list grows under them.
        for (var i = 0; i < n; i++) if (into[i].targetTexture != null) into.Add(into[i]);
        for (var i = 0; i < n; i++) if (into[i].targetTexture == null) into.Add(into[i]);
        into.RemoveRange(0, n);
    }

    private void RenderCameras()
    {
        var cameras = _cameras;
        FillOrderedCameras(cameras);
        try
        {
            foreach (var cam in cameras)
            {
                // Checked again because hooks of an earlier camera may have disabled or destroyed
                // this one since the list was filled.
                if (!cam.isActiveAndEnabled || cam.IsPendingDestroy) continue;
                RenderCamera(cam, manual: false);
            }
        }
        finally
        {
            cameras.Clear();
        }
        // Built after the cameras, so the overlay reflects changes their hooks made; an empty
        // overlay is not submitted.
        RenderPipeline.BuildOverlayPass(_overlay);
        if (_overlay.items.Count > 0) Execute(_overlay);
    }

    private void Execute(CameraPass pass) =>
        Guard.Run(backend, static a => a.backend.ExecutePass(a.pass), (backend, pass));

    internal static void RenderCameraNow(Camera cam)
    {
        var s = _installed;
        if (s == null)
        {
            EngineLog.Warning($"camera '{cam.name}': Render() with no render system installed");
            return;
        }
        // Opens a Gfx step only when none is running. Called from a hook during the frame, it
        // leaves the outer step open for the cameras that follow.
        var outside = !Gfx.inRenderStep;
        if (outside) Gfx.BeginRenderStep(s.backend);
        try
        {
            s.RenderCamera(cam, manual: true);
        }
        finally
        {
            if (outside) Gfx.EndRenderStep();
        }
    }

    private void RenderCamera(Camera cam, bool manual)
    {
        var previousActive = RenderTexture.active;
        var previousCamera = Camera.current;
        // Taken off the stack for the whole render, so a nested render from a hook gets a
        // different pass instead of overwriting this one.
        var pass = _passes.Count > 0 ? _passes.Pop() : new CameraPass();
        Camera.current = cam;
        try
        {
            // Pre-cull hooks run before the list is built, so what they move or enable is still
            // collected; pre-render hooks come too late to change which renderers it holds.
            CallHooks<ICameraPreCull>(cam, static h => h.OnPreCull());
            RenderPipeline.BuildDrawList(cam, pass);
            // Set on each render because pooled passes keep the value of their last use.
            pass.isManual = manual;
            CallHooks<ICameraPreRender>(cam, static h => h.OnPreRender());
            var effects = RentHooks<ICameraImageEffect>(cam);
            try
            {
                if (effects.Count == 0) Execute(pass);
                else RunWithEffects(cam, pass, effects);
            }
            finally
            {
                ReturnHooks(effects);
            }
            CallHooks<ICameraPostRender>(cam, static h => h.OnPostRender());
        }
        finally
        {
            _passes.Push(pass);
            Camera.current = previousCamera;
            RenderTexture.active = previousActive;
        }
    }

    /// <summary>
    /// Redirects the pass into a temporary texture, then chains the effects: each reads the
    /// previous result and the last writes to the camera's target, or the screen when that is null.
    /// Needs at least one effect, since the final target is written only inside the loop.
    /// </summary>
    private void RunWithEffects(Camera cam, CameraPass pass, List<Behaviour> effects)
    {
        var r = cam.pixelRect;
        // A rect under one pixel, such as 0.5 wide, truncates to 0 and is raised to 1.
        int w = Math.Max(1, (int)r.width), h = Math.Max(1, (int)r.height);
        var source = RenderTexture.GetTemporary(w, h, 24);
        var finalTarget = cam.targetTexture;
        pass.target = source;
        pass.targetWidth = w;
        pass.targetHeight = h;
        pass.viewport = new Mathematics.Rect(0, 0, w, h);
        Execute(pass);
        var current = source;
        for (var i = 0; i < effects.Count; i++)
        {
            var last = i == effects.Count - 1;
            var dest = last ? finalTarget : RenderTexture.GetTemporary(w, h, 24);
            RenderTexture.active = dest;
            var effect = (ICameraImageEffect)effects[i];
            var src = current;
            Guard.Run(effect, () => effect.OnRenderImage(src, dest));
            // The input is released once its effect has run and dest becomes the next input, so
            // the chain holds at most two temporaries at a time.
            RenderTexture.ReleaseTemporary(current);
            if (last) break;
            current = dest!;
        }
    }

    /// <summary>The camera object's enabled behaviours implementing <typeparamref name="T"/> (a pooled list: nested renders rent their own).</summary>
    private List<Behaviour> RentHooks<T>(Camera cam) where T : class
    {
        // _hooks is only scratch for GetComponents; the result is a rented list because a hook may
        // render again and refill _hooks while its caller is still iterating.
        var result = _hookLists.Count > 0 ? _hookLists.Pop() : new List<Behaviour>();
        _hooks.Clear();
        cam.sceneObject.GetComponents(_hooks);
        foreach (var b in _hooks)
            if (b is T && b.isActiveAndEnabled) result.Add(b);
        _hooks.Clear();
        return result;
    }

    private void ReturnHooks(List<Behaviour> list)
    {
        list.Clear();
        _hookLists.Push(list);
    }

    private void CallHooks<T>(Camera cam, Action<T> call) where T : class
    {
        var hooks = RentHooks<T>(cam);
        try
        {
            // The enabled check was made when the list was rented, so a hook disabled by an
            // earlier one in this loop is still called.
            foreach (var h in hooks) Guard.Run(h, call, (T)(object)h);
        }
        finally
        {
            ReturnHooks(hooks);
        }
    }
}
