/*
 * Draws cells whose blend is described by one colour per vertex, and serves as the base for other
 * colour-coded kinds. CreateGrid_Impl fixes the steps, while Height, UVBase and ColorOf are the
 * points a subclass overrides; upload and clearing are inherited unchanged.
 */
using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>Ground of four blended textures: the vertex colour carries the codes of slots 0 to 3.</summary>
public class KorvTerrainMatLogicMulti4 : KorvTerrainMatLogicItem
{
    public override int terrain_item_type => 3;

    public override string _mat_name => MAT_BASE + "grid_terrain_mat_multi4.assetbundle";

    public override string _terrain_node_mat_name => "terrain_base_multi4";

    protected readonly BetterList<Vector2> uvs = new();
    protected readonly BetterList<Color> colors = new();

    protected virtual float Height => 0f;

    protected virtual Vector2 UVBase => Vector2.zero;

    /// <summary>
    /// With slots 1, 3, 0, 0 the colour is (2 / 256, 4 / 256, 0, 0).
    /// </summary>
    protected virtual Color ColorOf(int t0, int t1, int t2, int t3) => new(Code(t0), Code(t1), Code(t2), Code(t3));

    protected override void CreateGrid_Impl(float start_x, float start_z, int t0, int t1, int t2, int t3)
    {
        AddCorners(start_x, start_z, Height);
        var col = ColorOf(t0, t1, t2, t3);
        for (var i = 0; i < 4; i++)
        {
            uvs.Add(UVBase + Corners[(i % 2) * 2 + i / 2]);
            // The four corners get the same colour, so interpolation across the quad leaves the
            // codes unaltered.
            colors.Add(col);
        }
        grid_cnt++;
    }

    protected override void UpdateMatMesh_VTR()
    {
        SetBaseMesh();
        terrain_mesh!.SetUVs(0, uvs.buffer!, 0, uvs.buffer!.Length);
        terrain_mesh.SetColors(colors.buffer!, 0, colors.buffer!.Length);
        SetTriangles();
    }

    protected override void Release_Base_VTR()
    {
        uvs.Clear();
        colors.Clear();
    }
}
