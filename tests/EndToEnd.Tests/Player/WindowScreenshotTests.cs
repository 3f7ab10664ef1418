using System.Text.RegularExpressions;
using StbImageSharp;

namespace EndToEnd.Tests.Player;

/// <summary>
/// The player's window path under a virtual X server with Mesa's software renderer: the render demo after 180
/// frames compared with the committed golden image (per-channel difference ≤ 8 on ≥ 99.5 % of pixels, since
/// rasterisers differ in details), the colours each part of the demo must show, and what the renderer reports
/// about the GL loader, the stencil buffers and the broken shader.
/// </summary>
public sealed class WindowScreenshotTests : IDisposable
{
    private const int Width = 540, Height = 960;
    private static readonly TimeSpan Timeout = WindowRun.Timeout;
    private static readonly string[] Xvfb = WindowRun.Xvfb;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "player-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    public static string GoldenPath => WindowRun.Golden("render-demo.png");

    private (ToolRunner.Result run, ImageResult? shot) RenderDemo(params string[] extra)
    {
        var shot = Path.Combine(_dir, "shot.png");
        var run = ToolRunner.RunWith(Xvfb, "src/Player", Timeout,
            ["--scene", "render-demo", "--frames", "180", "--screenshot", shot, "--size", $"{Width}x{Height}", "--data", Path.Combine(_dir, "data"), .. extra]);
        return (run, File.Exists(shot) ? WindowRun.Load(shot) : null);
    }

    [XvfbFact]
    public void Render_demo_matches_the_golden_image_and_shows_every_part()
    {
        var (run, shot) = RenderDemo("--fail-on-exception");

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        Assert.NotNull(shot);
        Assert.Equal((Width, Height), (shot.Width, shot.Height));

        // GL questions settled on this machine: GLX pointers, a stencil in the offscreen surface, 32-bit indices
        // (the terrain has 102 400 vertices; with 16-bit indices its far half would be garbage).
        Assert.Matches(@"entry points through GLX", run.stdout);
        Assert.DoesNotContain("stencil masks will not work", run.stdout);
        Assert.Matches(@"window framebuffer stencil bits: (\d+|not reported), drawing through an offscreen depth-stencil surface", run.stdout);
        // No sound device under the virtual X server: the null backend takes over with one line.
        Assert.True(run.stdout.Contains("[Audio] no audio device; sound is simulated by the null backend") || !run.stdout.Contains("AUDIO: Failed"),
            "audio fell back silently");
        // The broken shader: exactly one log line, and the quad drawn with the error shader.
        Assert.Single(Regex.Matches(run.stdout, "does not compile"));
        Assert.Contains("shader 'Demo/Broken' does not compile; drawing it with Builtin/Error", run.stdout);

        // Dominant colours, in image coordinates with the origin at the top left (PNG rows are top first).
        Screenshots.AssertColour(shot, 470, 105, (255, 0, 255), 40, "error shader quad");
        Screenshots.AssertColour(shot, 135, 690, (230, 38, 38), 40, "front sprite on top of the others");
        Screenshots.AssertColour(shot, 500, 810, (255, 217, 25), 40, "stencil level 1");
        Screenshots.AssertColour(shot, 440, 700, (89, 25, 140), 40, "stencil level 2");
        Screenshots.AssertColour(shot, 500, 40, (115, 166, 230), 40, "sky above the terrain");

        Screenshots.AssertMatchesGolden(shot, Path.Combine(_dir, "shot.png"), GoldenPath);
    }

    [XvfbFact]
    public void Bench_render_prints_median_and_p99_frame_times()
    {
        var run = ToolRunner.RunWith(Xvfb, "src/Player", Timeout,
            ["--bench", "render", "--frames", "60", "--data", Path.Combine(_dir, "data")]);

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        Assert.Matches(@"bench render: 60 frames at 540x960, frame CPU time median \d+\.\d{3} ms, p99 \d+\.\d{3} ms", run.stdout);
    }

    [Fact]
    public void Screenshot_with_headless_is_refused_with_exit_code_2()
    {
        var run = ToolRunner.Run("src/Player", Timeout, "--headless", "--screenshot", Path.Combine(_dir, "x.png"));
        Assert.Equal(2, run.exitCode);
        Assert.Contains("--screenshot needs a window", run.stderr);
    }

    [Theory]
    [InlineData(new[] { "env", "-u", "DISPLAY" }, "DISPLAY is not set")]
    [InlineData(new[] { "env", "DISPLAY=:97" }, "cannot open the X display :97")]
    public void Window_without_a_reachable_display_exits_with_code_2_and_says_why(string[] launcher, string reason)
    {
        var run = ToolRunner.RunWith(launcher, "src/Player", Timeout,
            ["--scene", "render-demo", "--frames", "5", "--screenshot", Path.Combine(_dir, "x.png"), "--data", Path.Combine(_dir, "data")]);
        Assert.Equal(2, run.exitCode);
        Assert.Contains("cannot open the window: ", run.stderr);
        Assert.Contains(reason, run.stderr);
    }
}
