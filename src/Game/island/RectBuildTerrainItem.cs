using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>Editing state of the terrain areas and the terrain preview flag, with a working list that is the registry's own list.</summary>
public class RectBuildTerrainItem
{
    private static RectBuildTerrainItem? s_Instance;

    public RectBuildTerrainItem() => s_Instance = this;

    public static RectBuildTerrainItem instance => s_Instance ?? new RectBuildTerrainItem();

    public int curSelectBuildAreaId;
    public bool _is_build_terrain_area;
    public bool isPreviewIsland;
    public int map_id = 1;
    public List<PieceSceneBuildTerrainArea>? allBuildTerrainArea;

    public void InitBuildArea(int scene_id)
    {
        curSelectBuildAreaId = 0;
        map_id = scene_id;
        BuildAreaTerrainDataMgr.instance.LoadData(scene_id, () => Refresh());
    }

    private List<PieceSceneBuildTerrainArea> Refresh() =>
        allBuildTerrainArea = BuildAreaTerrainDataMgr.instance.GetData(map_id)?.buildAreaList ?? new List<PieceSceneBuildTerrainArea>();

    public PieceSceneBuildTerrainArea? GetBuildAreaItemById(int id) => AreaSetOps.ById(allBuildTerrainArea, a => a.id, id);

    public void DeleteOneTerrainAreaIRC(int filter_area_id, Vector2Int checkItem) =>
        AreaSetOps.DeleteCell(Refresh(), a => a.id, a => a.rc_list, filter_area_id, checkItem);

    public void DeleteOneSundries(int area_id) => AreaSetOps.DeleteLast(Refresh(), a => a.id, area_id);

    public int GetMaxTerrainAreaId() => AreaSetOps.MaxId(Refresh(), a => a.id);

    /// <summary>Closes every terrain stamp and begins the terrain mask with the pieces on the terrain material.</summary>
    public void ShowBuildAreaTerrainOpen()
    {
        var terrain = PieceSceneTerrainManager.instance;
        terrain.CloseAllRC();
        if (terrain.GetIsBeginTerrain()) return;
        CPieceSceneMgr.instance.LoadTerrainMaterialForEditor();
        terrain.BeginTerrain();
    }

    public static void Release() => s_Instance = null;
}
