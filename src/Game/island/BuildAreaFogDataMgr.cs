namespace GameEngine.SceneNS;

/// <summary>The fog areas per scene id; lookups take the first area of an id.</summary>
public class BuildAreaFogDataMgr : BuildAreaRegistry<PieceSceneBuildFogArea, BuildAreaFogData, BuildAreaSingleFogDataMgr>
{
    private static BuildAreaFogDataMgr? s_Instance;

    public static BuildAreaFogDataMgr instance => s_Instance ??= new BuildAreaFogDataMgr();

    protected override BuildAreaSingleFogDataMgr Create(int scene_id) => new(scene_id);

    public List<PieceSceneBuildFogArea>? GetAllBuildFogArea(int scene_id) => All(scene_id);

    public PieceSceneBuildFogArea? GetItemBuildFogArea(int scene_id, int area_id) => First(scene_id, a => a.id == area_id);

    /// <summary>Forgets every loaded table (tests and a fresh start).</summary>
    public static void Release() => s_Instance = null;
}
