/*
 * Starts the player twice on one data folder to show that the second start leaves the cached
 * bundles unwritten, and sends SIGTERM to a running player to show that it shuts down with exit
 * code 0.
 */
using System.Diagnostics;
using System.Globalization;

namespace EndToEnd.Tests.Player;

/// <summary>Stopping and starting the headless player: a second start uses the bundle cache; a signal quits in order.</summary>
public sealed class HeadlessRestartTests(BuiltContent content) : PlayerRun(content)
{
    [Fact]
    public void A_second_start_reads_the_cdn_bundles_from_the_bundle_cache()
    {
        Exited(Player(900), 0);
        var cache = Path.Combine(data, "bundlecache");
        var cached = Directory.GetFiles(cache, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        // Without this an empty cache would let the Assert.All below pass having compared nothing.
        Assert.Contains(cached.Keys, f => f.Contains("luadata_base", StringComparison.Ordinal));
        var second = Player(900);

        Exited(second, 0);
        Logged(second, "[Main] Main: game code started");
        Assert.All(cached, kv => Assert.Equal(kv.Value, File.GetLastWriteTimeUtc(kv.Key)));
        Assert.DoesNotContain("[ERROR]", second.stdout);
    }

    [Fact]
    public void A_terminate_signal_ends_an_endless_run_in_order()
    {
        var sent = 0;
        // No --frames is passed, so exit code 0 cannot come from a frame count running out.
        var run = ToolRunner.RunWatching("src/Player", Timeout, (process, line) =>
        {
            // The exchange returns 0 only once, so a repeated log line cannot send a second
            // signal.
            if (line.Contains("[Main] Main: game code started", StringComparison.Ordinal) && Interlocked.Exchange(ref sent, 1) == 0)
                Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        }, "--headless", "--fail-on-exception", "--content", contentFolder, "--data", data);

        Exited(run, 0);
        Logged(run, "[Main] OnDestroy after");
        Logged(run, "Launcher: OnDestroy");
    }
}
