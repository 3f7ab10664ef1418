/*
 * Supplies the x-axis sizes and sign conventions with which the recycling list does its
 * one-dimensional scrolling.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>A recycling list whose items run left to right.</summary>
public sealed class VelkHorizontalRect : VelkRect
{
    public VelkHorizontalRect() => directionSign = 1;

    protected override int scrollAxis => 0;

    protected override GridLayoutGroup.Constraint requiredConstraint => GridLayoutGroup.Constraint.FixedRowCount;

    protected override float GetSize(RectTransform item, bool force_refresh)
    {
        var grid = gridLayout;
        if (grid != null) return contentSpacing + grid.cellSize.x;
        RefreshLayout(item, force_refresh);
        return contentSpacing + item.rect.width;
    }

    /// <summary>
    /// Negated because going forward through the items moves the content left: GetVector(10) is
    /// (-10, 0), and GetDimension turns that back into 10.
    /// </summary>
    protected override float GetDimension(Vector2 v) => -v.x;

    protected override Vector2 GetVector(float value) => new(-value, 0);
}
