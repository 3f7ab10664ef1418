/*
 * Gives the recycling list base its vertical answers: positions and sizes are read from y, and an
 * item's size is its height plus the content spacing.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>A recycling list whose items run top to bottom.</summary>
public sealed class VelkVerticalRect : VelkRect
{
    public VelkVerticalRect() => directionSign = -1;

    protected override int scrollAxis => 1;

    protected override GridLayoutGroup.Constraint requiredConstraint => GridLayoutGroup.Constraint.FixedColumnCount;

    protected override float GetSize(RectTransform item, bool force_refresh)
    {
        var grid = gridLayout;
        // With a grid, the cell height is enough, so no layout refresh is made.
        if (grid != null) return contentSpacing + grid.cellSize.y;
        RefreshLayout(item, force_refresh);
        return contentSpacing + item.rect.height;
    }

    protected override float GetDimension(Vector2 v) => v.y;

    protected override Vector2 GetVector(float value) => new(0, value);
}
