using Engine.Mathematics;

namespace Engine.Skeletal;

/// <summary>
/// A textured triangle mesh. Unweighted (<see cref="bones"/> null): <see cref="vertices"/> are x, y pairs in the slot
/// bone's space. Weighted: per vertex a count n, then n × (index into <see cref="bones"/>, x, y, weight), where
/// <see cref="bones"/> holds skeleton bone indices.
/// </summary>
public sealed class MeshAttachment : SkelAttachment
{
    public string path;
    public AtlasRegion? region;
    public float[] regionUVs = Array.Empty<float>();
    public float[] uvs = Array.Empty<float>();
    public int[] triangles = Array.Empty<int>();
    public float[] vertices = Array.Empty<float>();
    public int[]? bones;
    public int hullLength;
    public Color color = Color.white;
    public float width, height;
    /// <summary>Number of mesh vertices (regionUVs hold one u, v pair each).</summary>
    public int VertexCount => regionUVs.Length / 2;

    public MeshAttachment(string name, string? path = null) : base(name) { this.path = path ?? name; }

    /// <summary>Maps the region-relative uvs (0..1, v up) into the atlas region's rectangle.</summary>
    public void UpdateUVs()
    {
        if (uvs.Length != regionUVs.Length) uvs = new float[regionUVs.Length];
        float u = 0, v = 1, u2 = 1, v2 = 0;
        bool rotate = false;
        if (region != null) { u = region.u; v = region.v; u2 = region.u2; v2 = region.v2; rotate = region.rotate; }
        for (int i = 0; i + 1 < regionUVs.Length; i += 2)
        {
            float ru = regionUVs[i], rv = regionUVs[i + 1];
            if (rotate) { uvs[i] = u + rv * (u2 - u); uvs[i + 1] = v2 + (1 - ru) * (v - v2); }
            else { uvs[i] = u + ru * (u2 - u); uvs[i + 1] = v2 + rv * (v - v2); }
        }
    }

    /// <summary>Writes x, y world positions of every vertex into <paramref name="world"/> (at least 2 × VertexCount floats).
    /// The slot's deform, when it has the right size, replaces (unweighted) or offsets (weighted) the vertex positions.</summary>
    public void ComputeWorldVertices(Slot slot, float[] world)
    {
        var deform = slot.deform;
        if (bones == null)
        {
            var bone = slot.bone;
            bool useDeform = deform.Count == vertices.Length;
            for (int i = 0; i + 1 < vertices.Length && i + 1 < world.Length; i += 2)
            {
                float vx = useDeform ? deform[i] : vertices[i], vy = useDeform ? deform[i + 1] : vertices[i + 1];
                world[i] = vx * bone.a + vy * bone.b + bone.worldX;
                world[i + 1] = vx * bone.c + vy * bone.d + bone.worldY;
            }
            return;
        }
        var skeletonBones = slot.bone.skeleton.bones;
        var map = remappingBoneIdxs ?? bones;
        int weightCount = 0;
        for (int v = 0, w = 0; v < vertices.Length && w + 1 < world.Length; w += 2)
        {
            int n = (int)vertices[v++];
            float wx = 0, wy = 0;
            for (int k = 0; k < n && v + 3 < vertices.Length + 1; k++, v += 4, weightCount++)
            {
                int local = (int)vertices[v];
                int boneIndex = local >= 0 && local < map.Length ? map[local] : -1;
                if (boneIndex < 0 || boneIndex >= skeletonBones.Count) continue;
                var b = skeletonBones[boneIndex];
                float vx = vertices[v + 1], vy = vertices[v + 2], weight = vertices[v + 3];
                if (deform.Count > weightCount * 2 + 1) { vx += deform[weightCount * 2]; vy += deform[weightCount * 2 + 1]; }
                wx += (vx * b.a + vy * b.b + b.worldX) * weight;
                wy += (vx * b.c + vy * b.d + b.worldY) * weight;
            }
            world[w] = wx;
            world[w + 1] = wy;
        }
    }

    public override SkelAttachment Copy()
    {
        var copy = new MeshAttachment(name, path)
        {
            region = region, regionUVs = (float[])regionUVs.Clone(), uvs = (float[])uvs.Clone(),
            triangles = (int[])triangles.Clone(), vertices = (float[])vertices.Clone(),
            bones = bones == null ? null : (int[])bones.Clone(), hullLength = hullLength, color = color,
            width = width, height = height,
        };
        return CopyBase(copy);
    }
}
