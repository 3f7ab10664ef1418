/*
 * Gathers the geometry of water-edge cells into one terrain mesh layer, with material and node
 * names that can carry a skin number. CreateGrid_Impl adds a cell's corners and texture
 * coordinates, UpdateMatMesh_VTR hands what was gathered to the mesh, and Release_Base_VTR empties
 * the coordinate list for the next round.
 */
using System.Globalization;
using Engine.Mathematics;
using Engine.Rendering;

namespace GameEngine.SceneNS;

/// <summary>The water's edge of one skin: the height carries the value part (0..15) of the cell's water index.</summary>
public sealed class KorvTerrainMatLogicWaterBank : KorvTerrainMatLogicItem
{
    private string _mat = MAT_BASE + "grid_terrain_mat_water_bank.assetbundle";
    private string _node = "terrain_base_water_bank";
    private readonly BetterList<Vector2> uvs = new();

    public KorvTerrainMatLogicWaterBank()
    {
    }

    public KorvTerrainMatLogicWaterBank(int skin) =>
        ChangeMatName(string.Format(CultureInfo.InvariantCulture, MAT_BASE + "grid_terrain_mat_water_bank{0}.assetbundle", skin),
            string.Format(CultureInfo.InvariantCulture, "terrain_base_water_bank{0}", skin));

    public override int terrain_item_type => 6;

    public override string _mat_name => _mat;

    public override string _terrain_node_mat_name => _node;

    public override void ChangeMatName(string mat_name, string node_name)
    {
        _mat = mat_name;
        _node = node_name;
    }

    protected override void CreateGrid_Impl(float start_x, float start_z, int t0, int t1, int t2, int t3)
    {
        // Only the low four bits of t1 reach AddCorners, so a t1 of 37 passes 5.
        AddCorners(start_x, start_z, t1 & 15);
        // Corners are taken in the order 0, 2, 1, 3: i = 1 gives 2 + 0 and i = 2 gives 0 + 1.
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

    public override void SetMainTexture(Texture? texture)
    {
    }
}
