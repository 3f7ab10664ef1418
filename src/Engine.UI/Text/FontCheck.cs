/*
 * Walks untrusted font bytes with bounds-checked reads and answers with null when the face is
 * acceptable, or with the first problem found as text. Font.FromBytes calls Check before it pins
 * the bytes, and logs the text instead of making a font. Check settles which face to read, then
 * CheckFace gathers the table positions, runs CheckGlyph over the glyphs and ends with CheckCmap.
 * The order matters: later steps index with counts and offsets that earlier ones have bounded.
 * Nothing is kept between calls; the per-glyph progress lives in an array handed down the
 * recursion.
 */
using System.Buffers.Binary;

namespace Engine.UI;

/// <summary>
/// Checks a TrueType font before the rasteriser, which reads through unchecked pointers, is given it: the
/// collection header and table directory, then every offset and length the rasteriser follows (the tables it
/// needs, the glyph locations, each simple glyph's points and each compound glyph's parts, with no part
/// cycles, and the character map subtable it will pick). Fonts with other outlines are refused.
/// </summary>
internal static class FontCheck
{
    private const int MaxCompoundDepth = 16;

    /// <summary>Null when the face at <paramref name="faceOffset"/> can be used; else the reason.</summary>
    public static string? Check(ReadOnlySpan<byte> d, out int faceOffset)
    {
        // Stays -1 only when the failure comes before a face is located; a later refusal leaves a
        // real offset here, so callers must judge by the returned text.
        faceOffset = -1;
        if (d.Length < 12) return "too short for a font";
        var tag = U32(d, 0);
        if (tag == 0x74746366) // 'ttcf'
        {
            if (d.Length < 16) return "the collection header is short";
            var count = U32(d, 8);
            // The 4L makes the sum 64-bit. In 32 bits a count of 0x40000000 would multiply to 0
            // and pass.
            if (count == 0 || 12 + 4L * count > d.Length) return "the collection's face list runs past the end";
            var off = U32(d, 12);
            // Leaves 12 bytes for the face's own header, and keeps the offset within int range for
            // the cast below.
            if (off > (uint)(d.Length - 12)) return "the first face lies past the end";
            faceOffset = (int)off;
            // Reread from the face, so the outline tests below judge the font inside the
            // collection and not the collection's tag.
            tag = U32(d, faceOffset);
        }
        else faceOffset = 0;
        if (tag == 0x4F54544F) return "CFF outlines are not supported"; // 'OTTO'
        if (tag != 0x00010000 && tag != 0x74727565) return "not a TrueType font"; // 1.0 or 'true'
        return CheckFace(d, faceOffset);
    }

    private static string? CheckFace(ReadOnlySpan<byte> d, int face)
    {
        if (face + 12 > d.Length) return "the table directory is short";
        var numTables = U16(d, face + 4);
        if (face + 12 + 16L * numTables > d.Length) return "the table directory runs past the end";
        int cmap = -1, head = -1, hhea = -1, hmtx = -1, loca = -1, glyf = -1, maxp = -1;
        int cmapLen = 0, headLen = 0, hheaLen = 0, hmtxLen = 0, locaLen = 0, glyfLen = 0, maxpLen = 0;
        for (var i = 0; i < numTables; i++)
        {
            var rec = face + 12 + 16 * i;
            var t = U32(d, rec);
            var off = U32(d, rec + 8);
            var len = U32(d, rec + 12);
            // Testing off first means the subtraction can't wrap, whereas off + len could. It also
            // makes the int casts below exact. Table offsets count from the start of the data, not
            // from the face.
            if (off > (uint)d.Length || len > (uint)d.Length - off) return $"table {Tag(t)} runs past the end";
            switch (t)
            {
                case 0x636D6170: cmap = (int)off; cmapLen = (int)len; break;
                case 0x68656164: head = (int)off; headLen = (int)len; break;
                case 0x68686561: hhea = (int)off; hheaLen = (int)len; break;
                case 0x686D7478: hmtx = (int)off; hmtxLen = (int)len; break;
                case 0x6C6F6361: loca = (int)off; locaLen = (int)len; break;
                case 0x676C7966: glyf = (int)off; glyfLen = (int)len; break;
                case 0x6D617870: maxp = (int)off; maxpLen = (int)len; break;
            }
        }
        if (glyf < 0) return "no TrueType outlines (glyf)";
        if (cmap < 0 || head < 0 || hhea < 0 || hmtx < 0 || loca < 0 || maxp < 0) return "a required table is missing";
        // Covers the fields read below, which end at byte 52 of head, 36 of hhea and 6 of maxp.
        // Without it a short table would yield bytes of its neighbour.
        if (headLen < 54 || hheaLen < 36 || maxpLen < 6) return "a header table is short";
        var longLoca = U16(d, head + 50);
        if (longLoca > 1) return "unknown glyph location format";
        var numGlyphs = U16(d, maxp + 4);
        if (numGlyphs == 0) return "no glyphs";
        var numHMetrics = U16(d, hhea + 34);
        if (numHMetrics == 0 || numHMetrics > numGlyphs) return "bad horizontal metrics count";
        // The first numHMetrics glyphs take 4 bytes each and the rest 2: with 3 metrics and 5
        // glyphs, 12 + 4 = 16 bytes.
        if (hmtxLen < 4L * numHMetrics + 2L * (numGlyphs - numHMetrics)) return "the horizontal metrics are short";
        // One entry more than there are glyphs, because a glyph ends where the next one starts: 5
        // glyphs need 24 bytes in the long format, 12 in the short.
        if (locaLen < (numGlyphs + 1L) * (longLoca == 1 ? 4 : 2)) return "the glyph locations are short";

        var starts = new int[numGlyphs + 1];
        for (var g = 0; g <= numGlyphs; g++)
        {
            // The short format stores half the offset, so a stored 50 means byte 100. The value is
            // held as a long until the length test proves it fits an int.
            long at = longLoca == 1 ? U32(d, loca + 4 * g) : U16(d, loca + 2 * g) * 2L;
            if (at > glyfLen) return $"glyph {g} lies past the outlines";
            starts[g] = (int)at;
        }
        var glyphs = d.Slice(glyf, glyfLen);
        var state = new byte[numGlyphs]; // 0 unchecked, 1 in progress, 2 good
        for (var g = 0; g < numGlyphs; g++)
            if (CheckGlyph(glyphs, starts, g, state, 0) is { } bad) return bad;
        return CheckCmap(d.Slice(cmap, cmapLen));
    }

