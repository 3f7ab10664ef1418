/*
 * Draws the mesh of a filter on the same object by emitting one item per sub-mesh; bounds and
 * CollectDrawItems both fetch that mesh through a cached lookup.
 */
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>: sub-mesh i with material slot i (the last slot repeats).</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    private Mesh? Mesh
    {
        get
        {
            // A destroyed filter is looked up again, so a replacement is found; while none exists,
            // each read repeats the search.
            if (_filter == null || !IsAlive(_filter)) _filter = GetComponent<MeshFilter>();
            return _filter?.sharedMesh;
        }
    }

    public override Bounds bounds
    {
        get
        {
            var m = Mesh;
            return m == null ? new Bounds(transform.position, Vector3.zero) : BoundsMath.Transform(transform.localToWorldMatrix, m.bounds);
        }
    }

    protected internal override void CollectDrawItems(DrawListBuilder builder)
    {
        var m = Mesh;
        // Without a slot, GetSharedMaterial would return null for each sub-mesh.
        if (m == null || materialCount == 0) return;
        var world = transform.localToWorldMatrix;
        var b = builder.rendererBounds;
        for (var s = 0; s < m.subMeshCount; s++) builder.AddRendererItem(m, s, GetSharedMaterial(s), world, b);
    }
}
