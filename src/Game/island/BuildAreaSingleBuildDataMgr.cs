/*
 * Gives the base loader its asset path, head string and minimum area size of 8, all constants and
 * so ready when the base constructor runs Init.
 */
namespace GameEngine.SceneNS;

/// <summary>Reads the table "BUILA_Build_AREA" for one scene.</summary>
public class BuildAreaSingleBuildDataMgr : BuildAreaSingleLoader<PieceSceneBuildCfgArea, BuildAreaBuildData>
{
    public const string BinName = "Data/PieceScene/PieceSceneBuildBuildParamData.assetbundle";

    public BuildAreaSingleBuildDataMgr(int map_id) : base(map_id)
    {
    }

    protected override string BinPath => BinName;

    protected override string HeadStr => "BUILA_Build_AREA";

    protected override int MinAreaSize => 8;
}
