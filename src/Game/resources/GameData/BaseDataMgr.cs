using Engine.Assets;
using Engine.Core;
using GameEngine.ResNS;
using Plugins.Base;

namespace GameEngine.GameData;

/// <summary>
/// One binary design-data file: a header string and an int32 version, then either a body read in one piece
/// (plain mode) or a tile index with over-head data and tiles read on demand (header mode). The load callback
/// is called once per load, whatever happened; <see cref="lastLoadOk"/> tells whether the file was read whole.
/// </summary>
public abstract class BaseDataMgr
{
    /// <summary>Where a tile lies in the file.</summary>
    public struct HeaderInfo
    {
        public int start_pos;
        public int len;

        public HeaderInfo(int start_pos, int len)
        {
            this.start_pos = start_pos;
            this.len = len;
        }
    }

    protected bool start_load;
    protected bool loadcomplete;
    protected bool load_from_xml;
    protected Action? _loadcallback;
    protected byte[]? bin_bytes;
    protected bool bin_header_mode;
    protected int _header_cnt;
    protected Dictionary<int, HeaderInfo> _header_dic = new();
    protected string? xml_name;
    protected string? bin_name;
    protected string? full_bin_file;
    protected string? DATA_HEAD_STR;
    protected int DATA_VERSION;
    protected int _version;

    protected BaseDataMgr() => DATA_VERSION = 1;

    public bool isLoadStarted => start_load;
    public bool isLoadComplete => loadcomplete;

    /// <summary>True when the last load read the whole file without a fault.</summary>
    public bool lastLoadOk { get; private set; }

    protected void Init()
    {
        start_load = false;
        loadcomplete = false;
        InitDataBase();
    }

    protected abstract void InitDataBase();

    protected abstract void ResetDataImpl();

    protected virtual void ReadDataImpl(BinaryReader br, int version) =>
        BaseLogger.Error($"未标记了文件头模式读取,但没有override ReadDataImpl接口:{bin_name}");

    protected virtual void WriteDataImpl(BinaryWriter bw) =>
        BaseLogger.Error($"未标记了文件头模式读取,但没有override WriteDataImpl接口:{bin_name}");

    /// <summary>Reads the tile index and returns the largest tile end; entries outside the file are refused.</summary>
    protected virtual int ReadDataHeaderImpl(BinaryReader br, int version)
    {
        _header_cnt = br.ReadInt32();
        if (_header_cnt < 0) throw new InvalidDataException($"negative tile count {_header_cnt}");
        DataReading.CheckCount(br, _header_cnt, 12);
        _header_dic = new Dictionary<int, HeaderInfo>(_header_cnt);
        var length = br.BaseStream.Length;
        var end = 0;
        for (var i = 0; i < _header_cnt; i++)
        {
            var key = br.ReadInt32();
            var start = br.ReadInt32();
            var len = br.ReadInt32();
            if (start < 0 || len < 0 || (long)start + len > length)
                throw new InvalidDataException($"tile {key} at {start} with {len} bytes lies outside the {length}-byte file");
            _header_dic[key] = new HeaderInfo(start, len);
            end = Math.Max(end, start + len);
        }
        return end;
    }

    protected virtual void ReadDataOverHeadImpl(BinaryReader br, int version) =>
        BaseLogger.Error($"标记了文件头模式读取,但没有override ReadDataOverHeadImpl接口:{bin_name}");

    protected virtual void PreInitDataHeader() =>
        BaseLogger.Error($"标记了文件头模式读取,但没有override PreInitDataHeader接口:{bin_name}");

    protected virtual void WriteDataOverHead(BinaryWriter bw) =>
        BaseLogger.Error($"标记了文件头模式读取,但没有override WriteDataOverHead接口:{bin_name}");

    protected virtual void WriteDataTile(BinaryWriter bw) =>
        BaseLogger.Error($"标记了文件头模式读取,但没有override WriteDataTile接口:{bin_name}");

