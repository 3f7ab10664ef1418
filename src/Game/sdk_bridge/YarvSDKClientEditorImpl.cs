/*
 * Plays the SDK's native side on the desktop through a table of delegates keyed by API name. The
 * two info calls return their record as text; the others return null, and those with an answer
 * build a YarvResult and push it through the invoker's onCallbackDefault before returning. Login,
 * switchUser and logout report to the listener stored by setCallbackLoginState, not to their own
 * parameter, so that registration has to come first. setInvoker must also have run, or answers go
 * nowhere.
 */
using System.Text;
using Engine.Core;
using Plugins.Utils;

namespace YarvSDK;

/// <summary>The desktop substitute's operations by API name, with the canned platform and device records.</summary>
public sealed class YarvSDKClientEditorImpl
{
    /// <summary>The device name of the canned device record.</summary>
    public const string DeviceName = "Desktop Editor";

    private readonly YarvParam _platformInfo = new();
    private readonly YarvParam _deviceInfo = new();
    private readonly Dictionary<string, Func<YarvParam, string?>> _apis;
    /// <summary>
    /// Null until setInvoker is called; Callback drops its answer while it is null.
    /// </summary>
    private YarvInvoker? _invoker;
    /// <summary>
    /// Parameter of the latest login-state registration. Its "_id_" and "_keep_" go into each
    /// login, switch and logout answer, and a new registration replaces it.
    /// </summary>
    private YarvParam? _paramLoginState;

    public YarvSDKClientEditorImpl()
    {
        _platformInfo.put("yarvgid", "8602259157786625").put("yarvpid", "0").put("yarvpidraw", "0")
            .put("yarvptag", "demo").put("yarvptagraw", "demo").put("channelYarv", "Quon_demo").put("channelZelt", "270");
        _deviceInfo.put("deviceId", "PC_1234888").put("deviceName", DeviceName).put("deviceType", "pc")
            .put("sdkVersion", "3.0.0.0").put("osVersion", "1.0").put("networkName", "WIFI")
            .put("operatorName", "未知").put("packageName", "未知");
        // Names match by exact case, so "Login" is unknown. The keys are also what isSupport
        // reports, through Has.
        _apis = new Dictionary<string, Func<YarvParam, string?>>(StringComparer.Ordinal)
        {
            ["getPlatformInfo"] = _ => _platformInfo.toJson(),
            ["getDeviceInfo"] = _ => _deviceInfo.toJson(),
            ["setCallbackInitState"] = setCallbackInitState,
            ["setCallbackLoginState"] = setCallbackLoginState,
            ["checkUpdate"] = checkUpdate,
            ["login"] = login,
            ["switchUser"] = switchUser,
            ["logout"] = logout,
            ["setOauthData"] = setOauthData,
            ["showExitDialog"] = p => Answer(p, 2, "显示游戏的自定义退出对话框"),
            ["release"] = p => Answer(p, 1, "release succ"),
            ["logLoginFinish"] = p => Require(p, "logLoginFinish", "uid"),
            ["logSelectServer"] = p => Require(p, "logSelectServer", "serverId"),
            ["logCreateRole"] = p => Require(p, "logCreateRole", "roleId", "roleName", "serverId", "serverName"),
            ["logRoleLevel"] = p => Require(p, "logRoleLevel", "roleLevel", "serverId"),
            ["logEnterGame"] = p => Require(p, "logEnterGame", "roleId", "roleName", "roleLevel", "serverId", "serverName"),
        };
    }

    public void setInvoker(YarvInvoker invoker) => _invoker = invoker;

    internal bool Has(string apiName) => apiName != null && _apis.ContainsKey(apiName);

    /// <summary>
    /// The indexer throws for an unknown name, so Has must be asked first, as
    /// YarvSDKClientEditor.invoke does.
    /// </summary>
    internal string? Call(string apiName, YarvParam param) => _apis[apiName](param);

    private string? setCallbackInitState(YarvParam p)
    {
        // Set before Callback, which copies the flag from this parameter into the answer.
        p.put(YarvParam.KEY_KEEP, "true");
        Callback(p, 1, "succ", null);
        return null;
    }

