/*
 * Keeps track of which fog area is being edited and finds, deletes and numbers the areas of one
 * scene. InitBuildArea sets map_id and starts the load, whose callback runs Refresh to point
 * allBuildFogArea at the loaded list. The delete and max-id calls refresh that list first, while
 * GetBuildAreaItemById searches whatever list was stored last.
 */
using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>Editing state of the fog areas, with a working list that is the registry's own list.</summary>
public class RectBuildFogItem
{
    private static RectBuildFogItem? s_Instance;

    /// <summary>
    /// Constructing an object registers it, so the instance getter needs no assignment, and a later
    /// construction replaces the earlier one.
    /// </summary>
    public RectBuildFogItem() => s_Instance = this;

    public static RectBuildFogItem instance => s_Instance ?? new RectBuildFogItem();

    public int curSelectBuildAreaId;
    public int curSelectBuildAreaNum;
    public bool _is_build_fog_area;
    public bool _is_build_fog_board;
    public int map_id = 1;
    public List<PieceSceneBuildFogArea>? allBuildFogArea;

    public void InitBuildArea(int scene_id)
    {
        curSelectBuildAreaId = 0;
        map_id = scene_id;
        BuildAreaFogDataMgr.instance.LoadData(scene_id, () => Refresh());
    }

    private List<PieceSceneBuildFogArea> Refresh() =>
        allBuildFogArea = BuildAreaFogDataMgr.instance.GetData(map_id)?.buildAreaList ?? new List<PieceSceneBuildFogArea>();

    public PieceSceneBuildFogArea? GetBuildAreaItemById(int id) => AreaSetOps.ById(allBuildFogArea, a => a.id, id);

    public void DeleteOneFogAreaIRC(int filter_area_id, Vector2Int checkItem) =>
        AreaSetOps.DeleteCell(Refresh(), a => a.id, a => a.rc_list, filter_area_id, checkItem);

    public void DeleteOneSundries(int area_id) => AreaSetOps.DeleteLast(Refresh(), a => a.id, area_id);

    public int GetMaxFogAreaId() => AreaSetOps.MaxId(Refresh(), a => a.id);

    public static void Release() => s_Instance = null;
}
