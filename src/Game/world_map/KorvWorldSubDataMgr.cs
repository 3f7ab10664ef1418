/*
 * Loads the file of sub-worlds and serves their sections on demand. LoadFullData starts the load,
 * initBindataCallBack receives the bytes, and ReadMain parses the section table and then one size
 * record per sub-world. GetRenderData and GetLogicData read a section from the kept bytes on first
 * use and cache it in the WorldSubData. WriteFile builds the same layout, so table sizes and
 * section order must change in both places.
 */
using System.Globalization;
using Engine.Assets;
using Engine.Core;
using GameEngine.GameData;
using GameEngine.ResNS;
using Plugins.Base;

namespace GameEngine.SceneNS;

/// <summary>
/// The "WORLD_SUB" file: a section table and the size of every sub-world, read once; each sub-world's Render and
/// Logic sections are read from the kept bytes when first asked for. The load callback always runs once, also
/// for a missing bundle, a wrong header or a corrupt table (then there are no sub-worlds).
/// </summary>
public sealed class KorvWorldSubDataMgr
{
    public const int DT_RENDER = 0;
    public const int DT_LOGIC = 1;
    public const int DT_RES = 2;
    public const int DATA_TYPE = 3;
    public const string bin_name = "Data/KorvWorld/WorldParamData_Sub.assetbundle";
    public const string DATA_HEAD_STR = "WORLD_SUB";
    public const int DATA_VERSION = 4;
    public const int MAX_RC = 1000;

    /// <summary>Where the three sections of one sub-world lie; a length of −1 marks a section outside the file.</summary>
    public sealed class HeaderEntry
    {
        /// <summary>
        /// Both arrays are indexed by the DT_ constants.
        /// </summary>
        public readonly int[] start_pos_arr = new int[DATA_TYPE];
        public readonly int[] len_arr = new int[DATA_TYPE];
    }

    private static KorvWorldSubDataMgr? s_Instance;

    public readonly Dictionary<int, WorldSubData> data_dic = new();
    public readonly string[] data_type_names = ["Render", "Logic", "Res"];
    public bool main_start_load;
    /// <summary>
    /// Means the load has answered, not that it succeeded; a failed one leaves data_dic empty.
    /// </summary>
    public bool main_complete;
    private Action? _loadcallback;
    /// <summary>
    /// Kept after loading because sections are read from it later.
    /// </summary>
    private byte[]? bin_bytes;
    private int header_cnt;
    private readonly Dictionary<int, HeaderEntry> header_dic = new();
    /// <summary>
    /// Taken from the file and passed to each readTile, so sections are parsed by the version they
    /// were written with.
    /// </summary>
    private int version;
    private bool load_from_xml;

    private KorvWorldSubDataMgr() => Init();

    public static KorvWorldSubDataMgr instance => s_Instance ??= new KorvWorldSubDataMgr();

    public static bool ExistsInstance => s_Instance != null;

    public static void DestroyInstance() => s_Instance = null;

    public int Version => version;

    private void Init()
    {
        main_start_load = false;
        main_complete = false;
    }

    public void LoadFullData(Action? callback, bool loadFromXML = false)
    {
        main_start_load = true;
        // Stored before the load starts, so it is in place however soon the answer comes.
        _loadcallback = callback;
        LoadBinData();
    }

    public void LoadBinData()
    {
        load_from_xml = false;
        main_complete = false;
        // Drops the sub-worlds together with the sections cached in them; a WorldSubData still
        // held elsewhere keeps its own cache.
        data_dic.Clear();
        ResManager.Instance.SimLoadRes(bin_name, (ResManager.SimLoadFinished)initBindataCallBack, thoroughUnload: true);
    }

    internal void initBindataCallBack(EngineObject? asset)
    {
        main_complete = true;
        // Parsing comes before the callback, so the callback already sees the sub-worlds.
        if (asset is BytesAsset text) ReadMain(text.bytes);
        else BaseLogger.Error($"读取出错啦:{bin_name} (no data)");
        var cb = _loadcallback;
        try
        {
            cb?.Invoke();
        }
        catch (Exception e)
        {
            // An exception from the callback is logged and goes no further, so it does not reach
            // the loader.
            BaseLogger.Error($"{bin_name} load callback error({e.Message})");
        }
    }

