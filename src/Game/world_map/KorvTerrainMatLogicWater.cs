/*
 * Draws the water cells of one skin from vertices and triangles alone, without texture
 * coordinates. The names chosen in the constructor are read by InitGO_Base and again by
 * Destroy_Base to release the material, so ChangeMatName must not be called between those two.
 */
using System.Globalization;
using Engine.Rendering;

namespace GameEngine.SceneNS;

/// <summary>Water of one skin: the height carries the code of the skin.</summary>
public sealed class KorvTerrainMatLogicWater : KorvTerrainMatLogicItem
{
    private string _mat = MAT_BASE + "grid_terrain_mat_water.assetbundle";
    private string _node = "terrain_base_water";

    public KorvTerrainMatLogicWater()
    {
    }

    /// <summary>
    /// Skin 3 gives grid_terrain_mat_water3.assetbundle and node terrain_base_water3.
    /// </summary>
    public KorvTerrainMatLogicWater(int skin) =>
        ChangeMatName(string.Format(CultureInfo.InvariantCulture, MAT_BASE + "grid_terrain_mat_water{0}.assetbundle", skin),
            string.Format(CultureInfo.InvariantCulture, "terrain_base_water{0}", skin));

    public override int terrain_item_type => 5;

    public override string _mat_name => _mat;

    public override string _terrain_node_mat_name => _node;

    public override void ChangeMatName(string mat_name, string node_name)
    {
        _mat = mat_name;
        _node = node_name;
    }

    /// <summary>
    /// CreateOneGrid passes the water skin in the first slot, so t0 is a skin here and not a
    /// texture index.
    /// </summary>
    protected override void CreateGrid_Impl(float start_x, float start_z, int t0, int t1, int t2, int t3) => CreateWater(start_x, start_z, t0);

    public void CreateWater(float start_x, float start_z, int water_skin)
    {
        AddCorners(start_x, start_z, Code(water_skin));
        grid_cnt++;
    }

    protected override void UpdateMatMesh_VTR()
    {
        SetBaseMesh();
        SetTriangles();
    }

    /// <summary>
    /// Left empty so that SetAllMatMainTexture does not replace the texture of the water material.
    /// </summary>
    public override void SetMainTexture(Texture? texture)
    {
    }
}
