/*
 * Supplies layout sizes that were set by hand, so it measures nothing itself. Setters store the
 * value and then call Dirty, which queues a rebuild through Layout.MarkForRebuild, and enabling or
 * disabling the component queues one too.
 */
using Engine.Core;
namespace Engine.UI;

/// <summary>Explicit layout sizes for its object (−1 leaves a size to the other elements).</summary>
public class LayoutElement : UIComponent, ILayoutElement, ILayoutIgnorer
{
    [Serialized]
    private bool _ignore;
    [Serialized]
    private float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;
    [Serialized]
    private int _priority = 1;

    /// <summary>
    /// While this is true and the component is enabled, LayoutGroup leaves the object out of
    /// rectChildren.
    /// </summary>
    public bool ignoreLayout { get => _ignore; set { _ignore = value; Dirty(); } }

    public float minWidth { get => _minW; set { _minW = value; Dirty(); } }

    public float minHeight { get => _minH; set { _minH = value; Dirty(); } }

    public virtual float preferredWidth { get => _prefW; set { _prefW = value; Dirty(); } }

    public virtual float preferredHeight { get => _prefH; set { _prefH = value; Dirty(); } }

    public float flexibleWidth { get => _flexW; set { _flexW = value; Dirty(); } }

    public float flexibleHeight { get => _flexH; set { _flexH = value; Dirty(); } }

    public int layoutPriority { get => _priority; set { _priority = value; Dirty(); } }

    /// <summary>
    /// Empty because the size getters return stored values, leaving nothing to work out before they
    /// are read.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    protected override void OnEnable() => Dirty();

    protected override void OnDisable() => Dirty();

    /// <summary>Queues a layout rebuild of the layout this element is part of.</summary>
    protected void Dirty()
    {
        if (isActiveAndEnabled || !IsDestroyed) Layout.MarkForRebuild(rectTransform);
    }
}
