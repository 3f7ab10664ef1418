using StbImageSharp;

namespace EndToEnd.Tests.Player;

/// <summary>
/// The retry box of a dead CDN in the window under a virtual X server: boxes that wait for the player show
/// the game's prompt in its own CJK font, and the screenshot holds the box. Compared with its golden image.
/// </summary>
public sealed class ErrorBoxScreenshotTests : WindowRun
{
    public ErrorBoxScreenshotTests(BuiltContent content) : base(content) { }

    [XvfbFact]
    public void A_dead_cdn_shows_the_retry_box_with_readable_chinese_text_in_the_screenshot()
    {
        var (run, shot) = Run("--frames", "480", "--cdn-fault", "main,backup", "--auto-confirm", "off");

        Assert.True(run.exitCode == 4, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        Assert.Contains("ShowConfirm, 网络异常", run.stdout);
        Assert.DoesNotContain("is not available; texts using it draw empty", run.stdout);
        Assert.NotNull(shot);
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        // Image coordinates with the origin at the top left: the panel is centred, "退出" left, "重试" right.
        Screenshots.AssertColour(shot, 70, 400, (41, 43, 51), 20, "panel");
        Screenshots.AssertColour(shot, 450, 530, (69, 110, 199), 30, "retry button");
        Screenshots.AssertColour(shot, 85, 530, (89, 92, 102), 30, "exit button");
        Assert.True(Light(shot, 220, 400, 320, 428) > 80, "no title");
        Assert.True(Light(shot, 120, 460, 420, 482) > 150, "no message");
        Assert.True(Light(shot, 380, 532, 430, 556) > 30, "no retry label");

        Screenshots.AssertMatchesGolden(shot, shotPath, Golden("error-box.png"));
    }

    private static int Light(ImageResult img, int x0, int y0, int x1, int y1) =>
        Screenshots.Count(img, x0, y0, x1, y1, (r, g, b) => r > 170 && g > 170 && b > 170);
}