    public void LoadFullData(Action? loadcallback, bool loadFromXML = true)
    {
        start_load = true;
        loadcomplete = false;
        _loadcallback = loadcallback;
        LoadBinData();
    }

    private void LoadBinData()
    {
        load_from_xml = false;
        start_load = true;
        loadcomplete = false;
        lastLoadOk = false;
        ResetDataImpl();
        ResManager.Instance.SimLoadRes(bin_name, (ResManager.SimLoadFinished)initBindataCallBack, thoroughUnload: true);
    }

    /// <summary>Reads a delivered file (the main asset of the data bundle) and calls the load callback.</summary>
    internal void initBindataCallBack(EngineObject? asset)
    {
        loadcomplete = true;
        if (asset is BytesAsset text) lastLoadOk = ReadFile(text.bytes);
        var cb = _loadcallback;
        if (cb == null) return;
        try
        {
            cb();
        }
        catch (Exception e)
        {
            BaseLogger.Error($"{bin_name} load callback error({e.Message})");
        }
    }

    private bool ReadFile(byte[] bytes)
    {
        bin_bytes = bytes;
        using var br = DataReading.Open(bytes);
        string head;
        try
        {
            head = br.ReadString();
        }
        catch (Exception e) when (DataReading.IsDataFault(e))
        {
            head = "";
        }
        if (head != DATA_HEAD_STR)
        {
            BaseLogger.Error("文件头读取出错啦:" + bin_name + "---" + head);
            return false;
        }
        try
        {
            _version = br.ReadInt32();
            if (bin_header_mode)
            {
                var end = ReadDataHeaderImpl(br, _version);
                if (bytes.Length != end)
                {
                    BaseLogger.Error($"读取出错啦:{bin_name}");
                    return false;
                }
                ReadDataOverHeadImpl(br, _version);
                return true;
            }
            ReadDataImpl(br, _version);
            if (br.BaseStream.Position == bytes.Length) return true;
            BaseLogger.Error($"读取出错啦:{bin_name}");
            return false;
        }
        catch (Exception e) when (DataReading.IsDataFault(e))
        {
            // A short or corrupt body: what was read stays, the owner still gets its callback.
            BaseLogger.Error($"读取出错啦:{bin_name} ({e.Message})");
            return false;
        }
    }

    /// <summary>Reads one tile through <paramref name="tile_data"/>; returns whether it was read whole.</summary>
    protected bool ReadDataTileImpl(int key, IGameTileData tile_data)
    {
        if (load_from_xml || !bin_header_mode || bin_bytes == null) return false;
        if (!_header_dic.TryGetValue(key, out var info))
        {
            BaseLogger.Error($"没有对应数据[{key}] {bin_name}");
            return false;
        }
        using var br = DataReading.Open(bin_bytes);
        try
        {
            br.BaseStream.Position = info.start_pos;
            tile_data.readTile(br, _version);
            if (br.BaseStream.Position == (long)info.start_pos + info.len) return true;
        }
        catch (Exception e) when (DataReading.IsDataFault(e)) { }
        BaseLogger.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "读取分段数据出错啦:[{1}]{0}", bin_name, key));
        return false;
    }

    /// <summary>Writes the tile index at <paramref name="pre_head_size"/> (the tools' side).</summary>
    protected void RewriteDataHeader(BinaryWriter bw, int pre_head_size)
    {
        if (_header_dic.Count != _header_cnt)
        {
            BaseLogger.Error($"未正常设置_header_dic:{bin_name} {_header_dic.Count}/{_header_cnt}");
            return;
        }
        bw.Seek(pre_head_size, SeekOrigin.Begin);
        bw.Write(_header_cnt);
        foreach (var (key, info) in _header_dic)
        {
            bw.Write(key);
            bw.Write(info.start_pos);
            bw.Write(info.len);
        }
    }

    protected int GetHeaderSize() => 4 + 12 * _header_cnt;
}
