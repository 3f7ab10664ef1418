using StbImageSharp;

namespace EndToEnd.Tests.Player;

/// <summary>
/// The retry box of a dead CDN in the window under a virtual X server: boxes that wait for the player show
/// the game's prompt in its own CJK font, and the screenshot holds the box. Compared with its golden image.
/// </summary>
public sealed class ErrorBoxScreenshotTests : IClassFixture<BuiltContent>, IDisposable
{
    private const int Width = 540, Height = 960;
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    private static readonly string[] Xvfb = ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24 +extension GLX +render -noreset"];
    private readonly BuiltContent _content;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "player-errorbox-" + Guid.NewGuid().ToString("N"));

    public ErrorBoxScreenshotTests(BuiltContent content) => _content = content;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [XvfbFact]
    public void A_dead_cdn_shows_the_retry_box_with_readable_chinese_text_in_the_screenshot()
    {
        var path = Path.Combine(_dir, "shot.png");
        var run = ToolRunner.RunWith(Xvfb, "src/Player", Timeout,
            ["--frames", "480", "--cdn-fault", "main,backup", "--auto-confirm", "off", "--screenshot", path,
             "--size", $"{Width}x{Height}", "--data", Path.Combine(_dir, "data"), "--content", _content.folder]);

        Assert.True(run.exitCode == 4, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        Assert.Contains("ShowConfirm, 网络异常", run.stdout);
        Assert.DoesNotContain("is not available; texts using it draw empty", run.stdout);
        var shot = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        // Image coordinates with the origin at the top left: the panel is centred, "退出" left, "重试" right.
        Screenshots.AssertColour(shot, 70, 400, (41, 43, 51), 20, "panel");
        Screenshots.AssertColour(shot, 450, 530, (69, 110, 199), 30, "retry button");
        Screenshots.AssertColour(shot, 85, 530, (89, 92, 102), 30, "exit button");
        Assert.True(Light(shot, 220, 400, 320, 428) > 80, "no title");
        Assert.True(Light(shot, 120, 460, 420, 482) > 150, "no message");
        Assert.True(Light(shot, 380, 532, 430, 556) > 30, "no retry label");

        Screenshots.AssertMatchesGolden(shot, path,
            Path.Combine(ToolRunner.RepositoryRoot(), "tests", "EndToEnd.Tests", "Goldens", "error-box.png"));
    }

    private static int Light(ImageResult img, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var i = (y * img.Width + x) * 4;
            if (img.Data[i] > 170 && img.Data[i + 1] > 170 && img.Data[i + 2] > 170) n++;
        }
        return n;
    }
}
