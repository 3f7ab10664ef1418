using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Content.Build;

/// <summary>
/// Deterministic PNG encoder: 8 bits per channel, no filtering, one IDAT chunk compressed with the smallest-size
/// zlib setting, no ancillary chunks. Input rows are bottom row first (the engine's texture order); the file
/// is written top row first.
/// </summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a };

    /// <summary>
    /// Encodes <paramref name="pixels"/> with <paramref name="channels"/> bytes per pixel: 4 = RGBA, 3 = RGB,
    /// 1 = grey.
    /// </summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> pixels, int channels = 4)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "image must not be empty");
        var colorType = channels switch
        {
            4 => (byte)6,
            3 => (byte)2,
            1 => (byte)0,
            _ => throw new ArgumentOutOfRangeException(nameof(channels), "1, 3 or 4 channels"),
        };
        var stride = checked(width * channels);
        if (pixels.Length != checked(stride * height)) throw new ArgumentException("pixel data does not match the size", nameof(pixels));

        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, true))
        {
            var row = new byte[stride + 1];   // filter type 0 in front of each row
            for (var y = height - 1; y >= 0; y--)
            {
                pixels.Slice(y * stride, stride).CopyTo(row.AsSpan(1));
                z.Write(row);
            }
        }

        using var png = new MemoryStream();
        png.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;          // bit depth
        header[9] = colorType;
        header[10] = 0;         // deflate
        header[11] = 0;         // adaptive filtering (every row uses filter 0)
        header[12] = 0;         // no interlace
        WriteChunk(png, "IHDR"u8, header);
        WriteChunk(png, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        s.Write(type);
        s.Write(data);
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc.GetCurrentHashAsUInt32());
        s.Write(word);
    }
}
