using Engine.Mathematics;

namespace GameEngine.Utils;

/// <summary>Direction turning used by the curve moves: forward (0, 0, 1) turned onto a direction, towards a point, or by an angle.</summary>
public static class TransformUtils
{
    private const float SqrEpsilon = 9.99999944e-11f;

    /// <summary><paramref name="source"/> turned by the shortest rotation that takes (0, 0, 1) onto <paramref name="dir"/>.</summary>
    public static Vector3 rotateByDir(Vector3 source, Vector3 dir)
    {
        if ((dir - Vector3.back).sqrMagnitude < SqrEpsilon) return new Vector3(-source.x, source.y, -source.z);
        if ((dir - Vector3.forward).sqrMagnitude < SqrEpsilon) return source;
        return Quaternion.FromToRotation(Vector3.forward, dir) * source;
    }

    /// <summary><see cref="rotateByDir"/> of <paramref name="forward"/> onto the unit direction from <paramref name="src"/> to <paramref name="dest"/> (zero when they coincide).</summary>
    public static Vector3 rotateByDest(Vector3 src, Vector3 forward, Vector3 dest)
    {
        var d = dest - src;
        d = d.magnitude <= 0.00001f ? Vector3.zero : d.normalized;
        return rotateByDir(forward, d);
    }

    public static Vector3 rotateByAngle(float angle, Vector3 source, Vector3 axis)
    {
        if (angle == 180f) return new Vector3(-source.x, source.y, -source.z);
        if (angle == 0f) return source;
        return Quaternion.AngleAxis(angle, axis) * source;
    }
}
