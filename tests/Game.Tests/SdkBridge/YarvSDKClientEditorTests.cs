using Engine.Core;
using Plugins.Utils;
using YarvSDK;

namespace Game.Tests.SdkBridge;

/// <summary>The desktop substitute through a real invoker: callbacks run inside the call.</summary>
[Collection("Engine")] // its invoker reports to the static callback observer other tests install
public class YarvSDKClientEditorTests
{
    private readonly YarvSDKClientEditor _client = new();
    private readonly YarvInvoker _invoker;
    private readonly List<(int code, string? msg, string? data)> _got = new();

    public YarvSDKClientEditorTests()
    {
        EngineLog.consoleEnabled = false;
        _invoker = new YarvInvoker(_client);
    }

    private YarvBack Record => (c, m, d) => _got.Add((c, m, d));

    private static YarvParam P(string json) => new(json);

    [Fact]
    public void Init_state_answers_inside_the_call_and_stays_registered()
    {
        _invoker.invoke("setCallbackInitState", new YarvParam(), Record);
        Assert.Equal((1, "succ", (string?)null), Assert.Single(_got));
        Assert.Equal(1, _invoker.pendingCount);
    }

    [Theory]
    [InlineData("{}", 1, "no update")]
    [InlineData("{\"code\":\"8\"}", 8, "8")]
    [InlineData("{\"code\":\"-1\"}", -1, "fail")]
    [InlineData("{\"code\":\"1\",\"msg\":\"custom\"}", 1, "custom")]
    public void CheckUpdate_answers_from_its_parameter(string json, int code, string msg)
    {
        _invoker.invoke("checkUpdate", P(json), Record);
        Assert.Equal((code, msg, (string?)null), Assert.Single(_got));
    }

    [Fact]
    public void Login_switch_and_logout_reach_the_login_state_listener()
    {
        _invoker.invoke("login", P("{\"uid\":\"early\"}"), null);
        _invoker.invoke("setCallbackLoginState", null, Record);
        Assert.Empty(_got);
        _invoker.invoke("login", P("{\"uid\":\"u9\"}"), null);
        _invoker.invoke("switchUser", P("{\"name\":\"名字\"}"), null);
        _invoker.invoke("logout", null, null);
        Assert.Equal([1, 3, 5], _got.Select(g => g.code));
        Assert.Equal(["succ", "switch succ", "logout succ"], _got.Select(g => g.msg));
        var login = new YarvParam(_got[0].data);
        var ext = (YarvParam)login.getObj("ext")!;
        Assert.Equal("u9", ext.get("uid"));
        Assert.Null(ext.get("name"));
        Assert.Equal(MD5Hash.GetMD5FromString("u9"), ext.get("token"));
        Assert.Equal("8602259157786625", ext.get("yarvgid"));
        var sw = (YarvParam)new YarvParam(_got[1].data).getObj("ext")!;
        Assert.Equal("u_002", sw.get("uid"));
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData("u_002名字"u8.ToArray())), sw.get("token"));
        Assert.Null(_got[2].data);
    }

    [Theory]
    [InlineData("toast")]
    [InlineData("reportException")]
    public void Unsupported_api_logs_answers_null_and_keeps_the_registration(string api)
    {
        using var log = new LogCapture(t => t.Contains("Editor无 " + api + " "));
        Assert.Null(_invoker.invoke(api, null, Record));
        Assert.Equal(["调用取消，YarvSDK在Editor无 " + api + " 功能，需打Android/iOS包才有"], log.Errors());
        Assert.Equal(1, _invoker.pendingCount);
        Assert.False(_client.isSupport(api));
    }

    [Fact]
    public void Log_calls_check_their_required_keys_in_order()
    {
        using var log = new LogCapture(t => t.Contains("接口 logCreateRole"));
        _invoker.invoke("logCreateRole", P("{\"roleId\":\"r\"}"), null);
        Assert.Equal(new[] { "roleName", "serverId", "serverName" }.Select(k => "调用错误！接口 logCreateRole 的参数 " + k + " 为空，请传正式值！"), log.Errors());
    }

    [Fact]
    public void Records_and_support()
    {
        Assert.True(_client.isSupport("logout"));
        Assert.Equal("{\"yarvgid\":\"8602259157786625\",\"yarvpid\":\"0\",\"yarvpidraw\":\"0\",\"yarvptag\":\"demo\",\"yarvptagraw\":\"demo\",\"channelYarv\":\"Quon_demo\",\"channelZelt\":\"270\"}",
            _invoker.invoke("getPlatformInfo", null, null));
        var device = new YarvParam(_invoker.invoke("getDeviceInfo", null, null));
        Assert.Equal(["deviceId", "deviceName", "deviceType", "sdkVersion", "osVersion", "networkName", "operatorName", "packageName"], device.getDictionary().Keys);
        Assert.False(_client.setCallbackDefault("f", "o"));
    }

    [Theory]
    [InlineData("{}", "oauthData没传值")]
    [InlineData("{\"oauthData\":\"{\\\"x\\\":1}\"}", "参数的值解析错误")]
    public void Bad_oauth_data_logs_an_error(string json, string expected)
    {
        using var log = new LogCapture(t => t.Contains("setOauthData"));
        _invoker.invoke("setOauthData", P(json), Record);
        Assert.Contains(expected, Assert.Single(log.Errors()));
        Assert.Empty(_got);
    }
}
