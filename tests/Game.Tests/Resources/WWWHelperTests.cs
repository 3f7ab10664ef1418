/*
 * Drives WWWHelper downloads over a scripted transport and checks attempts per line, the switch to
 * the backup CDN, time-outs, retry prompts, failure reports and URL rewriting. A test scripts
 * replies with Net.Route, starts downloads with Run, steps frames, and compares the requested
 * URLs, the callback events and the prompts recorded by the fixture. URLs without a route answer
 * 404, so an unscripted download fails. A CDN download that runs out of attempts reports its
 * failure and stays registered, so a confirmed prompt can retry it and its success may still
 * arrive. Failure counts, prompt flag and time-outs are static settings shared by the downloads of
 * a test.
 */
using IPAddress = System.Net.IPAddress;
using System.Text.RegularExpressions;
using Engine.Assets;
using Engine.Core;
using Engine.Net;
using Plugins;
using Plugins.SDK;
using Plugins.Utils;
using static Plugins.Utils.WWWHelper;

namespace Game.Tests.Resources;

[Collection("Engine")]
public sealed class WWWHelperTests : WwwFixture
{
    /// <summary>
    /// A host outside the CDN. Its downloads end when they fail, whereas CDN downloads stay parked
    /// for a retry.
    /// </summary>
    private const string Api = "http://other.test/";

    /// <summary>
    /// Raises the shared failure count; at three, new CDN downloads skip the main line and start on
    /// the backup.
    /// </summary>
    private static void CountFailures(int n)
    {
        for (var i = 0; i < n; i++) GameConfigs.AddBackupCDNCount();
    }

