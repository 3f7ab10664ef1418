using System.Collections;
using System.Text.Json;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.ResNS;

namespace GameEngine.SceneNS;

/// <summary>
/// A vein settings asset: one record per vein type with its tiling, offset, flow speed and colours, read from
/// a JSON text <c>{"settingsArr": [...]}</c> (the loaded bundle, else the built-in resource, else empty) and
/// pushed to the shaders as "_LingMaiColors" and "_LingMaiColors_Head", one entry per record in record order.
/// The two asset forms differ only in how a record keeps its colours per land type.
/// </summary>
public abstract class VeinSettingsAsset<TSelf, TRecord>
    where TSelf : VeinSettingsAsset<TSelf, TRecord>, new()
    where TRecord : VeinSettingRecord, new()
{
    public const float DEFAULT_FLOW_SPEED = 15f;

    private static TSelf? s_Instance;

    public TRecord[]? settingsArr;
    public readonly Dictionary<int, TRecord> settingsDict = new();
    public bool shaderPropertiesIDInited;
    public int colorPropertiesID = -1;
    public int headColorPropertiesID = -1;
    public int lastLandType;

    /// <summary>The bundle the settings load from.</summary>
    protected abstract string resPath { get; }

    /// <summary>The built-in resource used until the bundle has loaded.</summary>
    protected abstract string builtinPath { get; }

    /// <summary>The settings in use: the loaded asset, else the built-in resource, else empty settings.</summary>
    public static TSelf Instance
    {
        get
        {
            if (s_Instance != null) return s_Instance;
            var builtin = BuiltinResources.Load(new TSelf().builtinPath) as BytesAsset;
            var s = (builtin != null ? Parse(builtin.memory) : null) ?? new TSelf();
            s.Init();
            s_Instance = s;
            return s;
        }
        set => s_Instance = value;
    }

    public static bool ExistsInstance => s_Instance != null;

    /// <summary>Routine: drops the current settings and loads the settings bundle once.</summary>
    public static IEnumerator LoadSetting()
    {
        DestroyInstance();
        var done = false;
        ResManager.Instance.SimLoadRes(new TSelf().resPath, asset =>
        {
            done = true;
            OnSettingLoadFinish(asset);
        }, true);
        while (!done) yield return null;
    }

    public static void OnSettingLoadFinish(EngineObject? asset)
    {
        var parsed = asset is BytesAsset b ? Parse(b.memory) : null;
        if (parsed == null)
        {
            EngineLog.Error("加载 LingMaiSettings 失败");
            return;
        }
        s_Instance = parsed;
        parsed.Init();
    }

    public static void DestroyInstance()
    {
        if (s_Instance != null) s_Instance.shaderPropertiesIDInited = false;
        s_Instance = null;
    }

    /// <summary>Reads the JSON form; null (with one log line) when it is not valid.</summary>
    public static TSelf? Parse(ReadOnlyMemory<byte> json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var s = new TSelf();
            if (!doc.RootElement.TryGetProperty("settingsArr", out var arr) || arr.ValueKind != JsonValueKind.Array) return s;
            var list = new List<TRecord>();
            foreach (var e in arr.EnumerateArray())
            {
                var r = new TRecord
                {
                    lingMaiType = e.TryGetProperty("lingMaiType", out var t) ? t.GetInt32() : 0,
                    desc = e.TryGetProperty("desc", out var d) ? d.GetString() ?? "" : "",
                    tiling = e.TryGetProperty("tiling", out var ti) ? ReadVec2(ti) : Vector2.one,
                    offset = e.TryGetProperty("offset", out var of) ? ReadVec2(of) : Vector2.zero,
                    speed = e.TryGetProperty("speed", out var sp) ? sp.GetSingle() : 0f,
                };
                s.ReadColours(e, r);
                list.Add(r);
            }
            s.settingsArr = list.ToArray();
            return s;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IndexOutOfRangeException)
        {
            EngineLog.Error($"vein settings are not valid ({e.Message})");
            return null;
        }
    }

    /// <summary>Reads a record's colours from its JSON object.</summary>
    protected abstract void ReadColours(JsonElement e, TRecord record);

    /// <summary>The colours a record shows at start-up, before any land type is set.</summary>
    protected abstract (Vector4 color, Vector4 head) StartColours(TRecord record);

    /// <summary>The colours a record shows on a land type.</summary>
    protected abstract (Vector4 color, Vector4 head) LandColours(TRecord record, int landType);

    /// <summary>Checks a land type before its colours are pushed; the older form logs one it has no pair for.</summary>
    protected virtual int CheckLandType(int landType) => landType;

    protected static Vector2 ReadVec2(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle());

    protected static Color ReadColor(JsonElement c) =>
        new(c[0].GetSingle(), c[1].GetSingle(), c[2].GetSingle(), c.GetArrayLength() > 3 ? c[3].GetSingle() : 1f);

    public void Init_PropertiesID()
    {
        if (shaderPropertiesIDInited) return;
        colorPropertiesID = Shader.PropertyToID("_LingMaiColors");
        headColorPropertiesID = Shader.PropertyToID("_LingMaiColors_Head");
        shaderPropertiesIDInited = true;
    }

    public void Init()
    {
        Init_PropertiesID();
        settingsDict.Clear();
        Push(0, start: true);
    }

    public void SetLingMaiLandTypeColors(int landType)
    {
        lastLandType = landType;
        Init_PropertiesID();
        if (settingsArr == null || settingsArr.Length == 0) return;
        Push(CheckLandType(landType), start: false);
    }

    /// <summary>Pushes every record's colours for a land type (or its start colours) and indexes the records.</summary>
    private void Push(int landType, bool start)
    {
        if (settingsArr == null || settingsArr.Length == 0) return;
        var colors = new Vector4[settingsArr.Length];
        var heads = new Vector4[settingsArr.Length];
        for (var i = 0; i < settingsArr.Length; i++)
        {
            var s = settingsArr[i];
            settingsDict[s.lingMaiType] = s;
            (colors[i], heads[i]) = start ? StartColours(s) : LandColours(s, landType);
        }
        Shader.SetGlobalVectorArray(colorPropertiesID, colors);
        Shader.SetGlobalVectorArray(headColorPropertiesID, heads);
    }

    public void RefreshLingMaiSettings() => SetLingMaiLandTypeColors(lastLandType);

    public void GetLingMaiSettingTilingAndOffset(int lingMaiType, out Vector2 tiling, out Vector2 offset)
    {
        if (settingsDict.TryGetValue(lingMaiType, out var s))
        {
            tiling = s.tiling;
            offset = s.offset;
            return;
        }
        tiling = Vector2.one;
        offset = Vector2.zero;
    }

    public float GetLingMaiSettingFlowSpeed(int lingMaiType) =>
        settingsDict.TryGetValue(lingMaiType, out var s) && s.speed > 0 ? s.speed : DEFAULT_FLOW_SPEED;
}
