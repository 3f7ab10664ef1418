using Engine.Backends.Raylib;
using Engine.Mathematics;

namespace Engine.Tests.Input;

/// <summary>The portrait strip a wider window reports, and the letterboxed screenshot of it; no window needed.</summary>
public sealed class DesktopWindowFitTests
{
    [Theory]
    [InlineData(540, 960, 0.5625f, 540, 960)]     // exactly 9:16: the whole window
    [InlineData(960, 540, 0.5625f, 303, 540)]     // landscape: the widest 9:16 strip, never wider than 9:16
    [InlineData(1280, 720, 0.5625f, 405, 720)]
    [InlineData(400, 960, 0.5625f, 400, 960)]     // narrower than 9:16: the whole window
    [InlineData(960, 540, 0f, 960, 540)]          // no limit
    [InlineData(0, 0, 0.5625f, 1, 1)]             // a minimised window still has a pixel
    public void A_window_wider_than_the_limit_reports_a_strip_of_the_limit(int w, int h, float aspect, int ew, int eh) =>
        Assert.Equal((ew, eh), RaylibWindow.FitAspect(w, h, aspect));

    [Fact]
    public void The_screenshot_of_a_strip_has_black_sides_and_the_surface_in_the_middle()
    {
        var red = new Color32(255, 0, 0, 255);
        var surface = Enumerable.Repeat(red, 2 * 4).ToArray();
        var shot = DesktopBackend.Letterbox(surface, 2, 4, 6, 4);

        Assert.Equal(24, shot.Length);
        for (var y = 0; y < 4; y++)
        for (var x = 0; x < 6; x++)
            Assert.Equal(x is 2 or 3 ? red : new Color32(0, 0, 0, 255), shot[y * 6 + x]);
    }
}
