/*
 * Tests the monitoring sender at two depths. The field and device tests replace the outgoing post
 * with a recorder and feed device facts through a stubbed SDK call, while the last test leaves the
 * post alone and lets a form travel over HTTP to a server on this machine. The state under test is
 * static, so the constructor and Dispose both reset it, and the shared collection keeps these
 * tests from running in parallel with others in that collection.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.DevServer;
using Engine.Net;
using Plugins;
using Plugins.Utils;

namespace Game.Tests.SdkBridge;

/// <summary>Monitoring events: the form fields in order, the device facts, and a real POST to a loopback sink.</summary>
[Collection("Engine")]
public sealed class ApmSystemTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so these hold the settings as they were
    /// before the test; the loopback test overwrites both and Dispose puts them back.
    /// </summary>
    private readonly string _savedHost = GameBuildSettings.ApmHost;
    private readonly string _savedKey = GameBuildSettings.ApmKey;
    private readonly List<(string url, IReadOnlyList<KeyValuePair<string, string>> fields)> _posts = new();

    public ApmSystemTests()
    {
        EngineLog.consoleEnabled = false;
        ApmSystem.ResetForTests();
        DeviceHelper.ResetForTests();
        MainThread.Clear();
        MainThread.Bind();
    }

    public void Dispose()
    {
        ApmSystem.ResetForTests();
        DeviceHelper.ResetForTests();
        GameBuildSettings.ApmHost = _savedHost;
        GameBuildSettings.ApmKey = _savedKey;
        MainThread.Clear();
    }

    /// <summary>
    /// Must be called again after ApmSystem.ResetForTests, as the device facts test does. The
    /// loopback test omits it so that its event goes out for real.
    /// </summary>
    private void Record() => ApmSystem.oneWayPost = (url, fields) => _posts.Add((url, fields));

    /// <summary>
    /// Compared as a sequence, so a missing, extra or moved field fails the test.
    /// </summary>
    private static readonly string[] FieldOrder =
        ["server_id", "uid", "log_time", "code", "code_msg", "did", "device", "device_name", "game_version", "os", "os_version", "Mno", "Nm", "channel"];

    [Fact]
    public void Send_posts_the_fields_in_order_with_the_device_model_as_device_name()
    {
        Record();
        ApmSystem.sdkInvoke = api => api == "yarv:getDeviceInfo"
            ? "{\"deviceId\":\"PC_1\",\"deviceName\":\"Editor\",\"deviceType\":\"pc\",\"osVersion\":\"1.0\"}"
            : null;
        // An empty uid is expected to leave as "0" in the form.
        ApmSystem.SetServerAndUID(5, "");
        ApmSystem.SetChannel("ch");
        ApmSystem.Send(9900, "url: x");
        var (url, fields) = Assert.Single(_posts);
        Assert.Equal(GameConfigs.ApmUrl, url);
        Assert.Equal(FieldOrder, fields.Select(f => f.Key));
        var f = fields.ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(("5", "0", "9900", "url: x"), (f["server_id"], f["uid"], f["code"], f["code_msg"]));
        // The JSON supplies did, device and os_version, but device_name comes from the engine's
        // device model; the JSON's own "Editor" is visible only through DeviceHelper.
        Assert.Equal(("PC_1", "pc", DeviceInfo.deviceModel, "", "1.0"), (f["did"], f["device"], f["device_name"], f["os"], f["os_version"]));
        Assert.Equal(("", "WIFI", "ch"), (f["Mno"], f["Nm"], f["channel"]));
        Assert.Equal("Editor", DeviceHelper.GetDeviceName());
        Assert.Equal("Desktop", DeviceHelper.GetDeviceType());
    }

    [Fact]
    public void Device_facts_are_requested_once_and_not_at_all_when_a_uid_is_set()
    {
        Record();
        var asked = 0;
        // Even a null answer counts as asked: the second Send does not retry, so the counter stays
        // at 1.
        ApmSystem.sdkInvoke = _ => { asked++; return null; };
        ApmSystem.Send(1, "a");
        ApmSystem.Send(2, "b");
        Assert.Equal(1, asked);
        Assert.Equal("", DeviceHelper.GetDeviceUid());

        ApmSystem.ResetForTests();
        DeviceHelper.ResetForTests();
        Record();
        // Set before the first Send, which is what suppresses the request. The counter is not
        // cleared between the halves, so a value still at 1 proves that no new request was made.
        DeviceHelper.SetValue("DeviceUid", "from-lua");
        DeviceHelper.SetValue("Unknown", "x");
        ApmSystem.sdkInvoke = _ => { asked++; return "{\"deviceId\":\"sdk\"}"; };
        ApmSystem.Send(3, "c");
        Assert.Equal(1, asked);
        Assert.Equal(("from-lua", "", ""), (DeviceHelper.GetDeviceUid(), DeviceHelper.GetDeviceModel(), DeviceHelper.GetDevicePlatType()));
    }

    [Theory]
    [InlineData(1000.5, 1000)]
    [InlineData(1001.5, 1002)]
    [InlineData(1000.49, 1000)]
    [InlineData(1000.51, 1001)]
    public void Log_time_rounds_halves_to_even(double seconds, long expected) =>
        Assert.Equal(expected, ApmSystem.LogTimeOf(DateTime.UnixEpoch.AddTicks((long)(seconds * TimeSpan.TicksPerSecond))));

    [Fact]
    public void Event_is_a_real_form_post_to_the_loopback_sink_and_the_endpoint_never_reaches_the_log()
    {
        var root = Directory.CreateTempSubdirectory("apm").FullName;
        // The headless engine installs its own transports: the real one goes in after it.
        using var engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        var savedTransport = WebRequest.transport;
        // The client's own lines; the loopback sink's lines ("cdn …", "[apm] …") are the receiver's.
        using var log = new LogCapture(t => !t.StartsWith("[apm] ", StringComparison.Ordinal) && !t.StartsWith("cdn ", StringComparison.Ordinal));
        try
        {
            WebRequest.transport = HttpTransport.Shared;
            using var server = StaticCdnServer.Start(new CdnServerOptions { contentRoot = root });
            // The address is known only once the server has started, so the host is set here and
            // before the first Send.
            GameBuildSettings.ApmHost = server.baseUrl;
            GameBuildSettings.ApmKey = "0123456789abcdef0";
            // The ampersand here, and the equals sign, spaces and non-ASCII text in the message,
            // would split or garble the form if values were not escaped.
            ApmSystem.SetServerAndUID(7, "u&1");
            ApmSystem.Send(1006, "url=a b 未知");
            // The request runs in real time, so frames are stepped with short sleeps between them;
            // after ten seconds the loop gives up and Assert.Single fails on the empty list.
            var sw = Stopwatch.StartNew();
            while (server.apmRecords.Count == 0 && sw.Elapsed.TotalSeconds < 10)
            {
                engine.StepFrames(1);
                Thread.Sleep(5);
            }
            var rec = Assert.Single(server.apmRecords);
            Assert.Equal("0123456789abcdef0", rec.key);
            Assert.Equal(FieldOrder, rec.fields.Select(f => f.Key));
            Assert.Contains(new KeyValuePair<string, string>("uid", "u&1"), rec.fields);
            Assert.Contains(new KeyValuePair<string, string>("code_msg", "url=a b 未知"), rec.fields);
            Assert.Empty(log.Lines.Where(l => l.text.Contains("0123456789abcdef0") || l.text.Contains(server.baseUrl)).Select(l => l.text));
        }
        finally
        {
            // The server has already been disposed on leaving the try block, so the folder it
            // serves can be deleted next.
            WebRequest.transport = savedTransport;
            Directory.Delete(root, true);
        }
    }
}
