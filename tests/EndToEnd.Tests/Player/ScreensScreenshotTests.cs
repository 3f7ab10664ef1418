using StbImageSharp;

using static EndToEnd.Tests.Player.Screenshots;

namespace EndToEnd.Tests.Player;

/// <summary>
/// The game's screens under a virtual X server, on freshly built content: the loading screen part way through
/// its start-up tasks (fixed step, scripted task reports, seeded tip) and the lobby the sample game shows once
/// the loading screen is done. Each frame is compared with its committed golden image (per-channel difference
/// ≤ 8 on ≥ 99.5 % of pixels) and sampled where each part must show.
/// </summary>
public sealed class ScreensScreenshotTests : WindowRun
{
    public ScreensScreenshotTests(BuiltContent content) : base(content) { }

    [XvfbFact]
    public void Loading_screen_part_way_shows_the_bar_half_filled_with_its_text_tip_and_skeleton()
    {
        var (run, shot) = Shoot("--scene", "loading-view", "--frames", "90");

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

        Screenshots.AssertMatchesGolden(shot, shotPath, Golden("loading-view.png"));
    }

    [XvfbFact]
    public void The_first_game_screen_is_the_lobby_with_its_buttons_and_the_filtered_chat_line()
    {
        var (run, shot) = Shoot("--frames", "600");

        Assert.Contains("[Main] loading screen done", run.stdout);
        Assert.Contains("[Lobby] lobby shown", run.stdout);
        Assert.DoesNotContain("[ERROR]", run.stdout);
        Screenshots.AssertColour(shot, 40, 668, (242, 182, 50), 40, "start button");
        Screenshots.AssertColour(shot, 440, 745, (63, 127, 214), 40, "settings button");
        Screenshots.AssertColour(shot, 60, 450, (40, 45, 70), 30, "notice panel");
        Assert.True(Ink(shot, 190, 130, 350, 170) > 100, "no lobby title");
        Assert.True(Ink(shot, 30, 840, 460, 862) > 150, "no chat line");

        Screenshots.AssertMatchesGolden(shot, shotPath, Golden("lobby.png"));
    }

    /// <summary>Light pixels (text on the dark panels and backdrop) in a box.</summary>
    private static int Ink(ImageResult img, int x0, int y0, int x1, int y1) =>
        Count(img, x0, y0, x1, y1, (r, g, b) => r > 170 && g > 160 && b > 120);
}
