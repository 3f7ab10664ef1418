using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>The editor's blend item: four-texture colours, coordinates from the texture base.</summary>
public sealed class KorvTerrainMatLogicMultiEditor : KorvTerrainMatLogicMulti4
{
    public override int terrain_item_type => 4;

    public override string _mat_name => MAT_BASE + "grid_terrain_mat_multi_editor.assetbundle";

    public override string _terrain_node_mat_name => "terrain_base_multi_editor";

    protected override Vector2 UVBase => KorvLayerTerrain.tex_uv_base_vec;
}
