/*
 * Starts a registry load for one map, then looks up areas, deletes them and finds the highest id
 * through AreaSetOps, fetching the registry's list again before each delete or max-id call.
 */
using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>Editing state of the plain build areas (edited by default), with a working list that is the registry's own list.</summary>
public class BuildAreaItem
{
    private static BuildAreaItem? s_Instance;

    public BuildAreaItem() => s_Instance = this;

    /// <summary>
    /// The constructor stores the new object in s_Instance, so no assignment is needed here.
    /// </summary>
    public static BuildAreaItem instance => s_Instance ?? new BuildAreaItem();

    public int curSelectBuildAreaId;
    public int curSelectBuildAreaNum;
    public bool _is_build_area = true;
    public int map_id = 1;
    public List<PieceSceneBuildArea>? allBuildArea;

    public void InitBuildArea(int scene_id)
    {
        curSelectBuildAreaId = 0;
        // Set before the load, because the callback's Refresh looks the table up by map_id.
        map_id = scene_id;
        BuildAreaDataMgr.instance.LoadData(scene_id, () => Refresh());
    }

    /// <summary>
    /// Without a loader for map_id the result is a new empty list that the registry does not hold.
    /// </summary>
    private List<PieceSceneBuildArea> Refresh() =>
        allBuildArea = BuildAreaDataMgr.instance.GetData(map_id)?.buildAreaList ?? new List<PieceSceneBuildArea>();

    public PieceSceneBuildArea? GetBuildAreaItemById(int id) => AreaSetOps.ById(allBuildArea, a => a.id, id);

    public void DeleteOneSundriesIRC(int filter_area_id, Vector2Int checkItem) =>
        AreaSetOps.DeleteCell(Refresh(), a => a.id, a => a.rc_list, filter_area_id, checkItem);

    public void DeleteOneSundries(int area_id) => AreaSetOps.DeleteLast(Refresh(), a => a.id, area_id);

    public int GetMaxSundriesId() => AreaSetOps.MaxId(Refresh(), a => a.id);

    public static void Release() => s_Instance = null;
}
