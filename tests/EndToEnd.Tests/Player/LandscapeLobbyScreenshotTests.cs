using StbImageSharp;

namespace EndToEnd.Tests.Player;

/// <summary>
/// The lobby in a landscape window under a virtual X server: the portrait game keeps its 9:16 layout in a
/// centred strip and the sides stay black. Compared with its golden image.
/// </summary>
public sealed class LandscapeLobbyScreenshotTests : WindowRun
{
    public LandscapeLobbyScreenshotTests(BuiltContent content) : base(content, 960, 540) { }

    [XvfbFact]
    public void A_landscape_window_shows_the_portrait_lobby_in_a_centred_strip_with_black_sides()
    {
        var (run, shot) = Shoot("--frames", "600");
        Assert.Contains("[Lobby] lobby shown", run.stdout);
        // The strip is 303 px wide (540 × 9 / 16) from x 328; image origin at the top left.
        Screenshots.AssertColour(shot, 100, 270, (0, 0, 0), 4, "left side");
        Screenshots.AssertColour(shot, 860, 270, (0, 0, 0), 4, "right side");
        Screenshots.AssertColour(shot, 330, 100, (102, 185, 226), 60, "sky at the strip's left edge");
        Screenshots.AssertColour(shot, 370, 362, (242, 182, 50), 50, "start button inside the strip");

        Screenshots.AssertMatchesGolden(shot, shotPath,
            Golden("lobby-landscape.png"));
    }
}
