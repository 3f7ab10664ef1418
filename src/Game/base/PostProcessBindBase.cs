using Engine.Core;
using Engine.Rendering;

namespace GameEngine.Utils;

/// <summary>
/// A camera-object component holding one transition effect. The camera calls it after rendering; it switches
/// itself off when a transition ends or when it has no effect.
/// </summary>
public abstract class PostProcessBindBase : Behaviour, ICameraImageEffect
{
    private int _post_type = -1;
    private PostProcessComponentBase? _bind_comp;

    public int postType => _post_type;
    public PostProcessComponentBase? bindComp => _bind_comp;

    /// <summary>The effect for <paramref name="post_type"/>, or null for a type this camera has none for.</summary>
    protected abstract PostProcessComponentBase? CreateEffect(int post_type);

    public void SwitchPostType(int post_type)
    {
        if (post_type != _post_type)
        {
            _post_type = post_type;
            _bind_comp?.Dispose();
            _bind_comp = CreateEffect(post_type);
            if (_bind_comp == null)
            {
                enabled = false;
            }
            else
            {
                _bind_comp.SetNotifyPostEndFuc(_NotifyPostEnd);
                if (enabled) _bind_comp.OnEnable();
                else enabled = true;
            }
        }
        if (!enabled) enabled = true;
    }

    protected virtual void _NotifyPostEnd() => enabled = false;

    protected override void OnEnable() => _bind_comp?.OnEnable();

    protected override void OnDisable() => _bind_comp?.OnDisable();

    protected override void Update() => _bind_comp?.Update();

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (_bind_comp != null)
        {
            _bind_comp.OnRenderImage(source, destination);
            return;
        }
        // No effect: switch off and pass this frame's image on unchanged.
        enabled = false;
        Gfx.Blit(source, destination);
    }

    protected override void OnDestroy()
    {
        _bind_comp?.Dispose();
        _bind_comp = null;
    }
}
