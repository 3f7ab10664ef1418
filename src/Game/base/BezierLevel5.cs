/*
 * Extends BezierBase with two more control points and two more coefficient sets, recomputed on
 * evaluation only after a point has moved.
 */
using Engine.Mathematics;

namespace GameEngine.Utils;

/// <summary>A quintic through six control points; in two dimensions z stays at <c>p0.z</c>.</summary>
public class BezierLevel5 : BezierBase
{
    public Vector3 p4, p5, b4, b5;
    public float Dx, Dy, Dz, Ex, Ey, Ez;
    protected bool is_dimension_two;

    public BezierLevel5(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3, Vector3 v4, Vector3 v5, bool is_dimension_two)
    {
        p0 = v0;
        p1 = v1;
        p2 = v2;
        p3 = v3;
        p4 = v4;
        p5 = v5;
        this.is_dimension_two = is_dimension_two;
    }

    public override Vector3 GetPointAtTime(float t)
    {
        // The base check covers only p0 to p3, so p4 and p5 are compared here and copied below;
        // without those copies the coefficients would be recomputed on every call.
        if (CubicPointsMoved() || Moved(p4, b4) || Moved(p5, b5))
        {
            var e = 5f * (p1 - p0);
            var d = 10f * (p0 - 2f * p1 + p2);
            var c = 10f * (p3 - 3f * p2 + 3f * p1 - p0);
            var b = 5f * (p4 - 4f * p3 + 6f * p2 - 4f * p1 + p0);
            var a = p5 - 5f * p4 + 10f * p3 - 10f * p2 + 5f * p1 - p0;
            (Ax, Ay, Az) = (a.x, a.y, a.z);
            (Bx, By, Bz) = (b.x, b.y, b.z);
            (Cx, Cy, Cz) = (c.x, c.y, c.z);
            (Dx, Dy, Dz) = (d.x, d.y, d.z);
            (Ex, Ey, Ez) = (e.x, e.y, e.z);
            RefreshCubicCopies();
            b4 = p4;
            b5 = p5;
        }
        var x = Poly(t, Ax, Bx, Cx, Dx, Ex) + p0.x;
        var y = Poly(t, Ay, By, Cy, Dy, Ey) + p0.y;
        var z = is_dimension_two ? p0.z : Poly(t, Az, Bz, Cz, Dz, Ez) + p0.z;
        return new Vector3(x, y, z);
    }

    /// <summary>
    /// Horner's scheme without the constant term, which the caller adds as p0. At t = 1 it returns
    /// a + b + c + d + e, which equals p5 - p0, so the curve ends on p5.
    /// </summary>
    private static float Poly(float t, float a, float b, float c, float d, float e) => ((((a * t + b) * t + c) * t + d) * t + e) * t;
}
