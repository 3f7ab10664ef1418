/*
 * Runs queued resource loads over real sockets against a CDN server started inside the test, with
 * good, damaged, slow and missing bundles, a backup host and a late retry. Publish writes a bundle
 * into the server's folder and adds its line to a pending list, which InstallList hands to the
 * version table before the loads ask for it. Work advances while RunUntil steps frames, so a test
 * starts its loads, runs until the callbacks have answered and then checks results, log and cache.
 * Transport, clock, CDN address and prompt hooks are static state that the constructor sets for
 * each test, which is why the class belongs to the shared Engine collection.
 */
using System.Text;
using Engine.Assets;
using Engine.Core;
using Engine.DevServer;
using Engine.Net;
using GameEngine.ResNS;
using Plugins;
using Plugins.SDK;
using Plugins.UpdateSys;
using Plugins.Utils;

namespace Game.Tests.Resources;

/// <summary>Queued loads through the real download path against the loopback CDN.</summary>
[Collection("Engine")]
public sealed class ResourceCdnLoopbackTests : ResFixture
{
    /// <summary>
    /// Field initialisers run before any constructor body, the base one included, so this keeps the
    /// transport that was in place before the test changed it.
    /// </summary>
    private readonly IWebTransport _savedTransport = WebRequest.transport;
    private readonly string _cdn;
    private readonly StaticCdnServer _server;
    private readonly ResManager _rm;
    /// <summary>
    /// Holds lines from Publish until InstallList sends and clears them. A bundle published but not
    /// yet installed is unknown to the version table, and its load would be refused as unlisted.
    /// </summary>
    private readonly StringBuilder _list = new();
    private readonly List<SDKData> _prompts = new();

    public ResourceCdnLoopbackTests()
    {
        // CDN, package and bundle cache get separate folders under Root, so a test can remove one
        // source and learn from the outcome which of the others served a load.
        _cdn = Directory.CreateDirectory(Path.Combine(Root, "cdn")).FullName;
        AssetPathHelper.s_SAFolder = Directory.CreateDirectory(Path.Combine(Root, "package")).FullName;
        BundleCache.root = Path.Combine(Root, "bundlecache");
        WebRequest.transport = HttpTransport.Shared;
        // Real sockets: the frame clock follows the wall clock, so time-outs and transfers agree.
        Time.clock = new StopwatchClock();
        // The reset puts the default hooks back, so the replacements for the prompt and the
        // application exit have to come after it.
        WWWHelper.ResetForTests();
        WWWHelper.showConfirm = (bag, _) =>
        {
            _prompts.Add(bag);
            return true; // never answered: failed downloads stay parked
        };
        WWWHelper.exitApplication = () => { };
        _server = StaticCdnServer.Start(new CdnServerOptions { contentRoot = _cdn });
        GameConfigs.SetCDN(_server.baseUrl);
        ResManager.ResetForTests();
        _rm = ResManager.Instance;
    }

    public override void Dispose()
    {
        _server.Dispose();
        WebRequest.transport = _savedTransport;
        AssetPathHelper.s_SAFolder = null!;
        ResManager.ResetForTests();
        base.Dispose();
        WWWHelper.ResetForTests();
    }

    /// <summary>Puts a bundle on the CDN and lists it; <paramref name="served"/> changes what is actually on disk.</summary>
    private byte[] Publish(string path, string text, Func<byte[], byte[]>? served = null)
    {
        // The list line is worked out from the intact bytes, while served alters just the file on
        // disk. A changed file therefore disagrees with its listed CRC. The intact bytes are
        // returned so that a test can derive the hash under which the bundle is cached.
        var bytes = BundleBytes(path, (Path.GetFileName(path), text));
        var file = Path.Combine(_cdn, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, served?.Invoke(bytes) ?? bytes);
        _list.Append(path).Append(',').Append(Md5Hex.Of(bytes)).Append(',').Append(Crc32Util.Of(bytes)).Append('\n');
        return bytes;
    }

    /// <summary>
    /// Sends the collected lines as one list and empties the buffer, so a second call would carry
    /// only what was published since the first.
    /// </summary>
    private void InstallList()
    {
        CrcResVerMgr.Instance.ApplyServerList(Encoding.UTF8.GetBytes(_list.ToString()));
        _list.Clear();
    }

