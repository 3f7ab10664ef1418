using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Net;

namespace Plugins.Utils;

/// <summary>
/// Monitoring events: a code and a text posted once as a URL-encoded form to "/api/apm/" + key on the
/// monitoring host (both build settings); the answer is ignored and nothing is retried.
/// </summary>
public static class ApmSystem
{
    public static int s_ServerId;
    public static string s_Uid = "0";
    public static string s_Channel = "";
    public static bool s_DeviceInfoFlag;

    /// <summary>Asks the SDK facade for a "yarv:" API; answers null while the SDK is not ready.</summary>
    internal static Func<string, string?> sdkInvoke = AskSdk;

    /// <summary>The one-way form POST (url, fields in order); replaced in tests to record the form.</summary>
    internal static Action<string, IReadOnlyList<KeyValuePair<string, string>>> oneWayPost = PostForm;

    private static bool _hostMissingLogged;

    /// <summary>
    /// The endpoint: "https://" + host + "/api/apm/" + key; a host given with its own scheme (a loopback
    /// receiver over http) is used as it is.
    /// </summary>
    public static string EndpointUrl
    {
        get
        {
            var host = GameBuildSettings.ApmHost ?? "";
            if (host.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || host.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
                return host.TrimEnd('/') + "/api/apm/" + GameBuildSettings.ApmKey;
            return GameConfigs.ApmUrl;
        }
    }

    public static void SetServerAndUID(int server_id, string? uid)
    {
        s_ServerId = server_id;
        s_Uid = string.IsNullOrEmpty(uid) ? "0" : uid;
    }

    public static void SetChannel(string? channel) => s_Channel = channel ?? "";

    public static void Send(int code, string? code_msg) => Send(s_ServerId, s_Uid, code, code_msg);

    public static void Send(int server_id, string? uid, int code, string? code_msg)
    {
        if (!s_DeviceInfoFlag)
        {
            RequestDeviceInfo();
            s_DeviceInfoFlag = true;
        }
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "[APM] connect server_id:{0}, uid:{1}, code:{2}, code_msg:{3}",
            server_id, uid, code, code_msg));
        var fields = new List<KeyValuePair<string, string>>
        {
            new("server_id", server_id.ToString(CultureInfo.InvariantCulture)),
            new("uid", uid ?? ""),
            new("log_time", GetLogTime().ToString(CultureInfo.InvariantCulture)),
            new("code", code.ToString(CultureInfo.InvariantCulture)),
            new("code_msg", code_msg ?? ""),
            new("did", DeviceHelper.s_DeviceUid),
            new("device", DeviceHelper.s_DevicePlatType),
            new("device_name", DeviceHelper.s_DeviceModel),
            new("game_version", Global.FullVersion ?? ""),
            new("os", DeviceHelper.s_OS),
            new("os_version", DeviceHelper.s_OSVersion),
            new("Mno", ""),
            new("Nm", "WIFI"),
            new("channel", s_Channel),
        };
        oneWayPost(EndpointUrl, fields);
    }

    /// <summary>Seconds since 1970 UTC, rounded to the nearest second (halves to even).</summary>
    public static long GetLogTime() => LogTimeOf(DateTime.UtcNow);

    internal static long LogTimeOf(DateTime utc) =>
        (long)Math.Round((utc - DateTime.UnixEpoch).TotalSeconds, MidpointRounding.ToEven);

    public static string GetJsonString(JsonNode? obj, string key) => obj is JsonObject o && o[key] is { } n
        ? n.GetValueKind() == JsonValueKind.String ? n.GetValue<string>() : n.ToJsonString()
        : "";

    /// <summary>Fills the device facts once: from the SDK's device record (when ready) and from the engine.</summary>
    public static void RequestDeviceInfo()
    {
        EngineLog.Log("RequestDeviceInfo: " + DeviceHelper.s_DeviceUid);
        if (!string.IsNullOrEmpty(DeviceHelper.s_DeviceUid)) return;
        var answer = sdkInvoke("yarv:getDeviceInfo");
        EngineLog.Log("APM request device info, yarv: " + answer);
        if (!string.IsNullOrEmpty(answer))
        {
            try
            {
                if (JsonInput.Node(answer) is JsonObject o)
                {
                    if (o.ContainsKey("deviceId")) DeviceHelper.SetValue("DeviceUid", GetJsonString(o, "deviceId"));
                    if (o.ContainsKey("deviceName")) DeviceHelper.SetValue("DeviceName", GetJsonString(o, "deviceName"));
                    if (o.ContainsKey("os")) DeviceHelper.SetValue("OS", GetJsonString(o, "os"));
                    if (o.ContainsKey("osVersion")) DeviceHelper.SetValue("OSVersion", GetJsonString(o, "osVersion"));
                }
            }
            catch (JsonException)
            {
                // An answer that is not JSON leaves the SDK facts empty.
            }
        }
        DeviceHelper.SetValue("DeviceModel", DeviceInfo.deviceModel);
        DeviceHelper.SetValue("DeviceType", DeviceInfo.deviceType.ToString());
        if (PlatType(Global.PLATFORM_ANDROID, Global.PLATFORM_STANDALONE, Global.PLATFORM_IOS) is { } plat)
            DeviceHelper.SetValue("DevicePlatType", plat);
    }

    private static string? AskSdk(string api) => Plugins.SDK.SDKHelper.Instance.Invoke(api, null, null);

    private static string? PlatType(bool android, bool desktop, bool ios) =>
        android ? "android" : desktop ? "pc" : ios ? "ios" : null;

    private static void PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        if (string.IsNullOrEmpty(GameBuildSettings.ApmHost))
        {
            if (!_hostMissingLogged) EngineLog.Log("[APM] no monitoring host set; events are not sent");
            _hostMissingLogged = true;
            return;
        }
        var form = new WebForm();
        foreach (var (k, v) in fields) form.AddField(k, v);
        WWWHelper.SimpleOneWayPost(url, form);
    }

    internal static void ResetForTests()
    {
        s_ServerId = 0;
        s_Uid = "0";
        s_Channel = "";
        s_DeviceInfoFlag = false;
        sdkInvoke = AskSdk;
        oneWayPost = PostForm;
    }
}
