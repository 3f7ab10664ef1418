
namespace EndToEnd.Tests.Player;

/// <summary>
/// The headless player when its CDN fails: the exit code and the one line on stderr say what went wrong, and an
/// unattended run gives up after its retry prompts instead of running for ever. A CDN that is slow but answers
/// still starts the game.
/// </summary>
public sealed class HeadlessFailedStartupTests(BuiltContent content) : PlayerRun(content)
{
    private ToolRunner.Result Unbounded(params string[] extra) => ToolRunner.Run("src/Player", Timeout,
        ["--headless", "--content", contentFolder, "--data", data, .. extra]);

    [Fact]
    public void A_dead_cdn_without_frames_gives_up_after_the_retry_limit_and_says_where_start_up_stopped()
    {
        // Without --frames only the retry limit can end the run: exit 4 within the runner's time-out shows it did.
        var run = Unbounded("--cdn-fault", "main,backup", "--retry-limit", "2");

        Exited(run, 4);
        Assert.Contains("retry message box: 2 prompts in a row without a successful download; giving up", run.stdout);
        Assert.Equal(2, run.stdout.Split("ShowConfirm, 网络异常").Length - 1);
        var line = Assert.Single(run.stderr.Split('\n'), l => l.StartsWith("Player: start-up stopped", StringComparison.Ordinal));
        Assert.Contains("the driver's downloads", line);
        Assert.Contains("never reached Lua Main; first error: [Driver] Download configs.json failed", line);
    }

    [Fact]
    public void A_fixed_number_of_frames_on_a_dead_cdn_still_fails()
    {
        var run = Player(120, "--cdn-fault", "main,backup");

        Exited(run, 4);
        Assert.Contains("never reached Lua Main", run.stderr);
    }

    [Fact]
    public void Fail_on_exception_also_fails_a_run_that_logged_an_error_line()
    {
        var run = Player(600, "--cdn-fault", "drop=font_normal_base.assetbundle");

        Exited(run, 3);
        Logged(run, "[Main] Main: game code started");
        Assert.Matches(@"Player: 0 exception\(s\) and \d+ error line\(s\) were logged", run.stderr);
    }

    [Fact]
    public void A_bundle_cut_off_on_every_attempt_ends_the_run_with_a_failure_naming_it()
    {
        var run = Unbounded("--cdn-fault", "cut=luadata_2.assetbundle", "--retry-limit", "1");

        Assert.NotEqual(0, run.exitCode);
        var line = Assert.Single(run.stderr.Split('\n'), l => l.StartsWith("Player: ", StringComparison.Ordinal));
        Assert.Contains("luares/luadata_2.assetbundle", line);
    }

    [Fact]
    public void A_slow_cdn_that_answers_within_the_time_outs_starts_the_game()
    {
        // Every answer takes a second: well inside the 3 s of a ".json" attempt and the 10 s of a bundle.
        var run = ToolRunner.Run("src/Player", Timeout, ["--headless", "--bench", "startup", "--cdn-fault", "slow=1000",
            "--content", contentFolder, "--data", data]);

        Exited(run, 0);
        Assert.Matches(@"bench startup: ""Launch"" to Lua Main in \d+", run.stdout);
    }

    [Fact]
    public void Help_prints_the_usage_with_every_cdn_fault_and_a_bad_fault_is_named()
    {
        var help = ToolRunner.Run("src/Player", Timeout, ["--help"]);
        Exited(help, 0);
        foreach (var form in new[] { "main | backup", "slow=MS", "drop=GLOB", "error=GLOB", "cut=GLOB", "--retry-limit N" })
            Assert.Contains(form, help.stdout);

        var bad = ToolRunner.Run("src/Player", Timeout, ["--headless", "--cdn-fault", "slow=10,late=3"]);
        Exited(bad, 2);
        Assert.Contains("Unknown CDN fault 'late=3'", bad.stderr);
    }
}
