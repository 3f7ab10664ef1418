/*
 * Resizes its own rect on each axis to the minimum or preferred size that Layout reports.
 * LayoutRebuilder runs it after the groups on the same object, and the width is fitted before
 * vertical inputs are calculated, so heights can depend on it.
 */
using Engine.Core;
namespace Engine.UI;

/// <summary>Sizes its own rect to its layout min or preferred size per axis.</summary>
public sealed class SizeFitter : UIComponent, ILayoutSelfController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    private FitMode _h, _v;

    public FitMode horizontalFit { get => _h; set { _h = value; SetDirty(); } }

    public FitMode verticalFit { get => _v; set { _v = value; SetDirty(); } }

    public void SetLayoutHorizontal() => Fit(0, _h);

    public void SetLayoutVertical() => Fit(1, _v);

    private void Fit(int axis, FitMode mode)
    {
        // An unconstrained axis keeps its size and is not marked as driven.
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        rt.drivenProperties |= axis == 0 ? DrivenProperties.SizeDeltaX : DrivenProperties.SizeDeltaY;
        var size = mode == FitMode.MinSize ? Layout.GetMinSize(rt, axis) : Layout.GetPreferredSize(rt, axis);
        // The cast relies on RectTransform.Axis numbering horizontal 0 and vertical 1.
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    private void SetDirty()
    {
        if (IsActive()) Layout.MarkForRebuild(rectTransform);
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnRectTransformDimensionsChange()
    {
        // Fit changes the rect itself, so reacting during a layout pass would queue another
        // rebuild.
        if (!CanvasUpdates.IsRebuildingLayout()) SetDirty();
    }
}
