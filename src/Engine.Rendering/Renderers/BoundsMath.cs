using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Box helpers shared by renderers and colliders.</summary>
public static class BoundsMath
{
    /// <summary>The axis-aligned box around <paramref name="local"/> transformed by <paramref name="m"/>.</summary>
    public static Bounds Transform(in Matrix4x4 m, Bounds local)
    {
        var c = m.MultiplyPoint3x4(local.center);
        var e = local.extents;
        var ex = MathF.Abs(m.m00) * e.x + MathF.Abs(m.m01) * e.y + MathF.Abs(m.m02) * e.z;
        var ey = MathF.Abs(m.m10) * e.x + MathF.Abs(m.m11) * e.y + MathF.Abs(m.m12) * e.z;
        var ez = MathF.Abs(m.m20) * e.x + MathF.Abs(m.m21) * e.y + MathF.Abs(m.m22) * e.z;
        return new Bounds(c, new Vector3(ex, ey, ez) * 2f);
    }
}
