using System.Text.RegularExpressions;
using Engine.Core;
using YarvSDK;

namespace Game.Tests.SdkBridge;

[Collection("Engine")]
public class YarvInvokerTests
{
    private readonly RecordingClient _client = new();
    private readonly YarvInvoker _invoker;
    private readonly List<(int code, string? msg, string? data)> _got = new();

    public YarvInvokerTests()
    {
        EngineLog.consoleEnabled = false;
        _invoker = new YarvInvoker(_client);
    }

    private YarvBack Record => (c, m, d) => _got.Add((c, m, d));

    private static string Msg(string id, string rest) => "{\"_id_\":\"" + id + "\"" + rest + "}";

    [Theory]
    [InlineData(",\"_keep_\":\"true\"", true)]
    [InlineData(",\"_keep_\":\"TRUE\"", true)]
    [InlineData(",\"_keep_\":true", true)]
    [InlineData(",\"_keep_\":\"1\"", false)]
    [InlineData(",\"_keep_\":\"false\"", false)]
    [InlineData("", false)]
    public void Keep_decides_whether_the_registration_survives(string keep, bool kept)
    {
        _invoker.invoke("login", null, Record);
        var id = _client.IdOf(0);
        _invoker.onCallbackDefault(Msg(id, ",\"code\":1" + keep));
        Assert.Single(_got);
        Assert.Equal(kept ? 1 : 0, _invoker.pendingCount);
        // A second message without keep is delivered only when the first kept it; a third is always ignored.
        _invoker.onCallbackDefault(Msg(id, ",\"code\":2"));
        _invoker.onCallbackDefault(Msg(id, ",\"code\":3"));
        Assert.Equal(kept ? new[] { 1, 2 } : new[] { 1 }, _got.Select(g => g.code));
        Assert.Equal(0, _invoker.pendingCount);
    }

    [Theory]
    [InlineData(",\"code\":1,\"msg\":\"m\",\"data\":\"plain\"", 1, "m", "{\"_result_\":\"plain\"}")]
    [InlineData(",\"code\":\"5\"", 5, null, null)]
    [InlineData(",\"msg\":\"no code\"", 0, "no code", null)]
    [InlineData(",\"data\":{ \"b\" : 2, \"a\":\"x\" }", 0, null, "{\"b\":\"2\",\"a\":\"x\"}")]
    public void Callback_receives_code_msg_and_rewritten_data(string rest, int code, string? msg, string? data)
    {
        _invoker.invoke("api", null, Record);
        _invoker.onCallbackDefault(Msg(_client.IdOf(0), rest));
        Assert.Equal((code, msg, data), Assert.Single(_got));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("{\"code\":1}")]
    [InlineData("{\"_id_\":\"unknown\",\"code\":1}")]
    [InlineData("not json at all")]
    [InlineData("{bad")]
    public void Bad_or_unmatched_messages_change_nothing_and_throw_nothing(string? text)
    {
        string? observed = null;
        YarvInvoker.ObserveOnCallback = (api, _, _, _) => observed = api;
        try
        {
            _invoker.invoke("api", null, Record);
            _invoker.onCallbackDefault(text);
            Assert.Empty(_got);
            Assert.Null(observed);
            Assert.Equal(1, _invoker.pendingCount);
        }
        finally
        {
            YarvInvoker.ObserveOnCallback = null;
        }
    }

    [Fact]
    public void Observer_sees_the_api_of_the_message()
    {
        var seen = new List<string?>();
        YarvInvoker.ObserveOnCallback = (api, c, _, _) => seen.Add(api + ":" + c);
        try
        {
            _invoker.invoke("api", null, Record);
            _invoker.onCallbackDefault(Msg(_client.IdOf(0), ",\"_api_\":\"theApi\",\"code\":4"));
            Assert.Equal(["theApi:4"], seen);
        }
        finally
        {
            YarvInvoker.ObserveOnCallback = null;
        }
    }

