namespace EndToEnd.Tests.Player;

/// <summary>A second start of the headless player reads the CDN bundles from the bundle cache.</summary>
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
}
