using Engine.Core;

namespace Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws. <see cref="mesh"/> and <see cref="sharedMesh"/> are the same reference (no copy on read).</summary>
public sealed class MeshFilter : Component
{
    [Serialized] private Mesh? _mesh;

    public Mesh? sharedMesh
    {
        get => _mesh != null && IsAlive(_mesh) ? _mesh : null;
        set => _mesh = value;
    }

    public Mesh? mesh
    {
        get => sharedMesh;
        set => _mesh = value;
    }
}