    /// <summary>Reads the table and the sizes from a whole file; used by the load and by tests.</summary>
    public void ReadMain(byte[] bytes)
    {
        bin_bytes = bytes;
        header_dic.Clear();
        data_dic.Clear();
        using var br = DataReading.Open(bytes);
        try
        {
            var head = br.ReadString();
            if (head != DATA_HEAD_STR)
            {
                BaseLogger.Error("文件头读取出错啦:" + bin_name + "---" + head);
                return;
            }
            version = br.ReadInt32();
            header_cnt = Math.Max(br.ReadInt32(), 0);
            // 40 bytes per sub-world: a 28-byte table entry (id and three start/length pairs) and
            // a 12-byte size record.
            DataReading.CheckCount(br, header_cnt, 40);
            long end = 0;
            for (var i = 0; i < header_cnt; i++)
            {
                var id = br.ReadInt32();
                var entry = new HeaderEntry();
                for (var k = 0; k < DATA_TYPE; k++)
                {
                    var start = br.ReadInt32();
                    var len = br.ReadInt32();
                    end = Math.Max(end, (long)start + len);
                    // The sum is taken as long, because two large ints could overflow and look
                    // like a valid end. A section running past the file also raises end, so the
                    // length check below refuses the whole file.
                    var inside = start >= 0 && len >= 0 && (long)start + len <= bytes.Length;
                    entry.start_pos_arr[k] = start;
                    entry.len_arr[k] = inside ? len : -1;
                }
                header_dic[id] = entry;
            }
            // The furthest section end must be exactly the file length, which catches both cut-off
            // files and trailing bytes. data_dic is still empty at this point.
            if (bytes.Length != end)
            {
                BaseLogger.Error($"读取出错啦:{bin_name}");
                return;
            }
            // The size records follow the whole table, in one run, so they need a second loop.
            // They are stored under their own sub_id, which must match a table id for the sections
            // to be found.
            for (var i = 0; i < header_cnt; i++)
            {
                var sub = new WorldSubData();
                sub.readOverHead(br);
                var b = sub.sub_bound_rc;
                if (b.x is < 0 or >= MAX_RC || b.y is < 0 or >= MAX_RC)
                {
                    // Cell keys hold rows and columns below 1000; a size outside that is corrupt.
                    BaseLogger.Error($"读取出错啦:{bin_name} (sub-world {sub.sub_id} has size {b.x}x{b.y})");
                    // The sub-world is kept with a size cut to 0..999: 1200x80 becomes 999x80.
                    sub.sub_bound_rc = new Engine.Mathematics.Vector2Int(Math.Clamp(b.x, 0, MAX_RC - 1), Math.Clamp(b.y, 0, MAX_RC - 1));
                }
                data_dic[sub.sub_id] = sub;
            }
        }
        catch (Exception e) when (DataReading.IsDataFault(e))
        {
            BaseLogger.Error($"读取出错啦:{bin_name} ({e.Message})");
            // Removes sub-worlds read before the fault, so a partly read file yields none.
            data_dic.Clear();
        }
    }

    public WorldSubData? GetMainData(int sub_id) => data_dic.GetValueOrDefault(sub_id);

    public bool IsDataExsit(int sub_id) => data_dic.ContainsKey(sub_id);

    public WSD_Render? GetRenderData(WorldSubData? sub)
    {
        if (sub == null) return null;
        if (sub.render_data == null)
        {
            // The tile is cached before it is read, so a failed read is not tried again and
            // callers get whatever was filled in. The same holds for Logic.
            sub.render_data = new WSD_Render(sub.sub_bound_rc);
            LoadSubData(DT_RENDER, sub.sub_id, sub.render_data);
        }
        return sub.render_data;
    }

    public WSD_Logic? GetLogicData(WorldSubData? sub)
    {
        if (sub == null) return null;
        if (sub.logic_data == null)
        {
            sub.logic_data = new WSD_Logic(sub.sub_bound_rc);
            LoadSubData(DT_LOGIC, sub.sub_id, sub.logic_data);
        }
        return sub.logic_data;
    }