    private static string? CheckGlyph(ReadOnlySpan<byte> glyf, int[] starts, int g, byte[] state, int depth)
    {
        // Comes before the depth test, so a part shared by many compounds is parsed once.
        if (state[g] == 2) return null;
        // State 1 means the glyph is still open further up this recursion. If 5 uses 7 and 7 uses
        // 5, the second visit to 5 finds 1. Nesting that is too deep gets the same message.
        if (state[g] == 1 || depth > MaxCompoundDepth) return $"glyph {g} contains itself";
        var start = starts[g];
        var end = starts[g + 1];
        // Equal locations are how a font stores a glyph without an outline, such as a space.
        if (end <= start)
        {
            state[g] = 2;
            return null;
        }
        var s = glyf[start..Math.Min(end, glyf.Length)];
        if (s.Length < 10) return $"glyph {g} is short";
        // The cast to short matters: 0xFFFF must become -1, the compound mark, and not 65535
        // contours.
        var contours = (short)U16(s, 0);
        if (contours < -1)
        {
            state[g] = 2; // neither simple nor compound: the rasteriser draws nothing
            return null;
        }
        if (contours >= 0)
        {
            if (SimpleGlyph(s, contours) is { } bad) return $"glyph {g}: {bad}";
            state[g] = 2;
            return null;
        }
        state[g] = 1;
        var at = 10;
        while (true)
        {
            if (at + 4 > s.Length) return $"compound glyph {g} is short";
            var flags = U16(s, at);
            var part = U16(s, at + 2);
            if (part >= state.Length) return $"compound glyph {g} names glyph {part}";
            // Offsets are read only when announced as such (flag 2); the rasteriser reads nothing otherwise.
            at += 4 + ((flags & 2) == 0 ? 0 : (flags & 1) != 0 ? 4 : 2);
            // At most one transform follows the offsets, and the first matching flag sets its
            // size. With flags 0x2B a part takes 4 + 4 + 2 = 10 bytes, and bit 0x20 then asks for
            // another part.
            if ((flags & 8) != 0) at += 2;
            else if ((flags & 0x40) != 0) at += 4;
            else if ((flags & 0x80) != 0) at += 8;
            if (at > s.Length) return $"compound glyph {g} is short";
            if (CheckGlyph(glyf, starts, part, state, depth + 1) is { } bad) return bad;
            if ((flags & 0x20) == 0) break;
        }
        state[g] = 2;
        return null;
    }

