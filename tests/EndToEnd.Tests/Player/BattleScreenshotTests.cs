using StbImageSharp;

using static EndToEnd.Tests.Player.Screenshots;

namespace EndToEnd.Tests.Player;

/// <summary>
/// The battle screen under a virtual X server, opened from the lobby by the start option: the battle
/// background strip with its tree layer, frame soldiers of both teams with shadows, an arrow and a hit effect,
/// and the screen's back button. Compared with its committed golden image.
/// </summary>
public sealed class BattleScreenshotTests : WindowRun
{
    public BattleScreenshotTests(BuiltContent content) : base(content) { }

    [XvfbFact]
    public void The_battle_screen_shows_both_teams_on_the_background_with_effects_and_its_back_button()
    {
        var (run, shot) = Shoot("--frames", "400", "--screen", "battle");
        Assert.Contains("[Battle] background shown", run.stdout);
        Assert.DoesNotContain("[ERROR]", run.stdout);
        Assert.DoesNotContain("is unknown; kept as a placeholder", run.stdout);

        Assert.True(Count(shot, 0, 250, 270, 560, (r, g, b) => b > 170 && r < 110) > 800, "no blue soldiers on the left");
        Assert.True(Count(shot, 270, 250, 540, 560, (r, g, b) => r > 170 && g < 90 && b < 90) > 800, "no red soldiers on the right");
        Assert.True(Count(shot, 0, 600, 540, 800, (r, g, b) => g > 110 && r < 110 && b < 90) > 20000, "no grass strip");
        // The mounted hero: the skeletal horse under the rider, and the face composed in from the head skeleton.
        Assert.True(Count(shot, 60, 240, 210, 360, (r, g, b) => r is > 120 and < 170 && g is > 70 and < 110 && b < 70 && r - g > 35) > 300, "no skeletal horse");
        Assert.True(Count(shot, 60, 240, 210, 360, (r, g, b) => r > 225 && g is > 175 and < 210 && b is > 100 and < 150) > 30, "no hero face from the head skeleton");
        Screenshots.AssertColour(shot, 40, 52, (63, 127, 214), 50, "back button");

        // The fight's moment at the shot depends on when the bundles arrived; the title panel and the near
        // ground do not, and is compared with the golden image.
        var golden = Golden("battle.png");
        Assert.True(File.Exists(golden), "no golden image " + golden);
        var g = Load(golden);
        Assert.True(Close(shot, g, 135, 405, 20, 90) >= 0.995, "the title panel differs from the golden image");
        Assert.True(Close(shot, g, 0, 540, 620, 820) >= 0.995, "the near ground differs from the golden image");
    }
}