    public void LoadSubData(int kind, int sub_id, IGameTileData tile)
    {
        if (!load_from_xml) LoadSubBinData(kind, sub_id, tile);
    }

    /// <summary>Reads one section into <paramref name="tile"/>; a fault or a length mismatch is logged and what was read stays.</summary>
    public void LoadSubBinData(int kind, int sub_id, IGameTileData tile)
    {
        // No bytes, an unknown id or a section marked -1 return without a log entry, leaving the
        // tile as its constructor made it.
        if (bin_bytes == null || !header_dic.TryGetValue(sub_id, out var entry)) return;
        var start = entry.start_pos_arr[kind];
        var len = entry.len_arr[kind];
        if (len < 0) return;
        // Each section gets a fresh reader, so reads do not disturb one another's position.
        using var br = DataReading.Open(bin_bytes);
        var ok = false;
        try
        {
            br.BaseStream.Position = start;
            tile.readTile(br, version);
            // The tile must consume exactly its length; stopping short or running into the next
            // section both count as errors.
            ok = br.BaseStream.Position == (long)start + len;
        }
        catch (Exception e) when (DataReading.IsDataFault(e))
        {
            ok = false;
        }
        if (!ok)
            BaseLogger.Error(string.Format(CultureInfo.InvariantCulture, "读取分段数据出错啦:[{0}-{1}]{2}", data_type_names[kind], sub_id, bin_name));
    }

    /// <summary>
    /// Call this before GetHeaderSize when data_dic has changed, since the size is worked out from
    /// header_cnt.
    /// </summary>
    public void PreInitDataHeader() => header_cnt = data_dic.Count;

    /// <summary>
    /// 28 bytes per table entry plus the 4-byte count: three sub-worlds give 88.
    /// </summary>
    public int GetHeaderSize() => header_cnt * 28 + 4;

    public void WriteDataOverHead(BinaryWriter bw)
    {
        foreach (var sub in data_dic.Values) sub.writeOverHead(bw);
    }

    /// <summary>Writes a whole file for the given sub-worlds (the tools' side), sections packed after the table.</summary>
    public static byte[] WriteFile(IReadOnlyList<WorldSubData> subs, int file_version = DATA_VERSION)
    {
        // Sections are built in memory first, because the table in front of them needs their
        // lengths.
        var sections = new List<(byte[] Render, byte[] Logic)>();
        foreach (var sub in subs)
        {
            var r = new MemoryStream();
            // Leaving the using block flushes the writer and closes the stream;
            // MemoryStream.ToArray still works after that. A sub-world without loaded data gets an
            // empty tile of its size.
            using (var w = new BinaryWriter(r)) (sub.render_data ?? new WSD_Render(sub.sub_bound_rc)).Write(w, file_version);
            var l = new MemoryStream();
            using (var w = new BinaryWriter(l)) (sub.logic_data ?? new WSD_Logic(sub.sub_bound_rc)).Write(w);
            sections.Add((r.ToArray(), l.ToArray()));
        }
        var ms = new MemoryStream();
        using var bw = new BinaryWriter(ms);
        bw.Write(DATA_HEAD_STR);
        bw.Write(file_version);
        bw.Write(subs.Count);
        // First byte after the table and size records. 18 is the header text with its length byte
        // (10), the version (4) and the count (4); two sub-worlds give 18 + 80 = 98.
        var pos = 18 + 40 * subs.Count;
        for (var i = 0; i < subs.Count; i++)
        {
            bw.Write(subs[i].sub_id);
            bw.Write(pos);
            bw.Write(sections[i].Render.Length);
            pos += sections[i].Render.Length;
            bw.Write(pos);
            bw.Write(sections[i].Logic.Length);
            pos += sections[i].Logic.Length;
            // Res is written as an empty section at the current position. For the last sub-world
            // that is the end of the file, which still fits the reader's length check.
            bw.Write(pos);
            bw.Write(0);
        }
        // Size records, then sections, in the same order as the table; pos was counted on that
        // order.
        foreach (var sub in subs) sub.writeOverHead(bw);
        foreach (var (render, logic) in sections)
        {
            bw.Write(render);
            bw.Write(logic);
        }
        bw.Flush();
        return ms.ToArray();
    }
}
