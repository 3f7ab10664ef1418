using System.Globalization;

namespace GameEngine.SceneNS;

/// <summary>One weight definition from Lua: a centre, the cells it weights (the centre alone without links) and a weight per faction.</summary>
public sealed class HexGridStaticWeightInfo
{
    private readonly int centerIRCIndex;
    private readonly HashSet<int>? linkIRCIndex;

    public HexGridStaticWeightInfo(int centerIRCIndex, NLua.LuaTable? link_rc_table, NLua.LuaTable? faction_weight_table)
        : this(centerIRCIndex, ReadLinks(link_rc_table), ReadWeights(faction_weight_table))
    {
    }

    public HexGridStaticWeightInfo(int centerIRCIndex, IEnumerable<int>? links, Dictionary<double, int>? weights)
    {
        this.centerIRCIndex = centerIRCIndex;
        linkIRCIndex = links == null ? null : new HashSet<int>(links);
        Faction_Weight_Dict = weights;
    }

    public int CenterIRCIndex => centerIRCIndex;

    public HashSet<int>? LinkIRCIndex => linkIRCIndex;

    public Dictionary<double, int>? Faction_Weight_Dict { get; set; }

    public int GetWeight(double faction_id) =>
        Faction_Weight_Dict != null && Faction_Weight_Dict.TryGetValue(faction_id, out var w) ? w : HexGridWeightMgr.SPACE_WEIGHT;

    /// <summary>The cells this definition weights.</summary>
    internal IEnumerable<int> Targets() => linkIRCIndex is { Count: > 0 } ? linkIRCIndex : [centerIRCIndex];

    private static List<int>? ReadLinks(NLua.LuaTable? t)
    {
        if (t == null) return null;
        var list = new List<int>();
        for (long i = 1; t[i] is { } v; i++)
        {
            if (v is long or double or int) list.Add(Convert.ToInt32(v, CultureInfo.InvariantCulture));
        }
        return list;
    }

    private static Dictionary<double, int>? ReadWeights(NLua.LuaTable? t)
    {
        if (t == null) return null;
        var d = new Dictionary<double, int>();
        foreach (var key in t.Keys)
        {
            var val = t[key];
            if (key is not (long or double or int) || val is not (long or double or int)) continue;
            d[Convert.ToDouble(key, CultureInfo.InvariantCulture)] = Convert.ToInt32(val, CultureInfo.InvariantCulture);
        }
        return d;
    }
}
