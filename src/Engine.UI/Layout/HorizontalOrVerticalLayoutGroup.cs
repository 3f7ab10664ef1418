/*
 * Shared arithmetic for rows and columns; a derived class chooses between them through isVertical.
 * For each axis CalcAlongAxis must run first, because it stores the totals that
 * SetChildrenAlongAxis reads back to divide the space. Both get a child's sizes from Sizes and its
 * scale from ScaleOf, so measuring and placing agree. Along the axis sizes add up, while across it
 * the largest child decides.
 */
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Children in a row or a column. Along the axis each child gets its min size, then the space up to the
/// preferred sizes is shared in proportion to (preferred − min), then what is left goes to flexible sizes in
/// proportion (force-expand counts every child as flexible ≥ 1). Across the axis a controlled child is sized to
/// the available space clamped between its min and (flexible or forced: the space, else) preferred size.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Serialized]
    private float _spacing;
    [Serialized]
    private bool _forceW = true, _forceH = true, _ctrlW = true, _ctrlH = true, _scaleW, _scaleH, _reverse;

    public float spacing { get => _spacing; set { _spacing = value; SetDirty(); } }

    public bool childForceExpandWidth { get => _forceW; set { _forceW = value; SetDirty(); } }

    public bool childForceExpandHeight { get => _forceH; set { _forceH = value; SetDirty(); } }

    public bool childControlWidth { get => _ctrlW; set { _ctrlW = value; SetDirty(); } }

    public bool childControlHeight { get => _ctrlH; set { _ctrlH = value; SetDirty(); } }

    public bool childScaleWidth { get => _scaleW; set { _scaleW = value; SetDirty(); } }

    public bool childScaleHeight { get => _scaleH; set { _scaleH = value; SetDirty(); } }

    public bool reverseArrangement { get => _reverse; set { _reverse = value; SetDirty(); } }

    /// <summary>
    /// An uncontrolled child has its current sizeDelta as both minimum and preferred size. Forcing
    /// still gives it a flexible share, which widens its slot and not the child itself.
    /// </summary>
    private void Sizes(RectTransform c, int axis, bool control, bool force, out float min, out float pref, out float flex)
    {
        if (!control)
        {
            min = c.sizeDelta[axis];
            pref = min;
            flex = 0f;
        }
        else
        {
            min = Layout.GetMinSize(c, axis);
            pref = Layout.GetPreferredSize(c, axis);
            flex = Layout.GetFlexibleSize(c, axis);
        }
        if (force) flex = MathF.Max(flex, 1f);
    }

    /// <summary>
    /// Gives 1 when scaling is off for the axis, so callers can multiply without checking.
    /// </summary>
    private float ScaleOf(RectTransform c, int axis) =>
        (axis == 0 ? _scaleW : _scaleH) ? (axis == 0 ? c.localScale.x : c.localScale.y) : 1f;

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        var control = axis == 0 ? _ctrlW : _ctrlH;
        var force = axis == 0 ? _forceW : _forceH;
        float totalMin = combinedPadding, totalPref = combinedPadding, totalFlex = 0f;
        // True when this axis runs across the arrangement: width in a column, height in a row.
        var alongOther = isVertical ^ (axis == 1);
        var n = rectChildren.Count;
        for (var i = 0; i < n; i++)
        {
            var c = rectChildren[i];
            Sizes(c, axis, control, force, out var min, out var pref, out var flex);
            var s = ScaleOf(c, axis);
            min *= s; pref *= s; flex *= s;
            if (alongOther)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPref = MathF.Max(pref + combinedPadding, totalPref);
                totalFlex = MathF.Max(flex, totalFlex);
            }
            else
            {
                totalMin += min + _spacing;
                totalPref += pref + _spacing;
                totalFlex += flex;
            }
        }
        // The loop added a gap after every child, but n children have n - 1 gaps. Minimums of 50
        // and 30 with spacing 10 and padding 20 give 20 + 60 + 40 - 10 = 110.
        if (!alongOther && n > 0)
        {
            totalMin -= _spacing;
            totalPref -= _spacing;
        }
        // Preferred never falls below minimum, so the division by their difference in
        // SetChildrenAlongAxis has a positive divisor whenever it runs.
        totalPref = MathF.Max(totalMin, totalPref);
        SetLayoutInputForAxis(totalMin, totalPref, totalFlex, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = rectTransform.rect.size[axis];
        var control = axis == 0 ? _ctrlW : _ctrlH;
        var force = axis == 0 ? _forceW : _forceH;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOther = isVertical ^ (axis == 1);
        var n = rectChildren.Count;
        var start = axis == 0 ? padding.left : padding.top;
        if (alongOther)
        {
            var inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (var k = 0; k < n; k++)
            {
                var c = rectChildren[k];
                Sizes(c, axis, control, force, out var min, out var pref, out var flex);
                var s = ScaleOf(c, axis);
                // With 100 of inner space, minimum 20 and preferred 60, a child without flexible
                // size gets 60, and one with it gets 100.
                var required = Math.Clamp(inner, min, flex > 0f ? size : pref);
                var startOffset = GetStartOffset(axis, required * s);
                if (control) SetChildAlongAxisWithScale(c, axis, startOffset, required, s);
                else
                {
                    // The child keeps its own size, and the alignment fraction of the leftover
                    // shifts it within its slot.
                    var offsetInCell = (required - c.sizeDelta[axis]) * alignment;
                    SetChildAlongAxisWithScale(c, axis, startOffset + offsetInCell, c.sizeDelta[axis], s);
                }
            }
            return;
        }
        float pos = start;
        var totalMin = GetTotalMinSize(axis);
        var totalPref = GetTotalPreferredSize(axis);
        var totalFlex = GetTotalFlexibleSize(axis);
        var itemFlexMultiplier = 0f;
        var surplus = size - totalPref;
        if (surplus > 0f)
        {
            // With nobody to take the surplus, the children move together by the group's
            // alignment. Padding is taken off because totalPref includes it, while GetStartOffset
            // is given the content's size alone.
            if (totalFlex == 0f) pos = GetStartOffset(axis, totalPref - (axis == 0 ? padding.horizontal : padding.vertical));
            else itemFlexMultiplier = surplus / totalFlex;
        }
        var minMaxLerp = 0f;
        // How far children grow from minimum to preferred. Totals of 100 and 200 in a size of 150
        // give 0.5, so each child gets half of its own difference. Below the minimum it stays 0
        // and the children run past the rect.
        if (totalMin != totalPref) minMaxLerp = Math.Clamp((size - totalMin) / (totalPref - totalMin), 0f, 1f);
        for (var k = 0; k < n; k++)
        {
            // Reversing changes the order of placement along the axis; the sizes stay with their
            // children.
            var c = rectChildren[_reverse ? n - 1 - k : k];
            Sizes(c, axis, control, force, out var min, out var pref, out var flex);
            var s = ScaleOf(c, axis);
            // Two children preferring 100 each, with flexible sizes 1 and 3 in a size of 280, no
            // padding or spacing: the surplus of 80 over 4 gives 20 per unit, so they become 120
            // and 160.
            var childSize = Mathx.Lerp(min, pref, minMaxLerp) + flex * itemFlexMultiplier;
            if (control) SetChildAlongAxisWithScale(c, axis, pos, childSize, s);
            else
            {
                var offsetInCell = (childSize - c.sizeDelta[axis]) * alignment;
                SetChildAlongAxisWithScale(c, axis, pos + offsetInCell, c.sizeDelta[axis], s);
            }
            // Advances by the scaled size, matching the scaled sizes summed in CalcAlongAxis; the
            // unscaled size would leave gaps or overlaps.
            pos += childSize * s + _spacing;
        }
    }
}
