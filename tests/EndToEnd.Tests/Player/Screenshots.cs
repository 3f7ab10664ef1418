using StbImageSharp;

namespace EndToEnd.Tests.Player;

/// <summary>Checks shared by the windowed screenshot tests: sampled colours and the golden-image comparison.</summary>
internal static class Screenshots
{
    /// <summary>The pixel at (x, y) (top-left origin, as PNG rows run) is within <paramref name="tolerance"/> of <paramref name="expected"/>.</summary>
    public static void AssertColour(ImageResult img, int x, int y, (int r, int g, int b) expected, int tolerance, string what)
    {
        var i = (y * img.Width + x) * 4;
        var (r, g, b) = (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
        var far = Math.Max(Math.Abs(r - expected.r), Math.Max(Math.Abs(g - expected.g), Math.Abs(b - expected.b)));
        Assert.True(far <= tolerance, $"{what} at ({x}, {y}): ({r}, {g}, {b}), expected about {expected}");
    }

    /// <summary>
    /// At least 99.5 % of the pixels lie within 8 per channel of the committed golden image. Without a golden
    /// the new screenshot is copied to the temp folder for review and the test fails.
    /// </summary>
    public static void AssertMatchesGolden(ImageResult shot, string shotPath, string goldenPath)
    {
        if (!File.Exists(goldenPath))
        {
            var fresh = Path.Combine(Path.GetTempPath(), Path.GetFileNameWithoutExtension(goldenPath) + ".new.png");
            File.Copy(shotPath, fresh, overwrite: true);
            Assert.Fail($"no golden image at {goldenPath}; the new screenshot is in {fresh} (review it, then commit it)");
        }
        var golden = WindowRun.Load(goldenPath);
        Assert.Equal((golden.Width, golden.Height), (shot.Width, shot.Height));
        var close = 0;
        for (var i = 0; i < shot.Data.Length; i += 4)
        {
            var same = true;
            for (var c = 0; c < 3; c++) same &= Math.Abs(shot.Data[i + c] - golden.Data[i + c]) <= 8;
            if (same) close++;
        }
        var share = close / (double)(shot.Width * shot.Height);
        Assert.True(share >= 0.995, $"only {share:P2} of the pixels are within 8 of the golden image");
    }

    /// <summary>Pixels in the box x0..x1 × y0..y1 whose colour <paramref name="keep"/> accepts.</summary>
    public static int Count(ImageResult img, int x0, int y0, int x1, int y1, Func<int, int, int, bool> keep)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var i = (y * img.Width + x) * 4;
            if (keep(img.Data[i], img.Data[i + 1], img.Data[i + 2])) n++;
        }
        return n;
    }

    /// <summary>The share of pixels in the box x0..x1 × y0..y1 within 8 per channel of the golden image.</summary>
    public static double Close(ImageResult a, ImageResult b, int x0, int x1, int y0, int y1)
    {
        var close = 0;
        var total = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var i = (y * a.Width + x) * 4;
            total++;
            if (Math.Abs(a.Data[i] - b.Data[i]) <= 8 && Math.Abs(a.Data[i + 1] - b.Data[i + 1]) <= 8 && Math.Abs(a.Data[i + 2] - b.Data[i + 2]) <= 8) close++;
        }
        return (double)close / total;
    }
}