    /// <summary>
    /// A CDN download makes two attempts per line even though the caller asked for three, and adds
    /// one to the failure count when it started on the main line. With three failures counted it
    /// goes straight to the backup and the count stays at 3. An HTTP download with a bgpUrl makes
    /// two attempts on each address although one was asked for; without a second address the
    /// caller's number holds.
    /// </summary>
    public static TheoryData<string, int, string?, int, int, string[], int> Lines => new()
    {
        // path, mode, bgpUrl, failures at start, caller attempts, expected URLs ("M"/"B" = main/backup folder), failures after
        { "ui/a.assetbundle", SPEC_DOWNLOAD_NONE, null, 0, 3, ["M", "M", "B", "B"], 1 },
        { "ui/a.assetbundle", SPEC_DOWNLOAD_NONE, null, 3, 3, ["B", "B"], 3 },
        { Api + "q", SPEC_DOWNLOAD_HTTP, "http://bgp.test/q", 0, 1, [Api + "q", Api + "q", "http://bgp.test/q", "http://bgp.test/q"], 0 },
        { Api + "q", SPEC_DOWNLOAD_HTTP, null, 0, 2, [Api + "q", Api + "q"], 0 },
        { Api + "q", SPEC_DOWNLOAD_LOCAL, null, 0, 1, [Api + "q"], 0 },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_line_of_the_backup_table_requests_its_urls_and_reports_one_failure(string path, int mode, string? bgp,
        int failures, int attempts, string[] expected, int failuresAfter)
    {
        GameConfigs.ShowCDNDialog = false;
        CountFailures(failures);
        // M and B stand for the main and backup folders, which are joined with the path; other
        // entries are complete URLs already.
        var resolved = expected.Select(u => u == "M" ? Main + path : u == "B" ? Backup + path : u).ToArray();
        Run(Download(path, ResType.Bytes, Succeeded("d"), Failed("d"), maxRetryTime: attempts, specialMode: mode, bgpUrl: bgp));
        StepUntil(() => Events.Count > 0);
        // Keeps stepping after the failure, so an extra request or a second callback would show up
        // in the checks below.
        Frames(30);

        Assert.Equal(resolved, Urls());
        Assert.Equal([$"d failed {ERROR_NET} {resolved[^1]}"], Events);
        Assert.Equal(failuresAfter, GameConfigs.m_UseBackupCount);
        Assert.Equal(path.StartsWith("ui/") ? 1 : 0, contextCount); // only the CDN download parks
    }

    [Fact]
    public void After_three_failing_downloads_the_next_bundle_starts_on_the_backup_and_its_end_switches_the_cdn()
    {
        GameConfigs.ShowCDNDialog = false;
        foreach (var name in new[] { "a", "b", "c" })
        {
            Run(Download($"ui/{name}.assetbundle", ResType.Bytes, Succeeded(name), Failed(name)));
            // Events is cleared on each round, so the condition always refers to the download just
            // started, which has used up its attempts by then.
            StepUntil(() => Events.Count == 1);
            Events.Clear();
        }
        Assert.Equal(3, GameConfigs.m_UseBackupCount);
        Assert.False(GameConfigs.m_RealUseBackup); // parked downloads have not ended
        var backupD = Backup + "ui/d.bytes";
        // Only the backup address has a reply; a request to the main line would get a 404 and
        // spoil both the URL and the event expected below.
        Net.Route(backupD, WebScript.Text("dee"));
        var before = Urls().Length;
        Run(Download("ui/d.bytes", ResType.Text, Succeeded("d"), Failed("d")));
        StepUntil(() => Events.Count == 1);
        Frames(2);

        Assert.Equal([backupD], Urls()[before..]);
        Assert.Equal([$"d ok dee {backupD}"], Events);
        // The count alone changes where new downloads start. The CDN setting itself follows once a
        // download has really ended, which the three parked ones have not.
        Assert.True(GameConfigs.m_RealUseBackup);
        Assert.Equal(Backup, GameConfigs.CDN);
    }

    [Fact]
    public void A_json_download_gets_one_cache_busting_stamp_for_the_main_attempts_and_a_fresh_one_per_backup_attempt()
    {
        GameConfigs.ShowCDNDialog = false;
        Run(DownloadURFile(Cdn + "configs.json", "", ResType.Text, Succeeded("c"), Failed("c")));
        StepUntil(() => Events.Count == 1);
        var urls = Urls();
        Assert.Equal(4, urls.Length);
        // The stamp is a folder in the path, not a query value. Group 1 is the host name and group
        // 2 the digits of the stamp.
        var m = urls.Select(u => Regex.Match(u, @"^http://([\w-]+)\.demo\.test/cdnconfig_(\d+)/configs\.json$")).ToArray();
        Assert.All(m, x => Assert.True(x.Success, x.Value));
        Assert.Equal(["cdn", "cdn", "cdn-bak", "cdn-bak"], m.Select(x => x.Groups[1].Value));
        Assert.Equal(m[0].Groups[2].Value, m[1].Groups[2].Value);
        // The stamps run s1, s1, s2, s3: the main attempts share one and each backup attempt takes
        // a new one, which leaves three distinct values.
        Assert.Equal(3, m.Select(x => x.Groups[2].Value).Distinct().Count());
    }

    [Theory]
    [InlineData("ui/a.assetbundle", SPEC_DOWNLOAD_NONE, 10f, 10, false)]
    [InlineData("ui/configs.json", SPEC_DOWNLOAD_NONE, 3f, 3, true)]
    [InlineData(Api + "x", SPEC_DOWNLOAD_HTTP, 3f, 3, true)]
    [InlineData(Api + "x", SPEC_DOWNLOAD_LOCAL, 10f, 10, false)]
    public void Time_outs_replace_the_callers_values(string path, int mode, float timeOut, int internalTimeOut, bool watched)
    {
        // The caller's 20 and 30 must not survive. Bundles and local requests get 10 seconds
        // without a watchdog, while JSON files and HTTP requests get 3 seconds with it.
        var ctx = new DownloadContext { resPath = path, specialMode = mode, timeOut = 20, internalTimeOut = 30 };
        ctx.InitTimeout();
        Assert.Equal((timeOut, internalTimeOut, watched), (ctx.timeOut, ctx.internalTimeOut, ctx.m_ForceCheckTimeout));
    }

    [Fact]
    public void An_http_url_that_never_answers_gives_up_after_three_seconds_of_real_time_while_a_bundle_waits_for_its_request()
    {
        s_ForceCheckInternalTimeOut = 600; // only the watchdog can end the attempt
        // A million frames at 1/60 s is more than four hours, so in effect the reply does not
        // come.
        Net.Route(_ => true, WebScript.Text("late").AfterFrames(1_000_000));
        Run(Download(Api + "slow", ResType.Text, Succeeded("h"), Failed("h"), maxRetryTime: 1, timeOut: 20,
            internalTimeOut: 30, specialMode: SPEC_DOWNLOAD_HTTP));
        var frames = StepUntil(() => Events.Count == 1);

        Assert.InRange(frames, 180, 184); // 3 s on the 1/60 s clock, before any frame-dispatcher refresh
        Assert.Equal([$"h failed {ERROR_NET} {Api}slow"], Events);
        Assert.True(LoggedContains($"download timeout {Api}slow, retry 0, 3s"));

        Run(Download("ui/big.assetbundle", ResType.AssetBundle, Succeeded("b"), Failed("b")));
        // 400 frames are about 6.7 seconds: past the 3-second watchdog, which must leave a bundle
        // alone, but short of the 10 seconds its request is given.
        Frames(400);
        var ctx = Assert.Single(s_DownloadContexts.Values);
        Assert.Equal(10, ctx.m_UWR!.timeout);
        Assert.Single(Events);
    }

    [Fact]
    public void Failed_cdn_downloads_park_behind_one_prompt_that_retries_them_all_and_a_cancel_exits()
    {
        Run(Download("ui/a.bytes", ResType.Text, Succeeded("a"), Failed("a")));
        Run(Download("ui/b.bytes", ResType.Text, Succeeded("b"), Failed("b")));
        StepUntil(() => Events.Count == 2);
        Frames(5);
        Assert.Equal(["a failed 0 " + Backup + "ui/a.bytes", "b failed 0 " + Backup + "ui/b.bytes"], Events.Order());
        // Two downloads have failed, yet there is one prompt: while it is open, further failures
        // join it instead of opening another.
        var prompt = Assert.Single(Prompts);
        Assert.Equal(("网络异常", "资源加载失败，请重试或检查网络状态。", "重试", "退出"),
            (prompt.bag.Get("title"), prompt.bag.Get("content"), prompt.bag.Get("confirm"), prompt.bag.Get("cancel")));
        Assert.True(existsRetryMsgBox);

        // Created while the prompt is up: no request until the answer.
        Run(Download("ui/c.bytes", ResType.Text, Succeeded("c"), Failed("c")));
        var before = Urls().Length;
        Frames(20);
        Assert.Equal(before, Urls().Length);

        Events.Clear();
        // Only a gets a reply. After the confirmation it succeeds, while b and c use up four
        // attempts each and lead to the second prompt.
        Net.Route(Main + "ui/a.bytes", WebScript.Text("late a"));
        prompt.answer(1, "", "");
        Assert.False(existsRetryMsgBox);
        // The three events are the success of a and the failures of b and c; the latter two remain
        // registered.
        StepUntil(() => Events.Count == 3);
        Frames(5);
        Assert.Contains($"a ok late a {Main}ui/a.bytes", Events);
        Assert.Equal(4, Urls()[before..].Count(u => u.EndsWith("ui/b.bytes")));
        Assert.Equal(4, Urls()[before..].Count(u => u.EndsWith("ui/c.bytes")));
        Assert.Equal(2, Prompts.Count);
        Assert.Equal(2, contextCount);

        // Any retry would need a result of 1; the -1 here is a cancel, which asks the application
        // to exit once.
        Prompts[1].answer(-1, "", "");
        Assert.Equal(1, Exits);
        Assert.True(LoggedContains("retry message box result: -1"));
    }

    /// <summary>
    /// The wait is 2 to the power of n-1 seconds for n prompts in a row, and none for zero. Three
    /// prompts give 4 and five give 16; six would give 32 and is cut to 30. The row with 1000 shows
    /// that the doubling does not overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(1, 1.0)]
    [InlineData(2, 2.0)]
    [InlineData(3, 4.0)]
    [InlineData(5, 16.0)]
    [InlineData(6, 30.0)]
    [InlineData(1000, 30.0)]
    public void Retry_back_off_doubles_from_one_second_up_to_thirty(int promptsInRow, double seconds) =>
        Assert.Equal(seconds, RetryBackoff(promptsInRow));

    /// <summary>Answers every prompt at once, as an unattended run does, and notes how long its retries waited.</summary>
    private List<double> AnswerPromptsAtOnce(int prompts)
    {
        var waits = new List<double>();
        // Starts at the number the next prompt will have, so a second call carries on after the
        // prompts answered earlier.
        for (var n = Prompts.Count + 1; waits.Count < prompts; n++)
        {
            StepUntil(() => Prompts.Count == n);
            var requests = Urls().Length;
            var answeredAt = Time.realtimeSinceStartup;
            Prompts[n - 1].answer(1, "", "");
            // The wait runs from the answer to the first new request. The limit of 4000 frames is
            // about 67 seconds, more than twice the longest back-off.
            StepUntil(() => Urls().Length > requests, 4000);
            // Rounded to a tenth of a second, because requests start on frame boundaries and the
            // raw figure can be off by a frame or so.
            waits.Add(Math.Round(Time.realtimeSinceStartup - answeredAt, 1));
        }
        return waits;
    }

    [Fact]
    public void Prompts_answered_at_once_back_off_a_success_starts_over_and_the_limit_quits_instead_of_a_prompt()
    {
        WWWHelper.s_RetryPromptLimit = 4;
        Run(Download("ui/a.bytes", ResType.Text, Succeeded("a"), Failed("a")));
        Assert.Equal([1.0, 2.0, 4.0], AnswerPromptsAtOnce(3));

        // Set while the third retry is under way. Its success ends the run of prompts, so the
        // waits for b begin at one second again instead of going on to eight.
        Net.Route(Main + "ui/a.bytes", WebScript.Text("back"));
        StepUntil(() => Events.Contains($"a ok back {Main}ui/a.bytes"));
        Run(Download("ui/b.bytes", ResType.Text, Succeeded("b"), Failed("b")));
        Assert.Equal([1.0, 2.0, 4.0, 8.0], AnswerPromptsAtOnce(4));

        // The fourth prompt has been answered and its retry has just begun. Only when that fails
        // too is the limit of four reached, and the application quits in place of a fifth prompt.
        Assert.False(gaveUpRetrying);
        StepUntil(() => Exits == 1, 4000);
        Assert.True(gaveUpRetrying);
        // Three prompts for a and four for b; the last failure adds none.
        Assert.Equal(7, Prompts.Count);
        Assert.True(LoggedContains("retry message box: 4 prompts in a row without a successful download; giving up"));
    }

    [Fact]
    public void The_failure_report_resolves_a_host_through_the_mapping_the_requests_use()
    {
        // Restores the default host lookup, which is the one that has to consult the mapping of
        // the current transport.
        WWWHelper.ResetForTests();
        var overrides = new HostOverrides();
        overrides.Set("cdn.mapped.test", new System.Net.IPEndPoint(IPAddress.Parse("127.0.0.2"), 8080));
        using var http = new HttpTransport(overrides);
        WebRequest.transport = http;
        Assert.Equal("127.0.0.2", GetHostIP("http://cdn.mapped.test:8080/configs.json"));
        // The invalid top-level domain is reserved and has no hosts. A failed lookup gives an
        // empty string, not an exception, so a report can still be written.
        Assert.Equal("", GetHostIP("http://nowhere.invalid/configs.json"));
    }

    /// <summary>
    /// Records each dialog with its answer callback instead of showing it, so a test decides when
    /// and how the player replies.
    /// </summary>
    private sealed class FakeModal : IModalDialog
    {
        public readonly List<(string title, Action<bool> answer)> Shown = new();

        public void ShowConfirm(string title, string content, string confirm, string cancel, Action<bool> answer) =>
            Shown.Add((title, answer));
    }

    [Fact]
    public void By_default_the_prompt_is_the_sdk_confirm_box_and_its_cancel_quits_the_application()
    {
        // Emptied first, so the prompt below can appear only if the reset really puts the default
        // hook back.
        WWWHelper.showConfirm = null!;
        WWWHelper.ResetForTests(); // the default seams
        WebRequest.transport = Net;
        var modal = new FakeModal();
        NativeProxy.ResetForTests();
        // Has to be in place before NativeProxy.Init. With autoConfirm off, the answer is left to
        // the fake dialog.
        NativeBridge.currentActivity = new DesktopActivity(autoConfirm: false, modal: modal);
        try
        {
            NativeProxy.Init();
            Run(Download("ui/a.bytes", ResType.Text, Succeeded("a"), Failed("a")));
            StepUntil(() => modal.Shown.Count == 1);
            Assert.Equal("网络异常", modal.Shown[0].title);
            modal.Shown[0].answer(true);
            StepUntil(() => modal.Shown.Count == 2);
            // Two rounds of four attempts make eight requests, and each round ends in one failure
            // callback.
            Assert.Equal(8, Urls().Length);
            Assert.Equal(2, Events.Count);
            modal.Shown[1].answer(false);
            StepUntil(() => App.quitRequested, 10);
        }
        finally
        {
            // Activity, proxy and quit request are static; left behind, the quit request would
            // still be set when a later test runs.
            NativeBridge.currentActivity = null;
            NativeProxy.ResetForTests();
            App.ClearQuitRequest();
        }
    }

    [Fact]
    public void Without_the_cdn_dialog_a_failed_download_stays_parked_until_a_later_prompt_is_confirmed()
    {
        GameConfigs.ShowCDNDialog = false;
        Run(Download("ui/a.bytes", ResType.Text, Succeeded("a"), Failed("a")));
        StepUntil(() => Events.Count == 1);
        Frames(60);
        Assert.Empty(Prompts);
        // Four attempts and no more during a further second of frames: without a prompt nothing
        // restarts the parked download.
        Assert.Equal(4, Urls().Length);

        GameConfigs.ShowCDNDialog = true;
        Run(Download("ui/b.bytes", ResType.Text, Succeeded("b"), Failed("b")));
        StepUntil(() => Events.Count == 2);
        Net.Route(_ => true, WebScript.Text("now"));
        // The failure of b raised this prompt, but confirming it also retries a, which had been
        // parked earlier without one.
        Assert.Single(Prompts).answer(1, "", "");
        StepUntil(() => Events.Count == 4);
        Frames(2);
        // Skips the two failures and sorts the rest, since the order in which the retries finish
        // does not matter here.
        Assert.Equal(["a ok now " + Main + "ui/a.bytes", "b ok now " + Main + "ui/b.bytes"], Events.Skip(2).Order());
        Assert.Equal(0, contextCount);
    }

    [Fact]
    public void Missing_content_and_throwing_callbacks_are_reported_and_the_download_still_ends()
    {
        // The requests themselves succeed. The failures for a and c come from content delegates
        // that return null, which counts as a missing asset.
        Net.Route(_ => true, WebScript.Text("body"));
        Run(Download(Api + "a", ResType.Text, Succeeded("a"), Failed("a"), specialMode: SPEC_DOWNLOAD_LOCAL,
            customGetContentDelegate: _ => null));
        Run(Download(Api + "b", ResType.Text, (_, _) => throw new InvalidOperationException("cb broke"), Failed("b"),
            specialMode: SPEC_DOWNLOAD_LOCAL));
        Run(Download(Api + "c", ResType.Text, Succeeded("c"), (_, _, _) => throw new InvalidOperationException("fail cb broke"),
            specialMode: SPEC_DOWNLOAD_LOCAL, customGetContentDelegate: _ => null));
        // Waits on the registry instead of on events, because the throwing callbacks for b and c
        // record none.
        StepUntil(() => contextCount == 0);

        // No entry for b: an exception in the success callback is logged and does not turn the
        // download into a failure.
        Assert.Equal([$"a failed {ERROR_NULLASSET} {Api}a"], Events);
        Assert.True(LoggedContains($"Load onLoadSucceed error: {Api}b, EXCEPTION: cb broke"));
        Assert.True(LoggedContains($"Load onLoadFailed error: {Api}c, , EXCEPTION: fail cb broke"));
    }

    /// <summary>
    /// With UNLOAD_AB_TRUE the bundle closes and takes its loaded assets along; with
    /// UNLOAD_AB_FALSE it closes but the assets live on; with NOT_UNLOAD_AB both remain and the
    /// receiver has to unload the bundle.
    /// </summary>
    [Theory]
    [InlineData(UNLOAD_AB_TRUE, false, false)]
    [InlineData(UNLOAD_AB_FALSE, false, true)]
    [InlineData(NOT_UNLOAD_AB, true, true)]
    public void AutoUnload_decides_what_survives_the_success_callback(int autoUnload, bool bundleOpen, bool assetAlive)
    {
        Net.Route(_ => true, WebScript.Bytes(BundleBytes("x/b.assetbundle", ("b.assetbundle", "text"))));
        Bundle? bundle = null;
        EngineObject? asset = null;
        Run(Download(Api + "b.assetbundle", ResType.AssetBundle, (obj, _) =>
        {
            bundle = (Bundle)obj;
            // The asset is loaded inside the callback because the bundle may be closed as soon as
            // the callback returns.
            asset = bundle.LoadAsset("b.assetbundle");
        }, Failed("b"), specialMode: SPEC_DOWNLOAD_LOCAL, autoUnload: autoUnload));
        StepUntil(() => contextCount == 0);

        Assert.NotNull(asset);
        Assert.Equal((bundleOpen, assetAlive), (bundle!.isOpen, EngineObject.IsAlive(asset)));
        if (bundleOpen) bundle.Unload(true);
    }

    [Fact]
    public void The_cdn_failure_report_lists_headers_or_the_code_and_an_unresolvable_host_does_not_stall_frames()
    {
        // The known host has an IPv6 address first and an IPv4 address second, and the report is
        // expected to show the IPv4 one. Other hosts get a task that never completes, which stands
        // for a lookup that hangs.
        s_ResolveHost = host => host == "known.test"
            ? Task.FromResult(new[] { IPAddress.Parse("::1"), IPAddress.Parse("10.1.2.3") })
            : new TaskCompletionSource<IPAddress[]>().Task;
        Net.Route("http://known.test/a", WebScript.Status(500).Header("X-Cache", "MISS").Header("Server", "t"));
        var reports = new List<string>();
        Run(Download("http://known.test/a", ResType.Text, null, Failed("a"), maxRetryTime: 1, specialMode: SPEC_DOWNLOAD_HTTP,
            mainCDNDomainFailed: reports.Add, backupCDNDomainFailed: t => reports.Add("backup " + t)));
        StepUntil(() => Events.Count == 1);
        // When the response has headers the report lists them. The second download gets none, so
        // its report ends with the status code instead.
        Assert.Equal("url: http://known.test/a\nretry: 0\nip: 10.1.2.3\nerror: HTTP/1.1 500 Internal Server Error\nX-Cache: MISS\nServer: t\n",
            Assert.Single(reports));

        Run(Download("http://nowhere.test/b", ResType.Text, null, Failed("b"), maxRetryTime: 1, specialMode: SPEC_DOWNLOAD_HTTP,
            mainCDNDomainFailed: reports.Add));
        var frames = StepUntil(() => Events.Count == 2);
        Assert.InRange(frames, 60, 70); // the one-second lookup bound, waited frame by frame
        Assert.Equal("url: http://nowhere.test/b\nretry: 0\nip: can not resolve\nerror: HTTP/1.1 404 Not Found\ncode: 404\n", reports[1]);
    }

    [Fact]
    public void A_failed_host_lookup_for_the_failure_report_leaves_no_unobserved_task_exception()
    {
        const string marker = "lookup failed for the report test";
        var unobserved = new List<Exception>();
        EventHandler<UnobservedTaskExceptionEventArgs> watch = (_, e) =>
        {
            // The event covers the whole process, so the marker filters out tasks of other tests.
            // It is raised on the finaliser thread, hence the lock.
            if (e.Exception.InnerExceptions.Any(x => x.Message == marker)) lock (unobserved) unobserved.Add(e.Exception);
        };
        TaskScheduler.UnobservedTaskException += watch;
        try
        {
            // Throwing inside Task.Run gives a task that fails later, so the call itself returns
            // normally and the error sits in the task.
            s_ResolveHost = _ => Task.Run(IPAddress[] () => throw new System.Net.Sockets.SocketException(11001, marker));
            var reports = new List<string>();
            Run(Download("http://nowhere.test/c", ResType.Text, null, Failed("c"), maxRetryTime: 1, specialMode: SPEC_DOWNLOAD_HTTP,
                mainCDNDomainFailed: reports.Add));
            StepUntil(() => Events.Count == 1);
            Assert.Contains("ip: can not resolve", Assert.Single(reports));
            s_ResolveHost = System.Net.Dns.GetHostAddressesAsync;
            // An unobserved exception is reported only when the faulted task is finalised, so
            // collection is forced before the check. Without it the list could be empty just
            // because nothing had been collected yet.
            for (var i = 0; i < 3; i++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
            Assert.Empty(unobserved);
        }
        finally
        {
            TaskScheduler.UnobservedTaskException -= watch;
        }
    }

    [Fact]
    public void DownloadURFile_fills_the_version_and_refuses_a_pattern_that_does_not_format()
    {
        // The version replaces {0}, and the doubled braces format to a literal {1}, which is then
        // escaped as %7B1%7D in the request.
        Run(DownloadURFile(Api + "v?ver={0}&x={{1}}", "v7", ResType.Text, Succeeded("a"), Failed("a")));
        // With a null version the placeholder is filled with a generated run of at least 16
        // digits.
        Run(DownloadURFile(Api + "s?ver={0}", null, ResType.Text, Succeeded("b"), Failed("b")));
        // The open brace makes formatting fail, so this download reports ERROR_OTHER with the raw
        // URL and sends no request, which leaves two requests for three downloads.
        Run(DownloadURFile(Api + "{bad", "v7", ResType.Text, Succeeded("c"), Failed("c")));
        StepUntil(() => Events.Count == 3);

        Assert.Contains($"c failed {ERROR_OTHER} {Api}{{bad", Events);
        Assert.Contains(Api + "v?ver=v7&x=%7B1%7D", Urls());
        Assert.Contains(Urls(), u => Regex.IsMatch(u, @"^http://other\.test/s\?ver=\d{16,}$"));
        Assert.Equal(2, Urls().Length);
        Assert.True(LoggedContains("DownloadURFile rewrite url: " + Api + "{bad error: "));
    }

    [Fact]
    public void No_attempts_means_no_request_and_no_callback_and_a_missing_path_fails_at_once()
    {
        Run(Download(Api + "x", ResType.Text, Succeeded("a"), Failed("a"), maxRetryTime: 0, specialMode: SPEC_DOWNLOAD_LOCAL));
        Frames(10);
        Assert.Empty(Events);
        Assert.Equal(0, contextCount);

        Run(Download(null!, ResType.Text, Succeeded("n"), Failed("n")));
        // No frame is stepped after Run, so the failure callback has to come while the routine is
        // being started.
        Assert.Equal([$"n failed {ERROR_OTHER} "], Events);
        Assert.True(LoggedContains("try to WWWHelper.Download path null"));
        Assert.Empty(Urls());
    }

    /// <summary>
    /// Valid escapes such as %2F are kept, while a percent sign without two hex digits becomes %25,
    /// so escaping a result again changes nothing. Other characters are written as their UTF-8
    /// bytes: 中 gives %E4%B8%AD. Square brackets in the query stay as they are.
    /// </summary>
    [Theory]
    [InlineData("http://h.test/a%2Fb c?q=1", "http://h.test/a%2Fb%20c?q=1")]
    [InlineData("http://h.test/%zz/%4", "http://h.test/%25zz/%254")]
    [InlineData("http://h.test/中?a=[1]&b=é", "http://h.test/%E4%B8%AD?a=[1]&b=%C3%A9")]
    public void Attempt_urls_are_escaped_once(string url, string escaped) => Assert.Equal(escaped, EscapeUrl(url));

    [Fact]
    public void Downloads_held_by_the_prompt_get_distinct_ids_and_leave_the_registry_when_their_routines_stop()
    {
        // Sets the flag by hand, as if a prompt were open, so the downloads register and then wait
        // without sending a request.
        s_ExistsRetryMsgBox = true;
        for (var i = 0; i < 1100; i++) Run(Download(Api + i, ResType.Text, Succeeded("x"), Failed("x"), specialMode: SPEC_DOWNLOAD_LOCAL));
        Frames(2);
        // The registry is keyed by id, so two downloads sharing an id would leave fewer than 1100
        // entries.
        Assert.Equal(1100, contextCount);
        Assert.Empty(Urls());

        // Destroying the helper stops its routines halfway. The entries must still be removed, and
        // no callback may run for downloads that were dropped.
        CoroutineHelper.DestroyInstance();
        Frames(2);
        Assert.Equal(0, contextCount);
        Assert.Empty(Events);
    }
}
