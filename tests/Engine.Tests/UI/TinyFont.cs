/*
 * Assembles a font file by hand: the tables are built first as big-endian bytes, then written
 * behind a directory that holds their offsets and lengths. The glyph data has to come before loca,
 * which stores its positions, and the directory offsets are computed before the data is appended.
 * Both passes must therefore pad tables in the same way. Build also reports a few offsets so that
 * a caller can damage a chosen spot.
 */
using System.Buffers.Binary;

namespace Engine.Tests.UI;

/// <summary>
/// A three-glyph TrueType font built in memory: glyph 0 empty, 'A' a square, 'B' a compound of the square
/// moved right. Small enough that every mutation lands in a table the rasteriser follows.
/// </summary>
internal static class TinyFont
{
    /// <summary>Where the parts sit in the built file, for fixtures that damage one of them.</summary>
    internal sealed record Layout(int CmapRecordOffset, int LocaOffset, int CompoundPartOffset);

    public static byte[] Build() => Build(out _);

    public static byte[] Build(out Layout layout)
    {
        var square = new List<byte>();
        Be16(square, 1); Be16(square, 100); Be16(square, 0); Be16(square, 500); Be16(square, 700);
        Be16(square, 3); Be16(square, 0);
        square.AddRange([1, 1, 1, 1]);
        // Coordinates are stored as differences from the previous point, so x runs 100, 500, 500,
        // 100. Negative steps become two's complement through the cast.
        foreach (var dx in new short[] { 100, 400, 0, -400 }) Be16(square, (ushort)dx);
        foreach (var dy in new short[] { 0, 0, 700, 0 }) Be16(square, (ushort)dy);
        var compound = new List<byte>();
        // A contour count of −1, written as 0xFFFF, marks a compound glyph. Its box is the
        // square's moved right by 50.
        Be16(compound, 0xFFFF); Be16(compound, 150); Be16(compound, 0); Be16(compound, 550); Be16(compound, 700);
        Be16(compound, 0x0003); Be16(compound, 1); Be16(compound, 50); Be16(compound, 0);
        var glyf = square.Concat(compound).ToArray();

        var loca = new List<byte>();
        // Short offsets are stored halved, so glyph lengths must be even: 34 and 52 bytes give 17
        // and 26. There is one entry more than glyphs, and two equal neighbours make glyph 0
        // empty.
        foreach (var o in new[] { 0, 0, square.Count, glyf.Length }) Be16(loca, (ushort)(o / 2));

        var head = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(head, 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(40), 600);
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(42), 700);

        var hhea = new byte[36];
        BinaryPrimitives.WriteUInt32BigEndian(hhea, 0x00010000);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -200);
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 3);

        var maxp = new byte[6];
        BinaryPrimitives.WriteUInt32BigEndian(maxp, 0x00005000);
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), 3);

        var hmtx = new List<byte>();
        // One advance and side bearing per glyph; the count must match the 3 written into hhea and
        // maxp.
        for (var i = 0; i < 3; i++) { Be16(hmtx, 600); Be16(hmtx, 0); }

        var cmap = new List<byte>();
        Be16(cmap, 0); Be16(cmap, 1);
        Be16(cmap, 3); Be16(cmap, 1); Be16(cmap, 0); Be16(cmap, 12);
        Be16(cmap, 4); Be16(cmap, 32); Be16(cmap, 0); Be16(cmap, 4); Be16(cmap, 4); Be16(cmap, 1); Be16(cmap, 0);
        Be16(cmap, 0x42); Be16(cmap, 0xFFFF); Be16(cmap, 0);
        Be16(cmap, 0x41); Be16(cmap, 0xFFFF);
        // The delta maps codes to glyphs: 0x41 is 65 and 65 − 64 = 1, while 0x42 gives 2. The
        // closing segment 0xFFFF plus 1 wraps to glyph 0.
        Be16(cmap, unchecked((ushort)-64)); Be16(cmap, 1);
        Be16(cmap, 0); Be16(cmap, 0);

        var tables = new (string Tag, byte[] Data)[]
        {
            ("cmap", cmap.ToArray()), ("glyf", glyf), ("head", head), ("hhea", hhea),
            ("hmtx", hmtx.ToArray()), ("loca", loca.ToArray()), ("maxp", maxp),
        };
        var file = new List<byte>();
        // The last three values are search hints derived from seven tables: 4 × 16 = 64, log2 of 4
        // = 2, and 7 × 16 − 64 = 48. Adding a table changes them.
        Be16(file, 1); Be16(file, 0); Be16(file, (ushort)tables.Length); Be16(file, 64); Be16(file, 2); Be16(file, 48);
        var offset = 12 + 16 * tables.Length;
        var offsets = new Dictionary<string, int>();
        foreach (var (tag, data) in tables)
        {
            file.AddRange(System.Text.Encoding.ASCII.GetBytes(tag));
            Be32(file, 0);
            Be32(file, (uint)offset);
            Be32(file, (uint)data.Length);
            offsets[tag] = offset;
            // Rounds up to a multiple of four, for example 54 to 56, and has to agree with the
            // zero padding in the loop below.
            offset += (data.Length + 3) & ~3;
        }
        foreach (var (_, data) in tables)
        {
            file.AddRange(data);
            while (file.Count % 4 != 0) file.Add(0);
        }
        // The cmap record follows 4 bytes of header. The compound's part index follows 10 bytes of
        // glyph header and 2 of flags.
        layout = new Layout(offsets["cmap"] + 4, offsets["loca"], offsets["glyf"] + square.Count + 12);
        return file.ToArray();
    }

    private static void Be16(List<byte> b, ushort v) { b.Add((byte)(v >> 8)); b.Add((byte)v); }

    private static void Be32(List<byte> b, uint v) { Be16(b, (ushort)(v >> 16)); Be16(b, (ushort)v); }
}
