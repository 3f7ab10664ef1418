/*
 * Checks PngEncoder by decoding its output with a separate library, by comparing two encodings of
 * equal pixels, and by passing sizes that do not fit.
 */
using Content.Build;
using StbImageSharp;

namespace Engine.Tests.Assets;

public class PngEncoderTests
{
    [Theory]
    [InlineData(4, ColorComponents.RedGreenBlueAlpha)]
    [InlineData(3, ColorComponents.RedGreenBlue)]
    [InlineData(1, ColorComponents.Grey)]
    public void Round_trips_through_an_independent_decoder_with_rows_flipped(int channels, ColorComponents components)
    {
        const int w = 7, h = 5;
        var pixels = new byte[w * h * channels];
        // The step 37 is odd, so values repeat only after 256 bytes; the largest input has 140,
        // and a swapped row or channel shows.
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37 + 11);

        var png = PngEncoder.Encode(w, h, pixels, channels);
        var decoded = ImageResult.FromMemory(png, components);

        Assert.Equal(w, decoded.Width);
        Assert.Equal(h, decoded.Height);
        // The decoder gives the top row first; our input is bottom row first.
        for (var y = 0; y < h; y++)
            Assert.Equal(pixels.AsSpan(y * w * channels, w * channels).ToArray(),
                decoded.Data.AsSpan((h - 1 - y) * w * channels, w * channels).ToArray());
    }

    [Fact]
    public void Same_pixels_give_identical_files()
    {
        var pixels = Enumerable.Range(0, 64 * 64 * 4).Select(i => (byte)(i % 251)).ToArray();
        // The clone is a different array with the same content, so equality cannot come from the
        // reference.
        Assert.Equal(PngEncoder.Encode(64, 64, pixels), PngEncoder.Encode(64, 64, (byte[])pixels.Clone()));
    }

    /// <summary>
    /// In turn: a zero width with a matching length, an unsupported channel count with a matching
    /// length, and one byte short of 16.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 4, 0)]
    [InlineData(2, 2, 2, 8)]
    [InlineData(2, 2, 4, 15)]
    public void Bad_arguments_are_refused(int w, int h, int channels, int length)
    {
        Assert.ThrowsAny<ArgumentException>(() => PngEncoder.Encode(w, h, new byte[length], channels));
    }
}