    private string? setCallbackLoginState(YarvParam p)
    {
        p.put(YarvParam.KEY_KEEP, "true");
        // Nothing is answered yet; the parameter is kept for later login events.
        _paramLoginState = p;
        return null;
    }

    private string? checkUpdate(YarvParam p) => Answer(p, 1, "no update");

    private string? login(YarvParam p)
    {
        // The caller can steer the outcome: a given "code" or "msg" is used as it is, otherwise
        // the code is 1 and the message is the code's tag.
        var code = p.get("code", 1);
        var msg = p.get("msg") ?? YarvCode.getTag(code);
        var uid = p.get("uid");
        if (string.IsNullOrEmpty(uid)) uid = "u_001";
        ToListener(code, msg, LoginData(uid, p.get("name")));
        return null;
    }

    private string? switchUser(YarvParam p)
    {
        var uid = p.get("uid");
        if (string.IsNullOrEmpty(uid)) uid = "u_002";
        ToListener(3, "switch succ", LoginData(uid, p.get("name")));
        return null;
    }

    private string? logout(YarvParam p)
    {
        ToListener(5, "logout succ", null);
        return null;
    }

    private string? setOauthData(YarvParam p)
    {
        var oauth = p.get("oauthData");
        if (oauth == null)
        {
            EngineLog.Error("setOauthData参数错误，oauthData没传值 " + p.toJson());
            return null;
        }
        // -99 marks a missing code. Text such as "abc" is stored under "_result_", has no "code"
        // and is logged; {"code":1} passes.
        if (new YarvParam(oauth).get("code", -99) == -99)
            EngineLog.Error("setOauthData 接口 oauthData 参数的值解析错误，请原样回传服务端http登录验证接口返回的字符串，不用拆散重组 " + oauth);
        return null;
    }

    /// <summary>Answers with "code" and "msg" of the parameter; the message defaults to the code's tag except for the given code.</summary>
    private string? Answer(YarvParam p, int defaultCode, string defaultMsg)
    {
        var code = p.get("code", defaultCode);
        // For showExitDialog, no "code" gives 2 with the dialog text, while "code" -1 without
        // "msg" gives the tag of -1.
        var msg = p.get("msg") ?? (code == defaultCode ? defaultMsg : YarvCode.getTag(code));
        Callback(p, code, msg, null);
        return null;
    }

    private string? Require(YarvParam p, string api, params string[] keys)
    {
        // Logs one error for each empty key and carries on; no callback is sent either way.
        foreach (var key in keys)
            if (string.IsNullOrEmpty(p.get(key)))
                EngineLog.Error("调用错误！接口 " + api + " 的参数 " + key + " 为空，请传正式值！");
        return null;
    }

    private YarvParam LoginData(string uid, string? name)
    {
        var ext = new YarvParam();
        // The token depends on uid and name alone, so the same user gets the same token on each
        // login. A null name adds nothing to the hashed text.
        ext.put("uid", uid).put("name", name)
            .put("token", MD5Hash.GetMD5FromString(uid + name, Encoding.UTF8))
            .put("yarvpid", _platformInfo.get("yarvpid")).put("yarvgid", _platformInfo.get("yarvgid"));
        var data = new YarvParam();
        data.put("uid", uid).put("name", name);
        data.putObj("ext", ext);
        return data;
    }

    private void ToListener(int code, string msg, YarvParam? data)
    {
        // Without an earlier setCallbackLoginState the event is dropped.
        if (_paramLoginState != null) Callback(_paramLoginState, code, msg, data);
    }

    /// <summary>Writes the answer for <paramref name="target"/> (carrying its "_id_" and "_keep_") and routes it.</summary>
    private void Callback(YarvParam target, int code, string? msg, YarvParam? data)
    {
        var result = new YarvResult { code = code, msg = msg, data = data };
        result.put(YarvParam.KEY_ID, target.get(YarvParam.KEY_ID));
        result.put(YarvParam.KEY_KEEP, target.get(YarvParam.KEY_KEEP));
        // The answer goes out as JSON text into the same onCallbackDefault that YarvCallbackHolder
        // feeds, so desktop answers take the route of native messages.
        _invoker?.onCallbackDefault(result.toJson());
    }
}
