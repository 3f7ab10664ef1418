using Plugins.Base;

namespace GameEngine.SceneNS;

/// <summary>Per-faction cell weights registered by Lua: 50 where nobody weighted a cell, 1000 or more blocks it; merged definitions keep the larger weight.</summary>
public sealed class HexGridWeightMgr
{
    public const int SPACE_WEIGHT = 50;
    public const int CANT_WALK_WEIGHT = 1000;

    private static HexGridWeightMgr? s_Instance;
    private static readonly Dictionary<int, Dictionary<double, int>> hex_grid_static_weight_dict = new();
    private readonly Dictionary<int, HexGridStaticWeightInfo> hex_static_condition_info_dict = new();

    public static HexGridWeightMgr instance => s_Instance ??= new HexGridWeightMgr();

    public static bool ExistsInstance => s_Instance != null;

    /// <summary>Forgets every definition and weight (soft restart, tests).</summary>
    public static void InstanceDestroy()
    {
        hex_grid_static_weight_dict.Clear();
        s_Instance = null;
    }

    internal static bool HasWeights => hex_grid_static_weight_dict.Count > 0;

    public static int GetHexGridWeight(int irc_index, double faction_id) => GetHexGridStaticWeight(irc_index, faction_id);

    public static int GetHexGridStaticWeight(int ircIndex, double faction_id) =>
        hex_grid_static_weight_dict.TryGetValue(ircIndex, out var d) && d.TryGetValue(faction_id, out var w) ? w : SPACE_WEIGHT;

    public static bool GetCanWalk(int irc_index, double faction_id) => GetHexGridStaticWeight(irc_index, faction_id) < CANT_WALK_WEIGHT;

    public void AddHexGridStaticWeight(NLua.LuaTable? hex_condition_info_table)
    {
        ClearAllStaticGridWeight();
        if (hex_condition_info_table == null) return;
        for (long i = 1; hex_condition_info_table[i] is { } v; i++)
        {
            if (v is HexGridStaticWeightInfo info) SetHexGridStaticWeight(info);
        }
    }

    public void SetHexGridStaticWeight(HexGridStaticWeightInfo? info)
    {
        if (info == null) return;
        hex_static_condition_info_dict[info.CenterIRCIndex] = info;
        var weights = info.Faction_Weight_Dict;
        if (weights == null) return;
        foreach (var cell in info.Targets())
        {
            if (!hex_grid_static_weight_dict.TryGetValue(cell, out var stored))
            {
                hex_grid_static_weight_dict[cell] = new Dictionary<double, int>(weights);
                continue;
            }
            foreach (var (faction, w) in weights)
            {
                if (!stored.TryGetValue(faction, out var old) || w > old) stored[faction] = w;
            }
        }
    }

    public void DelHexGridStaticWeight(int centerIrcIndex)
    {
        if (!hex_static_condition_info_dict.Remove(centerIrcIndex, out var info))
        {
            BaseLogger.Error($"【DelHexGridStaticWeight】尝试删除不存在的静态权重信息, centerIrcIndex = {centerIrcIndex}");
            return;
        }
        foreach (var cell in info.Targets()) hex_grid_static_weight_dict.Remove(cell);
    }

    public void ClearAllStaticGridWeight()
    {
        hex_grid_static_weight_dict.Clear();
        hex_static_condition_info_dict.Clear();
    }

    public void ClearAllHexGridWeight() => ClearAllStaticGridWeight();
}
