/*
 * Covers single HTTP requests, fire-and-forget requests, SimpleLoader and the helpers that read
 * text, bytes or a main asset out of a loaded object. Net.Route scripts an answer for a URL, and
 * an address without a route fails. Run starts a routine, and StepUntil or Frames advances the
 * engine until its callback has fired. Success and failure callbacks add formatted lines to the
 * shared Events list, which the tests compare as a whole. Api addresses stand for another host,
 * while SimpleLoader paths are served under Main.
 */
using System.Text;
using Engine.Assets;
using Engine.Core;
using Engine.Net;
using Plugins;
using Plugins.Utils;
using static Plugins.Utils.WWWHelper;

namespace Game.Tests.Resources;

/// <summary>The plain HTTP request, the one-way requests and the simple loader over the scripted transport.</summary>
[Collection("Engine")]
public sealed class HttpAndLoaderTests : WwwFixture
{
    private const string Api = "http://other.test/";

    /// <summary>
    /// A text body is shown as it is, any other object by its type name. The response headers
    /// arrive as one flat list of alternating names and values.
    /// </summary>
    private OnLoadHttpSucceed HttpSucceeded(string who) =>
        (obj, url, code, headers) => Events.Add($"{who} ok {obj as string ?? obj.GetType().Name} {url} {code} [{string.Join(",", headers)}]");

    [Fact]
    public void DownloadHttp_sends_header_pairs_and_answers_code_and_ordered_response_headers()
    {
        Net.Route(Api + "h", WebScript.Text("body", 201).Header("X-B", "2").Header("X-A", "1"));
        // Request headers are read in pairs, so the last name, "B", has no value and is not sent.
        // Response headers keep the order in which they were given, X-B before X-A.
        Run(DownloadHttp(Api + "h", true, ["A", "1", "B"], HttpSucceeded("h"), Failed("h")));
        StepUntil(() => Events.Count == 1);

        Assert.Equal([$"h ok body {Api}h 201 [X-B,2,X-A,1]"], Events);
        var sent = Assert.Single(Net.requests);
        Assert.Equal([new("A", "1")], sent.headers);
    }

    [Fact]
    public void DownloadHttp_retries_at_once_reports_only_its_last_failure_and_makes_no_request_without_attempts()
    {
        // With zero attempts the routine ends without a request and calls neither callback, so a
        // caller waiting for an answer would get none.
        Run(DownloadHttp(Api + "none", false, null, HttpSucceeded("n"), Failed("n"), maxRetryTime: 0));
        Frames(5);
        Assert.Empty(Net.requests);
        Assert.Empty(Events);

        Run(DownloadHttp(Api + "gone", false, null, HttpSucceeded("g"), Failed("g"), maxRetryTime: 3));
        var frames = StepUntil(() => Events.Count == 1);
        Assert.Equal([$"g failed {ERROR_NET} {Api}gone"], Events);
        // Three attempts were made but only one failure was reported, after the last of them.
        Assert.Equal(3, Net.requests.Count);
        Assert.InRange(frames, 3, 7); // no pause: each answer is one drain away
    }

    [Fact]
    public void DownloadHttp_gives_up_after_its_time_out_of_real_time_and_a_throwing_callback_is_logged()
    {
        Net.Route(Api + "slow", WebScript.Text("late").AfterFrames(1_000_000));
        Run(DownloadHttp(Api + "slow", true, null, HttpSucceeded("s"), Failed("s"), 1, 2f, 0));
        var frames = StepUntil(() => Events.Count == 1);
        // The scripted answer is a million frames away, so only the time-out of 2 can end the
        // request. It does so after about 120 steps, which makes a step roughly a sixtieth of a
        // second.
        Assert.InRange(frames, 120, 124);
        Assert.True(LoggedContains($"download timeout {Api}slow, retry 0, 2ms"));

        Net.Route(Api + "ok", WebScript.Text("fine"));
        Run(DownloadHttp(Api + "ok", true, null, (_, _, _, _) => throw new InvalidOperationException("lua broke"), Failed("o")));
        StepUntil(() => LoggedContains("Load onLoadSucceed error: " + Api + "ok, EXCEPTION: lua broke"));
        Frames(2);
        // The exception from the success callback is only logged. It does not trigger the failure
        // callback, so the time-out is still the single event.
        Assert.Single(Events);
    }

    [Fact]
    public void One_way_requests_send_once_and_report_nothing()
    {
        var form = new WebForm();
        form.AddField("b", "2 3");
        form.AddField("a", "1");
        SimpleOneWayPost(Api + "post", form);
        SimpleOneWayGet(Api + "get");
        Frames(5);

        Assert.Equal(["POST " + Api + "post", "GET " + Api + "get"], Net.requests.Select(r => r.method + " " + r.url));
        // Fields keep their insertion order, b before a, and the space is encoded as a plus sign.
        Assert.Equal("b=2+3&a=1", Encoding.ASCII.GetString(Net.requests[0].body!));
        // Neither address has a route, so both requests fail, and even that must leave no log
        // line.
        Assert.DoesNotContain(Logged, l => l.text.Contains(Api));
    }

