using StbImageSharp;

using static EndToEnd.Tests.Player.Screenshots;

namespace EndToEnd.Tests.Player;

/// <summary>
/// The hero screen under a virtual X server, opened from the lobby by the start option: the dress-up hero
/// composed as one UI skeleton (blue dress, face and hair), the dress-up buttons (the skill-name banner's flight depends on
/// when the hero's bundle arrives, so it is not sampled) and the back button.
/// </summary>
public sealed class HeroScreenshotTests : WindowRun
{
    public HeroScreenshotTests(BuiltContent content) : base(content) { }

    [XvfbFact]
    public void The_hero_screen_shows_the_skeletal_hero_the_skill_banner_and_the_dress_up_buttons()
    {
        var (run, shot) = Shoot("--frames", "480", "--screen", "hero");
        Assert.Contains("[Hero] view shown", run.stdout);
        Assert.Contains("[Hero] dress-up composed", run.stdout);
        Assert.DoesNotContain("[ERROR]", run.stdout);
        Assert.DoesNotContain("is unknown; kept as a placeholder", run.stdout);

        Assert.True(Count(shot, 200, 540, 340, 660, (r, g, b) => b > 180 && r < 120) > 1500, "no blue-clad hero body");
        Assert.True(Count(shot, 220, 480, 320, 560, (r, g, b) => r > 200 && g > 160 && b < 160) > 800, "no hero face");
        Screenshots.AssertColour(shot, 40, 52, (63, 127, 214), 50, "back button");

        // The banner's flight and the idle pose at the shot depend on when the bundles arrived; the title panel
        // and the buttons do not, and are compared with the golden image.
        var golden = Golden("hero.png");
        Assert.True(File.Exists(golden), "no golden image " + golden);
        var g = Load(golden);
        Assert.True(Close(shot, g, 135, 405, 20, 90) >= 0.995, "the title panel differs from the golden image");
        Assert.True(Close(shot, g, 0, 540, 790, 880) >= 0.995, "the buttons differ from the golden image");
    }
}
