using StbImageSharp;

using static EndToEnd.Tests.Player.Screenshots;

namespace EndToEnd.Tests.Player;

/// <summary>
/// The world map screen under a virtual X server, opened straight from the lobby by the start option: the bent
/// ground with its land blends and trees, the open vein lines, the clouds over what is not explored, and the
/// screen's title, back button and tile counter; compared with its committed golden image.
/// </summary>
public sealed class WorldMapScreenshotTests : WindowRun
{
    public WorldMapScreenshotTests(BuiltContent content) : base(content) { }

    [XvfbFact]
    public void The_world_map_shows_ground_veins_trees_and_clouds_under_its_title_and_back_button()
    {
        var (run, shot) = Shoot("--screen", "worldmap", "--frames", "700");
        Assert.Contains("[WorldMap] world map shown", run.stdout);
        Assert.Contains("[WorldMap] vein node 2 opened", run.stdout);
        Assert.DoesNotContain("[ERROR]", run.stdout);

        Assert.True(Count(shot, 0, 180, 540, 620, (r, g, b) => g > r + 30 && g > b + 30) > 20000, "no green ground or trees");
        Assert.True(Count(shot, 0, 180, 540, 620, (r, g, b) => r > 180 && g > 140 && b < 120) > 20000, "no dry land blend");
        Assert.True(Count(shot, 0, 180, 540, 400, (r, g, b) => b > 200 && r < 90) > 1500, "no open water vein");
        Assert.True(Count(shot, 0, 180, 540, 400, (r, g, b) => r > 220 && g > 80 && g < 170 && b < 60) > 1500, "no open fire vein");
        Assert.True(Count(shot, 0, 700, 540, 880, (r, g, b) => r > 200 && g > 200 && b > 210) > 40000, "no clouds over the unexplored ground");
        Assert.True(Count(shot, 12, 92, 122, 148, (r, g, b) => r > 180 && g > 100 && b < 100) > 2000, "no back button");
        // The mounted hero: the skeletal horse under the rider, and the face composed in from the head skeleton.
        Assert.True(Count(shot, 140, 360, 270, 470, (r, g, b) => r is > 120 and < 170 && g is > 70 and < 110 && b < 70 && r - g > 35) > 300, "no skeletal horse");
        Assert.True(Count(shot, 140, 360, 270, 470, (r, g, b) => r > 225 && g is > 175 and < 210 && b is > 100 and < 150) > 30, "no hero face from the head skeleton");

        Screenshots.AssertMatchesGolden(shot, shotPath, Golden("worldmap.png"));
    }
}
