/*
 * Build empties the public lists and refills them in one pass over the slots, so their contents
 * last only until the next Build or Clear. The four vertex lists grow in step, one entry each per
 * vertex, while triangles indexes into them and each sub-draw names a range of triangles. World
 * coordinates pass through the _world scratch array, which Ensure sizes before each attachment
 * writes to it.
 */
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>
/// Turns a posed skeleton into vertex streams: slots in draw order, region and mesh attachments, positions =
/// world vertices × scale, colour = tint × slot × attachment × extra colour, uv0 = attachment uvs, uv1.x = TexType.
/// A new sub-draw starts when the page material or the blend mode changes.
/// </summary>
public sealed class SkelMeshGenerator
{
    private static readonly int[] QuadTriangles = { 0, 1, 2, 2, 3, 0 };
    public readonly List<Vector3> positions = new();
    public readonly List<Color> colors = new();
    public readonly List<Vector4> uv0 = new();
    public readonly List<Vector4> uv1 = new();
    public readonly List<int> triangles = new();
    public readonly List<SkelSubDraw> subDraws = new();
    /// <summary>
    /// Interleaved x, y pairs. It can be longer than the current attachment needs, so read only the
    /// first count * 2 values.
    /// </summary>
    private float[] _world = new float[64];

    public void Clear()
    {
        positions.Clear(); colors.Clear(); uv0.Clear(); uv1.Clear(); triangles.Clear(); subDraws.Clear();
    }

    /// <param name="fallback">Material for attachments whose page has none.</param>
    /// <param name="premultiply">Multiply rgb by alpha in the vertex colours.</param>
    /// <param name="split">False: everything in one sub-draw (with the first material met).</param>
    public void Build(Skeleton skeleton, float scale, Color extra, bool premultiply, Material? fallback, bool split)
    {
        Clear();
        int runStart = 0;
        Material? runMaterial = null;
        SkelBlendMode runBlend = SkelBlendMode.Normal;
        bool hasRun = false;
        foreach (var slot in skeleton.drawOrder)
        {
            float[] uvs;
            int[] tris;
            int count;
            Color attColor;
            AtlasRegion? region;
            switch (slot.attachment)
            {
                case RegionAttachment r:
                    Ensure(8);
                    r.ComputeWorldVertices(slot.bone, _world, 0, 2);
                    uvs = r.uvs; tris = QuadTriangles; count = 4; attColor = r.color; region = r.region;
                    break;
                case MeshAttachment m:
                    count = m.VertexCount;
                    Ensure(count * 2);
                    m.ComputeWorldVertices(slot, _world);
                    uvs = m.uvs; tris = m.triangles; attColor = m.color; region = m.region;
                    break;
                default:
                    // Skipping here, before the run check, means an empty or undrawable slot never
                    // splits a run.
                    continue;
            }
            var material = region?.page.rendererObject ?? fallback;
            var blend = slot.data.blendMode;
            if (!hasRun) { runMaterial = material; runBlend = blend; hasRun = true; }
            else if (split && (!ReferenceEquals(material, runMaterial) || blend != runBlend))
            {
                // Closes the run before this slot's indices are added: after two quads
                // triangles.Count is 12, so the run covers 0 to 11 and the next starts at 12.
                subDraws.Add(new SkelSubDraw(runMaterial, runBlend, runStart, triangles.Count - runStart));
                runStart = triangles.Count;
                runMaterial = material;
                runBlend = blend;
            }
            var c = slot.color;
            float cr = skeleton.r * c.r * attColor.r * extra.r, cg = skeleton.g * c.g * attColor.g * extra.g;
            float cb = skeleton.b * c.b * attColor.b * extra.b, ca = skeleton.a * c.a * attColor.a * extra.a;
            // Must follow the full alpha product, since rgb is scaled by the final alpha.
            if (premultiply) { cr *= ca; cg *= ca; cb *= ca; }
            var color = new Color(cr, cg, cb, ca);
            int first = positions.Count;
            var texType = new Vector4(slot.attachment.TexType, 0, 0, 0);
            for (int i = 0; i < count; i++)
            {
                positions.Add(new Vector3(_world[i * 2] * scale, _world[i * 2 + 1] * scale, 0));
                colors.Add(color);
                // Vertices beyond the end of uvs get zero coordinates, keeping uv0 as long as
                // positions.
                uv0.Add(i * 2 + 1 < uvs.Length ? new Vector4(uvs[i * 2], uvs[i * 2 + 1], 0, 0) : default);
                uv1.Add(texType);
            }
            // Attachment indices start at 0, so they are shifted by first: a quad after four
            // vertices adds 4, 5, 6, 6, 7, 4.
            foreach (int t in tris) triangles.Add(first + t);
        }
        // The last run has no successor to close it; with split off it is the only one. If nothing
        // was drawn, subDraws stays empty.
        if (hasRun) subDraws.Add(new SkelSubDraw(runMaterial, runBlend, runStart, triangles.Count - runStart));
    }

    private void Ensure(int n)
    {
        // Old contents are dropped, so call this before computing vertices. From 64, a need of 100
        // gives 128 and a need of 200 gives 200.
        if (_world.Length < n) _world = new float[Math.Max(n, _world.Length * 2)];
    }
}
