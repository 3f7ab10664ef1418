using System.Globalization;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests.Player;

/// <summary>
/// The headless player against its embedded CDN, on content freshly built by the content builder: the
/// start-up path from configs.json to the Lua entry and its per-frame calls, and the option checks.
/// </summary>
public sealed class HeadlessBootTests(BuiltContent content) : PlayerRun(content)
{
    [Fact]
    public void Six_hundred_frames_walk_the_start_up_path_and_call_the_lua_entry_every_frame()
    {
        var run = Player(600);
        // Kept for CI as the record of a full headless start-up.
        var logs = Path.Combine(ToolRunner.RepositoryRoot(), "out", "logs");
        Directory.CreateDirectory(logs);
        File.WriteAllText(Path.Combine(logs, "player-headless-600.log"), run.stdout + run.stderr);

        Exited(run, 0);
        var log = run.stdout;
        Assert.Matches(@"InitBaseCDNHost: cdn\.demo\.test:\d+", log);
        Logged(run, "AppSDKHelper Awake");
        Logged(run, "Launcher: Start LOAD_ASSETBUNDLE");
        Logged(run, "Launcher: Load Shaders");
        Logged(run, "[LuaLoader] load luares/luadata_base.assetbundle (index 0) succeed.");
        Logged(run, "[LuaLoader] load luares/luadata_extra.assetbundle (index 1) succeed.");
        Logged(run, "[LuaLoader] load luares/luadata_2.assetbundle (index 2) succeed.");
        Logged(run, "[LuaLoader] load proto ab success");
        Logged(run, "[Main] Main: game code started");
        Logged(run, "[Main] loading screen done");
        Logged(run, "[Lobby] lobby shown");
        Logged(run, "[Main] Update: frame 300");
        Logged(run, "forbidden 'badword', shown as 'hello *******, visit ************* for *********'");
        var updates = int.Parse(Regex.Match(log, @"\[Main\] OnDestroy after (\d+) frames").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(updates, 300, 600);
        Assert.True(log.IndexOf("[Main] OnDestroy after", StringComparison.Ordinal) < log.IndexOf("Launcher: OnDestroy", StringComparison.Ordinal));
        Assert.DoesNotContain("[ERROR]", log);
        Assert.DoesNotContain("is not available; texts using it draw empty", log);
    }

    [Fact]
    public void The_startup_bench_reports_the_time_from_Launch_to_Lua_Main()
    {
        var run = ToolRunner.Run("src/Player", Timeout, "--headless", "--bench", "startup", "--fail-on-exception",
            "--content", contentFolder, "--data", data);

        Exited(run, 0);
        Assert.Matches(@"bench startup: ""Launch"" to Lua Main in \d+\.\d ms \(\d+ frames\) on the local CDN", run.stdout);
        // Frames run unpaced, so the time is the work and the network, and the paced figure is given beside it.
        Assert.Matches(@"unpaced \(frames as fast as they run\); frame work \d+\.\d ms; paced at 60 fps the same frames would take at least \d+\.\d ms", run.stdout);
        // One cold and two warm runs in fresh processes, beside a bare start of the same executable.
        Assert.Matches(@"\[cold\] bench startup run: first frame \d+\.\d ms, Lua Main \d+\.\d ms after process start", run.stdout);
        Assert.Equal(2, Regex.Matches(run.stdout, @"\[warm\] bench startup: ""Launch"" to Lua Main in").Count);
        Assert.Matches(@"bench startup: ""Launch"" to Lua Main cold \d+\.\d ms, warm \d+\.\d / \d+\.\d ms; " +
            @"process start to first frame cold \d+\.\d ms, warm \d+\.\d / \d+\.\d ms; .*a bare \.NET start .* \d+\.\d ms", run.stdout);
        // The runs use folders of their own: the given data folder is left as it was.
        Assert.False(Directory.Exists(Path.Combine(data, "bundlecache")));
    }

    [Theory]
    [InlineData("--bench", "nothing")]
    [InlineData("--frames", "many")]
    [InlineData("--size", "12")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--cdn", "ftp://host/")]
    [InlineData("--bogus")]
    public void Bad_options_exit_with_code_2(params string[] args)
    {
        var run = ToolRunner.Run("src/Player", Timeout, args);
        Exited(run, 2);
        Assert.Contains("Player:", run.stderr);
    }

    [Fact]
    public void A_missing_content_folder_exits_with_code_2()
    {
        var run = ToolRunner.Run("src/Player", Timeout, "--headless", "--frames", "1", "--content", Path.Combine(data, "nothing"));
        Exited(run, 2);
        Assert.Contains("no built content", run.stderr);
    }
}
