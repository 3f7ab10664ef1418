using Engine.Core;
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>
/// A shape ray casts can hit. A collider takes part while it is enabled, its object is active and it is not
/// pending destruction; queries test its object's layer against the mask.
/// </summary>
public abstract class Collider : Component
{
    private static readonly List<Collider> All = new();

    protected Collider() => All.Add(this);

    public bool enabled { get; set; } = true;

    public bool isTrigger { get; set; }

    /// <summary>World-space bounding box.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The nearest hit of <paramref name="r"/> within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray r, out RayHit hit, float maxDistance)
    {
        hit = default;
        if (!(maxDistance > 0) || !IsAlive(this)) return false;
        if (!RaycastLocal(r, maxDistance, ref hit)) return false;
        hit.collider = this;
        hit.sceneObject = sceneObject;
        hit.transform = transform;
        return true;
    }

    /// <summary>Shape test: fills point, normal, distance (and triangle data) of the nearest hit.</summary>
    protected abstract bool RaycastLocal(Ray r, float maxDistance, ref RayHit hit);

    internal bool isLive => enabled && !IsPendingDestroy && !IsDestroyed && sceneObject.activeInHierarchy;

    internal static List<Collider> registered => All;

    protected override void ReleaseResources() => All.Remove(this);

    /// <summary>The world normal of a local-space normal under the object's matrix (inverse transpose).</summary>
    protected static Vector3 NormalToWorld(in Matrix4x4 worldToLocal, Vector3 n) => new Vector3(
        worldToLocal.m00 * n.x + worldToLocal.m10 * n.y + worldToLocal.m20 * n.z,
        worldToLocal.m01 * n.x + worldToLocal.m11 * n.y + worldToLocal.m21 * n.z,
        worldToLocal.m02 * n.x + worldToLocal.m12 * n.y + worldToLocal.m22 * n.z).normalized;
}
