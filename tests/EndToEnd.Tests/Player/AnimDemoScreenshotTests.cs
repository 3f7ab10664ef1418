using StbImageSharp;

namespace EndToEnd.Tests.Player;

/// <summary>
/// The animation demo under a virtual X server, with the sample skeletons from the built content: the frame
/// compared with the committed golden image and the colours the riders, the ground and the merge game must show.
/// </summary>
public sealed class AnimDemoScreenshotTests : WindowRun
{
    private const int Frames = 420;

    public AnimDemoScreenshotTests(BuiltContent content) : base(content) { }


    [XvfbFact]
    public void Anim_demo_matches_the_golden_image_with_riders_effect_and_merged_items()
    {
        var (run, shot) = Shoot("--scene", "anim-demo", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.DoesNotContain("[AnimDemo] no ", run.stdout);
        Assert.Contains("[AnimDemo] level 4 merged", run.stdout);

        // Image coordinates with the origin at the top left.
        Screenshots.AssertColour(shot, 5, 5, (140, 191, 242), 12, "sky");
        Screenshots.AssertColour(shot, 270, 470, (89, 153, 76), 12, "ground");
        Screenshots.AssertColour(shot, 180, 345, (139, 90, 43), 20, "horse body");
        Screenshots.AssertColour(shot, 225, 260, (200, 52, 44), 20, "hero tunic in the red skin");
        Screenshots.AssertColour(shot, 38, 780, (76, 64, 56), 12, "merge box wall");
        // Items drop at levels 1 to 3 only: a level-5 (green) item exists only when merges happened.
        Screenshots.AssertColour(shot, 355, 880, (77, 217, 138), 20, "merged level-5 item");

        Screenshots.AssertMatchesGolden(shot, shotPath, Golden("anim-demo.png"));
    }
}
