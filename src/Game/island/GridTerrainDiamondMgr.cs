/*
 * Routes tile requests to the group for their main type and terrain type, and owns the single
 * shared instance. AddDiamond creates a missing group, while DelDiamond and ResetDiamond only log
 * an error when there is none. Release tears down the groups together with the shared object
 * cache.
 */
using System.Globalization;
using Engine.Mathematics;
using Plugins.Base;

namespace GameEngine.SceneNS;

/// <summary>The diamond tile groups by main type and terrain type.</summary>
public class GridTerrainDiamondMgr
{
    private static GridTerrainDiamondMgr? s_Instance;

    private readonly Dictionary<string, GridTerrainDiamond> _diamond_info_dic = new(StringComparer.Ordinal);

    public static GridTerrainDiamondMgr instance => s_Instance ??= new GridTerrainDiamondMgr();

    internal GridTerrainDiamond? Group(int main_type, int terrain_type) => _diamond_info_dic.GetValueOrDefault(GetNewMainType(main_type, terrain_type));

    /// <summary>
    /// Terrain type 0 leaves the suffix off: (5, 0) gives "5" and (5, 2) gives "5_2", so the two
    /// never share a group.
    /// </summary>
    public static string GetNewMainType(int main_type, int terrain_type) =>
        terrain_type == 0
            ? main_type.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.InvariantCulture, "{0}_{1}", main_type, terrain_type);

    public bool AddDiamond(int main_type, int terrain_type, int sub_type, int level, long irc_index, Vector2 offset)
    {
        var key = GetNewMainType(main_type, terrain_type);
        // Creating the group already requests its page materials, and it stays registered even if
        // this tile is then refused.
        if (!_diamond_info_dic.TryGetValue(key, out var group)) _diamond_info_dic[key] = group = new GridTerrainDiamond(main_type, terrain_type);
        return group.AddImpl(sub_type, level, irc_index, offset);
    }

    public void DelDiamond(int main_type, int terrain_type, long irc_index)
    {
        // The group's result is not passed on; a cell it does not know is only logged.
        if (_diamond_info_dic.TryGetValue(GetNewMainType(main_type, terrain_type), out var group)) group.DelImpl(irc_index);
        else BaseLogger.Error("DelDiamond err:{0} {1}", main_type, irc_index);
    }

    public void ResetDiamond(int main_type, int terrain_type, long irc_index)
    {
        if (_diamond_info_dic.TryGetValue(GetNewMainType(main_type, terrain_type), out var group)) group.ResetImpl(irc_index);
        else BaseLogger.Error("ResetDiamond err:{0} {1}", main_type, irc_index);
    }

    public void Refresh()
    {
        foreach (var g in _diamond_info_dic.Values) g.Refresh();
    }

    public void Destroy()
    {
        // The pages release their materials and destroy their own tiles, then the cache removes
        // the templates and idle copies. The groups stay in the dictionary until Release drops the
        // instance.
        foreach (var g in _diamond_info_dic.Values) g.Destroy();
        GridDiamondCache.Destroy();
    }

    /// <summary>Tears down and forgets the groups; the next <see cref="instance"/> starts empty.</summary>
    public static void Release()
    {
        // Works on the field, not the property, so releasing an unused manager does not create
        // one.
        s_Instance?.Destroy();
        s_Instance = null;
    }
}
