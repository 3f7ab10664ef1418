/*
 * Ray casts against a sphere, solved in world space as a quadratic in the ray distance. Bounds and
 * ray test both take centre and radius from World, so they agree on the scaled size.
 */
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>A sphere around <see cref="center"/>; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center { get; set; }

    public float radius { get; set; } = 0.5f;

    private (Vector3 c, float r) World()
    {
        var s = transform.lossyScale;
        return (transform.TransformPoint(center), radius * MathF.Max(MathF.Abs(s.x), MathF.Max(MathF.Abs(s.y), MathF.Abs(s.z))));
    }

    public override Bounds bounds
    {
        get
        {
            var (c, r) = World();
            return new Bounds(c, Vector3.one * (2 * r));
        }
    }

    protected override bool RaycastLocal(Ray ray, float maxDistance, ref RayHit hit)
    {
        var (c, r) = World();
        var oc = ray.origin - c;
        // The squared direction length is left out of the quadratic, which holds for a unit
        // direction. From z = -5 along +z at radius 0.5: b = -5, cc = 24.75, disc = 0.25, so t =
        // 4.5.
        var b = Vector3.Dot(oc, ray.direction);
        var cc = oc.sqrMagnitude - r * r;
        var disc = b * b - cc;
        if (disc < 0) return false;
        var sq = MathF.Sqrt(disc);
        var t = -b - sq;
        // A negative near root means the ray starts inside or past the sphere, so the exit point
        // is tried.
        if (t < 0) t = -b + sq;
        if (t < 0 || t > maxDistance) return false;
        hit.distance = t;
        hit.point = ray.GetPoint(t);
        hit.normal = (hit.point - c).normalized;
        hit.triangleIndex = -1;
        return true;
    }
}
