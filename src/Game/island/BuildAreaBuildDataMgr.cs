namespace GameEngine.SceneNS;

/// <summary>The building placement configurations per scene id; lookups match the sub type.</summary>
public class BuildAreaBuildDataMgr : BuildAreaRegistry<PieceSceneBuildCfgArea, BuildAreaBuildData, BuildAreaSingleBuildDataMgr>
{
    private static BuildAreaBuildDataMgr? s_Instance;

    public static BuildAreaBuildDataMgr instance => s_Instance ??= new BuildAreaBuildDataMgr();

    protected override BuildAreaSingleBuildDataMgr Create(int scene_id) => new(scene_id);

    public List<PieceSceneBuildCfgArea>? GetAllBuildCfgArea(int scene_id) => All(scene_id);

    public PieceSceneBuildCfgArea? GetItemBuildCfgArea(int scene_id, int area_id) => First(scene_id, a => a.sub_type == area_id);

    /// <summary>Forgets every loaded table (tests and a fresh start).</summary>
    public static void Release() => s_Instance = null;
}
