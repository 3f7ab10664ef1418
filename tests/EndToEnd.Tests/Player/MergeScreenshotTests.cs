using StbImageSharp;

namespace EndToEnd.Tests.Player;

/// <summary>
/// The merge game under a virtual X server, opened straight from the lobby with <c>--screen merge</c>: the
/// opening clip has run, the fruits the screen drops itself have fallen into the box and merged in a chain,
/// and the score shows it; the header shows the hero model through its model camera and a glowing title. Compared with its golden image and sampled where each part must show.
/// </summary>
public sealed class MergeScreenshotTests : WindowRun
{
    public MergeScreenshotTests(BuiltContent content) : base(content) { }

    [XvfbFact]
    public void Dropped_fruits_fall_collide_and_merge_in_the_box_and_the_score_counts()
    {
        var (run, shot) = Shoot("--frames", "600", "--screen", "merge");
        Assert.Contains("[Merge] merge view shown", run.stdout);
        Assert.Contains("[Merge] opening clip done", run.stdout);
        Assert.Contains("[Merge] level 3 merged", run.stdout);
        Assert.DoesNotContain("[ERROR]", run.stdout);

        // Image coordinates, origin top left.
        Screenshots.AssertColour(shot, 185, 790, (159, 217, 77), 50, "level 4 fruit made by merges");
        Screenshots.AssertColour(shot, 275, 800, (242, 153, 77), 50, "level 2 fruit");
        Screenshots.AssertColour(shot, 90, 165, (242, 182, 50), 50, "first lane button");
        Screenshots.AssertColour(shot, 30, 500, (168, 120, 74), 50, "left wall of the box");
        Screenshots.AssertColour(shot, 415, 84, (58, 111, 216), 50, "the skeletal hero's tunic in the header through its model camera");
        Screenshots.AssertColour(shot, 223, 47, (231, 184, 121), 40, "orange glow just left of the title's first glyph");

        var golden = Golden("merge.png");
        Screenshots.AssertMatchesGolden(shot, shotPath, golden);
    }
}
