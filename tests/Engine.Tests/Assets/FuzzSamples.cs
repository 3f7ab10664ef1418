using System.Buffers.Binary;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Assets;

/// <summary>
/// Small valid files of each kind that the fuzz loops mutate: the short loops in the tests and the long runs of
/// the benchmark tool (which compiles this file too) start from the same bytes.
/// </summary>
internal static class FuzzSamples
{
    public static byte[] Png(int w = 24, int h = 16)
    {
        var px = new Color32[w * h];
        for (var i = 0; i < px.Length; i++) px[i] = new Color32((byte)(i * 7), (byte)(i * 13), (byte)i, 255);
        return ImageCodec.EncodePng(w, h, px);
    }

    public static byte[] Jpeg(int w = 24, int h = 16, int quality = 80)
    {
        var raw = new byte[w * h * 4];
        for (var i = 0; i < raw.Length; i++) raw[i] = (byte)(i * 5);
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(raw, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, quality);
        return ms.ToArray();
    }

    public static byte[] Wav()
    {
        var b = new byte[44 + 400];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), 8000);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), 16000);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), 400);
        return b;
    }
}
