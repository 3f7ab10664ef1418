/*
 * Runs a timed transition from a material and a camera snapshot. The constructor requests the
 * material, StartTransition takes the snapshot and arms a countdown, Update turns the remaining
 * time into progress, and OnRenderImage picks what to draw. The load may finish before or after
 * the start, so whichever comes second hands the snapshot to the material, with _rt_tex_dirty
 * marking one still waiting. Dispose gives back the resource reference or pending load, the
 * material copy and the temporary texture.
 */
using Engine.Core;
using Engine.Rendering;
using GameEngine.ResNS;
using Plugins.Base;
using Plugins.Utils;

namespace GameEngine.Utils;

/// <summary>
/// What the three transitions share: the effect material loaded from its bundle, a snapshot taken when a
/// transition starts, and a progress value that runs from 0 to 1 over the transition's time and is written to
/// the material's "_AniFrame".
/// </summary>
public abstract class PostProcessTransition : PostProcessComponentBase
{
    public int shaderPropID_AniFrame = -1;
    public int shaderPropID_RTTex = -1;

    protected bool _mat_ready;
    protected readonly string _mat_name;
    protected float _progress;
    protected bool _prog_update;
    protected float _start_prog;
    protected float _end_prog = 1f;
    protected float _prog_timer;
    protected float _prog_time;
    protected RenderTexture? _rt_tex;
    protected bool _rt_tex_dirty;
    protected bool _take_sample;

    // The load answered without a usable material: the transition still runs its time and ends, drawing the
    // live image, so that callers waiting for the end are answered.
    private bool _mat_failed;
    /// <summary>
    /// Follows result.item and not the material, so an item of the wrong type is still released in
    /// Dispose.
    /// </summary>
    private bool _holdsRef;
    private bool _loadPending;
    private ResManager.LoadFinished? _onLoaded;

    protected PostProcessTransition(string matName, int downSample)
    {
        _mat_name = matName;
        this.downSample = downSample;
        LoadMaterial();
    }

    /// <summary>Snapshot divisor of the usable screen size.</summary>
    public int downSample { get; }

    public bool matReady => _mat_ready;
    public float progress => _progress;
    public bool animating => _prog_update;
    public RenderTexture? snapshot => _rt_tex;
    public Material? material => _mat;

    /// <summary>The camera whose view the snapshot holds.</summary>
    protected abstract Camera? SnapshotCamera();

    /// <summary>
    /// The base constructor calls this before the constructor body below, when _mat_name is still
    /// null, so the load cannot start here.
    /// </summary>
    protected override void _Init()
    {
        shaderPropID_AniFrame = Shader.PropertyToID("_AniFrame");
        shaderPropID_RTTex = Shader.PropertyToID("_RTTex");
        _mat_ready = false;
    }

    private void LoadMaterial()
    {
        if (_mat != null) return;
        _onLoaded = _OnMatLoaded;
        // Set before the request, so that a callback running inside LoadRes can clear it without
        // being overwritten.
        _loadPending = true;
        ResManager.Instance.LoadRes(_mat_name, _onLoaded, null, LoadPriority.Normal, false);
    }

    protected virtual void _OnMatLoaded(LoadResult result)
    {
        _loadPending = false;
        _holdsRef = result.item != null;
        if (result.item?.res is not Material loaded)
        {
            BaseLogger.Warning("post effect material " + _mat_name + " did not load; the transition runs without it");
            _mat_failed = true;
            return;
        }
        _mat_ready = true;
        // A private copy, so that the property writes of this transition leave the loaded material
        // unchanged.
        _mat = new Material(loaded);
        // A transition started before the load finished, so its snapshot is handed over now.
        if (_rt_tex_dirty && _rt_tex != null)
        {
            _mat.SetTexture(shaderPropID_RTTex, _rt_tex);
            _rt_tex_dirty = false;
        }
        OnMaterialReady(_mat);
        _mat.SetFloat(shaderPropID_AniFrame, _progress);
        _notify_mat_ready?.Invoke();
    }

    /// <summary>Lets an effect set its own properties on a freshly loaded material.</summary>
    protected virtual void OnMaterialReady(Material mat) { }

