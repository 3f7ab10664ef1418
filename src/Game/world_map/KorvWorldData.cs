/*
 * Keeps the layouts of one world by use_uid and offers them as a plain list and as a list in
 * drawing order. Both lists are built from use_dic when first asked for and then kept, each
 * guarded by its own flag. readFile and writeFile handle the id and the layouts, but not desc or
 * camera_uid.
 */
using GameEngine.GameData;

namespace GameEngine.SceneNS;

/// <summary>One world and its use layouts.</summary>
public sealed class KorvWorldData
{
    public int id;
    public string desc = "";
    public int camera_uid;
    public Dictionary<int, KorvWorldUseData> use_dic = new();
    private readonly List<KorvWorldUseData> _use_list = new();
    private readonly List<KorvWorldUseData> _sort_list = new();
    private bool _use_list_dirty = true;
    private bool _sort_list_dirty = true;

    public KorvWorldUseData? GetUseData(int use_id) => use_dic.GetValueOrDefault(use_id);

    public bool IsUseDataExsit(int use_id) => use_dic.ContainsKey(use_id);

    public int GetUseRCState(int use_id, int r, int c) => 0;

    public List<KorvWorldUseData> GetUseDataList()
    {
        if (_use_list_dirty)
        {
            _use_list.Clear();
            _use_list.AddRange(use_dic.Values);
            _use_list_dirty = false;
        }
        // Callers share this one list instance, so changing it changes what others see.
        return _use_list;
    }

    /// <summary>The layouts by <c>bg_sort_value</c>, ties by <c>use_uid</c>.</summary>
    public List<KorvWorldUseData> GetDrawSortDataList()
    {
        if (_sort_list_dirty)
        {
            _sort_list.Clear();
            _sort_list.AddRange(use_dic.Values);
            // List.Sort is not stable, so the use_uid tie-break keeps the order fixed: (sort 1,
            // uid 7), (sort 1, uid 3), (sort 0, uid 9) come out as uids 9, 3, 7.
            _sort_list.Sort((a, b) => a.bg_sort_value != b.bg_sort_value ? a.bg_sort_value.CompareTo(b.bg_sort_value) : a.use_uid.CompareTo(b.use_uid));
            _sort_list_dirty = false;
        }
        return _sort_list;
    }

    public void readFile(BinaryReader br, int version)
    {
        id = br.ReadInt32();
        use_dic.Clear();
        var n = Math.Max(br.ReadInt32(), 0);
        DataReading.CheckCount(br, n, 116);
        for (var i = 0; i < n; i++)
        {
            var use = new KorvWorldUseData();
            use.readFile(br, version);
            // A repeated use_uid replaces the earlier layout.
            use_dic[use.use_uid] = use;
        }
    }

    public void writeFile(BinaryWriter bw)
    {
        bw.Write(id);
        bw.Write(use_dic.Count);
        foreach (var u in use_dic.Values) u.writeFile(bw);
    }
}
