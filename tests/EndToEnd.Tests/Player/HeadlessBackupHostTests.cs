namespace EndToEnd.Tests.Player;

/// <summary>The headless player when the embedded CDN refuses its main host.</summary>
public sealed class HeadlessBackupHostTests(BuiltContent content) : PlayerRun(content)
{
    [Fact]
    public void A_refusing_main_host_switches_the_downloads_to_the_backup_host()
    {
        var run = Player(600, "--cdn-fault", "main");

        Exited(run, 0);
        Assert.Matches(@"switch to backup cdn: http://cdn-bak\.demo\.test:\d+/", run.stdout);
        Logged(run, "[Main] Main: game code started");
        Assert.Matches(@"code:9900, code_msg:url: http://cdn-bak\.demo\.test:\d+/", run.stdout);
        // The monitoring post reached the embedded server, which kept it in the data folder.
        var apm = Path.Combine(data, "log", "apm.log");
        Assert.True(File.Exists(apm), "no monitoring log in the data folder");
        Assert.Contains("9900", File.ReadAllText(apm));
    }
}
