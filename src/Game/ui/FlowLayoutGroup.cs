using Engine.Core;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// Lays its children out left to right in rows, starting a new row when the next child does not fit the width.
/// A lower alignment fills the rows from the last child and puts the first row filled at the bottom; inside a
/// row the children keep their order. A child wider than the group is narrowed to it and sits alone.
/// </summary>
public class FlowLayoutGroup : LayoutGroup
{
    /// <summary>Gap between the children of a row.</summary>
    [Serialized]
    public float SpacingX;

    /// <summary>Gap between rows.</summary>
    [Serialized]
    public float SpacingY;

    /// <summary>Spreads a row's free width over its gaps.</summary>
    [Serialized]
    public bool ExpandHorizontalSpacing;

    /// <summary>Spreads a row's free width over its children's widths.</summary>
    [Serialized]
    public bool ChildForceExpandWidth;

    /// <summary>Gives every child the height of its row.</summary>
    [Serialized]
    public bool ChildForceExpandHeight;

    private float _layoutHeight;
    private readonly List<RectTransform> _rowList = new();

    public bool IsCenterAlign => childAlignment is TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter;

    public bool IsRightAlign => childAlignment is TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight;

    public bool IsMiddleAlign => childAlignment is TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight;

    public bool IsLowerAlign => childAlignment is TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var min = GetGreatestMinimumChildWidth() + padding.left + padding.right;
        SetLayoutInputForAxis(min, -1f, -1f, 0);
    }

    public override void CalculateLayoutInputVertical() => _layoutHeight = SetLayout(rectTransform.rect.width, 1, true);

    public override void SetLayoutHorizontal() => SetLayout(rectTransform.rect.width, 0, false);

    public override void SetLayoutVertical() => SetLayout(rectTransform.rect.width, 1, false);

    /// <summary>
    /// Walks the children into rows; unless <paramref name="layoutInput"/>, places each row on <paramref name="axis"/>.
    /// Returns the height the rows take, padding included (set as the vertical layout input when asked for).
    /// </summary>
    public float SetLayout(float width, int axis, bool layoutInput)
    {
        var rect = rectTransform.rect;
        var groupHeight = rect.height;
        var workingWidth = rect.width - padding.left - padding.right;
        var lower = IsLowerAlign;
        var yOffset = lower ? (float)padding.bottom : padding.top;
        var rowWidth = 0f;
        var rowHeight = 0f;
        var children = rectChildren;
        var n = children.Count;
        _rowList.Clear();
        for (var i = 0; i < n; i++)
        {
            var child = children[lower ? n - 1 - i : i];
            var w = Math.Min(Layout.GetPreferredSize(child, 0), workingWidth);
            var h = Layout.GetPreferredSize(child, 1);
            if (rowWidth + w > workingWidth)
            {
                if (!layoutInput)
                    LayoutRow(_rowList, rowWidth - SpacingX, rowHeight, workingWidth, padding.left,
                        CalculateRowVerticalOffset(groupHeight, yOffset, rowHeight), axis);
                _rowList.Clear();
                yOffset += rowHeight + SpacingY;
                rowWidth = 0f;
                rowHeight = 0f;
            }
            rowWidth += w;
            _rowList.Add(child);
            rowHeight = Math.Max(rowHeight, h);
            if (i < n - 1) rowWidth += SpacingX;
        }
        // The last row has no gap after its last child, so its width is taken as it stands (taking one gap off
        // it as well put a lone last child one gap past the right edge, half a gap off centre).
        if (!layoutInput)
            LayoutRow(_rowList, rowWidth, rowHeight, workingWidth, padding.left,
                CalculateRowVerticalOffset(groupHeight, yOffset, rowHeight), axis);
        _rowList.Clear();
        yOffset += rowHeight;
        yOffset += lower ? padding.top : padding.bottom;
        if (layoutInput && axis == 1) SetLayoutInputForAxis(yOffset, yOffset, -1f, 1);
        return yOffset;
    }

    /// <summary>The y of a row's top, measured down from the group's top edge.</summary>
    public float CalculateRowVerticalOffset(float groupHeight, float yOffset, float currentRowHeight)
    {
        if (IsLowerAlign) return groupHeight - yOffset - currentRowHeight;
        if (IsMiddleAlign) return groupHeight * 0.5f - _layoutHeight * 0.5f + yOffset;
        return yOffset;
    }

    /// <summary>Places one row's children on <paramref name="axis"/>.</summary>
    public void LayoutRow(IList<RectTransform> contents, float rowWidth, float rowHeight, float maxWidth, float xOffset, float yOffset, int axis)
    {
        var k = contents.Count;
        if (k == 0) return;
        var x = xOffset;
        var free = maxWidth - rowWidth;
        var extraWidth = 0f;
        var extraSpacing = 0f;
        if (ChildForceExpandWidth) extraWidth = free / k;
        else
        {
            if (IsCenterAlign) x += free * 0.5f;
            else if (IsRightAlign) x += free;
            if (ExpandHorizontalSpacing && k >= 2)
            {
                extraSpacing = free / (k - 1);
                if (IsCenterAlign) x -= extraSpacing * 0.5f * (k - 1);
                else if (IsRightAlign) x -= extraSpacing * (k - 1);
            }
        }
        var lower = IsLowerAlign;
        for (var j = 0; j < k; j++)
        {
            var child = contents[lower ? k - 1 - j : j];
            var cw = Layout.GetPreferredSize(child, 0) + extraWidth;
            var ch = ChildForceExpandHeight ? rowHeight : Layout.GetPreferredSize(child, 1);
            cw = Math.Min(cw, maxWidth);
            if (ExpandHorizontalSpacing && j > 0) x += extraSpacing;
            if (axis == 0) SetChildAlongAxis(child, 0, x, cw);
            else SetChildAlongAxis(child, 1, yOffset + (rowHeight - ch) * (1f - child.pivot.y), ch);
            if (j < k - 1) x += cw + SpacingX;
        }
    }

    /// <summary>The greatest minimum width among the laid-out children.</summary>
    public float GetGreatestMinimumChildWidth()
    {
        var max = 0f;
        foreach (var child in rectChildren) max = Math.Max(max, Layout.GetMinWidth(child));
        return max;
    }
}
