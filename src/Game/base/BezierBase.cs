using Engine.Mathematics;

namespace GameEngine.Utils;

/// <summary>
/// A curve in power form. The coefficients are recomputed whenever a control point has moved since they were
/// last computed, so writing a control point takes effect at the next evaluation.
/// </summary>
public abstract class BezierBase
{
    protected const float SqrEpsilon = 9.99999944e-11f;

    public Vector3 p0, p1, p2, p3;
    public Vector3 b0, b1, b2, b3;
    public float Ax, Ay, Az, Bx, By, Bz, Cx, Cy, Cz;

    public abstract Vector3 GetPointAtTime(float t);

    protected static bool Moved(Vector3 p, Vector3 copy) => (p - copy).sqrMagnitude >= SqrEpsilon;

    protected bool CubicPointsMoved() => Moved(p0, b0) || Moved(p1, b1) || Moved(p2, b2) || Moved(p3, b3);

    protected void RefreshCubicCopies()
    {
        b0 = p0;
        b1 = p1;
        b2 = p2;
        b3 = p3;
    }

    /// <summary>Power-form coefficients of the cubic through P0..P3.</summary>
    protected void SetCubic(Vector3 P0, Vector3 P1, Vector3 P2, Vector3 P3)
    {
        var c = 3f * (P1 - P0);
        var b = 3f * (P2 - P1) - c;
        var a = P3 - P0 - c - b;
        (Ax, Ay, Az) = (a.x, a.y, a.z);
        (Bx, By, Bz) = (b.x, b.y, b.z);
        (Cx, Cy, Cz) = (c.x, c.y, c.z);
    }

    protected Vector3 CubicAt(float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return new Vector3(
            Ax * t3 + Bx * t2 + Cx * t + p0.x,
            Ay * t3 + By * t2 + Cy * t + p0.y,
            Az * t3 + Bz * t2 + Cz * t + p0.z);
    }
}
