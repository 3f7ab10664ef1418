/*
 * Covers the screen surface, the quit request, the package path and the device information. Screen
 * and App hold static state, so both classes join the "Engine" collection, whose tests xUnit does
 * not run in parallel, and each test puts back what it changes.
 */
using Engine.Core;

namespace Engine.Tests.Core;

[Collection("Engine")]
public sealed class ScreenTests : IDisposable
{
    private readonly List<(int, int)> _events = new();

    public ScreenTests()
    {
        Screen.Reset(800, 600);
        // The handler is added after the reset, so the list starts empty whatever the reset itself
        // raises.
        Screen.resized.Add((w, h) => _events.Add((w, h)));
    }

    public void Dispose() => Screen.Reset();

    [Fact]
    public void The_surface_follows_the_window_and_raises_resized_on_changes_only()
    {
        Screen.SetWindowSize(800, 600);
        Assert.Empty(_events);

        Screen.SetWindowSize(600, 900);
        Assert.Equal([(600, 900)], _events);
        Assert.Equal((600, 900), (Screen.width, Screen.height));
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
    }

    [Fact]
    public void A_fixed_resolution_ignores_window_sizes_until_cleared()
    {
        Screen.SetResolution(1920, 1080, true);
        Screen.SetWindowSize(1000, 700);
        Assert.Equal((1920, 1080), (Screen.width, Screen.height));
        Assert.Equal((1000, 700), (Screen.windowWidth, Screen.windowHeight));
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.orientation);

        // A zero size clears the fixed resolution, and the surface falls back to the latest window
        // size, 1000 by 700. That window change raised nothing while the resolution was fixed, so
        // only two events are expected.
        Screen.SetResolution(0, 0, false);
        Assert.Equal((1000, 700), (Screen.width, Screen.height));
        Assert.Equal([(1920, 1080), (1000, 700)], _events);
    }
}

[Collection("Engine")]
public class AppTests
{
    [Fact]
    public void Quit_is_a_request_the_frame_loop_reads()
    {
        App.ClearQuitRequest();
        Assert.False(App.quitRequested);
        App.Quit();
        Assert.True(App.quitRequested);
        App.ClearQuitRequest();
        Assert.False(App.quitRequested);
    }

    [Theory]
    [InlineData("/data/content/package/", "/data/content/package")]
    [InlineData("/data/content/package", "/data/content/package")]
    [InlineData("/", "/")]
    public void Paths_are_kept_without_a_trailing_slash(string given, string expected)
    {
        // The path is static, so it is restored even when the assertion fails. A lone "/" stays as
        // it is, since it is the root and not a trailing slash.
        var old = App.packagePath;
        try
        {
            App.packagePath = given;
            Assert.Equal(expected, App.packagePath);
        }
        finally
        {
            App.packagePath = old;
        }
    }

    [Fact]
    public void Device_identifier_is_the_md5_of_the_machine_id()
    {
        // The file's text ends in a line break, which would change the hash if it were not
        // trimmed.
        var id = File.Exists("/etc/machine-id") ? File.ReadAllText("/etc/machine-id").Trim() : DeviceInfo.deviceName;
        Assert.Equal(Md5Hex.Of(id), DeviceInfo.deviceUniqueIdentifier);
        Assert.StartsWith("Linux ", DeviceInfo.operatingSystem);
        Assert.True(DeviceInfo.systemMemorySizeMB > 0);
        Assert.NotEmpty(DeviceInfo.deviceModel);
    }
}
