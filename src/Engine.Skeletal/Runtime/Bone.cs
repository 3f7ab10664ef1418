/*
 * Holds one bone's local pose and turns it into a world affine, which is then used to map points
 * between local and world space. UpdateWorldTransform reads the parent's a, b, c, d, worldX and
 * worldY, so Skeleton runs it over a parents-first order. Changing a local field leaves the world
 * values as they were until that pass runs again.
 */
using Engine.Mathematics;

namespace Engine.Skeletal;

/// <summary>Pose of one bone: local transform and the world affine computed from the parent.</summary>
public sealed class Bone
{
    public readonly SkelBoneData data;
    public readonly Skeleton skeleton;
    public readonly Bone? parent;
    public readonly List<Bone> children = new();
    public float x, y, rotation, scaleX, scaleY, shearX, shearY;
    public float a, b, c, d, worldX, worldY;

    public Bone(SkelBoneData data, Skeleton skeleton, Bone? parent)
    {
        this.data = data;
        this.skeleton = skeleton;
        this.parent = parent;
        SetToSetupPose();
    }

    public float WorldRotationX => MathF.Atan2(c, a) * Mathx.Rad2Deg;
    public float WorldRotationY => MathF.Atan2(d, b) * Mathx.Rad2Deg;
    public float WorldScaleX => MathF.Sqrt(a * a + c * c);
    public float WorldScaleY => MathF.Sqrt(b * b + d * d);

    public void SetToSetupPose()
    {
        x = data.x; y = data.y; rotation = data.rotation;
        scaleX = data.scaleX; scaleY = data.scaleY; shearX = data.shearX; shearY = data.shearY;
    }

    /// <summary>Computes the world transform from the parent's (which must be current) and the local pose.</summary>
    public void UpdateWorldTransform()
    {
        // (a, c) is the bone's x axis in world space and (b, d) its y axis, which has its own
        // angle so that shear can tilt it separately. With rotation 0, no shear and unit scale, la
        // = 1, lb = 0, lc = 0 and ld = 1.
        float rx = (rotation + shearX) * Mathx.Deg2Rad, ry = (rotation + 90 + shearY) * Mathx.Deg2Rad;
        float la = MathF.Cos(rx) * scaleX, lb = MathF.Cos(ry) * scaleY;
        float lc = MathF.Sin(rx) * scaleX, ld = MathF.Sin(ry) * scaleY;
        if (parent == null)
        {
            float sx = skeleton.scaleX, sy = skeleton.scaleY;
            // Skeleton scale and position are applied at the root alone; children inherit them
            // through the parent's matrix.
            a = la * sx; b = lb * sx; c = lc * sy; d = ld * sy;
            worldX = x * sx + skeleton.x;
            worldY = y * sy + skeleton.y;
            return;
        }
        float pa = parent.a, pb = parent.b, pc = parent.c, pd = parent.d;
        worldX = pa * x + pb * y + parent.worldX;
        worldY = pc * x + pd * y + parent.worldY;
        a = pa * la + pb * lc; b = pa * lb + pb * ld;
        c = pc * la + pd * lc; d = pc * lb + pd * ld;
    }

    public Vector2 LocalToWorld(float localX, float localY) =>
        new(localX * a + localY * b + worldX, localX * c + localY * d + worldY);

    public Vector2 WorldToLocal(float wx, float wy)
    {
        float det = a * d - b * c;
        // A bone scaled to zero on an axis has no inverse, so the result is (0, 0) instead of a
        // division by a near-zero determinant.
        if (MathF.Abs(det) < 1e-12f) return new Vector2(0, 0);
        float inv = 1 / det, dx = wx - worldX, dy = wy - worldY;
        return new Vector2((dx * d - dy * b) * inv, (dy * a - dx * c) * inv);
    }

    public override string ToString() => data.name;
}
