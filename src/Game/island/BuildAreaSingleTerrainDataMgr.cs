/*
 * Configures the base loader for terrain areas: InitDataBase copies the path and head into the
 * base fields, and 16 goes to the count step of ReadDataImpl.
 */
namespace GameEngine.SceneNS;

/// <summary>Reads the table "BUILA_TERRAIN_AREA" for one scene.</summary>
public class BuildAreaSingleTerrainDataMgr : BuildAreaSingleLoader<PieceSceneBuildTerrainArea, BuildAreaTerrainData>
{
    public const string BinName = "Data/PieceScene/PieceSceneBuildTerrainParamData.assetbundle";

    public BuildAreaSingleTerrainDataMgr(int map_id) : base(map_id)
    {
    }

    protected override string BinPath => BinName;

    protected override string HeadStr => "BUILA_TERRAIN_AREA";

    protected override int MinAreaSize => 16;
}
