using StbImageSharp;

namespace EndToEnd.Tests.Player;

/// <summary>
/// The lobby in a landscape window under a virtual X server: the portrait game keeps its 9:16 layout in a
/// centred strip and the sides stay black. Compared with its golden image.
/// </summary>
public sealed class LandscapeLobbyScreenshotTests : IClassFixture<BuiltContent>, IDisposable
{
    private const int Width = 960, Height = 540;
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    private static readonly string[] Xvfb = ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24 +extension GLX +render -noreset"];
    private readonly BuiltContent _content;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "player-landscape-" + Guid.NewGuid().ToString("N"));

    public LandscapeLobbyScreenshotTests(BuiltContent content) => _content = content;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [XvfbFact]
    public void A_landscape_window_shows_the_portrait_lobby_in_a_centred_strip_with_black_sides()
    {
        var path = Path.Combine(_dir, "shot.png");
        var run = ToolRunner.RunWith(Xvfb, "src/Player", Timeout,
            ["--frames", "600", "--screenshot", path, "--size", $"{Width}x{Height}", "--data", Path.Combine(_dir, "data"),
             "--content", _content.folder, "--fail-on-exception"]);

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        Assert.Contains("[Lobby] lobby shown", run.stdout);
        var shot = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        // The strip is 303 px wide (540 × 9 / 16) from x 328; image origin at the top left.
        Screenshots.AssertColour(shot, 100, 270, (0, 0, 0), 4, "left side");
        Screenshots.AssertColour(shot, 860, 270, (0, 0, 0), 4, "right side");
        Screenshots.AssertColour(shot, 330, 100, (102, 185, 226), 60, "sky at the strip's left edge");
        Screenshots.AssertColour(shot, 370, 362, (242, 182, 50), 50, "start button inside the strip");

        Screenshots.AssertMatchesGolden(shot, path,
            Path.Combine(ToolRunner.RepositoryRoot(), "tests", "EndToEnd.Tests", "Goldens", "lobby-landscape.png"));
    }
}
