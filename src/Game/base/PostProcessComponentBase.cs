using Engine.Rendering;

namespace GameEngine.Utils;

/// <summary>
/// One screen transition effect: owns a private copy of its effect material and, in the effects that take one,
/// the snapshot of what the camera showed when the transition started.
/// </summary>
public abstract class PostProcessComponentBase
{
    protected Material? _mat;
    protected Action? _notify_mat_ready;
    protected Action? _notify_post_end;

    protected PostProcessComponentBase() => _Init();

    public virtual void SetNotifyMatFuc(Action func) => _notify_mat_ready = func;

    public virtual void SetNotifyPostEndFuc(Action func) => _notify_post_end = func;

    protected abstract void _Init();

    public abstract void OnEnable();

    public abstract void OnDisable();

    public abstract void Update();

    public abstract void Dispose();

    public abstract void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
