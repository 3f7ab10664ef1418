using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>Ground of three blended textures: the vertex colour carries the codes of slots 0 to 2.</summary>
public sealed class KorvTerrainMatLogicMulti3 : KorvTerrainMatLogicMulti4
{
    public override int terrain_item_type => 2;

    public override string _mat_name => MAT_BASE + "grid_terrain_mat_multi3.assetbundle";

    public override string _terrain_node_mat_name => "terrain_base_multi3";

    protected override Color ColorOf(int t0, int t1, int t2, int t3) => new(Code(t0), Code(t1), Code(t2), 0f);
}
