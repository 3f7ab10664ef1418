using System.Globalization;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests.Player;

/// <summary>
/// The headless player against its embedded CDN, on content freshly built by the content builder: the
/// start-up path from configs.json to the Lua entry and its per-frame calls, the bundle cache on a second
/// start, and the switch to the backup host when the main host refuses.
/// </summary>
public sealed class HeadlessBootTests : IClassFixture<HeadlessBootTests.BuiltContent>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);
    private readonly BuiltContent _content;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "player-data-" + Guid.NewGuid().ToString("N"));

    public HeadlessBootTests(BuiltContent content) => _content = content;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>The sample content built once into a temporary folder for all tests of the class.</summary>
    public sealed class BuiltContent : IDisposable
    {
        public BuiltContent()
        {
            var result = ToolRunner.Run("tools/ContentBuilder", Timeout, "--out", folder, "--content", Path.Combine(ToolRunner.RepositoryRoot(), "content"));
            Assert.True(result.exitCode == 0, result.stdout + result.stderr);
        }

        public string folder { get; } = Path.Combine(Path.GetTempPath(), "player-content-" + Guid.NewGuid().ToString("N"));

        public void Dispose()
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private ToolRunner.Result Player(int frames, params string[] extra) => ToolRunner.Run("src/Player", Timeout,
        ["--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fail-on-exception",
         "--content", _content.folder, "--data", _data, .. extra]);

    [Fact]
    public void Six_hundred_frames_walk_the_start_up_path_and_call_the_lua_entry_every_frame()
    {
        var run = Player(600);
        // Kept for CI as the record of a full headless start-up.
        var logs = Path.Combine(ToolRunner.RepositoryRoot(), "out", "logs");
        Directory.CreateDirectory(logs);
        File.WriteAllText(Path.Combine(logs, "player-headless-600.log"), run.stdout + run.stderr);

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        var log = run.stdout;
        Assert.Matches(@"GET http://cdn\.demo\.test:\d+/cdnconfig_\d+/configs\.json", log);
        Assert.Contains("configs.json: version item '1.0.0', resVer 2", log);
        Assert.Contains("driver/assetbundlecrcs.assetbundle: downloaded", log);
        Assert.Matches(@"server CRC list: \d+ bundles", log);
        Assert.Matches(@"package CRC list: \d+ bundles \(\d+ bytes LZF", log);
        Assert.Contains("luares/luadata_base.assetbundle: package copy is out of date", log);
        Assert.Contains("luares/luadata_base.assetbundle: downloaded", log);
        Assert.Contains("luares/protodata.assetbundle: from the package folder", log);
        Assert.Contains("require('Main') done", log);
        Assert.Contains("[Main] Main: game code started", log);
        Assert.Contains("[Main] Update: frame 300", log);
        var updates = int.Parse(Regex.Match(log, @"stopped after (\d+) Update calls").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(updates, 300, 600);
        Assert.Contains($"[Main] OnDestroy after {updates} frames", log);
        Assert.DoesNotContain("[ERROR]", log);
    }

    [Fact]
    public void A_second_start_reads_the_cdn_bundles_from_the_bundle_cache()
    {
        Assert.Equal(0, Player(60).exitCode);
        var second = Player(60);

        Assert.Equal(0, second.exitCode);
        Assert.Contains("driver/assetbundlecrcs.assetbundle: bundle cache hit", second.stdout);
        Assert.Contains("luares/luadata_base.assetbundle: bundle cache hit", second.stdout);
        Assert.DoesNotContain(": downloaded", second.stdout);
        Assert.Contains("[Main] Main: game code started", second.stdout);
    }

    [Fact]
    public void A_refusing_main_host_switches_the_downloads_to_the_backup_host()
    {
        var run = Player(60, "--cdn-fault", "main");

        Assert.Equal(0, run.exitCode);
        Assert.Matches(@"switch to backup cdn: http://cdn-bak\.demo\.test:\d+/", run.stdout);
        Assert.Contains("[Main] Main: game code started", run.stdout);
    }

    [Theory]
    [InlineData("--frames", "many")]
    [InlineData("--size", "12")]
    [InlineData("--headless", "--screenshot")]
    [InlineData("--bogus", "")]
    public void Bad_options_exit_with_code_2(string option, string value)
    {
        string[] args = value.Length == 0 ? [option] : value == "--screenshot" ? [option, value, "x.png"] : [option, value];
        var run = ToolRunner.Run("src/Player", Timeout, args);
        Assert.Equal(2, run.exitCode);
        Assert.Contains("Player:", run.stderr);
    }

    [Fact]
    public void A_missing_content_folder_exits_with_code_2()
    {
        var run = ToolRunner.Run("src/Player", Timeout, "--headless", "--frames", "1", "--content", Path.Combine(_data, "nothing"));
        Assert.Equal(2, run.exitCode);
        Assert.Contains("no built content", run.stderr);
    }
}
