using Engine.Core;
using Engine.Mathematics;
using StbImageSharp;
using StbImageWriteSharp;

namespace Engine.Rendering;

/// <summary>
/// PNG/JPEG decoding and PNG encoding between image files (top row first) and the engine's pixel arrays
/// (bottom row first).
/// </summary>
public static class ImageCodec
{
    private static readonly object EncodeGate = new();

    /// <summary>A decoded image: size, pixels bottom row first, whether the file was a JPEG.</summary>
    public readonly record struct Decoded(int width, int height, Color32[] pixels, bool isJpeg);

    /// <summary>Decodes PNG or JPEG bytes into bottom-first RGBA pixels, or null after one error line. Thread-safe.</summary>
    public static Decoded? Decode(byte[]? data, string what = "image")
    {
        if (data == null || data.Length < 8)
        {
            EngineLog.Error($"{what}: {(data == null ? "no" : data.Length.ToString(System.Globalization.CultureInfo.InvariantCulture))} bytes is not an image");
            return null;
        }
        ImageResult img;
        try
        {
            img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            EngineLog.Error($"{what}: image decode failed: {e.Message}");
            return null;
        }
        if (img?.Data == null || img.Width <= 0 || img.Height <= 0 || img.Data.Length < img.Width * img.Height * 4)
        {
            EngineLog.Error($"{what}: image decode failed");
            return null;
        }
        int w = img.Width, h = img.Height;
        var px = new Color32[w * h];
        var src = img.Data;
        for (var y = 0; y < h; y++)
        {
            var s = (h - 1 - y) * w * 4;
            var d = y * w;
            for (var x = 0; x < w; x++, s += 4) px[d + x] = new Color32(src[s], src[s + 1], src[s + 2], src[s + 3]);
        }
        var jpeg = data[0] == 0xFF && data[1] == 0xD8;
        return new Decoded(w, h, px, jpeg);
    }

    /// <summary>PNG bytes (RGBA, rows top first) of bottom-first pixels.</summary>
    public static byte[] EncodePng(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length < width * height)
        {
            EngineLog.Error($"PNG encode: {width}x{height} with {pixels.Length} pixels; nothing encoded");
            return [];
        }
        var raw = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var s = (height - 1 - y) * width;
            var d = y * width * 4;
            for (var x = 0; x < width; x++, d += 4)
            {
                var c = pixels[s + x];
                raw[d] = c.r;
                raw[d + 1] = c.g;
                raw[d + 2] = c.b;
                raw[d + 3] = c.a;
            }
        }
        using var ms = new MemoryStream();
        lock (EncodeGate)
            new ImageWriter().WritePng(raw, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
