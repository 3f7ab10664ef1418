using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>
/// Editing state of the building placement configurations: selection, the terrain picture to preview and
/// where, and a working list that is the registry's own list of scene <see cref="map_id"/>.
/// </summary>
public class RectBuildCfgItem
{
    private static RectBuildCfgItem? s_Instance;

    public RectBuildCfgItem() => s_Instance = this;

    public static RectBuildCfgItem instance => s_Instance ?? new RectBuildCfgItem();

    public int curSelectSubType;
    public bool isPreviewIsland;
    public bool _is_build_cfg_area;
    public bool is_create_sub_build;
    public int curSelectSubBuildType;
    public int left_right_offset;
    public int top_bottom_offset;
    public string curSelectPicName = "";
    public int curSelectPicId;
    public Vector2Int curSelectRequireRes;
    public Vector3Int center_irc = new(1, 13, 35);
    public int map_id = 1;
    public List<PieceSceneBuildCfgArea> allBuildArea = new();

    public void InitBuildArea(int scene_id)
    {
        curSelectSubType = 0;
        map_id = scene_id;
        BuildAreaBuildDataMgr.instance.LoadData(scene_id, Refresh);
    }

    private void Refresh() => allBuildArea = BuildAreaBuildDataMgr.instance.GetData(map_id)?.buildAreaList ?? new List<PieceSceneBuildCfgArea>();

    public PieceSceneBuildCfgArea? GetBuildAreaItemById(int id) => allBuildArea.Find(a => a.sub_type == id);

    /// <summary>Previews the selected terrain picture at the stamp centre, beginning the terrain mask if needed.</summary>
    public void ShowBuildAreaIslan()
    {
        if (curSelectPicId == 0) return;
        var terrain = PieceSceneTerrainManager.instance;
        terrain.CloseAllRC();
        var pos = RectCoord_World.instance.IRCToWorld(center_irc.x, center_irc.y, center_irc.z);
        terrain.RCArrayOpen(pos, curSelectPicName, left_right_offset, top_bottom_offset);
        if (!terrain.GetIsBeginTerrain())
        {
            CPieceSceneMgr.instance.LoadTerrainMaterialForEditor();
            terrain.BeginTerrain();
        }
    }

    public static void Release() => s_Instance = null;
}
