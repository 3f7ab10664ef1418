/*
 * Holds one use layout of a world and moves it to and from a binary stream. readFile and writeFile
 * handle the same fields in the same order, so a change to one needs the matching change in the
 * other; fields such as show_name, bonus_list or link_data are outside that record. The size of
 * the sub-world is fetched on demand by GetRCSize and cached. Setting another sub-world id,
 * reading a record or asking for the default layout clears init_size, so that the next GetRCSize
 * call looks the size up again.
 */
using Engine.Mathematics;
using GameEngine.GameData;

namespace GameEngine.SceneNS;

/// <summary>One use layout of a world: the sub-world it shows, its start cell, colours, vein tree, fog-open area and vein areas.</summary>
public sealed class KorvWorldUseData
{
    private static KorvWorldUseData? s_Default;

    private int _sub_id;
    public int use_uid { get; set; }
    public string show_name { get; set; } = "";
    public string show_desc { get; set; } = "";
    public int use_type { get; set; }
    public int fog_exp { get; set; }
    public int pre_use_id { get; set; }
    public int open_cond_type { get; set; }
    public int open_cond_param { get; set; }
    public HashSet<int> bonus_list { get; set; } = new();
    public int light_uid { get; set; }
    public Vector2Int start_rc { get; set; }
    public Vector2Int world_rc { get; set; }
    public KorvWorldLinkData link_data { get; set; } = new();
    public int show_icon { get; set; }
    public int bg_tex_type { get; set; }
    public float bg_scale { get; set; }
    public Vector2Int bg_offset { get; set; }
    public int bg_sort_value { get; set; }
    public int landform_type { get; set; }
    public Color fogColor { get; set; }
    public Color yunColorLiangbu { get; set; }
    public Color yunColorAnbu { get; set; }
    public Color yunColorBukezou { get; set; }
    public Color minMapBGColor { get; set; }
    /// <summary>
    /// Meaningful only while init_size is true, so read it through GetRCSize.
    /// </summary>
    public Vector2Int rc_size { get; set; }
    public bool init_size { get; set; }
    public LingMaiTree? lingmai_tree { get; set; }
    public List<KorvWorldLingMaiData> lingmai_list { get; set; } = new();
    public KorvWorldAreaData fog_open_area { get; set; } = new();
    public Dictionary<int, KorvWorldAreaData>? area_dict { get; set; }

    public int sub_id
    {
        get => _sub_id;
        set
        {
            // A different id makes the cached size stale; setting the same id again keeps the
            // cache.
            if (_sub_id != value) init_size = false;
            _sub_id = value;
        }
    }

    /// <summary>(rows, columns) of the layout's sub-world, asked once and cached; (0, 0) for an unknown sub-world.</summary>
    public Vector2Int GetRCSize()
    {
        if (init_size) return rc_size;
        var sub = KorvWorldSubDataMgr.instance.GetMainData(sub_id);
        // An unknown sub-world is cached as (0, 0) too, so it is not looked up again until
        // init_size is cleared.
        rc_size = sub?.sub_bound_rc ?? Vector2Int.zero;
        init_size = true;
        return rc_size;
    }

    public KorvWorldAreaData? GetBindAreaData(int node_id) => area_dict?.GetValueOrDefault(node_id);

    /// <summary>The one shared default layout, set up for <paramref name="sub_id"/>: its size and a start cell in the centre.</summary>
    public static KorvWorldUseData GetDefaultUseData(int sub_id)
    {
        // The same object is changed in place on each call, so a caller that kept an earlier
        // result sees it switch to the new sub-world.
        var d = s_Default ??= new KorvWorldUseData { use_uid = 0, show_name = "默认数据" };
        d._sub_id = sub_id;
        d.init_size = false;
        var size = d.GetRCSize();
        // Integer division rounds down: a size of (7, 10) gives the start cell (3, 5).
        d.start_rc = new Vector2Int(size.x / 2, size.y / 2);
        return d;
    }

    public void readFile(BinaryReader br, int version)
    {
        use_uid = br.ReadInt32();
        _sub_id = br.ReadInt32();
        init_size = false;
        light_uid = br.ReadInt32();
        start_rc = br.ReadVector2Int();
        world_rc = br.ReadVector2Int();
        var veinFlag = br.ReadInt32();
        lingmai_tree = null;
        if (veinFlag > 0)
        {
            lingmai_tree = new LingMaiTree();
            lingmai_tree.readFile(br, version);
        }
        landform_type = br.ReadInt32();
        // The land type follows the tree in the stream, so the lines can be given it only after
        // both are read.
        lingmai_tree?.SetLandformType(landform_type);
        fogColor = br.ReadColor();
        yunColorLiangbu = br.ReadColor();
        yunColorAnbu = br.ReadColor();
        yunColorBukezou = br.ReadColor();
        minMapBGColor = br.ReadColor();
        fog_open_area = new KorvWorldAreaData();
        fog_open_area.readFile(br, version);
        // A negative count is taken as 0 and leaves an empty dictionary.
        var n = Math.Max(br.ReadInt32(), 0);
        DataReading.CheckCount(br, n, 8);
        area_dict = new Dictionary<int, KorvWorldAreaData>();
        for (var i = 0; i < n; i++)
        {
            var a = new KorvWorldAreaData();
            a.readFile(br, version);
            // Areas are keyed by the vein node they are bound to; when two share a node, the later
            // one replaces the earlier.
            area_dict[a.bind_lm_node] = a;
        }
    }

    public void writeFile(BinaryWriter bw)
    {
        bw.Write(use_uid);
        bw.Write(sub_id);
        bw.Write(light_uid);
        bw.Write(start_rc);
        bw.Write(world_rc);
        bw.Write(lingmai_tree != null ? 1 : 0);
        lingmai_tree?.writeFile(bw);
        bw.Write(landform_type);
        bw.WriteColor(fogColor);
        bw.WriteColor(yunColorLiangbu);
        bw.WriteColor(yunColorAnbu);
        bw.WriteColor(yunColorBukezou);
        bw.WriteColor(minMapBGColor);
        fog_open_area.writeFile(bw);
        // A null dictionary is written as count 0 and comes back from readFile as an empty one.
        var areas = area_dict ?? new Dictionary<int, KorvWorldAreaData>();
        bw.Write(areas.Count);
        foreach (var a in areas.Values) a.writeFile(bw);
    }
}
