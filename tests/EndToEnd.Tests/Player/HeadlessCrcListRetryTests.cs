namespace EndToEnd.Tests.Player;

/// <summary>The headless player when the server CRC list fails at first and a later attempt of the same download brings it.</summary>
public sealed class HeadlessCrcListRetryTests(BuiltContent content) : PlayerRun(content)
{
    [Fact]
    public void A_server_crc_list_that_fails_once_arrives_after_the_retry_and_the_game_starts()
    {
        // The attempts wait in real time: frames paced at 60 per second leave them twenty seconds.
        var run = PlayerExpectingErrors(1200, "--realtime", "--cdn-fault", "dropfirst=12:assetbundlecrcs.assetbundle");

        Exited(run, 0);
        Assert.DoesNotContain("[EXCEPTION]", run.stdout);
        Logged(run, "[CrcResVerMgr] Download assetbundlecrcs.assetbundle failed, url: ");
        Logged(run, "errorType: 0, error: HTTP/1.1 404 Not Found");
        Logged(run, "[Main] Main: game code started");
        Logged(run, "[Lobby] lobby shown");
        Assert.DoesNotContain("not in ABCrc!", run.stdout);
    }
}
