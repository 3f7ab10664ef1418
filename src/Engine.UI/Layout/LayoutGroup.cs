/*
 * Gathers the children a layout group arranges, stores the group's own size totals and turns
 * positions measured from the top-left corner into anchors and anchored positions. LayoutRebuilder
 * calculates horizontal inputs, sets the horizontal layout, then does the same vertically, so
 * rectChildren is filled once and serves the later steps. Derived groups report totals through
 * SetLayoutInputForAxis and place children with the SetChildAlongAxis helpers. Axis 0 is
 * horizontal and 1 is vertical throughout.
 */
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>Base of the layout groups: padding, alignment, the list of laid-out children and the placing helpers.</summary>
public abstract class LayoutGroup : UIComponent, ILayoutElement, ILayoutGroup
{
    [Serialized]
    private RectOffset _padding = new();
    [Serialized]
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private Vector2 _totalMin = Vector2.zero, _totalPref = Vector2.zero, _totalFlex = Vector2.zero;

    /// <summary>
    /// Null becomes a new RectOffset, so GetStartOffset can read the padding without a check.
    /// </summary>
    public RectOffset padding { get => _padding; set { _padding = value ?? new RectOffset(); SetDirty(); } }

    public TextAnchor childAlignment { get => _alignment; set { _alignment = value; SetDirty(); } }

    /// <summary>Active children that do not ignore layout, in sibling order (filled by CalculateLayoutInputHorizontal).</summary>
    public List<RectTransform> rectChildren { get; } = new();

    /// <summary>
    /// An override has to call this base method, or fill rectChildren itself, before it uses the
    /// list.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        var t = rectTransform;
        var ignorers = VertexBuilder.GetPooledList<ILayoutIgnorer>();
        for (var i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i) is not RectTransform c || !c.sceneObject.activeInHierarchy) continue;
            var ignore = false;
            c.sceneObject.GetComponents(ignorers);
            // One enabled ignorer that returns true is enough to exclude the child. A disabled
            // Behaviour has no say, while an ignorer that is not a Behaviour is asked regardless.
            foreach (var ig in ignorers)
                if (ig is not Behaviour b || b.isActiveAndEnabled) ignore |= ig.ignoreLayout;
            if (!ignore) rectChildren.Add(c);
        }
        VertexBuilder.ReleasePooledList(ignorers);
    }

    public abstract void CalculateLayoutInputVertical();

    public virtual float minWidth => _totalMin.x;

    public virtual float preferredWidth => _totalPref.x;

    public virtual float flexibleWidth => _totalFlex.x;

    public virtual float minHeight => _totalMin.y;

    public virtual float preferredHeight => _totalPref.y;

    public virtual float flexibleHeight => _totalFlex.y;

    public virtual int layoutPriority => 0;

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>
    /// The size properties return what was last stored here, zero until then, so both axes need a
    /// call during a rebuild.
    /// </summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMin[axis] = totalMin;
        _totalPref[axis] = totalPreferred;
        _totalFlex[axis] = totalFlexible;
    }

    protected float GetTotalMinSize(int axis) => _totalMin[axis];

    protected float GetTotalPreferredSize(int axis) => _totalPref[axis];

    protected float GetTotalFlexibleSize(int axis) => _totalFlex[axis];

    /// <summary>0 for left/top, 0.5 centre, 1 right/bottom.</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        // The arithmetic needs anchors numbered row by row, three to a row. Value 5 gives 5 % 3 *
        // 0.5 = 1 across and, by integer division, 5 / 3 * 0.5 = 0.5 down.
        var a = (int)_alignment;
        return axis == 0 ? a % 3 * 0.5f : a / 3 * 0.5f;
    }

    /// <summary>Where the children start on an axis for a block of <paramref name="requiredSpaceWithoutPadding"/>.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        var available = rectTransform.rect.size[axis];
        // With a width of 200, content of 120 and padding of 10 on each side, the surplus is 60,
        // so centring starts at 10 + 30 = 40. Content that does not fit makes the surplus
        // negative, which moves a centred or far-aligned block back past the padding.
        var surplus = available - required;
        var align = GetAlignmentOnAxis(axis);
        return (axis == 0 ? _padding.left : _padding.top) + surplus * align;
    }

    /// <summary>Places a child on an axis: anchors to the top-left, position from the top-left corner, size set; pivot kept.</summary>
    protected void SetChildAlongAxis(RectTransform rt, int axis, float pos, float size) => SetChildAlongAxisWithScale(rt, axis, pos, size, 1f);

    protected void SetChildAlongAxisWithScale(RectTransform rt, int axis, float pos, float size, float scale)
    {
        if (rt == null) return;
        // Flags are added with OR, so driving one axis keeps those already set for the other.
        rt.drivenProperties |= axis == 0
            ? DrivenProperties.AnchoredPositionX | DrivenProperties.AnchorMinX | DrivenProperties.AnchorMaxX | DrivenProperties.SizeDeltaX
            : DrivenProperties.AnchoredPositionY | DrivenProperties.AnchorMinY | DrivenProperties.AnchorMaxY | DrivenProperties.SizeDeltaY;
        var amin = rt.anchorMin;
        var amax = rt.anchorMax;
        // Both anchors meet at one point, which makes sizeDelta on this axis the size itself.
        // Vertical anchors run upwards, so the top edge is 1.
        amin[axis] = axis == 0 ? 0f : 1f;
        amax[axis] = amin[axis];
        rt.anchorMin = amin;
        rt.anchorMax = amax;
        var sd = rt.sizeDelta;
        sd[axis] = size;
        rt.sizeDelta = sd;
        var ap = rt.anchoredPosition;
        // Anchored position refers to the pivot, so the pivot's share of the scaled size is added.
        // For pos 10, size 40, pivot 0.5 and scale 1 this gives 30 across and -30 down, negative
        // because y points up.
        ap[axis] = axis == 0 ? pos + size * rt.pivot[axis] * scale : -pos - size * (1f - rt.pivot[axis]) * scale;
        rt.anchoredPosition = ap;
    }

    /// <summary>Places a child's position only (its size kept).</summary>
    protected void SetChildAlongAxis(RectTransform rt, int axis, float pos)
    {
        if (rt == null) return;
        var amin = rt.anchorMin;
        var amax = rt.anchorMax;
        amin[axis] = axis == 0 ? 0f : 1f;
        amax[axis] = amin[axis];
        rt.anchorMin = amin;
        rt.anchorMax = amax;
        var size = rt.sizeDelta[axis];
        var ap = rt.anchoredPosition;
        // Same conversion as in SetChildAlongAxisWithScale, with a scale of 1.
        ap[axis] = axis == 0 ? pos + size * rt.pivot[axis] : -pos - size * (1f - rt.pivot[axis]);
        rt.anchoredPosition = ap;
    }

    /// <summary>Queues a layout rebuild of this group.</summary>
    public void SetDirty()
    {
        if (!IsActive()) return;
        Layout.MarkForRebuild(rectTransform);
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        // Marks the rect directly instead of through SetDirty, whose IsActive test could drop the
        // request while the group is being disabled.
        if (!IsDestroyed) Layout.MarkForRebuild(rectTransform);
    }

    protected override void OnRectTransformDimensionsChange()
    {
        // Placing children resizes rects during a layout pass, and without this test those changes
        // would queue further rebuilds.
        if (!CanvasUpdates.IsRebuildingLayout()) SetDirty();
    }

    protected override void OnTransformChildrenChanged() => SetDirty();
}
