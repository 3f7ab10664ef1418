using System.Diagnostics;
using System.Globalization;

namespace EndToEnd.Tests.Player;

/// <summary>Stopping and starting the headless player: a second start uses the bundle cache; a signal quits in order.</summary>
public sealed class HeadlessRestartTests(BuiltContent content) : PlayerRun(content)
{
    [Fact]
    public void A_second_start_reads_the_cdn_bundles_from_the_bundle_cache()
    {
        Exited(Player(300), 0);
        var second = Player(300);

        Exited(second, 0);
        Logged(second, "driver/assetbundlecrcs.assetbundle: bundle cache hit");
        Logged(second, "luares/luadata_base.assetbundle: bundle cache hit");
        Assert.DoesNotContain(": downloaded", second.stdout);
        Logged(second, "[Main] Main: game code started");
    }

    [Fact]
    public void A_terminate_signal_ends_an_endless_run_in_order()
    {
        var sent = 0;
        var run = ToolRunner.RunWatching("src/Player", Timeout, (process, line) =>
        {
            if (line.Contains("Main() called", StringComparison.Ordinal) && Interlocked.Exchange(ref sent, 1) == 0)
                Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        }, "--headless", "--fail-on-exception", "--content", contentFolder, "--data", data);

        Exited(run, 0);
        Logged(run, "[Main] OnDestroy after");
        Logged(run, "[BootProbe] stopped after");
    }
}
