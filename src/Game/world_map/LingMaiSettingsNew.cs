using System.Collections;
using System.Text.Json;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.ResNS;

namespace GameEngine.SceneNS;

/// <summary>
/// The vein settings asset: per vein type its tiling, offset, flow speed and colours per land type, pushed to
/// the shaders as "_LingMaiColors" and "_LingMaiColors_Head" (one entry per record, in record order). The
/// asset is a JSON text: <c>{"settingsArr": [{"lingMaiType", "desc", "tiling": [x, y], "offset": [x, y],
/// "speed", "color_arr": [[r, g, b, a], ...], "headColor_arr": [...]}]}</c>.
/// </summary>
public sealed class LingMaiSettingsNew
{
    public const string res_path = "scene/lingmai/LingMaiSettingsNew.assetbundle";
    public const string builtin_path = "scene/lingmai/LingMaiSettingsNew";
    public const float DEFAULT_FLOW_SPEED = 15f;

    private static LingMaiSettingsNew? s_Instance;

    public LingMaiSettingNew[]? settingsArr;
    public readonly Dictionary<int, LingMaiSettingNew> settingsDict = new();
    public bool shaderPropertiesIDInited;
    public int colorPropertiesID = -1;
    public int headColorPropertiesID = -1;
    public int lastLandType;

    /// <summary>The settings in use: the loaded asset, else the built-in resource, else empty settings.</summary>
    public static LingMaiSettingsNew Instance
    {
        get
        {
            if (s_Instance != null) return s_Instance;
            var builtin = BuiltinResources.Load(builtin_path) as BytesAsset;
            var s = (builtin != null ? Parse(builtin.memory) : null) ?? new LingMaiSettingsNew();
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
        ResManager.Instance.SimLoadRes(res_path, asset =>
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
    public static LingMaiSettingsNew? Parse(ReadOnlyMemory<byte> json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var s = new LingMaiSettingsNew();
            if (!doc.RootElement.TryGetProperty("settingsArr", out var arr) || arr.ValueKind != JsonValueKind.Array) return s;
            var list = new List<LingMaiSettingNew>();
            foreach (var e in arr.EnumerateArray())
            {
                list.Add(new LingMaiSettingNew
                {
                    lingMaiType = e.TryGetProperty("lingMaiType", out var t) ? t.GetInt32() : 0,
                    desc = e.TryGetProperty("desc", out var d) ? d.GetString() ?? "" : "",
                    tiling = e.TryGetProperty("tiling", out var ti) ? ReadVec2(ti) : Vector2.one,
                    offset = e.TryGetProperty("offset", out var of) ? ReadVec2(of) : Vector2.zero,
                    speed = e.TryGetProperty("speed", out var sp) ? sp.GetSingle() : 0f,
                    color_arr = e.TryGetProperty("color_arr", out var ca) ? ReadColors(ca) : null,
                    headColor_arr = e.TryGetProperty("headColor_arr", out var ha) ? ReadColors(ha) : null,
                });
            }
            s.settingsArr = list.ToArray();
            return s;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            EngineLog.Error($"vein settings are not valid ({e.Message})");
            return null;
        }
    }

    private static Vector2 ReadVec2(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle());

    private static Color[] ReadColors(JsonElement e) =>
        e.EnumerateArray().Select(c => new Color(c[0].GetSingle(), c[1].GetSingle(), c[2].GetSingle(), c.GetArrayLength() > 3 ? c[3].GetSingle() : 1f)).ToArray();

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
        var colors = new Vector4[settingsArr.Length];
        var heads = new Vector4[settingsArr.Length];
        for (var i = 0; i < settingsArr.Length; i++)
        {
            var s = settingsArr[i];
            settingsDict[s.lingMaiType] = s;
            colors[i] = s.color_arr is { Length: > 0 } ? (Vector4)s.color_arr[0] : Vector4.zero;
            heads[i] = s.headColor_arr is { Length: > 0 } ? (Vector4)s.headColor_arr[0] : Vector4.zero;
        }
        Shader.SetGlobalVectorArray(colorPropertiesID, colors);
        Shader.SetGlobalVectorArray(headColorPropertiesID, heads);
    }

    public void SetLingMaiLandTypeColors(int landType)
    {
        lastLandType = landType;
        Init_PropertiesID();
        if (settingsArr == null || settingsArr.Length == 0) return;
        var colors = new Vector4[settingsArr.Length];
        var heads = new Vector4[settingsArr.Length];
        for (var i = 0; i < settingsArr.Length; i++)
        {
            var s = settingsArr[i];
            settingsDict[s.lingMaiType] = s;
            colors[i] = s.color_arr != null && landType >= 0 && landType < s.color_arr.Length ? (Vector4)s.color_arr[landType] : Vector4.one;
            heads[i] = s.headColor_arr != null && landType >= 0 && landType < s.headColor_arr.Length ? (Vector4)s.headColor_arr[landType] : Vector4.one;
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
