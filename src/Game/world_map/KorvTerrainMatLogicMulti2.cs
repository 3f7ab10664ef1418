/*
 * Draws cells that blend two textures. CreateGrid_Impl gives each vertex one entry in both
 * coordinate lists, UpdateMatMesh_VTR uploads them beside the vertices, and Release_Base_VTR
 * empties them together with verts, so entry i belongs to vertex i in each list.
 */
using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>Ground of two blended textures: the second coordinates carry the codes of slots 0 and 1.</summary>
public sealed class KorvTerrainMatLogicMulti2 : KorvTerrainMatLogicItem
{
    public override int terrain_item_type => 1;

    public override string _mat_name => MAT_BASE + "grid_terrain_mat_multi2.assetbundle";

    public override string _terrain_node_mat_name => "terrain_base_multi2";

    private readonly BetterList<Vector2> uvs = new();
    private readonly BetterList<Vector2> uv2s = new();

    protected override void CreateGrid_Impl(float start_x, float start_z, int t0, int t1, int t2, int t3)
    {
        AddCorners(start_x, start_z, 0f);
        var code = new Vector2(Code(t0), Code(t1));
        for (var i = 0; i < 4; i++)
        {
            // The index runs 0, 2, 1, 3 and yields (0, 0), (1, 0), (0, 1), (1, 1), so u grows with
            // x and v with z.
            uvs.Add(Corners[(i % 2) * 2 + i / 2]);
            uv2s.Add(code);
        }
        grid_cnt++;
    }

    protected override void UpdateMatMesh_VTR()
    {
        SetBaseMesh();
        terrain_mesh!.SetUVs(0, uvs.buffer!, 0, uvs.buffer!.Length);
        terrain_mesh.SetUVs(1, uv2s.buffer!, 0, uv2s.buffer!.Length);
        SetTriangles();
    }

    protected override void Release_Base_VTR()
    {
        uvs.Clear();
        uv2s.Clear();
    }
}
