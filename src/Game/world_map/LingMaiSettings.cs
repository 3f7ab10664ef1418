using System.Collections;
using System.Text.Json;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.ResNS;
using Plugins.Base;

namespace GameEngine.SceneNS;

/// <summary>
/// The older vein settings asset, kept beside <see cref="LingMaiSettingsNew"/> and not used by the game: the same
/// operations, with nine fixed colour pairs per record. JSON form: <c>{"settingsArr": [{"lingMaiType", "desc",
/// "tiling", "offset", "speed", "color", "headColor", "color2", "headColor2", ... "color9", "headColor9"}]}</c>,
/// colours as [r, g, b, a].
/// </summary>
public sealed class LingMaiSettings
{
    public const string res_path = "scene/lingmai/LingMaiSettings.assetbundle";
    public const string builtin_path = "scene/lingmai/LingMaiSettings";
    public const float DEFAULT_FLOW_SPEED = 15f;

    private static LingMaiSettings? s_Instance;

    public LingMaiSetting[]? settingsArr;
    public readonly Dictionary<int, LingMaiSetting> settingsDict = new();
    public bool shaderPropertiesIDInited;
    public int colorPropertiesID = -1;
    public int headColorPropertiesID = -1;
    public int lastLandType;

    public static LingMaiSettings Instance
    {
        get
        {
            if (s_Instance != null) return s_Instance;
            var builtin = BuiltinResources.Load(builtin_path) as BytesAsset;
            var s = (builtin != null ? Parse(builtin.bytes) : null) ?? new LingMaiSettings();
            s.Init();
            s_Instance = s;
            return s;
        }
        set => s_Instance = value;
    }

    public static bool ExistsInstance => s_Instance != null;

    public static IEnumerator LoadSetting()
    {
        DestroyInstance();
        var done = false;
        ResManager.Instance.SimLoadRes(res_path, asset =>
        {
            done = true;
            OnSettingLoadFinish(asset);
        }, true);
        while (!done) yield return null;
    }

    public static void OnSettingLoadFinish(EngineObject? asset)
    {
        var parsed = asset is BytesAsset b ? Parse(b.bytes) : null;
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
    public static LingMaiSettings? Parse(ReadOnlyMemory<byte> json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var s = new LingMaiSettings();
            if (!doc.RootElement.TryGetProperty("settingsArr", out var arr) || arr.ValueKind != JsonValueKind.Array) return s;
            var list = new List<LingMaiSetting>();
            foreach (var e in arr.EnumerateArray())
            {
                Color C(string key) => e.TryGetProperty(key, out var v) ? ReadColor(v) : default;
                list.Add(new LingMaiSetting
                {
                    lingMaiType = e.TryGetProperty("lingMaiType", out var t) ? t.GetInt32() : 0,
                    desc = e.TryGetProperty("desc", out var d) ? d.GetString() ?? "" : "",
                    tiling = e.TryGetProperty("tiling", out var ti) ? new Vector2(ti[0].GetSingle(), ti[1].GetSingle()) : Vector2.one,
                    offset = e.TryGetProperty("offset", out var of) ? new Vector2(of[0].GetSingle(), of[1].GetSingle()) : Vector2.zero,
                    speed = e.TryGetProperty("speed", out var sp) ? sp.GetSingle() : 0f,
                    color = C("color"), headColor = C("headColor"),
                    color2 = C("color2"), headColor2 = C("headColor2"),
                    color3 = C("color3"), headColor3 = C("headColor3"),
                    color4 = C("color4"), headColor4 = C("headColor4"),
                    color5 = C("color5"), headColor5 = C("headColor5"),
                    color6 = C("color6"), headColor6 = C("headColor6"),
                    color7 = C("color7"), headColor7 = C("headColor7"),
                    color8 = C("color8"), headColor8 = C("headColor8"),
                    color9 = C("color9"), headColor9 = C("headColor9"),
                });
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

    private static Color ReadColor(JsonElement c) =>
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
        if (settingsArr == null || settingsArr.Length == 0) return;
        Push(0);
    }

    public void SetLingMaiLandTypeColors(int landType)
    {
        lastLandType = landType;
        Init_PropertiesID();
        if (settingsArr == null || settingsArr.Length == 0) return;
        var pair = 0;
        if (landType is >= 0 and <= 8) pair = landType;
        else BaseLogger.Error(string.Format("[SetLingMaiLandTypeColors] 未实现的地貌类型：{0}，使用草地地貌颜色", landType));
        Push(pair);
    }

    private void Push(int pair)
    {
        var colors = new Vector4[settingsArr!.Length];
        var heads = new Vector4[settingsArr.Length];
        for (var i = 0; i < settingsArr.Length; i++)
        {
            var s = settingsArr[i];
            settingsDict[s.lingMaiType] = s;
            var (col, head) = s.Pair(pair);
            colors[i] = col;
            heads[i] = head;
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
