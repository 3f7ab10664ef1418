using StbImageSharp;

namespace EndToEnd.Tests.Player;

/// <summary>
/// The UI gallery under a virtual X server, with the CJK font from the built content: the frame compared with
/// the committed golden image (per-channel difference ≤ 8 on ≥ 99.5 % of pixels) and the colours each control
/// must show.
/// </summary>
public sealed class GalleryScreenshotTests : WindowRun
{
    public GalleryScreenshotTests(BuiltContent content) : base(content) { }


    [XvfbFact]
    public void Ui_gallery_matches_the_golden_image_and_shows_every_control()
    {
        var (run, shot) = Shoot("--scene", "ui-gallery", "--frames", "30");
        Assert.DoesNotContain("[Gallery] no font_normal_base", run.stdout);

        // Image coordinates with the origin at the top left.
        Screenshots.AssertColour(shot, 5, 5, (31, 36, 51), 12, "background");
        Screenshots.AssertColour(shot, 80, 240, (64, 115, 191), 30, "sliced panel");
        Screenshots.AssertColour(shot, 200, 340, (230, 51, 77), 30, "stripe inside both masks");
        Screenshots.AssertColour(shot, 70, 340, (89, 89, 102), 30, "outer mask outside the inner one");
        Screenshots.AssertColour(shot, 340, 340, (242, 153, 25), 30, "slider fill");
        Screenshots.AssertColour(shot, 40, 420, (51, 204, 77), 30, "toggle that is on");
        Screenshots.AssertColour(shot, 270, 420, (255, 255, 255), 30, "toggle that is off");
        Screenshots.AssertColour(shot, 400, 490, (242, 242, 230), 30, "input field");
        Screenshots.AssertColour(shot, 45, 940, (31, 36, 51), 12, "below the list: items past the viewport are masked");
        Assert.True(InkIn(shot, 140, 30, 260, 70) > 100, "no title text drawn");
        Assert.True(InkIn(shot, 200, 40, 240, 62) > 40, "no Chinese glyphs in the title");

        Screenshots.AssertMatchesGolden(shot, shotPath, Golden("ui-gallery.png"));
    }

    /// <summary>Bright pixels (text on the dark background) in a box.</summary>
    private static int InkIn(ImageResult img, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var i = (y * img.Width + x) * 4;
            if (img.Data[i] > 160 && img.Data[i + 1] > 160 && img.Data[i + 2] > 160) n++;
        }
        return n;
    }
}
