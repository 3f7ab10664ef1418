/*
 * Sizes and places children in equal cells in two stages. The CalculateLayoutInput methods report
 * how much room the grid wants, and the SetLayout methods call SetCells once per axis to write
 * positions. Both work on rectChildren, and the horizontal calculation calls its base first. In
 * flexible mode the row count depends on the rect's actual width, so the horizontal layout must be
 * applied before the vertical input is calculated.
 */
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>Children in a grid of equal cells.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    [Serialized]
    private Vector2 _cell = new(100f, 100f), _spacing;
    [Serialized]
    private Corner _corner;
    [Serialized]
    private Axis _axis;
    [Serialized]
    private Constraint _constraint;
    [Serialized]
    private int _count = 2;

    public Vector2 cellSize { get => _cell; set { _cell = value; SetDirty(); } }

    public Vector2 spacing { get => _spacing; set { _spacing = value; SetDirty(); } }

    public Corner startCorner { get => _corner; set { _corner = value; SetDirty(); } }

    public Axis startAxis { get => _axis; set { _axis = value; SetDirty(); } }

    public Constraint constraint { get => _constraint; set { _constraint = value; SetDirty(); } }

    /// <summary>
    /// The count is used as a divisor, so it is kept at 1 or more.
    /// </summary>
    public int constraintCount { get => _count; set { _count = Math.Max(1, value); SetDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minCols, prefCols;
        var n = rectChildren.Count;
        // The small subtraction keeps a quotient a hair above a whole number from rounding up to
        // an extra column: 6 / 3 stays 2, while 7 / 3 becomes 3.
        if (_constraint == Constraint.FixedColumnCount) minCols = prefCols = _count;
        else if (_constraint == Constraint.FixedRowCount) minCols = prefCols = (int)MathF.Ceiling(n / (float)_count - 0.001f);
        else
        {
            minCols = 1;
            // Flexible mode prefers a roughly square grid: 10 children ask for 4 columns, and can
            // shrink to 1.
            prefCols = (int)MathF.Ceiling(MathF.Sqrt(n));
        }
        // Each column counts a cell and a gap, then the last gap is taken off. Three 100-wide
        // cells with spacing 10 and no padding need 110 * 3 - 10 = 320.
        SetLayoutInputForAxis(
            padding.horizontal + (_cell.x + _spacing.x) * minCols - _spacing.x,
            padding.horizontal + (_cell.x + _spacing.x) * prefCols - _spacing.x, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var n = rectChildren.Count;
        int minRows;
        if (_constraint == Constraint.FixedColumnCount) minRows = (int)MathF.Ceiling(n / (float)_count - 0.001f);
        else if (_constraint == Constraint.FixedRowCount) minRows = _count;
        else
        {
            var width = rectTransform.rect.width;
            // One spacing is added because the last cell needs no gap: width 320 gives 330 / 110 =
            // 3 columns. The 0.001 absorbs rounding that would otherwise lose a column.
            var cols = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + _spacing.x + 0.001f) / (_cell.x + _spacing.x)));
            minRows = (int)MathF.Ceiling(n / (float)cols);
        }
        var h = padding.vertical + (_cell.y + _spacing.y) * minRows - _spacing.y;
        SetLayoutInputForAxis(h, h, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);

    public override void SetLayoutVertical() => SetCells(1);

    /// <summary>
    /// Both passes work out the whole grid, but each writes a single axis, so the vertical pass
    /// leaves horizontal positions alone.
    /// </summary>
    private void SetCells(int axis)
    {
        var size = rectTransform.rect.size;
        var n = rectChildren.Count;
        // Without this return the line count below would be 0, and Math.Clamp throws when its
        // maximum is under its minimum of 1.
        if (n == 0) return;   // nothing to place (an emptied list content)
        int cols, rows;
        if (_constraint == Constraint.FixedColumnCount)
        {
            cols = _count;
            rows = (int)MathF.Ceiling(n / (float)cols - 0.001f);
        }
        else if (_constraint == Constraint.FixedRowCount)
        {
            rows = _count;
            cols = (int)MathF.Ceiling(n / (float)rows - 0.001f);
        }
        else
        {
            // A cell plus spacing of zero or less cannot be divided by, so the count is unlimited
            // here and the clamps below cut it to the number of children.
            cols = _cell.x + _spacing.x <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.x - padding.horizontal + _spacing.x + 0.001f) / (_cell.x + _spacing.x)));
            rows = _cell.y + _spacing.y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.y - padding.vertical + _spacing.y + 0.001f) / (_cell.y + _spacing.y)));
        }
        // The numeric values of Corner matter: odd ones are on the right, and 2 and above are at
        // the bottom.
        var cornerX = (int)_corner % 2;
        var cornerY = (int)_corner / 2;
        int cellsPrimary, actualCols, actualRows;
        if (_axis == Axis.Horizontal)
        {
            // The number of children in a line before wrapping. With 5 children and room for 3
            // columns by 4 rows, the grid used is 3 by 2.
            cellsPrimary = Math.Max(1, cols);
            actualCols = Math.Clamp(cols, 1, Math.Max(1, n));
            actualRows = Math.Clamp(rows, 1, (int)MathF.Ceiling(n / (float)cellsPrimary));
        }
        else
        {
            cellsPrimary = Math.Max(1, rows);
            actualRows = Math.Clamp(rows, 1, Math.Max(1, n));
            actualCols = Math.Clamp(cols, 1, (int)MathF.Ceiling(n / (float)cellsPrimary));
        }
        // The size of the cells actually used, not of the room available, so that the block is
        // aligned as a whole.
        var required = new Vector2(actualCols * _cell.x + (actualCols - 1) * _spacing.x, actualRows * _cell.y + (actualRows - 1) * _spacing.y);
        var start = new Vector2(GetStartOffset(0, required.x), GetStartOffset(1, required.y));
        for (var i = 0; i < n; i++)
        {
            int px, py;
            if (_axis == Axis.Horizontal) { px = i % cellsPrimary; py = i / cellsPrimary; }
            else { px = i / cellsPrimary; py = i % cellsPrimary; }
            // Mirrors the index inside the used grid: with 3 columns, column 0 becomes 2.
            if (cornerX == 1) px = actualCols - 1 - px;
            if (cornerY == 1) py = actualRows - 1 - py;
            if (axis == 0) SetChildAlongAxis(rectChildren[i], 0, start.x + (_cell.x + _spacing.x) * px, _cell.x);
            else SetChildAlongAxis(rectChildren[i], 1, start.y + (_cell.y + _spacing.y) * py, _cell.y);
        }
    }
}
