/*
 * Names the asset and table head for the plain areas and passes 12 as the minimum area size to the
 * base loader's count step.
 */
namespace GameEngine.SceneNS;

/// <summary>Reads the table "BUILA_AREA" for one scene.</summary>
public class BuildAreaSingleDataMgr : BuildAreaSingleLoader<PieceSceneBuildArea, BuildAreaData>
{
    public const string BinName = "Data/PieceScene/PieceSceneBuildParamData.assetbundle";

    public BuildAreaSingleDataMgr(int map_id) : base(map_id)
    {
    }

    protected override string BinPath => BinName;

    protected override string HeadStr => "BUILA_AREA";

    protected override int MinAreaSize => 12;
}
