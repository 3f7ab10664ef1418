using StbImageSharp;

using static EndToEnd.Tests.Player.Screenshots;

namespace EndToEnd.Tests.Player;

/// <summary>
/// The game's screens under a virtual X server, on freshly built content: the loading screen part way through
/// its start-up tasks (fixed step, scripted task reports, seeded tip) and the lobby the sample game shows once
/// the loading screen is done. Each frame is compared with its committed golden image (per-channel difference
/// ≤ 8 on ≥ 99.5 % of pixels) and sampled where each part must show.
/// </summary>
public sealed class ScreensScreenshotTests : IClassFixture<BuiltContent>, IDisposable
{
    private const int Width = 540, Height = 960;
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    private static readonly string[] Xvfb = ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24 +extension GLX +render -noreset"];
    private readonly BuiltContent _content;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "player-screens-" + Guid.NewGuid().ToString("N"));

    public ScreensScreenshotTests(BuiltContent content) => _content = content;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private static string Golden(string name) => Path.Combine(ToolRunner.RepositoryRoot(), "tests", "EndToEnd.Tests", "Goldens", name);

    private (ToolRunner.Result run, ImageResult shot, string path) Shoot(params string[] args)
    {
        var path = Path.Combine(_dir, "shot.png");
        var run = ToolRunner.RunWith(Xvfb, "src/Player", Timeout,
            [.. args, "--screenshot", path, "--size", $"{Width}x{Height}", "--data", Path.Combine(_dir, "data"),
             "--content", _content.folder, "--fail-on-exception"]);
        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        Assert.True(File.Exists(path), run.stdout);
        var shot = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        return (run, shot, path);
    }

    [XvfbFact]
    public void Loading_screen_part_way_shows_the_bar_half_filled_with_its_text_tip_and_skeleton()
    {
        var (run, shot, path) = Shoot("--scene", "loading-view", "--frames", "90");

        Assert.DoesNotContain("is not available; texts using it draw empty", run.stdout);
        Assert.DoesNotContain("[ERROR]", run.stdout);
        // Image coordinates with the origin at the top left. The bar spans x 45..495 at y 818 (598 units
        // scaled by 0.75); half way the fill ends near x 270.
        Screenshots.AssertColour(shot, 150, 818, (245, 160, 50), 60, "bar fill");
        Screenshots.AssertColour(shot, 420, 818, (39, 50, 79), 30, "bar trough past the fill");
        Screenshots.AssertColour(shot, 5, 500, (40, 36, 68), 30, "night backdrop");
        Assert.True(Ink(shot, 225, 838, 315, 858) > 40, "no progress text under the bar");
        Assert.True(Ink(shot, 100, 876, 440, 896) > 80, "no tip text");
        Assert.True(Ink(shot, 420, 16, 525, 36) > 30, "no version text");
        Assert.True(Count(shot, 240, 680, 330, 800, (r, g, b) => r > 200 && g > 120 && g < 200 && b < 100) > 500,
            "no loading skeleton above the bar");

        Screenshots.AssertMatchesGolden(shot, path, Golden("loading-view.png"));
    }

    [XvfbFact]
    public void The_first_game_screen_is_the_lobby_with_its_buttons_and_the_filtered_chat_line()
    {
        var (run, shot, path) = Shoot("--frames", "600");

        Assert.Contains("[Main] loading screen done", run.stdout);
        Assert.Contains("[Lobby] lobby shown", run.stdout);
        Assert.DoesNotContain("[ERROR]", run.stdout);
        Screenshots.AssertColour(shot, 40, 668, (242, 182, 50), 40, "start button");
        Screenshots.AssertColour(shot, 440, 745, (63, 127, 214), 40, "settings button");
        Screenshots.AssertColour(shot, 60, 450, (40, 45, 70), 30, "notice panel");
        Assert.True(Ink(shot, 190, 130, 350, 170) > 100, "no lobby title");
        Assert.True(Ink(shot, 30, 840, 460, 862) > 150, "no chat line");

        Screenshots.AssertMatchesGolden(shot, path, Golden("lobby.png"));
    }

    /// <summary>Light pixels (text on the dark panels and backdrop) in a box.</summary>
    private static int Ink(ImageResult img, int x0, int y0, int x1, int y1) =>
        Count(img, x0, y0, x1, y1, (r, g, b) => r > 170 && g > 160 && b > 120);
}
