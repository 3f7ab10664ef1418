using StbImageSharp;

namespace EndToEnd.Tests.Player;

/// <summary>
/// The merge game under a virtual X server, opened straight from the lobby with <c>--screen merge</c>: the
/// opening clip has run, the fruits the screen drops itself have fallen into the box and merged in a chain,
/// and the score shows it; the header shows the hero model through its model camera. Compared with its golden image and sampled where each part must show.
/// </summary>
public sealed class MergeScreenshotTests : IClassFixture<BuiltContent>, IDisposable
{
    private const int Width = 540, Height = 960;
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    private static readonly string[] Xvfb = ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24 +extension GLX +render -noreset"];
    private readonly BuiltContent _content;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "player-merge-" + Guid.NewGuid().ToString("N"));

    public MergeScreenshotTests(BuiltContent content) => _content = content;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [XvfbFact]
    public void Dropped_fruits_fall_collide_and_merge_in_the_box_and_the_score_counts()
    {
        var path = Path.Combine(_dir, "shot.png");
        var run = ToolRunner.RunWith(Xvfb, "src/Player", Timeout,
            ["--frames", "600", "--screen", "merge", "--screenshot", path, "--size", $"{Width}x{Height}",
             "--data", Path.Combine(_dir, "data"), "--content", _content.folder, "--fail-on-exception"]);
        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        Assert.Contains("[Merge] merge view shown", run.stdout);
        Assert.Contains("[Merge] opening clip done", run.stdout);
        Assert.Contains("[Merge] level 3 merged", run.stdout);
        Assert.DoesNotContain("[ERROR]", run.stdout);
        var shot = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

        // Image coordinates, origin top left.
        Screenshots.AssertColour(shot, 185, 790, (159, 217, 77), 50, "level 4 fruit made by merges");
        Screenshots.AssertColour(shot, 275, 800, (242, 153, 77), 50, "level 2 fruit");
        Screenshots.AssertColour(shot, 90, 165, (242, 182, 50), 50, "first lane button");
        Screenshots.AssertColour(shot, 30, 500, (168, 120, 74), 50, "left wall of the box");
        Screenshots.AssertColour(shot, 420, 88, (179, 48, 30), 50, "hero in the header through its model camera");

        var golden = Path.Combine(ToolRunner.RepositoryRoot(), "tests", "EndToEnd.Tests", "Goldens", "merge.png");
        Screenshots.AssertMatchesGolden(shot, path, golden);
    }
}