    private static string? SimpleGlyph(ReadOnlySpan<byte> s, int contours)
    {
        var at = 10;
        // The extra 2 bytes are the instruction length, read right after the contour ends.
        if (at + 2L * contours + 2 > s.Length) return "the contour ends run past the glyph";
        var last = -1;
        for (var c = 0; c < contours; c++)
        {
            var e = U16(s, at + 2 * c);
            // Strict growth from -1 makes the last end the highest point index, so ends 3 and 7
            // give 8 points.
            if (e <= last) return "the contour ends do not grow";
            last = e;
        }
        var points = last + 1;
        at += 2 * contours;
        var instructions = U16(s, at);
        at += 2 + instructions;
        if (at > s.Length) return "the instructions run past the glyph";
        // Flags with repeats, then the sizes of the x and y coordinates they announce.
        long xBytes = 0, yBytes = 0;
        for (var p = 0; p < points;)
        {
            if (at >= s.Length) return "the point flags run past the glyph";
            var f = s[at++];
            var repeat = 1;
            if ((f & 8) != 0)
            {
                if (at >= s.Length) return "the point flags run past the glyph";
                repeat += s[at++];
            }
            // A run may announce more points than remain; only the remaining ones have coordinates
            // to count.
            repeat = Math.Min(repeat, points - p);
            // A short coordinate takes 1 byte, a repeated one none, any other 2. Four points with
            // flag 2 add 4 x bytes and 8 y bytes.
            xBytes += repeat * ((f & 2) != 0 ? 1 : (f & 16) != 0 ? 0 : 2);
            yBytes += repeat * ((f & 4) != 0 ? 1 : (f & 32) != 0 ? 0 : 2);
            p += repeat;
        }
        return at + xBytes + yBytes > s.Length ? "the point coordinates run past the glyph" : null;
    }

    /// <summary>The subtable the rasteriser picks (Unicode on the Windows or Unicode platform) must lie inside.</summary>
    private static string? CheckCmap(ReadOnlySpan<byte> c)
    {
        if (c.Length < 4) return "the character map is short";
        var n = U16(c, 2);
        if (4 + 8L * n > c.Length) return "the character map directory runs past the end";
        var chosen = -1;
        for (var i = 0; i < n; i++)
        {
            var rec = 4 + 8 * i;
            int platform = U16(c, rec), encoding = U16(c, rec + 2);
            var usable = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!usable) continue;
            var off = U32(c, rec + 4);
            if (off > (uint)c.Length - 2) return "a character map subtable lies past the end";
            // Later usable records overwrite earlier ones, so the last in the directory is the one
            // examined.
            chosen = (int)off;
        }
        if (chosen < 0) return "no Unicode character map";
        var t = c[chosen..];
        switch (U16(t, 0))
        {
            case 0:
                // 262 is a 6-byte header plus one byte for each of 256 codes.
                return t.Length < Math.Max(262, U16(t, 2)) ? "the character map subtable is short" : null;
            case 4:
            {
                if (t.Length < 14) return "the character map subtable is short";
                var segX2 = U16(t, 6);
                if ((segX2 & 1) != 0 || segX2 == 0) return "bad segment count";
                var seg = segX2 / 2;
                // The binary search starts at rangeShift and halves searchRange: both must stay in the segment ends.
                int searchHalf = U16(t, 8) >> 1, selector = U16(t, 10), shiftHalf = U16(t, 12) >> 1;
                // With 5 segments, segX2 is 10, the search range 8 and the shift 2; the halves 4
                // and 1 give 2 + 8 = 10, which just fits.
                if (selector > 15 || 2L * shiftHalf + 2L * searchHalf > segX2) return "bad segment search values";
                var arrays = 14 + 2L + 8L * seg; // ends, pad, starts, deltas, range offsets
                if (arrays > t.Length) return "the character map segments run past the end";
                for (var i = 0; i < seg; i++)
                {
                    int endCode = U16(t, 14 + 2 * i), startCode = U16(t, 16 + segX2 + 2 * i);
                    var rangeAt = 16 + 3 * segX2 + 2 * i;
                    var range = U16(t, rangeAt);
                    if (range == 0 || endCode < startCode) continue;
                    // A range offset counts from its own position. At 50, with offset 10 and codes
                    // 65 to 90, the last read ends at 50 + 10 + 50 + 2 = 112.
                    var lastRead = (long)rangeAt + range + 2L * (endCode - startCode) + 2;
                    if (lastRead > t.Length) return "a character map range runs past the end";
                }
                return null;
            }
            case 6:
                return t.Length < 10 || 10 + 2L * U16(t, 8) > t.Length ? "the character map subtable is short" : null;
            case 12:
            case 13:
                return t.Length < 16 || 16 + 12L * U32(t, 12) > t.Length ? "the character map groups run past the end" : null;
            default:
                return null; // formats the rasteriser does not read map nothing
        }
    }

    private static string Tag(uint t) => new([(char)(t >> 24), (char)((t >> 16) & 0xFF), (char)((t >> 8) & 0xFF), (char)(t & 0xFF)]);

    /// <summary>
    /// Font files are big-endian. A read outside the span gives 0 instead of throwing, and 0 can
    /// pass for a real value, so callers test lengths themselves.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> d, int at) => at >= 0 && at + 2 <= d.Length ? BinaryPrimitives.ReadUInt16BigEndian(d[at..]) : 0;

    private static uint U32(ReadOnlySpan<byte> d, int at) => at >= 0 && at + 4 <= d.Length ? BinaryPrimitives.ReadUInt32BigEndian(d[at..]) : 0;
}
