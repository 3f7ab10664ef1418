using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Masks maskable graphics below by the shape of this object's graphic: the mask graphic increments the stencil
/// (with colour writes off unless <see cref="showMaskGraphic"/>), graphics below test "equal level", and the
/// mask graphic draws again after the subtree to decrement. Up to <see cref="MaxDepth"/> nested levels.
/// Subclasses may add behaviour; overrides of the enable and disable steps must call the base ones.
/// </summary>
public class StencilMask : UIComponent, IRaycastFilter
{
    public const int MaxDepth = 8;

    [Serialized]
    private bool _show = true;

    public bool showMaskGraphic { get => _show; set { if (_show == value) return; _show = value; MarkSceneChanged(); MaskUtil.NotifyStencilStateChanged(this); } }

    public Graphic? graphic => GetComponent<Graphic>();

    public bool MaskEnabled() => isActiveAndEnabled && graphic != null;

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        !isActiveAndEnabled || RectUtil.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera);

    protected override void OnEnable() => MaskUtil.NotifyStencilStateChanged(this);

    protected override void OnDisable() => MaskUtil.NotifyStencilStateChanged(this);
}
