using StbImageSharp;

namespace EndToEnd.Tests.Player;

/// <summary>
/// The bag screen under a virtual X server, opened straight from the lobby with <c>--screen bag</c>: the
/// recycling list's first lines of item cells with their atlas pictures, the quick bar, the buttons and the
/// gold counter at its target. Compared with its golden image and sampled where each part must show.
/// </summary>
public sealed class BagScreenshotTests : IClassFixture<BuiltContent>, IDisposable
{
    private const int Width = 540, Height = 960;
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    private static readonly string[] Xvfb = ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24 +extension GLX +render -noreset"];
    private readonly BuiltContent _content;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "player-bag-" + Guid.NewGuid().ToString("N"));

    public BagScreenshotTests(BuiltContent content) => _content = content;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [XvfbFact]
    public void The_bag_shows_its_list_cells_quick_bar_buttons_and_counted_gold()
    {
        var path = Path.Combine(_dir, "shot.png");
        var run = ToolRunner.RunWith(Xvfb, "src/Player", Timeout,
            ["--frames", "600", "--screen", "bag", "--screenshot", path, "--size", $"{Width}x{Height}",
             "--data", Path.Combine(_dir, "data"), "--content", _content.folder, "--fail-on-exception"]);
        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        Assert.Contains("[Bag] bag shown", run.stdout);
        Assert.DoesNotContain("[ERROR]", run.stdout);
        Assert.DoesNotContain("不存在", run.stdout);
        var shot = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

        // Image coordinates, origin top left.
        Screenshots.AssertColour(shot, 97, 228, (230, 72, 95), 50, "first cell's red gem");
        Screenshots.AssertColour(shot, 462, 228, (106, 211, 106), 50, "fourth cell's green gem");
        Screenshots.AssertColour(shot, 60, 845, (63, 143, 223), 50, "jump button");
        Screenshots.AssertColour(shot, 230, 845, (239, 183, 47), 50, "hold button");
        Screenshots.AssertColour(shot, 376, 62, (240, 192, 48), 50, "gold coin");

        var golden = Path.Combine(ToolRunner.RepositoryRoot(), "tests", "EndToEnd.Tests", "Goldens", "bag.png");
        Screenshots.AssertMatchesGolden(shot, path, golden);
    }
}
