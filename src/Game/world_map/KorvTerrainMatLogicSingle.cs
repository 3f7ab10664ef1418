/*
 * Draws cells of a single texture, with the texture code placed in the vertex height and one
 * coordinate list that is filled, uploaded and cleared in step with verts.
 */
using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>Ground of one texture: the height carries the code of slot 0.</summary>
public sealed class KorvTerrainMatLogicSingle : KorvTerrainMatLogicItem
{
    public override int terrain_item_type => 0;

    public override string _mat_name => MAT_BASE + "grid_terrain_mat_single.assetbundle";

    public override string _terrain_node_mat_name => "terrain_base_single";

    private readonly BetterList<Vector2> uvs = new();

    protected override void CreateGrid_Impl(float start_x, float start_z, int t0, int t1, int t2, int t3)
    {
        // Only t0 is read. Index 3 puts the quad at height 4 / 256, so y is data here and not
        // ground level.
        AddCorners(start_x, start_z, Code(t0));
        for (var i = 0; i < 4; i++) uvs.Add(Corners[(i % 2) * 2 + i / 2]);
        grid_cnt++;
    }

    protected override void UpdateMatMesh_VTR()
    {
        SetBaseMesh();
        terrain_mesh!.SetUVs(0, uvs.buffer!, 0, uvs.buffer!.Length);
        SetTriangles();
    }

    protected override void Release_Base_VTR() => uvs.Clear();
}
