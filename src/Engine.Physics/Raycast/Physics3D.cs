/*
 * Scene-wide ray queries that filter the registered colliders into a candidate list and test each
 * one in turn, with no spatial index across colliders. Raycast narrows its range as it finds hits,
 * while RaycastAll keeps the full range and sorts at the end.
 */
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>
/// Ray casts against every live collider whose object layer is in the mask; the nearest hit wins. Pure C#,
/// no physics simulation.
/// </summary>
public static class Physics3D
{
    public static bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = true)
    {
        hit = default;
        var found = false;
        var best = maxDistance;
        foreach (var c in Candidates(layerMask, hitTriggers))
        {
            // Passing the best distance so far lets a collider reject anything farther away by
            // itself.
            if (!c.Raycast(ray, out var h, best)) continue;
            // Sphere and box tests accept a hit exactly at the limit, so ties reach this line and
            // the earlier registered collider wins.
            if (found && h.distance >= hit.distance) continue;
            hit = h;
            best = h.distance;
            found = true;
        }
        return found;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Every hit (one per collider), nearest first.</summary>
    public static RayHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        var hits = new List<RayHit>();
        foreach (var c in Candidates(layerMask, true))
            if (c.Raycast(ray, out var h, maxDistance)) hits.Add(h);
        // The sort is not stable, so hits at equal distances come in no particular order.
        hits.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return hits.ToArray();
    }

    private static List<Collider> Candidates(int layerMask, bool hitTriggers)
    {
        // A fresh list keeps the caller's loop valid if colliders are registered or removed
        // meanwhile.
        var list = new List<Collider>();
        foreach (var c in Collider.registered)
        {
            if (!c.isLive || (!hitTriggers && c.isTrigger)) continue;
            // Layer 3 tests bit 1 << 3 = 8.
            if ((layerMask & (1 << c.sceneObject.layer)) == 0) continue;
            list.Add(c);
        }
        return list;
    }
}
