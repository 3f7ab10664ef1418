/*
 * Runs RequestUrlHelper against scripted web responses. Each test routes URLs to responses, starts
 * a download with callbacks that write a line to Events or a result list, and steps frames until
 * the expected number of lines has arrived. The requested URLs and recorded requests then show how
 * often and where the helper tried. The helper is a component behind a static instance, so the
 * constructor prepares its scene object and Dispose releases it.
 */
using System.Text;
using Engine.Core;
using Engine.Net;
using GameEngine.Utils;
using Plugins;

namespace Game.Tests.Resources;

[Collection("Engine")]
public sealed class RequestUrlHelperTests : WwwFixture
{
    private const string Api = "http://other.test/";
    private readonly RequestUrlHelper _helper;

    /// <summary>
    /// The helper attaches itself to the scene object with this name, so the object is put in place
    /// before Instance is first read.
    /// </summary>
    public RequestUrlHelperTests()
    {
        Scenes.MarkPersistent(new SceneObject(Global.MONO_OBJECT_NAME));
        _helper = RequestUrlHelper.Instance;
    }

    public override void Dispose()
    {
        RequestUrlHelper.Release();
        // Static, so a test that lowers it would otherwise change the number of attempts in later
        // tests.
        RequestUrlHelper.MaxRetryTimes = 3;
        DeviceHelper.ResetForTests();
        base.Dispose();
    }

    private RequestUrlHelper.OnDownloadFailed Fails(string who) => (url, err) => Events.Add($"{who} failed {url ?? "null"} {err}");

    [Fact]
    public void A_text_download_from_the_cdn_host_makes_four_attempts_whatever_MaxRetryTimes_says()
    {
        GameConfigs.ShowCDNDialog = false;
        _helper.CoroutineRequestUrl(Cdn + "notice.txt", false, t => Events.Add("ok " + t), Fails("n"), null);
        StepUntil(() => Events.Count == 1);
        // Two attempts go to the main host and two to the backup host. The failure callback names
        // the last URL tried, not the one the caller passed.
        Assert.Equal([Cdn + "notice.txt", Cdn + "notice.txt", "http://cdn-bak.demo.test/notice.txt", "http://cdn-bak.demo.test/notice.txt"], Urls());
        Assert.Equal(["n failed http://cdn-bak.demo.test/notice.txt HTTP/1.1 404 Not Found"], Events);
    }

    [Fact]
    public void The_bgp_download_names_the_url_that_answered()
    {
        Net.Route("http://bgp.test/q", WebScript.Text("from bgp"));
        _helper.CoroutineRequestUrlBgp(Api + "q", "http://bgp.test/q", (t, u) => Events.Add($"ok {t} {u}"), Fails("b"), null, null);
        StepUntil(() => Events.Count == 1);
        Assert.Equal(["ok from bgp http://bgp.test/q"], Events);
        // Only the second address has a route, so the first was tried twice before the third
        // request succeeded.
        Assert.Equal(3, Urls().Length);
    }

    [Fact]
    public void Null_urls_are_reported_to_the_failure_callback()
    {
        _helper.CoroutineRequestUrl(null, false, null, Fails("a"), null);
        _helper.CoroutineRequestUrlBgp(null, "x", null, Fails("b"), null, null);
        // No frame is stepped before this check: a null URL fails inside the call itself. The word
        // "null" after "failed" is written by Fails.
        Assert.Equal(["a failed null try to RequestUrlHelper.CoroutineRequestUrl path null",
            "b failed null try to RequestUrlHelper.CoroutineRequestUrlBgp path null"], Events);
        Assert.True(LoggedContains("try to RequestUrlHelper.CoroutineRequestUrlBgp path null"));
    }

    [Fact]
    public void The_http_get_gives_up_after_TimeOutLimit_real_seconds_although_the_request_has_no_time_out()
    {
        RequestUrlHelper.MaxRetryTimes = 1;
        _helper.TimeOutLimit = 3;
        Net.Route(_ => true, WebScript.Text("late").AfterFrames(1_000_000));
        _helper.CoroutineRequestUrlHttp(Api + "slow", true, null, (_, _, _, _) => Events.Add("ok"), Fails("h"));
        var frames = StepUntil(() => Events.Count == 1);
        // Three seconds at 60 frames per second are 180 frames, with a few more allowed for
        // starting and reporting. The response is a million frames away, so only the helper's own
        // limit can end the request, and one attempt keeps the count from multiplying.
        Assert.InRange(frames, 180, 184);
        Assert.Equal([$"h failed {Api}slow Request timeout"], Events);
    }

