using Engine.Core;
using Plugins.UpdateSys;
using Plugins.Utils;
using Plugins.Base;
using YarvSDK;

namespace Plugins.SDK;

/// <summary>
/// The one way from scripts and the host to everything native: "yarv:" names go to the SDK once it is ready
/// ("yarvInited" = "true" in the value store), the rest are local operations or calls into the activity
/// through the native proxy. Main thread only.
/// </summary>
public sealed class SDKHelper
{
    public const string FUNC_getBatteryLevel = "getBatteryLevel";
    public const string KEY_YARV_INITED = "yarvInited";
    public const string YARV_PREFIX = "yarv:";
    public const string CLIPBOARD_CALLBACK_KEY = "NativeDefine.EVENT_UTILS_MANAGER_GET_TEXT_FROM_CLIPBOARD";
    public const string FUNC_GET_CLIPBOARD = "UtilsManager.getTextFromClipboard";
    public const string FUNC_SET_CLIPBOARD = "UtilsManager.copyTextToClipboard";

    private static SDKHelper? s_Instance;

    private bool m_Inited;
    private readonly Dictionary<string, string> m_Values = new(StringComparer.Ordinal);

    private SDKHelper()
    {
    }

    /// <summary>The facade, created with an empty value store on first use.</summary>
    public static SDKHelper Instance => s_Instance ??= new SDKHelper();

    /// <summary>Clears the value store and forgets the facade; the next use creates a new one.</summary>
    public static void Release()
    {
        var instance = s_Instance;
        if (instance == null) return;
        instance.Dispose();
        s_Instance = null;
    }

    public void Dispose() => m_Values.Clear();

    public void SetValue(string? key, string? value)
    {
        if (key == null) return;
        if (value == null) m_Values.Remove(key);
        else m_Values[key] = value;
    }

    public string? GetValue(string? key) => key != null && m_Values.TryGetValue(key, out var v) ? v : null;

    public bool IsYarvInited() => GetValue(KEY_YARV_INITED) == "true";

    /// <summary>
    /// "yarv:" + API: the SDK's immediate answer once ready (a warning and null before); "getBatteryLevel": the
    /// level through the callback; anything else: null.
    /// </summary>
    public string? Invoke(string? name, SDKData? param, SDKCallback? callback)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (name.StartsWith(YARV_PREFIX, StringComparison.Ordinal))
        {
            var api = name[YARV_PREFIX.Length..];
            if (!IsYarvInited())
            {
                EngineLog.Warning("[SDKHelper] Try to invoke YarvSDK " + api + ", but not inited.");
                return null;
            }
            EngineLog.Log("[SDKHelper] call YarvSDK " + api);
            return global::YarvSDK.YarvSDK.invoke(api, param?.ConvertToYarvParam(), SdkCallbacks.ToYarvBack(callback, api));
        }
        InvokeLocal(name, callback);
        return null;
    }

    private static void InvokeLocal(string name, SDKCallback? callback)
    {
        if (name != FUNC_getBatteryLevel) return;
        var level = BatteryPercent(DeviceInfo.batteryLevel);
        if (callback != null) SdkCallbacks.Call(callback, 1, "", level.ToString(System.Globalization.CultureInfo.InvariantCulture), name);
    }

    /// <summary>Whole percent, rounded down; unknown (negative), empty and over-full all read 100.</summary>
    internal static int BatteryPercent(float level)
    {
        var percent = (int)Math.Floor(level * 100.0);
        return percent <= 0 || percent > 100 ? 100 : percent;
    }

    public string? CallNative(string? name, object[]? args) => Proxy()?.Call(name, args);

    public string? CallNativeByJson(string? name, string? json) => Proxy()?.CallByJson(name, json);

    public string? CallNativeByData(string? name, SDKData? data) => Proxy()?.CallByData(name, data);

    public void SetNativeCallback(string? key, SDKCallback? callback) => Proxy()?.SetCallback(key, callback);

    /// <summary>Records that the SDK was initialised; the callback is not called.</summary>
    public void InitYarvSDK(SDKData? param, SDKCallback? callback)
    {
        if (m_Inited) return;
        if (param == null)
        {
            BaseLogger.Critical("[SDKHelper] Init YarvSDK with null param");
            return;
        }
        m_Inited = true;
    }

    /// <summary>Asks the SDK for its init state; on success the facade is ready.</summary>
    public void InitYarvSDKImplement(SDKCallback? callback)
    {
        global::YarvSDK.YarvSDK.invoke("setCallbackInitState", new YarvParam(), (code, msg, data) =>
        {
            if (code == YarvCode.SUCC)
            {
                SetValue(KEY_YARV_INITED, "true");
                EngineLog.Log("[YarvSDK] Init success.");
            }
            else
            {
                SetValue(KEY_YARV_INITED, "false");
                EngineLog.Error("[YarvSDK] Init failed. msg: \"" + msg + "\", data: \"" + data + "\"");
            }
            if (callback != null) SdkCallbacks.Call(callback, code, msg, data, "setCallbackInitState");
        });
    }

    /// <summary>The clipboard text arrives later through the proxy's keyed callback.</summary>
    public void GetClipboardData(SDKCallback? callback)
    {
        if (callback == null) return;
        var proxy = Proxy();
        if (proxy == null) return;
        proxy.SetCallback(CLIPBOARD_CALLBACK_KEY, callback);
        proxy.CallByJson(FUNC_GET_CLIPBOARD, "{}");
    }

    public void SetClipboardData(string? data)
    {
        var bag = new SDKData();
        bag.Set("data", data);
        Proxy()?.CallByData(FUNC_SET_CLIPBOARD, bag);
    }

    /// <summary>One default vibration; type and time are not used by the device.</summary>
    public void Vibrate(string? type, int time) => DeviceInfo.Vibrate();

    public void ShowConfirm(SDKData? param, SDKCallback? callback) =>
        Proxy()?.ShowConfirm(param?.Get("title"), param?.Get("content"), param?.Get("confirm"), param?.Get("cancel"), callback);

    public static void Exit() => Proxy()?.ExitGame();

    public static void Restart() => Global.Restart();

    public static void SetTargetFps(float fps) => ScreenHelper.SetTargetFps(fps);

    public static bool IsYarvSupport(string? name) => YarvSDKApi<YarvSDKClient>.isSupport(name);

    /// <summary>Erases every stored setting, then the bundle cache; the callback is not called.</summary>
    public static void CleanAllFileCache(Action<bool>? callback)
    {
        PlayerPrefs.DeleteAll();
        CrcResVerMgr.CleanAllFileCache();
    }

    /// <summary>Copies the entry as an integer (0 when it does not parse); an empty entry is skipped.</summary>
    public static void AddIntValueToJsonData(SDKData? param, System.Text.Json.Nodes.JsonObject? json, string? key)
    {
        if (json == null || key == null || param?.Get(key) is not { Length: > 0 } text) return;
        json[key] = int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    /// <summary>Copies the entry as parsed JSON; text that does not parse is a warning and is skipped.</summary>
    public static void AddJsonDataToJsonData(SDKData? param, System.Text.Json.Nodes.JsonObject? json, string? key)
    {
        if (json == null || key == null || param?.Get(key) is not { Length: > 0 } text) return;
        try
        {
            json[key] = JsonInput.Node(text);
        }
        catch (System.Text.Json.JsonException e)
        {
            EngineLog.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "wrong field ${0}: {1}\n{2}", key, text, e));
        }
    }

    private static NativeProxy? Proxy() => NativeProxy.Instance;

    internal static void ResetForTests() => s_Instance = null;
}