    [Theory]
    [InlineData(UNLOAD_AB_FALSE, true)]
    [InlineData(UNLOAD_AB_TRUE, false)]
    public void SimpleLoader_hands_over_the_main_asset_of_a_bundle(int autoUnload, bool alive)
    {
        // Neither asset is named after the bundle file, so the last one listed, "b", counts as the
        // main asset.
        Net.Route(Main + "ui/list.assetbundle", WebScript.Bytes(BundleBytes("ui/list.assetbundle", ("a", "first"), ("b", "last"))));
        object? got = null;
        Run(SimpleLoader.Load("ui/list.assetbundle", (obj, _) => got = obj, Failed("l"), autoUnload: autoUnload)!);
        StepUntil(() => got != null);

        var asset = Assert.IsType<BytesAsset>(got);
        Assert.Equal(alive, EngineObject.IsAlive(asset));
        // Unloading the bundle together with its assets destroys the object handed over, so its
        // text is read only in the other case. The bundle itself is gone either way.
        if (alive) Assert.Equal("last", asset.text);
        Assert.DoesNotContain(Bundle.allLoaded, b => b.bundleName == "ui/list.assetbundle");
    }

    [Fact]
    public void SimpleLoader_of_another_path_hands_over_the_request_and_a_null_path_starts_nothing()
    {
        Net.Route(Main + "ui/raw.bin", WebScript.Bytes(BundleBytes("ui/raw.bin", ("x", "y"))));
        object? got = null;
        Run(SimpleLoader.Load("ui/raw.bin", (obj, _) => got = obj, Failed("r"))!);
        StepUntil(() => got != null);
        var request = Assert.IsType<WebRequest>(got);
        // For a path that is not an asset bundle the receiver gets the request and whatever it
        // holds. The body here is a bundle, so it is unloaded to keep it from staying loaded for
        // later tests.
        request.GetResult<Bundle>()?.Unload(true);

        // Load reports a null path through the failure callback and returns null, so there is no
        // routine to run. LoadText without callbacks just returns null.
        Assert.Null(SimpleLoader.Load(null, Succeeded("n"), (url, error, type) => Events.Add($"{url ?? "null"} {error} {type}")));
        Assert.Null(SimpleLoader.LoadText(null));
        Assert.Equal(["null try to SimpleLoader.Load path null 0"], Events);
    }

    [Fact]
    public void SimpleLoader_text_and_bytes_come_straight_from_the_request()
    {
        Net.Route(Main + "ui/a.txt", WebScript.Text("alpha"));
        Run(SimpleLoader.LoadText("ui/a.txt", Succeeded("t"), Failed("t"))!);
        Run(SimpleLoader.LoadBytes("ui/a.txt", Succeeded("b"), Failed("b"))!);
        StepUntil(() => Events.Count == 2);
        // The two loads run side by side and may finish in either order, so the events are sorted
        // before comparing.
        Assert.Equal([$"b ok 5 bytes {Main}ui/a.txt", $"t ok alpha {Main}ui/a.txt"], Events.Order());
    }

    /// <summary>
    /// A name not listed here falls through to a finished request; the "request" rows rely on that.
    /// </summary>
    private object Make(string kind) => kind switch
    {
        "string" => "v",
        "bytes" => Encoding.UTF8.GetBytes("v"),
        "text asset" => new BytesAsset("v"),
        _ => FinishedRequest("v"),
    };

    [Theory]
    [InlineData("string")]
    [InlineData("text asset")]
    [InlineData("request")]
    public void GetText_reads_strings_text_assets_and_finished_requests(string kind) => Assert.Equal("v", SimpleLoader.GetText(Make(kind)));

    [Theory]
    [InlineData("bytes")]
    [InlineData("text asset")]
    [InlineData("request")]
    public void GetBytes_reads_byte_arrays_text_assets_and_finished_requests(string kind) =>
        Assert.Equal("v", Encoding.UTF8.GetString(SimpleLoader.GetBytes(Make(kind))!));

    [Theory]
    [InlineData(42, "42")]
    [InlineData(null, "")]
    public void GetText_and_GetBytes_of_anything_else_log_and_give_null(object? obj, string shown)
    {
        // Both readers return null for an unsupported object and each logs its own line; a null
        // object appears in it as empty text.
        Assert.Null(SimpleLoader.GetText(obj));
        Assert.Null(SimpleLoader.GetBytes(obj));
        Assert.True(LoggedContains($"obj can't get Text (obj({shown}) type:{shown})"));
        Assert.True(LoggedContains($"obj can't get Bytes (obj({shown}) type:{shown})"));
    }

    private WebRequest FinishedRequest(string body)
    {
        Net.Route(Api + "r", WebScript.Text(body));
        var r = WebRequest.Get(Api + "r");
        var op = r.Send();
        // The request is stepped to its end first, so its body is there to be read.
        StepUntil(() => op.isDone);
        return r;
    }

    [Fact]
    public void GetMainAsset_prefers_the_named_asset_and_falls_back_to_the_last_listed()
    {
        var bundle = MakeBundle("x/m.assetbundle", ("a", "1"), ("b", "2"), ("c", "3"));
        // An empty name and an unknown name both fall back to the last asset, "3", while a
        // matching name wins over that order. A bundle without assets gives null.
        Assert.Equal("3", ((BytesAsset)AssetBundleExtend.GetMainAsset(bundle, "")!).text);
        Assert.Equal("1", ((BytesAsset)AssetBundleExtend.GetMainAsset(bundle, "a")!).text);
        Assert.Equal("3", ((BytesAsset)AssetBundleExtend.GetMainAsset(bundle, "missing")!).text);
        bundle.Unload(true);
        Assert.Null(AssetBundleExtend.GetMainAsset(MakeBundle("x/e.assetbundle"), ""));
    }
}
