using Engine.Core;
using Engine.Mathematics;

namespace GameEngine.Utils;

/// <summary>A cubic from <c>p0</c> to <c>p3</c> whose handles <c>p1</c> and <c>p2</c> are relative to <c>p0</c> and <c>p3</c>.</summary>
public sealed class Bezier : BezierBase
{
    public Bezier(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3)
    {
        p0 = v0;
        p1 = v1;
        p2 = v2;
        p3 = v3;
    }

    public override Vector3 GetPointAtTime(float t)
    {
        if (CubicPointsMoved())
        {
            SetCubic(p0, p0 + p1, p3 + p2, p3);
            RefreshCubicCopies();
        }
        return CubicAt(t);
    }

    /// <summary>A random arc from begin to end: the start handle leans by a random angle over a random share of the distance.</summary>
    public static Bezier CreateBezier(Vector3 begin_pos, Vector3 end_pos, bool ingore_z, float min_dist_percent, float max_dist_percent, float min_angle, float max_angle)
    {
        var begin = begin_pos;
        var end = ingore_z ? new Vector3(end_pos.x, end_pos.y, begin.z) : end_pos;
        var r = RandomSource.Shared.Range(min_dist_percent, max_dist_percent);
        var a = RandomSource.Shared.Range(min_angle, max_angle);
        var delta = end - begin;
        var length = Math.Max(delta.magnitude * r, ingore_z ? 0.2f : 2.0f);
        var dir = delta.magnitude <= 0.00001f ? Vector3.zero : delta.normalized;
        var axis = ingore_z
            ? (begin.x > end_pos.x ? new Vector3(0, 0, -1) : new Vector3(0, 0, 1))
            : (begin.z > end_pos.z ? new Vector3(1, 0, 0) : new Vector3(-1, 0, 0));
        var h = Quaternion.AngleAxis(a, axis) * (length * dir);
        if (!ingore_z) h.y += length * MathF.Tan(a * MathF.PI / 180f);
        return new Bezier(begin, h, Vector3.zero, end_pos);
    }

    /// <summary>The battle arc: the direction pitched by <paramref name="y_angle"/> (before) and turned by <paramref name="x_angle"/> (after), times <paramref name="dist"/>.</summary>
    public static Bezier CreateBezierForBattle(Vector3 begin_pos, Vector3 end_pos, float dist, float y_angle, float x_angle)
    {
        var delta = end_pos - begin_pos;
        var dir = delta.magnitude <= 0.00001f ? Vector3.zero : delta.normalized;
        var pitch = end_pos.z < begin_pos.z ? y_angle : -y_angle;
        var rotation = Quaternion.AngleAxis(x_angle, Vector3.up) * Quaternion.AngleAxis(pitch, Vector3.right);
        var h = rotation * dir * dist;
        return new Bezier(begin_pos, h, Vector3.zero, end_pos);
    }
}
