using StbImageSharp;

namespace EndToEnd.Tests.Player;

/// <summary>
/// The island screen under a virtual X server, opened from the lobby by the start option: streamed background
/// pieces with terrain weights, the fog closed beyond the home areas, the build range around the town hall,
/// building pictures on their diamond ground tiles and the light once it has turned to night. Compared with its golden image.
/// </summary>
public sealed class IslandScreenshotTests : IClassFixture<BuiltContent>, IDisposable
{
    private const int Width = 540, Height = 960;
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    private static readonly string[] Xvfb = ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24 +extension GLX +render -noreset"];
    private readonly BuiltContent _content;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "player-island-" + Guid.NewGuid().ToString("N"));

    public IslandScreenshotTests(BuiltContent content) => _content = content;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [XvfbFact]
    public void The_island_shows_pieces_fog_build_range_and_buildings_by_night()
    {
        var path = Path.Combine(_dir, "shot.png");
        var run = ToolRunner.RunWith(Xvfb, "src/Player", Timeout,
            ["--screen", "island", "--frames", "600", "--screenshot", path, "--size", $"{Width}x{Height}",
             "--data", Path.Combine(_dir, "data"), "--content", _content.folder, "--fail-on-exception"]);
        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        var shot = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

        Assert.Contains("[Island] island ready", run.stdout);
        Assert.DoesNotContain("[ERROR]", run.stdout);
        // Image coordinates from the top left; the view is centred on (39.5, 30) world units, 20 units high.
        Screenshots.AssertColour(shot, 160, 390, (68, 63, 178), 40, "outer ring of the build range (colour 6)");
        Screenshots.AssertColour(shot, 270, 110, (20, 34, 35), 30, "closed fog above the home areas");
        Screenshots.AssertColour(shot, 30, 500, (47, 111, 46), 30, "grass of a background piece by night");
        Screenshots.AssertColour(shot, 60, 40, (249, 251, 254), 40, "back button text");

        var golden = Path.Combine(ToolRunner.RepositoryRoot(), "tests", "EndToEnd.Tests", "Goldens", "island.png");
        Screenshots.AssertMatchesGolden(shot, path, golden);
    }
}
