using Engine.Core;
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>Where a ray met a collider: point and normal in world space, distance along the ray, triangle and uv for meshes.</summary>
public struct RayHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public SceneObject sceneObject;
    public Transform transform;

    /// <summary>Triangle of a mesh collider (index into the concatenated sub-mesh triangles), −1 otherwise.</summary>
    public int triangleIndex;

    /// <summary>Interpolated uv0 of a mesh hit (zero when the mesh has none).</summary>
    public Vector2 textureCoord;
}
