using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// A box of <see cref="size"/> around <see cref="center"/> in the object's local space. The ray is taken into
/// local space (so rotation and non-uniform scale are exact) and slab-tested; a ray starting inside hits the
/// face it leaves through.
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; }

    public Vector3 size { get; set; } = Vector3.one;

    public override Bounds bounds => BoundsMath.Transform(transform.localToWorldMatrix, new Bounds(center, size));

    protected override bool RaycastLocal(Ray r, float maxDistance, ref RayHit hit)
    {
        var w2l = transform.worldToLocalMatrix;
        // An affine map keeps the ray parameter: t along the local ray is the world distance.
        var o = w2l.MultiplyPoint3x4(r.origin);
        var d = w2l.MultiplyVector(r.direction);
        var half = size * 0.5f;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1, exitAxis = -1;
        float enterSign = 0, exitSign = 0;
        for (var a = 0; a < 3; a++)
        {
            var lo = center[a] - MathF.Abs(half[a]);
            var hi = center[a] + MathF.Abs(half[a]);
            if (MathF.Abs(d[a]) < 1e-12f)
            {
                if (o[a] < lo || o[a] > hi) return false;
                continue;
            }
            var inv = 1f / d[a];
            var t0 = (lo - o[a]) * inv;
            var t1 = (hi - o[a]) * inv;
            float s0 = -1, s1 = 1;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
                (s0, s1) = (s1, s0);
            }
            if (t0 > tEnter) { tEnter = t0; enterAxis = a; enterSign = s0; }
            if (t1 < tExit) { tExit = t1; exitAxis = a; exitSign = s1; }
            if (tEnter > tExit) return false;
        }
        if (tExit < 0) return false;
        float t;
        int axis;
        float sign;
        if (tEnter >= 0) { t = tEnter; axis = enterAxis; sign = enterSign; }
        else { t = tExit; axis = exitAxis; sign = exitSign; }
        if (t > maxDistance || axis < 0) return false;
        var n = Vector3.zero;
        n[axis] = sign;
        hit.distance = t;
        hit.point = r.GetPoint(t);
        hit.normal = NormalToWorld(w2l, n);
        hit.triangleIndex = -1;
        return true;
    }
}
