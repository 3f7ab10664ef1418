using StbImageSharp;

namespace EndToEnd.Tests.Player;

/// <summary>
/// The bag screen under a virtual X server, opened straight from the lobby with <c>--screen bag</c>: the
/// recycling list's first lines of item cells with their atlas pictures, the quick bar, the buttons and the
/// gold counter at its target. Compared with its golden image and sampled where each part must show.
/// </summary>
public sealed class BagScreenshotTests : WindowRun
{
    public BagScreenshotTests(BuiltContent content) : base(content) { }

    [XvfbFact]
    public void The_bag_shows_its_list_cells_quick_bar_buttons_and_counted_gold()
    {
        var (run, shot) = Shoot("--frames", "600", "--screen", "bag");
        Assert.Contains("[Bag] bag shown", run.stdout);
        Assert.DoesNotContain("[Bag] no extras", run.stdout);
        Assert.DoesNotContain("[ERROR]", run.stdout);
        Assert.DoesNotContain("不存在", run.stdout);

        // Image coordinates, origin top left.
        Screenshots.AssertColour(shot, 97, 228, (230, 72, 95), 50, "first cell's red gem");
        Screenshots.AssertColour(shot, 462, 228, (106, 211, 106), 50, "fourth cell's green gem");
        Screenshots.AssertColour(shot, 60, 845, (63, 143, 223), 50, "jump button");
        Screenshots.AssertColour(shot, 230, 845, (239, 183, 47), 50, "hold button");
        Screenshots.AssertColour(shot, 376, 62, (240, 192, 48), 50, "gold coin");
        Screenshots.AssertColour(shot, 37, 914, (70, 130, 220), 50, "first avatar from the CDN");
        Screenshots.AssertColour(shot, 240, 935, (247, 240, 219), 40, "cleared drawing pad");
        Screenshots.AssertColour(shot, 365, 912, (44, 111, 168), 50, "sort dropdown");

        var golden = Golden("bag.png");
        Screenshots.AssertMatchesGolden(shot, shotPath, golden);
    }
}