    [Theory]
    [InlineData("setCallbackLoginState", "SetCallbackLoginState", null)]
    [InlineData("login", "LOGIN", "1")]
    [InlineData("login", "login", "True")]
    public void A_replacing_call_drops_earlier_registrations_of_the_same_api(string first, string second, string? keep)
    {
        _invoker.invoke(first, null, Record);
        var p = new YarvParam();
        p.put(YarvParam.KEY_KEEP, keep);
        _invoker.invoke(second, p, Record);
        _invoker.onCallbackDefault(Msg(_client.IdOf(0), ",\"code\":1"));
        Assert.Empty(_got);
        _invoker.onCallbackDefault(Msg(_client.IdOf(1), ",\"code\":2"));
        Assert.Equal(2, Assert.Single(_got).code);
    }

    [Fact]
    public void Calls_without_replacement_or_callback_keep_earlier_registrations()
    {
        _invoker.invoke("login", null, Record);
        _invoker.invoke("login", null, Record);
        _invoker.invoke("setCallbackX", null, null);
        Assert.Equal(2, _invoker.pendingCount);
        Assert.DoesNotContain("_id_", _client.Calls[2].json);
    }

    [Fact]
    public void A_callback_may_register_the_same_api_again()
    {
        _invoker.invoke("setCallbackInit", null, (c, _, _) => _invoker.invoke("setCallbackInit", null, Record));
        _invoker.onCallbackDefault(Msg(_client.IdOf(0), ",\"code\":1"));
        Assert.Equal(1, _invoker.pendingCount);
        _invoker.onCallbackDefault(Msg(_client.IdOf(1), ",\"code\":7"));
        Assert.Equal(7, Assert.Single(_got).code);
    }

    [Fact]
    public void Empty_name_sends_nothing_but_is_observed()
    {
        var observed = new List<string?>();
        YarvInvoker.ObserveOnInvoke = (api, _) => observed.Add(api);
        try
        {
            Assert.Null(_invoker.invoke("", null, Record));
            Assert.Null(_invoker.invoke(null, null, Record));
            Assert.Equal(["", null], observed);
            Assert.Empty(_client.Calls);
            Assert.Equal(0, _invoker.pendingCount);
        }
        finally
        {
            YarvInvoker.ObserveOnInvoke = null;
        }
    }

    [Fact]
    public void A_call_with_callback_and_no_parameter_sends_only_the_id()
    {
        Assert.Equal("ok", _invoker.invoke("api", null, Record));
        _invoker.invoke("api", null, Record);
        var json = _client.Calls[0].json;
        Assert.Matches(new Regex("^\\{\"_id_\":\"\\d+_1\\d{6}\"\\}$"), json);
        Assert.NotEqual(_client.IdOf(0), _client.IdOf(1));
        var own = new YarvParam();
        own.put("_id_", "mine");
        _invoker.invoke("api", own, null);
        Assert.Equal("{\"_id_\":\"mine\"}", _client.Calls[2].json);
    }

    [Fact]
    public void Support_and_default_callback_check_their_arguments()
    {
        Assert.True(_invoker.isSupport("yes"));
        Assert.False(_invoker.isSupport(""));
        Assert.False(new YarvInvoker(null).isSupport("yes"));
        Assert.False(_invoker.setCallbackDefault("", "obj"));
        Assert.True(_invoker.setCallbackDefault("f", "obj"));
        Assert.Null(new YarvInvoker(null).invoke("api", null, Record));
    }

    [Fact]
    public void Android_client_without_its_class_logs_once_and_answers_nothing()
    {
        var errors = new List<string>();
        void OnLog(string condition, string stack, LogKind kind)
        {
            if (kind == LogKind.Error && condition.Contains("YarvAndroid")) errors.Add(condition);
        }
        EngineLog.MessageReceived += OnLog;
        try
        {
            var c = new YarvSDKClientAndroid();
            Assert.Null(c.invoke("login", "{}"));
            Assert.False(c.isSupport("login"));
            Assert.False(c.setCallbackDefault("f", "o"));
            var line = Assert.Single(errors);
            Assert.StartsWith(YarvBuildSettings.LogTag + "加载YarvAndroid报错，找不到类 " + YarvBuildSettings.NativeClassName, line);
        }
        finally
        {
            EngineLog.MessageReceived -= OnLog;
        }
    }
}
