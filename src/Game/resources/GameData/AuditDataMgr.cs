/*
 * Loads the audit map file through ResManager and serves its contents from memory. LoadFullData
 * empties the locations and requests the bundle; initBindataCallBack then parses the delivered
 * asset with Read and invokes the caller's callback. Lookups made before that find no locations.
 */
using Engine.Assets;
using Engine.Core;
using GameEngine.ResNS;
using Plugins.Base;

namespace GameEngine.GameData;

/// <summary>The audit map: a base record and locations by id, from one data file.</summary>
public class AuditDataMgr
{
    public const string xml_name = "Assets/Resources/Data/AuditMap/AuditMapXMLData.xml";
    public const string bin_name = "Data/AuditMap/AuditMapParamData.assetbundle";
    public const string full_bin_file = "Assets/Resources/Data/AuditMap/AuditMapParamData.bytes";
    private const string HeadStr = "AUDIT_MAP_DATA";

    private static AuditDataMgr? _instance;
    private bool start_load;
    private bool loadcomplete;
    private Action? _loadcallback;
    private AuditMapBaseData _baseInfo = new();
    private readonly Dictionary<int, AuditLocationData> _dataDic = new();

    public AuditDataMgr() => _instance = this;

    /// <summary>
    /// The constructor stores the new object in _instance, so the first access creates the instance
    /// and later ones reuse it.
    /// </summary>
    public static AuditDataMgr instance => _instance ?? new AuditDataMgr();

    public AuditMapBaseData baseInfo => _baseInfo;

    public bool isLoadStarted => start_load;

    public bool isLoadComplete => loadcomplete;

    public void LoadFullData(Action? loadcallback, bool loadFromXML = true)
    {
        _loadcallback = loadcallback;
        start_load = true;
        _dataDic.Clear();
        loadcomplete = false;
        ResManager.Instance.SimLoadRes(bin_name, (ResManager.SimLoadFinished)initBindataCallBack, thoroughUnload: true);
    }

    public Dictionary<int, AuditLocationData> GetLocationDic() => _dataDic;

    public bool IsLocationExsit(int node_id) => _dataDic.ContainsKey(node_id);

    public AuditLocationData? GetLocationData(int node_id) => _dataDic.GetValueOrDefault(node_id);

    public void initFailedCallBack(LoadResult result) { }

    /// <summary>Reads the delivered file; the callback runs in every case, a wrong header included.</summary>
    internal void initBindataCallBack(EngineObject? asset)
    {
        // Set before parsing and even when no BytesAsset came, so it means the load has ended, not
        // that data was read.
        loadcomplete = true;
        if (asset is BytesAsset text) Read(text.bytes);
        _loadcallback?.Invoke();
    }

    private void Read(byte[] bytes)
    {
        using var br = DataReading.Open(bytes);
        try
        {
            if (br.ReadString() != HeadStr) return;
            var version = br.ReadInt32();
            var info = new AuditMapBaseData();
            info.readFile(br, version);
            // Assigned only once the whole record is read; a fault inside it leaves the previous
            // base info in place.
            _baseInfo = info;
            var count = br.ReadInt32();
            // 16 bytes is one location: an int id and three floats. A count of 10 therefore needs
            // 160 bytes left, otherwise the read stops here.
            DataReading.CheckCount(br, count, 16);
            for (var i = 0; i < count; i++)
            {
                var loc = new AuditLocationData();
                loc.readFile(br, version);
                // A repeated id overwrites the earlier location, and a fault further on keeps
                // those already stored.
                _dataDic[loc.location_id] = loc;
            }
            if (br.BaseStream.Position != bytes.Length) BaseLogger.Error("读取出错啦");
        }
        catch (Exception e) when (DataReading.IsDataFault(e))
        {
            BaseLogger.Error($"读取出错啦 ({e.Message})");
        }
    }
}
