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

    /// <summary>Largest width or height a decoded image may have.</summary>
    public const int MaxDimension = 4096;

    // Deflate expands at most about 1032 times; a PNG whose pixels need more than this from its image data
    // cannot be whole. JPEG scans code at least a few bits per 8x8 block outside progressive runs.
    private const long PngMaxExpansion = 1100;
    private const long JpegMaxPixelsPerByte = 4096;

    /// <summary>
    /// Decodes PNG or JPEG bytes into bottom-first RGBA pixels, or null after one error line. Thread-safe.
    /// The file's structure is checked before the decoder sees it: other formats, sizes above
    /// <see cref="MaxDimension"/>, chunks or segments that run past the end, and pixel counts the compressed
    /// data cannot hold are refused, so a damaged file costs no more than its own size to turn down.
    /// </summary>
    public static Decoded? Decode(byte[]? data, string what = "image")
    {
        if (data == null || data.Length < 8)
        {
            EngineLog.Error($"{what}: {(data == null ? "no" : data.Length.ToString(System.Globalization.CultureInfo.InvariantCulture))} bytes is not an image");
            return null;
        }
        if (Inspect(data) is { } problem)
        {
            EngineLog.Error($"{what}: not decoded: {problem}");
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

    /// <summary>Null when the bytes are a PNG or JPEG whose structure the decoder can be given; else the reason.</summary>
    internal static string? Inspect(ReadOnlySpan<byte> d)
    {
        if (d.Length >= 8 && d[..8].SequenceEqual(PngSignature)) return InspectPng(d);
        if (d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF) return InspectJpeg(d);
        return "neither a PNG nor a JPEG file";
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static string? Size(long w, long h) =>
        w <= 0 || h <= 0 ? $"size {w}x{h}" : w > MaxDimension || h > MaxDimension ? $"size {w}x{h} is above {MaxDimension}" : null;

    private static string? InspectPng(ReadOnlySpan<byte> d)
    {
        var pos = 8;
        long w = 0, h = 0, idat = 0, bitsPerPixel = 0;
        var first = true;
        while (true)
        {
            if (pos + 12 > d.Length) return idat > 0 ? Plausible() : "the file ends before its image data";
            var len = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(d.Slice(pos, 4));
            if (len > (uint)(d.Length - pos - 12)) return $"a chunk of {len} bytes runs past the end";
            var type = d.Slice(pos + 4, 4);
            var body = d.Slice(pos + 8, (int)len);
            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || len != 13) return "the first chunk is not the header";
                w = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(body);
                h = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                if (Size(w, h) is { } bad) return bad;
                int depth = body[8], colour = body[9];
                var channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
                if (channels == 0 || depth is not (1 or 2 or 4 or 8 or 16)) return $"colour type {colour} with depth {depth}";
                bitsPerPixel = channels * depth;
                first = false;
            }
            else if (type.SequenceEqual("IDAT"u8)) idat += len;
            else if (type.SequenceEqual("IEND"u8)) return idat > 0 ? Plausible() : "no image data";
            pos += 12 + (int)len;
        }

        string? Plausible()
        {
            var raw = h * (1 + (w * bitsPerPixel + 7) / 8);
            return raw > idat * PngMaxExpansion + 1024 ? $"{idat} bytes of image data cannot hold {w}x{h} pixels" : null;
        }
    }

    private static string? InspectJpeg(ReadOnlySpan<byte> d)
    {
        var pos = 2;
        long w = 0, h = 0;
        var progressive = false;
        while (true)
        {
            while (pos < d.Length && d[pos] != 0xFF) pos++;
            while (pos < d.Length && d[pos] == 0xFF) pos++;
            if (pos >= d.Length) return "the file ends before its scan";
            var marker = d[pos++];
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) continue;
            if (marker == 0xD9) return "the file ends before its scan";
            if (pos + 2 > d.Length) return "a segment header runs past the end";
            var len = (d[pos] << 8) | d[pos + 1];
            if (len < 2 || pos + len > d.Length) return $"a segment of {len} bytes runs past the end";
            var seg = d.Slice(pos + 2, len - 2);
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (marker is not (0xC0 or 0xC1 or 0xC2)) return $"frame type {marker:X2} is not supported";
                if (seg.Length < 6) return "the frame header is short";
                h = (seg[1] << 8) | seg[2];
                w = (seg[3] << 8) | seg[4];
                if (Size(w, h) is { } bad) return bad;
                if (seg[5] is < 1 or > 4 || seg.Length < 6 + 3 * seg[5]) return "the frame header is damaged";
                progressive = marker == 0xC2;
            }
            else if (marker == 0xDA)
            {
                if (w == 0) return "a scan comes before the frame header";
                var entropy = d.Length - (pos + len);
                if (entropy <= 0) return "the scan has no data";
                if (!progressive && w * h > (long)entropy * JpegMaxPixelsPerByte) return $"{entropy} bytes of scan data cannot hold {w}x{h} pixels";
                return null;
            }
            pos += len;
        }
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