    /// <summary>
    /// Calls back at once when the material is already there, so a late subscriber does not miss
    /// it; a new callback replaces the earlier one.
    /// </summary>
    public override void SetNotifyMatFuc(Action func)
    {
        _notify_mat_ready = func;
        if (_mat_ready) func?.Invoke();
    }

    protected void StartTransition(float time)
    {
        _rt_tex_dirty = false;
        // A zero or negative time jumps straight to progress 1 without a snapshot or countdown,
        // which also keeps zero out of the division in Update.
        if (time <= 0)
        {
            _prog_update = false;
            _progress = 1f;
            if (_mat_ready) _mat!.SetFloat(shaderPropID_AniFrame, 1f);
            return;
        }
        TakeSnapshot();
        if (_rt_tex != null)
        {
            if (_mat_ready) _mat!.SetTexture(shaderPropID_RTTex, _rt_tex);
            else _rt_tex_dirty = true;
        }
        _prog_timer = _prog_time = time;
        _start_prog = 0f;
        _end_prog = 1f;
        _prog_update = true;
    }

    private void TakeSnapshot()
    {
        var cam = SnapshotCamera();
        if (cam == null)
        {
            BaseLogger.Warning("post effect " + GetType().Name + ": no camera to take the snapshot from");
            return;
        }
        if (_rt_tex == null)
        {
            // A 720x1280 screen with a divisor of 2 gives 360x640; the lower bound of 1 keeps a
            // tiny or unset screen size from giving an empty texture.
            int w = Math.Max(1, ScreenHelper.Width / downSample), h = Math.Max(1, ScreenHelper.Height / downSample);
            _rt_tex = RenderTexture.GetTemporary(w, h, 24);
        }
        else
        {
            _rt_tex.DiscardContents();
        }
        // While this is set, OnRenderImage copies the image unchanged, which keeps the effect out
        // of its own snapshot.
        _take_sample = true;
        var previous = cam.targetTexture;
        try
        {
            cam.targetTexture = _rt_tex;
            RenderTexture.active = _rt_tex;
            cam.Render();
        }
        finally
        {
            // Runs even if rendering throws, so the camera does not stay bound to the snapshot.
            RenderTexture.active = null;
            cam.targetTexture = previous;
            _take_sample = false;
        }
    }

    public override void OnEnable() { }

    public override void OnDisable() { }

    public override void Update()
    {
        // The countdown waits until the load has been answered, by success or failure, so a slow
        // load does not eat into the visible transition.
        if (!(_mat_ready || _mat_failed) || !_prog_update || _prog_time == 0) return;
        _prog_timer -= Time.deltaTime;
        if (_prog_timer < 0)
        {
            _prog_update = false;
            _prog_timer = 0;
            _notify_post_end?.Invoke();
        }
        // With a time of 2 and 0.5 left, this is 1 + (0 - 1) * 0.25 = 0.75.
        _progress = _end_prog + (_start_prog - _end_prog) * Math.Clamp(_prog_timer / _prog_time, 0f, 1f);
        // The material is null after a failed load, or when the end callback has just disposed
        // this effect.
        _mat?.SetFloat(shaderPropID_AniFrame, _progress);
    }

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        // The order matters: sampling wins over the effect, and while the load is pending the
        // frozen snapshot is shown instead of the live image.
        if (_take_sample)
            Gfx.Blit(source, destination);
        else if (_mat_ready)
            Gfx.Blit(source, destination, _mat!);
        else if (_rt_tex != null && !_mat_failed)
            Gfx.Blit(_rt_tex, destination);
        else
            Gfx.Blit(source, destination);
    }

    public override void Dispose()
    {
        // A finished load holds a reference to release, while an unanswered one is cancelled with
        // the same callback it was requested with.
        if (_holdsRef) ResManager.Instance.ReleaseResRef(_mat_name);
        else if (_loadPending) ResManager.Instance.CancelLoadRes(_mat_name, _onLoaded);
        _holdsRef = _loadPending = false;
        if (_mat != null) EngineObject.Destroy(_mat);
        _mat = null;
        if (_rt_tex != null) RenderTexture.ReleaseTemporary(_rt_tex);
        _rt_tex = null;
        _mat_ready = false;
    }
}
