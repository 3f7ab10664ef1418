/*
 * Checks the drawing calls of Image against numbers worked out by hand. The tests draw on a small
 * canvas and compare single pixels, summed alpha or a decoded PNG with the expected result. Row 0
 * is the bottom of the picture, which matters wherever rows are indexed or exported.
 */
using Content.Build;
using Engine.Mathematics;
using StbImageSharp;

namespace Engine.Tests.Assets;

public class ImageTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Clear = new(0, 0, 0, 0);

    [Fact]
    public void Pixel_aligned_rect_fills_exactly_its_pixels()
    {
        var img = new Image(12, 12).FillRect(2, 3, 4, 5, Red);
        for (var y = 0; y < 12; y++)
            for (var x = 0; x < 12; x++)
            {
                // The far edges are exclusive: x runs 2 to 5 and y runs 3 to 7, so 4 * 5 = 20
                // pixels are red.
                var inside = x >= 2 && x < 6 && y >= 3 && y < 8;
                Assert.Equal(inside ? Red : Clear, img[x, y]);
            }
    }

    [Theory]
    [InlineData("circle")]
    [InlineData("ring")]
    [InlineData("rounded")]
    [InlineData("line")]
    public void Shapes_cover_their_geometric_area_with_soft_edges(string shape)
    {
        var img = new Image(64, 64);
        // Only the matching arm runs, so one shape is drawn. The ring is the outer disc less the
        // inner one, about 804; the rounded box loses (4 - pi) * 64, about 55, at its corners; the
        // line adds two half-round caps of radius 2 to its 160.
        var expected = shape switch
        {
            "circle" => Draw(() => img.FillCircle(32, 32, 20, Red), MathF.PI * 400),
            "ring" => Draw(() => img.Ring(32, 32, 20, 12, Red), MathF.PI * (400 - 144)),
            "rounded" => Draw(() => img.FillRoundedRect(10, 10, 40, 30, 8, Red), 40 * 30 - (4 - MathF.PI) * 64),
            _ => Draw(() => img.Line(10, 20, 50, 20, 4, Red), 40 * 4 + MathF.PI * 4),
        };
        // Alpha holds the covered share of a pixel, so the sum is an area in pixels.
        var covered = img.pixels.Sum(p => p.a / 255.0);
        Assert.InRange(covered, expected * 0.98, expected * 1.02);
        Assert.Contains(img.pixels, p => p.a is > 0 and < 255);   // anti-aliased edge
        Assert.All(img.pixels.Where(p => p.a > 0), p => Assert.Equal((255, 0, 0), (p.r, p.g, p.b)));
        if (shape == "ring") Assert.Equal(Clear, img[32, 32]);
    }

    private static float Draw(Action draw, float area)
    {
        draw();
        return area;
    }

    [Fact]
    public void Blending_is_source_over()
    {
        var img = new Image(2, 1, new Color32(0, 0, 255, 255));
        img.FillRect(0, 0, 1, 1, new Color32(255, 0, 0, 128));
        var p = img[0, 0];
        // Red gives 255 * 128 / 255 = 128, blue keeps the remaining 127, and alpha adds up to 255.
        Assert.Equal((128, 0, 127, 255), (p.r, p.g, p.b, p.a));

        // Over a transparent pixel red stays 255 instead of 128: stored colours are not multiplied
        // by alpha.
        var clear = new Image(1, 1).FillRect(0, 0, 1, 1, new Color32(255, 0, 0, 128));
        Assert.Equal(new Color32(255, 0, 0, 128), clear[0, 0]);
    }

    [Fact]
    public void Gradient_runs_from_bottom_to_top_and_rows_are_bottom_first_in_png()
    {
        var img = new Image(3, 4).Gradient(0, 0, 3, 4, Color.black, Color.white);
        Assert.Equal(new Color32(0, 0, 0, 255), img[1, 0]);
        Assert.Equal(new Color32(255, 255, 255, 255), img[1, 3]);
        Assert.Equal(img[1, 0], img.pixels[1]);

        var decoded = ImageResult.FromMemory(img.EncodePng(), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(255, decoded.Data[0]);                    // top row of the file is the image's top row
        Assert.Equal(0, decoded.Data[(decoded.Height - 1) * decoded.Width * 4]);
    }

    [Fact]
    public void Noise_depends_only_on_its_seed()
    {
        Color32[] Make(int seed) => new Image(16, 16, Clear).Noise(seed, Red, 1).pixels;
        Assert.Equal(Make(7), Make(7));
        Assert.NotEqual(Make(7), Make(8));
        Assert.True(Make(7).Distinct().Count() > 50);
    }

    [Fact]
    public void Blit_copies_and_clips()
    {
        var src = new Image(3, 3, Red);
        // The source lands on x 2 to 4 and y -1 to 1; clipping leaves x 2 to 3 and y 0 to 1, four
        // pixels.
        var dst = new Image(4, 4).Blit(src, 2, -1);
        Assert.Equal(4, dst.pixels.Count(p => p == Red));
        Assert.Equal(Red, dst[3, 1]);
        Assert.Equal(Clear, dst[1, 1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => dst[4, 0]);
    }
}
