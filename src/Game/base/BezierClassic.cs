/*
 * Builds a cubic either from four given points or from a random distance share and angle, and
 * evaluates it through the coefficients kept in BezierBase.
 */
using Engine.Core;
using Engine.Mathematics;

namespace GameEngine.Utils;

/// <summary>A cubic through four absolute control points.</summary>
public sealed class BezierClassic : BezierBase
{
    public BezierClassic(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3)
    {
        p0 = v0;
        p1 = v1;
        p2 = v2;
        p3 = v3;
    }

    /// <summary>A random arc: both inner control points lie along the direction to the end, turned about the vertical axis.</summary>
    public BezierClassic(Vector3 begin_pos, Vector3 end_pos, bool ingore_z, float min_dist_percent, float max_dist_percent, float min_angle, float max_angle)
    {
        p0 = begin_pos;
        p3 = end_pos;
        var end = ingore_z ? new Vector3(end_pos.x, end_pos.y, begin_pos.z) : end_pos;
        var d = (end - begin_pos).magnitude;
        var r = RandomSource.Shared.Range(min_dist_percent, max_dist_percent);
        var l = d * r;
        float near, far;
        if (ingore_z)
        {
            near = Math.Max(l, 0.2f);
            far = Math.Max(1.05f * near, Math.Max(l, 0.35f));
        }
        else
        {
            // The first handle stays between a quarter and half of the distance, and the second at
            // 0.525 of it or beyond, so their order holds. With d = 10, a share of 0.1 gives 2.5
            // and 5.25, and 0.8 gives 5 and 8.
            near = Math.Min(d / 2, Math.Max(d / 4, l));
            far = Math.Max(0.525f * d, l);
        }
        var a = RandomSource.Shared.Range(min_angle, max_angle);
        var dir = d <= 0.00001f ? Vector3.zero : (end - begin_pos).normalized;
        var q = Quaternion.AngleAxis(a, Vector3.up);
        p1 = begin_pos + q * (near * dir);
        p2 = begin_pos + q * (far * dir);
        if (ingore_z)
        {
            // Turning about the vertical axis moves the handles in z, so they are put back into
            // the start's plane.
            p1.z = begin_pos.z;
            p2.z = begin_pos.z;
        }
    }

    public override Vector3 GetPointAtTime(float t)
    {
        if (CubicPointsMoved())
        {
            SetCubic(p0, p1, p2, p3);
            RefreshCubicCopies();
        }
        return CubicAt(t);
    }
}
