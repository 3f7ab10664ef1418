namespace GameEngine.SceneNS;

/// <summary>The terrain areas per scene id; lookups take the first area of an id.</summary>
public class BuildAreaTerrainDataMgr : BuildAreaRegistry<PieceSceneBuildTerrainArea, BuildAreaTerrainData, BuildAreaSingleTerrainDataMgr>
{
    private static BuildAreaTerrainDataMgr? s_Instance;

    public static BuildAreaTerrainDataMgr instance => s_Instance ??= new BuildAreaTerrainDataMgr();

    protected override BuildAreaSingleTerrainDataMgr Create(int scene_id) => new(scene_id);

    public List<PieceSceneBuildTerrainArea>? GetAllBuildTerrainArea(int scene_id) => All(scene_id);

    public PieceSceneBuildTerrainArea? GetItemBuildTerrainArea(int scene_id, int area_id) => First(scene_id, a => a.id == area_id);

    /// <summary>Forgets every loaded table (tests and a fresh start).</summary>
    public static void Release() => s_Instance = null;
}