    /// <summary>Steps frames until every callback came (bounded wait: real sockets), then a few more.</summary>
    private void RunUntil(Func<bool> done)
    {
        // The limit is wall time, not a frame count, because transfers depend on the sockets. It
        // is checked after each frame, so a load that never answers fails the test instead of
        // hanging the run.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            Frame();
            Assert.True(DateTime.UtcNow < deadline, "the loads did not finish");
            // Gives the server and socket threads time to work, and lets the wall clock that
            // drives the frame time move on between frames.
            Thread.Sleep(2);
        }
        // The extra frames give a wrongly repeated callback, or other late work, a chance to show
        // before the caller checks its results.
        for (var i = 0; i < 5; i++) Frame();
    }

    /// <summary>
    /// Stands in for the game loop. The manager is updated before the engine step, so work that it
    /// starts can already advance within the same frame.
    /// </summary>
    private void Frame()
    {
        _rm.Update();
        Engine.Step();
    }

    /// <summary>Files in the bundle cache (each a stored version).</summary>
    private string[] CachedFiles() => Directory.Exists(BundleCache.root)
        ? Directory.GetFiles(BundleCache.root, "*.bin", SearchOption.AllDirectories)
        : [];

    /// <summary>
    /// Queues the loads before stepping a frame, so they are pending together, and waits until each
    /// has at least one answer. Answers are kept in lists because a single variable would hide a
    /// second callback. Names must differ: a repeated name would replace the earlier list in the
    /// dictionary. The name "good" stands for ui/good.assetbundle.
    /// </summary>
    private Dictionary<string, List<LoadResult>> LoadAll(params string[] names)
    {
        var answers = new Dictionary<string, List<LoadResult>>();
        foreach (var name in names)
        {
            var list = answers[name] = new List<LoadResult>();
            _rm.LoadRes($"ui/{name}.assetbundle", r => list.Add(r));
        }
        RunUntil(() => answers.Values.All(l => l.Count > 0));
        return answers;
    }

    [Fact]
    public void Good_bundles_load_and_faulty_ones_fail_once_each_without_entering_the_cache()
    {
        var good = Publish("ui/good.assetbundle", "hello");
        // Flips the bits of one byte near the end and leaves the length alone. The clone matters:
        // Publish computes MD5 and CRC after this runs, so changing the array in place would list
        // the damaged bytes as correct and the CRC check would pass.
        Publish("ui/corrupt.assetbundle", "data", b => { var c = (byte[])b.Clone(); c[^5] ^= 0xFF; return c; });
        Publish("ui/truncated.assetbundle", "data", b => b[..(b.Length / 2)]);
        Publish("ui/cut.assetbundle", "data");
        Publish("ui/error.assetbundle", "data");
        Publish("ui/missing.assetbundle", "data");
        // Deleted only after publishing, so the bundle is still listed. The load gets as far as a
        // request and ends in a 404, unlike "unlisted", which is refused by the table.
        File.Delete(Path.Combine(_cdn, "ui/missing.assetbundle"));
        InstallList();
        _server.faults = CdnFaults.Parse("cut=cut.assetbundle,error=error.assetbundle");
        // A prompt on screen holds back every new download until the player answers; here nobody asks.
        GameConfigs.ShowCDNDialog = false;

        var answers = LoadAll("good", "corrupt", "truncated", "cut", "error", "missing", "unlisted");

        Assert.All(answers.Values, l => Assert.Single(l));
        Assert.Equal("hello", Assert.IsType<BytesAsset>(answers["good"][0].item!.res).text);
        foreach (var name in new[] { "corrupt", "truncated", "cut", "error", "missing", "unlisted" })
        {
            Assert.Null(answers[name][0].item);
            Assert.True(LoggedContains($"ui/{name}.assetbundle load error!!!"), name);
        }
        Assert.True(LoggedContains("uwr load ui/unlisted.assetbundle error: not in ABCrc!"));
        Assert.True(LoggedContains("uwr load ui/corrupt.assetbundle error: CRC mismatch"));
        Assert.True(LoggedContains("uwr load ui/truncated.assetbundle error: CRC mismatch"));
        Assert.True(LoggedContains("uwr load ui/cut.assetbundle error: Connection reset"));
        Assert.True(LoggedContains("uwr load ui/error.assetbundle error: HTTP/1.1 500 Internal Server Error"));
        Assert.True(LoggedContains("uwr load ui/missing.assetbundle error: HTTP/1.1 404 Not Found"));
        // Each faulty download made its four attempts, then parked.
        Assert.Equal(4, LoggedCount($"begin download {_server.baseUrl}ui/error.assetbundle, retry "));
        Assert.Empty(_prompts);
        // The five are corrupt, truncated, cut, error and missing. The good download has ended,
        // and the unlisted bundle was refused without one.
        Assert.Equal(5, WWWHelper.contextCount);
        Assert.True(BundleCache.IsCached("ui/good.assetbundle", BundleHash.Parse(Md5Hex.Of(good))));
        Assert.Single(CachedFiles());
        // A parked download must not keep its dispatcher slot, or a few failures would block later
        // loads.
        Assert.Equal(0, _rm.doTaskDispatcher.busySlots);
    }

    [Fact]
    public void Downloads_slower_than_their_time_out_fail_once_and_leave_nothing_behind()
    {
        Publish("ui/slow.assetbundle", "slow");
        InstallList();
        File.WriteAllText(Path.Combine(_cdn, "configs.json"), "{}");
        // The delay has to outlast both time-outs set next, or the downloads would succeed.
        _server.faults = CdnFaults.Parse("slow=4000");
        // The two downloads end in different ways: the bundle by the one-second request time-out,
        // the JSON file by the half-second watchdog. That is why the log lines checked below
        // differ in wording.
        WWWHelper.s_DefaultTimeOut = 1;
        WWWHelper.s_ForceCheckTimeOut = 0.5f;
        WWWHelper.s_ForceCheckInternalTimeOut = 0;
        for (var i = 0; i < 3; i++) GameConfigs.AddBackupCDNCount(); // two attempts per bundle

        var failed = new List<string>();
        // Started before LoadAll, so it advances in the same frames as the bundle and may already
        // have failed when the wait for it begins.
        CoroutineHelper.Instance.StartCoroutine(WWWHelper.DownloadURFile(_server.baseUrl + "configs.json", "", WWWHelper.ResType.Text,
            (_, url) => failed.Add("ok " + url), (url, _, type) => failed.Add($"failed {type}")));
        var answers = LoadAll("slow");

        RunUntil(() => failed.Count > 0);
        Assert.Equal(["failed 0"], failed);
        Assert.True(LoggedContains($"download timeout {_server.baseUrl}configs.json, retry 0, 0.5s"));
        Assert.Null(Assert.Single(answers["slow"]).item);
        Assert.True(LoggedContains("uwr load ui/slow.assetbundle error: Request timeout"));
        // With three failures already counted the download starts on the backup line, which leaves
        // two attempts instead of four.
        Assert.Equal(2, LoggedCount($"begin download {_server.baseUrl}ui/slow.assetbundle, retry "));
        Assert.Empty(CachedFiles());
    }

    [Fact]
    public void With_the_main_cdn_dead_the_backup_answers_configs_and_bundles_and_the_failures_are_reported_on_the_main_line()
    {
        var good = Publish("ui/good.assetbundle", "hello");
        InstallList();
        File.WriteAllText(Path.Combine(_cdn, "configs.json"), "{\"centerServer\":\"x\"}");
        var transport = new HttpTransport();
        // Maps the demo host names to the loopback server, so URLs carry real main and backup
        // names while the sockets stay local. A transport of its own keeps this mapping out of the
        // shared one.
        transport.overrides.SetAll(_server.options.allHosts, _server.endPoint);
        WebRequest.transport = transport;
        // Main and backup are the same server and the same files here; the host name in the
        // request decides whether it fails.
        _server.faults = CdnFaults.Parse("main");
        GameConfigs.SetCDN(_server.mainUrl);
        GameConfigs.InitBaseCDNHost(_server.mainUrl);
        // Read before any download fails, because GameConfigs.CDN itself moves to the backup once
        // enough failures have been counted.
        var root = GameConfigs.CDN;

        var events = new List<string>();
        CoroutineHelper.Instance.StartCoroutine(WWWHelper.DownloadURFile(root + "configs.json", "", WWWHelper.ResType.Text,
            (obj, url) => events.Add($"ok {obj} {url}"), (url, _, type) => events.Add($"failed {type}"), null, 1, 5, 0.5f,
            t => events.Add("main report"), t => events.Add("backup report")));
        var answers = LoadAll("good");
        RunUntil(() => events.Any(e => e.StartsWith("ok")));

        Assert.Equal("hello", ((BytesAsset)Assert.Single(answers["good"]).item!.res!).text);
        // Each failed attempt on the main host makes its own report. The third attempt goes to the
        // backup and succeeds, so there is neither a backup report nor a failure callback.
        Assert.Equal(["main report", "main report"], events.Take(2));
        var ok = Assert.Single(events, e => e.StartsWith("ok"));
        Assert.Contains("{\"centerServer\":\"x\"}", ok);
        Assert.Contains("-bak.demo.test", ok); // the driver's 9900 case
        Assert.DoesNotContain("backup report", events);
        Assert.DoesNotContain(events, e => e.StartsWith("failed"));
        Assert.True(BundleCache.IsCached("ui/good.assetbundle", BundleHash.Parse(Md5Hex.Of(good))));
        Assert.Empty(_prompts);
        transport.Dispose();
    }

    [Fact]
    public void A_bundle_with_a_dependency_loads_both_from_the_cdn_and_the_second_request_is_served_from_the_bundle_cache()
    {
        Publish("ui/common.assetbundle", "common");
        Publish("ui/panel.assetbundle", "panel");
        InstallList();
        // Only the panel is requested below; this entry is what makes the manager fetch the common
        // bundle as well.
        _rm.resDepender.SetDependInfo(new Dictionary<string, string[]> { ["ui/panel.assetbundle"] = ["ui/common.assetbundle"] });
        LoadResult? got = null;
        // The mixed case is deliberate: the path was published and listed in lower case, so the
        // load has to normalise it to find its entry.
        _rm.LoadRes("UI/Panel.assetbundle", r => got = r);
        RunUntil(() => got != null);
        Assert.Equal("panel", ((BytesAsset)got!.item!.res!).text);
        var common = _rm.cachePool.OnlyGetResItem("ui/common.assetbundle")!;
        Assert.Equal(2, common.refCount);

        // Drop everything and delete the CDN files: the next load must come from the bundle cache.
        got.item.ReleaseRef();
        // With the panel's reference released and the pool emptied, the second load cannot be
        // answered from memory.
        _rm.cachePool.ClearAll();
        // A new download would now end in a 404 and the package folder holds no copy, so a second
        // success proves that the bytes came from the cache on disk.
        Directory.Delete(Path.Combine(_cdn, "ui"), true);
        LoadResult? again = null;
        _rm.LoadRes("ui/panel.assetbundle", r => again = r);
        RunUntil(() => again != null);
        Assert.Equal("panel", ((BytesAsset)again!.item!.res!).text);
    }

    /// <summary>
    /// Suits routines that end by themselves. One that waits for the player would run into the time
    /// limit, since prompts here are recorded but not answered.
    /// </summary>
    private void RunRoutine(System.Collections.IEnumerator routine)
    {
        var r = CoroutineHelper.Instance.StartCoroutine(routine)!;
        RunUntil(() => r.isDone);
    }

    [Fact]
    public void Init_reads_the_package_list_and_downloads_the_server_list()
    {
        var good = Publish("ui/good.assetbundle", "hello");
        // InstallList is skipped on purpose: the table has to be filled by Init alone, from the
        // files written below.
        var listText = _list.ToString();
        var listBundle = BundleBytes("driver/assetbundlecrcs.assetbundle", ("assetbundlecrcs.assetbundle", listText));
        Directory.CreateDirectory(Path.Combine(_cdn, "driver"));
        File.WriteAllBytes(Path.Combine(_cdn, "driver/assetbundlecrcs.assetbundle"), listBundle);
        // The version data names the list bundle by its MD5, so it has to be built from the same
        // bytes that were written to the CDN, and loaded before Init runs.
        GameConfigs.LoadJsonData("{\"versions\":{\"Default\":{\"suffix\":\"" + Md5Hex.Of(listBundle) + "\",\"resVer\":\"1\"}}}");
        GameConfigs.SetCDN(_server.baseUrl);
        Directory.CreateDirectory(Path.Combine(AssetPathHelper.s_SAFolder, "driver"));
        // The package's copy of the list is LZF-compressed text rather than a bundle, so both
        // sources are built from the same text in different forms.
        File.WriteAllBytes(Path.Combine(AssetPathHelper.s_SAFolder, "driver/saabcrcs.bytes"),
            Lzf.Compress(Encoding.UTF8.GetBytes(listText))!);

        RunRoutine(CrcResVerMgr.Instance.Init());
        Assert.Equal(Crc32Util.Of(good), CrcResVerMgr.Instance.GetCrc("ui/good.assetbundle"));
        Assert.Equal(1, CrcResVerMgr.Instance.packageCount);
        Assert.True(CrcResVerMgr.Instance.ExistsSA("ui/good.assetbundle"));

        // The server list fails at first: its real error is logged and only the list's own entry is there, until
        // the player confirms the retry and the list that then arrives fills the table; bundles load again.
        var listFile = Path.Combine(_cdn, "driver/assetbundlecrcs.assetbundle");
        File.Move(listFile, listFile + ".away");
        // The first Init downloaded the list, so a cached copy could satisfy the second one and
        // hide the missing file.
        BundleCache.ClearAll();
        // Started by hand instead of through RunRoutine, because this routine stays unfinished
        // until the prompt is confirmed further down.
        var init = CoroutineHelper.Instance.StartCoroutine(CrcResVerMgr.Instance.Init())!;
        RunUntil(() => _prompts.Count > 0);
        Assert.False(init.isDone);
        Assert.Equal(1, CrcResVerMgr.Instance.serverCount);
        Assert.True(LoggedContains("[CrcResVerMgr] Download assetbundlecrcs.assetbundle failed, url: "));
        Assert.True(LoggedContains("errorType: 0, error: "));
        Assert.False(LoggedContains("errorType: download"));
        // The file has to be back before the prompt is confirmed, since the confirmation sets off
        // the new attempts.
        File.Move(listFile + ".away", listFile);
        WWWHelper.OnPlayerConfirmRetryMessageBoxResult(1, null, null);
        RunUntil(() => init.isDone);
        Assert.True(CrcResVerMgr.Instance.ExistsRes("ui/good.assetbundle"));
        // The package list names the same version, so the load reads the package copy.
        Directory.CreateDirectory(Path.Combine(AssetPathHelper.s_SAFolder, "ui"));
        File.Copy(Path.Combine(_cdn, "ui/good.assetbundle"), Path.Combine(AssetPathHelper.s_SAFolder, "ui/good.assetbundle"));
        LoadResult? loaded = null;
        _rm.LoadRes("ui/good.assetbundle", r => loaded = r);
        RunUntil(() => loaded != null);
        Assert.NotNull(loaded!.item);
    }

    [Fact]
    public void A_one_shot_load_that_fails_and_is_retried_through_the_prompt_delivers_its_late_success()
    {
        Publish("ui/late.assetbundle", "late");
        InstallList();
        var file = Path.Combine(_cdn, "ui/late.assetbundle");
        File.Move(file, file + ".away");
        var answers = new List<EngineObject?>();
        // The cast selects the overload that reports through a callback.
        var routine = _rm.SimLoadAB("ui/late.assetbundle", (ResManager.SimLoadFinished)(ab => answers.Add(ab)));
        Assert.NotNull(routine);
        // Waits for both, since the null answer and the prompt need not arrive in the same frame.
        RunUntil(() => answers.Count == 1 && _prompts.Count > 0);
        Assert.Null(answers[0]);
        // The routine is over although the download is still parked, so the late bundle can reach
        // the caller only through the callback.
        Assert.True(routine!.isDone);
        File.Move(file + ".away", file);
        WWWHelper.OnPlayerConfirmRetryMessageBoxResult(1, null, null);
        // The same callback runs twice, first with null and later with the bundle, so a caller has
        // to cope with a success after a failure.
        RunUntil(() => answers.Count == 2);
        var bundle = Assert.IsType<Bundle>(answers[1]);
        // The callback's receiver owns the bundle. Left loaded, it would stay in the engine's
        // static state for later tests.
        bundle.Unload(true);
    }
}
