namespace Engine.UI;

/// <summary>
/// Rectangular clipping of every clippable graphic below, to the intersection of all ancestor clips (in
/// root-canvas space). Wholly outside graphics are culled; partly outside ones draw with the clip rect.
/// </summary>
public sealed class RectClip : UIComponent, IRaycastFilter
{
    /// <summary>Points outside the clip rect do not hit the graphics below.</summary>
    public bool IsRaycastLocationValid(Engine.Mathematics.Vector2 screenPoint, Engine.Rendering.Camera? eventCamera) =>
        !isActiveAndEnabled || RectUtil.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera);

    protected override void OnEnable() => MaskUtil.NotifyStencilStateChanged(this);

    protected override void OnDisable() => MaskUtil.NotifyStencilStateChanged(this);
}