    [Fact]
    public void The_http_get_answers_bytes_or_text_with_code_and_headers()
    {
        Net.Route(Api + "h", WebScript.Text("hi").Header("ETag", "\"7\""));
        // The second argument selects the result type: false hands over a byte array, true a
        // string. Request headers are passed as a flat list of name followed by value, and
        // response headers come back in the same form.
        _helper.CoroutineRequestUrlHttp(Api + "h", false, ["Auth", "t"], (obj, u, code, h) => Events.Add($"{obj.GetType().Name} {code} {string.Join(",", h)}"), Fails("h"));
        _helper.CoroutineRequestUrlHttp(Api + "h", true, null, (obj, u, code, h) => Events.Add($"{obj} {u}"), Fails("h"));
        StepUntil(() => Events.Count == 2);
        Assert.Equal(["Byte[] 200 ETag,\"7\"", $"hi {Api}h"], Events);
        Assert.Equal([new("Auth", "t")], Net.requests[0].headers);
    }

    [Fact]
    public void DownloadFile_creates_the_folder_and_reports_a_failed_write_or_download_as_false()
    {
        Net.Route(Api + "f", WebScript.Bytes([1, 2, 3]));
        var target = Path.Combine(Root, "new", "sub", "f.bin");
        // An ordinary file used as a parent folder, which makes it impossible to create the target
        // below it.
        var blocker = Path.Combine(Root, "file");
        File.WriteAllText(blocker, "x");
        var results = new List<string>();
        _helper.DownloadFile(Api + "f", target, ok => results.Add("target " + ok));
        _helper.DownloadFile(Api + "f", Path.Combine(blocker, "f.bin"), ok => results.Add("under a file " + ok));
        _helper.DownloadFile(Api + "missing", Path.Combine(Root, "m.bin"), ok => results.Add("missing " + ok));
        StepUntil(() => results.Count == 3);

        // Sorted because the three downloads are independent and their finishing order is not part
        // of the contract.
        Assert.Equal(["missing False", "target True", "under a file False"], results.Order());
        Assert.Equal([1, 2, 3], File.ReadAllBytes(target));
        Assert.False(File.Exists(Path.Combine(Root, "m.bin")));
    }

    [Theory]
    [InlineData("Android 13 (API 33)", "Android", "13 (API 33)")]
    [InlineData("Linux", "Linux", "")]
    [InlineData("", "", "")]
    public void The_error_report_posts_its_fields_in_order(string os, string osName, string osVer)
    {
        PlayerPrefs.SetString("playerId", "42");
        PlayerPrefs.SetString("last_login_account", "acc");
        DeviceHelper.s_OS = os;
        DeviceHelper.s_DeviceModel = "Desk";
        _helper.HttpWebRequestPost(Api + "report", "sn1", "1.2.3", "it's 'bad' & wrong", "sig");
        Frames(5);

        var post = Assert.Single(Net.requests);
        Assert.Equal(("POST", Api + "report"), (post.method, post.url));
        // Splits on the raw separators before unescaping. The message contains an ampersand of its
        // own, which would break the field apart if the text were unescaped first. Its single
        // quotes are gone by then, because the helper strips them.
        var fields = Encoding.ASCII.GetString(post.body!).Split('&').Select(f => f.Split('=')).Select(p => (p[0], WebUtil.UnEscapeURL(p[1])));
        Assert.Equal([("role_id", "42"), ("role_name", ""), ("sn", "sn1"), ("account", "acc"), ("error_msg", "its bad & wrong"),
            ("sign", "sig"), ("device_model", "Desk"), ("os_name", osName), ("os_ver", osVer), ("app_ver", "1.2.3"), ("network", "WIFI")], fields);
    }

    [Fact]
    public void UrlEncode_escapes_form_values()
    {
        // Follows form encoding: a space becomes a plus sign, é becomes its two UTF-8 bytes, and ~
        // - _ . pass unchanged.
        Assert.Equal("a+b%26c%3Dd%2F%C3%A9~-_.", _helper.UrlEncode("a b&c=d/é~-_."));
        Assert.Equal("", _helper.UrlEncode(null));
    }

    [Fact]
    public void Release_mid_download_stops_it_without_a_callback_and_Instance_adds_a_new_component()
    {
        Net.Route(_ => true, WebScript.Text("late").AfterFrames(30));
        _helper.CoroutineRequestUrl(Api + "a", false, t => Events.Add("ok"), Fails("a"), null);
        _helper.DownloadFile(Api + "b", Path.Combine(Root, "b.bin"), ok => Events.Add("file " + ok));
        Frames(3);
        RequestUrlHelper.Release();
        // The responses were due after 30 frames, so 60 more would expose any download that had
        // survived the release.
        Frames(60);

        Assert.Empty(Events);
        Assert.Equal(0, Plugins.Utils.WWWHelper.contextCount);
        Assert.Null(RequestUrlHelper._instance);
        var again = RequestUrlHelper.Instance;
        Assert.NotSame(_helper, again);
        Assert.Same(SceneObject.Find(Global.MONO_OBJECT_NAME), again.sceneObject);
    }
}
