/*
 * Configures the base loader for fog areas: ReadDataImpl reads a count using the minimum size 16,
 * then lets each area read itself in turn.
 */
namespace GameEngine.SceneNS;

/// <summary>Reads the table "BUILA_FOG_AREA" for one scene.</summary>
public class BuildAreaSingleFogDataMgr : BuildAreaSingleLoader<PieceSceneBuildFogArea, BuildAreaFogData>
{
    public const string BinName = "Data/PieceScene/PieceSceneBuildFogParamData.assetbundle";

    public BuildAreaSingleFogDataMgr(int map_id) : base(map_id)
    {
    }

    protected override string BinPath => BinName;

    protected override string HeadStr => "BUILA_FOG_AREA";

    protected override int MinAreaSize => 16;
}
