using StbImageSharp;

namespace EndToEnd.Tests.Player;

/// <summary>
/// The island screen under a virtual X server, opened from the lobby by the start option: streamed background
/// pieces with terrain weights, the fog closed beyond the home areas, the build range around the town hall,
/// building pictures on their diamond ground tiles and the light once it has turned to night. Compared with its golden image.
/// </summary>
public sealed class IslandScreenshotTests : WindowRun
{
    public IslandScreenshotTests(BuiltContent content) : base(content) { }

    [XvfbFact]
    public void The_island_shows_pieces_fog_build_range_and_buildings_by_night()
    {
        var (run, shot) = Shoot("--screen", "island", "--frames", "600");

        Assert.Contains("[Island] island ready", run.stdout);
        Assert.DoesNotContain("[ERROR]", run.stdout);
        // Image coordinates from the top left; the view is centred on (39.5, 30) world units, 20 units high.
        Screenshots.AssertColour(shot, 160, 390, (68, 63, 178), 40, "outer ring of the build range (colour 6)");
        Screenshots.AssertColour(shot, 270, 110, (20, 34, 35), 30, "closed fog above the home areas");
        Screenshots.AssertColour(shot, 30, 500, (47, 111, 46), 30, "grass of a background piece by night");
        Screenshots.AssertColour(shot, 60, 40, (249, 251, 254), 40, "back button text");

        var golden = Golden("island.png");
        Screenshots.AssertMatchesGolden(shot, shotPath, golden);
    }
}
