/*
 * Every trigger, whether a property setter, enabling or a change of the rect, ends in Apply, which
 * resizes the rect for the current mode. The layout-pass methods are empty, so a layout rebuild
 * does no work here. While inactive, new values are just stored, and OnEnable applies them.
 */
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>Keeps its rect at an aspect ratio (width / height).</summary>
public sealed class AspectRatioFitter : UIComponent, ILayoutSelfController
{
    public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

    [Serialized]
    private AspectMode _mode;
    [Serialized]
    private float _ratio = 1f;

    public AspectMode aspectMode { get => _mode; set { _mode = value; SetDirty(); } }

    /// <summary>
    /// Apply divides by the ratio, so zero, negative, NaN and infinite values all become 0.001.
    /// </summary>
    public float aspectRatio { get => _ratio; set { _ratio = float.IsFinite(value) && value > 0.001f ? value : 0.001f; SetDirty(); } }

    public void SetLayoutHorizontal() { }

    public void SetLayoutVertical() { }

    protected override void OnEnable() => SetDirty();

    protected override void OnRectTransformDimensionsChange() => Apply();

    private void SetDirty() => Apply();

    /// <summary>
    /// Resizing the rect can raise OnRectTransformDimensionsChange, which calls Apply again; this
    /// flag stops that recursion.
    /// </summary>
    private bool _applying;

    private void Apply()
    {
        if (!IsActive() || _applying) return;
        _applying = true;
        try
        {
            var rt = rectTransform;
            switch (_mode)
            {
                case AspectMode.WidthControlsHeight:
                    rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, rt.rect.width / _ratio);
                    break;
                case AspectMode.HeightControlsWidth:
                    rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, rt.rect.height * _ratio);
                    break;
                case AspectMode.FitInParent:
                case AspectMode.EnvelopeParent:
                    var p = rt.parentRect.size;
                    var size = Vector2.zero;
                    var fit = _mode == AspectMode.FitInParent;
                    // The comparison binds before the xor, so enveloping takes the opposite branch
                    // to fitting. For a 200 x 100 parent at ratio 1, fitting gives 100 x 100 and
                    // enveloping 200 x 200.
                    if (p.y * _ratio < p.x ^ !fit) size = new Vector2(p.y * _ratio, p.y);
                    else size = new Vector2(p.x, p.x / _ratio);
                    rt.anchorMin = Vector2.zero;
                    rt.anchorMax = Vector2.one;
                    rt.anchoredPosition = Vector2.zero;
                    // With anchors stretched over the parent, sizeDelta is the difference from its
                    // size: (-100, 0) or (0, 100) in that example.
                    rt.sizeDelta = size - p;
                    break;
            }
        }
        finally
        {
            _applying = false;
        }
    }
}
