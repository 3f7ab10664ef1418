/*
 * Loads the animation file and serves its frame data by model id. LoadFullData stores the callback
 * and starts the request, OnLoaded hands the bytes to Parse, and GetFrameAniData then answers from
 * the filled dictionary. The tables follow each other without an index and their records vary in
 * length, so the first three must be read through field by field to reach the fourth.
 */
using System.Text;
using Engine.Assets;
using Engine.Core;
using GameEngine.ResNS;
using Plugins.Base;

namespace GameEngine.CharaSLG;

/// <summary>
/// Reader of the force animation data file "SLGANI_DATA": four tables, of which only the frame-animation table
/// is kept (model id → animations → frames with their polygon meshes).
/// </summary>
public sealed class CharaSLGAniDataMgr
{
    public const string DATA_HEAD_STR = "SLGANI_DATA";
    public const string bin_name = "Data/SLGAni/SLGAniParamData.assetbundle";

    private static CharaSLGAniDataMgr? s_Instance;

    public bool start_load;
    public bool loadcomplete;
    public bool load_from_xml;
    private Action? _loadcallback;
    private readonly Dictionary<int, FrameAniData> _frameDic = new();

    public static CharaSLGAniDataMgr Instance => s_Instance ??= new CharaSLGAniDataMgr();

    public static CharaSLGAniDataMgr instance => Instance;

    public int ModelCount => _frameDic.Count;

    public void LoadFullData(Action? loadcallback, bool loadFromXML = false)
    {
        start_load = true;
        // Stored before the request, so it is in place even if the loader answers at once.
        _loadcallback = loadcallback;
        LoadBinData();
    }

    public void LoadBinData()
    {
        _frameDic.Clear();
        // Lowered before the request for the same reason: OnLoaded raises it again.
        loadcomplete = false;
        ResManager.Instance.SimLoadRes(bin_name, OnLoaded, true);
    }

    private void OnLoaded(EngineObject? asset)
    {
        // Set whatever came back, so it tells that the request has ended, not that data is there.
        loadcomplete = true;
        // An asset of another kind, or null, leaves the dictionary empty but still triggers the
        // callback; only a rejected header suppresses it.
        if (asset is BytesAsset bytes)
        {
            if (!Parse(bytes.span.ToArray())) return;
        }
        _loadcallback?.Invoke();
    }

    /// <summary>Files the frame table of a file; false for a wrong header (nothing filed, no callback).</summary>
    internal bool Parse(byte[] data)
    {
        _frameDic.Clear();
        using var ms = new MemoryStream(data, false);
        using var r = new BinaryReader(ms, Encoding.UTF8);
        try
        {
            if (r.ReadString() != DATA_HEAD_STR) return false;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or DecoderFallbackException)
        {
            return false;
        }
        try
        {
            var version = r.ReadInt32();
            var n = FrameInfo.Count(r, 30);
            for (var i = 0; i < n; i++) SkipModelParams(r);
            n = FrameInfo.Count(r, 8);
            for (var i = 0; i < n; i++) SkipBoneBinding(r);
            n = FrameInfo.Count(r, 5);
            for (var i = 0; i < n; i++) SkipAvatar(r);
            n = FrameInfo.Count(r, 12);
            for (var i = 0; i < n; i++)
            {
                var d = FrameAniData.Read(r, version);
                // A model id that occurs twice keeps its later record.
                _frameDic[d.model_id] = d;
            }
            // Leftover bytes suggest the reading went out of step; this is logged, yet the records
            // stay and the result is true.
            if (ms.Position != ms.Length) BaseLogger.Error("读取出错啦 " + bin_name);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or DecoderFallbackException)
        {
            // A file that ends inside a record: the records read so far stay filed.
            BaseLogger.Error("读取出错啦 " + bin_name);
        }
        return true;
    }

    /// <summary>
    /// The reads must match the file's field order and types exactly, since one wrong width shifts
    /// everything after it. Each inner record takes 139 bytes: four ints, thirty floats and three
    /// bools.
    /// </summary>
    private static void SkipModelParams(BinaryReader r)
    {
        r.ReadInt32(); r.ReadInt32(); r.ReadInt32(); r.ReadBoolean(); r.ReadBoolean();
        r.ReadString();
        for (var i = 0; i < 9; i++) r.ReadSingle();
        var m = FrameInfo.Count(r, 130);
        for (var i = 0; i < m; i++)
        {
            r.ReadInt32(); r.ReadInt32(); r.ReadInt32();
            for (var k = 0; k < 6; k++) r.ReadSingle();
            r.ReadBoolean(); r.ReadBoolean(); r.ReadInt32(); r.ReadBoolean();
            for (var k = 0; k < 24; k++) r.ReadSingle();
        }
    }

    private static void SkipBoneBinding(BinaryReader r)
    {
        r.ReadInt32();
        var k = FrameInfo.Count(r, 72);
        for (var i = 0; i < k; i++)
        {
            r.ReadInt32(); r.ReadInt32();
            for (var j = 0; j < 16; j++) r.ReadSingle();
        }
    }

    private static void SkipAvatar(BinaryReader r)
    {
        r.ReadString();
        var k = FrameInfo.Count(r, 9);
        for (var i = 0; i < k; i++)
        {
            r.ReadString(); r.ReadInt32(); r.ReadInt32();
        }
    }

    /// <summary>
    /// Null for an unknown id, and for every id until a load has been parsed.
    /// </summary>
    public FrameAniData? GetFrameAniData(int model_id) => _frameDic.TryGetValue(model_id, out var d) ? d : null;

    /// <summary>
    /// The next use of Instance creates an empty manager that has to load again.
    /// </summary>
    public static void Release() => s_Instance = null;
}
