/*
 * Evaluates a three-point curve with the change detection of BezierBase, using only the B and C
 * coefficients.
 */
using Engine.Mathematics;

namespace GameEngine.Utils;

/// <summary>A quadratic through <c>p0</c>, <c>p1</c> and <c>p3</c>; in two dimensions z stays at <c>p0.z</c>.</summary>
public class BezierLevel2 : BezierBase
{
    protected bool is_dimension_two;

    public BezierLevel2(Vector3 v0, Vector3 v1, Vector3 v3, bool is_dimension_two)
    {
        p0 = v0;
        p1 = v1;
        p3 = v3;
        this.is_dimension_two = is_dimension_two;
    }

    public override Vector3 GetPointAtTime(float t)
    {
        // The end point is p3, not p2, so code that moves the end by writing p3 works here as it
        // does for the cubics. The constructor leaves p2 at zero.
        if (CubicPointsMoved())
        {
            var c = 2f * (p1 - p0);
            var b = p0 - 2f * p1 + p3;
            (Bx, By, Bz) = (b.x, b.y, b.z);
            (Cx, Cy, Cz) = (c.x, c.y, c.z);
            RefreshCubicCopies();
        }
        var t2 = t * t;
        return new Vector3(
            Bx * t2 + Cx * t + p0.x,
            By * t2 + Cy * t + p0.y,
            is_dimension_two ? p0.z : Bz * t2 + Cz * t + p0.z);
    }
}
