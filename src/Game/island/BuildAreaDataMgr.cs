namespace GameEngine.SceneNS;

/// <summary>The plain build areas per scene id.</summary>
public class BuildAreaDataMgr : BuildAreaRegistry<PieceSceneBuildArea, BuildAreaData, BuildAreaSingleDataMgr>
{
    private static BuildAreaDataMgr? s_Instance;

    public static BuildAreaDataMgr instance => s_Instance ??= new BuildAreaDataMgr();

    protected override BuildAreaSingleDataMgr Create(int scene_id) => new(scene_id);

    public List<PieceSceneBuildArea>? GetAllBuildArea(int scene_id) => All(scene_id);

    public BuildAreaData? GetFowData(int scene_id) => GetData(scene_id);

    /// <summary>Forgets every loaded table (tests and a fresh start).</summary>
    public static void Release() => s_Instance = null;
}
