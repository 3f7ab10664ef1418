using StbImageSharp;

namespace EndToEnd.Tests.Player;

/// <summary>
/// Runs the player in a window under a virtual X server on freshly built content, with a temporary folder of
/// the test's own for its data and its screenshot.
/// </summary>
public abstract class WindowRun : IClassFixture<BuiltContent>, IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    public static readonly string[] Xvfb = ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24 +extension GLX +render -noreset"];
    private readonly BuiltContent _content;

    protected WindowRun(BuiltContent content, int width = 540, int height = 960)
    {
        _content = content;
        Width = width;
        Height = height;
    }

    protected int Width { get; }

    protected int Height { get; }

    protected string dir { get; } = Path.Combine(Path.GetTempPath(), "player-window-" + Guid.NewGuid().ToString("N"));

    protected string shotPath => Path.Combine(dir, "shot.png");

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>The committed golden image of that name.</summary>
    public static string Golden(string name) => Path.Combine(ToolRunner.RepositoryRoot(), "tests", "EndToEnd.Tests", "Goldens", name);

    /// <summary>Reads a PNG as RGBA.</summary>
    public static ImageResult Load(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    /// <summary>
    /// Runs the player with <paramref name="args"/> plus the screenshot, window size, data and content options,
    /// and gives back the run and the screenshot (null when none was written); asserts nothing.
    /// </summary>
    protected (ToolRunner.Result run, ImageResult? shot) Run(params string[] args)
    {
        var run = ToolRunner.RunWith(Xvfb, "src/Player", Timeout,
            [.. args, "--screenshot", shotPath, "--size", $"{Width}x{Height}", "--data", Path.Combine(dir, "data"),
             "--content", _content.folder]);
        return (run, File.Exists(shotPath) ? Load(shotPath) : null);
    }

    /// <summary>
    /// A run that must succeed without exceptions or error lines (<c>--fail-on-exception</c>): exit 0 and a
    /// screenshot of the window's size.
    /// </summary>
    protected (ToolRunner.Result run, ImageResult shot) Shoot(params string[] args)
    {
        var (run, shot) = Run([.. args, "--fail-on-exception"]);
        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        Assert.True(shot != null, "no screenshot written\n" + run.stdout);
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        return (run, shot);
    }
}
