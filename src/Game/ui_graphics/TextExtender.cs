/*
 * Turns marked-up text into the string the generator lays out, then builds the mesh for what the
 * markup asked for. GetExtendedText drops, copies or rewrites tags and records marks in the
 * component's extendData, by index into the converted string, so the marks fit only that string.
 * At drawing time BeforeUpdateGeometry presumes inline images hidden, and OnPopulateMesh walks
 * characters and quads together, drawing glyphs and queuing image placements on
 * TextImageRebuildMgr for its late step. Calls share the string builder, tag stack and vertex
 * buffer, so they must not overlap.
 */
using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// The installed text extender: converts the program's markup (img, face, l, u, d over the generator's own
/// color, size, i and b tags) while recording marks, and builds the mesh of texts with marks or an ellipsis.
/// </summary>
public sealed class TextExtender : ITextExtender
{
    /// <summary>Position z of solid rectangles (line pieces and ellipsis dots), read by the text shader.</summary>
    public const float CUSTOM_VERT_Z = 8192f;
    public const string DefaultImageAtlas = "Global_RichText";
    public const string CalculateError = "TextExtender: Calculate Error!";

    private readonly StringBuilder m_StringBuilder = new();
    private readonly Stack<TextExtendMark> m_MarkCachePool = new();
    private readonly Stack<TextExtendMark> m_AnalyzeStack = new();
    private readonly UIVertex[] m_TempVerts = new UIVertex[4];

    /// <summary>Spare open-tag marks waiting for reuse.</summary>
    public int pooledMarkCount => m_MarkCachePool.Count;

    public void Dispose() => m_StringBuilder.Clear();

    public string Remove4ByteChars(string text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = m_StringBuilder;
        sb.Clear();
        for (var i = 0; i < text.Length; i++)
        {
            if (IsPair(text, i)) { i++; continue; }
            sb.Append(text[i]);
        }
        var s = sb.ToString();
        sb.Clear();
        return s;
    }

    /// <summary>
    /// The bounds test comes before the second read, so a high surrogate at the very end is not a
    /// pair and is kept like an ordinary character.
    /// </summary>
    private static bool IsPair(string t, int i) => char.IsHighSurrogate(t[i]) && i + 1 < t.Length && char.IsLowSurrogate(t[i + 1]);

    /// <summary>
    /// Scans once from left to right with open tags on a stack, so tags must nest strictly. A known
    /// closing tag that does not match the top ends the conversion, and the rest of the input is
    /// dropped. With a null comp no mark is recorded, and a face gets a plain quad.
    /// </summary>
    public string GetExtendedText(Text? comp, string text, bool remove4ByteChars)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (comp != null)
        {
            // Old marks index into the previous string, so they go first. An auto-ellipsis text
            // gets data even without tags; others get theirs with the first mark.
            if (comp.extendData != null) comp.extendData.Clear();
            else if (comp.autoEllipsis) comp.extendData = new TextExtendData();
        }
        while (m_AnalyzeStack.Count > 0) GiveBack(m_AnalyzeStack.Pop());
        var sb = m_StringBuilder;
        sb.Clear();
        var i = 0;
        var n = text.Length;
        while (i < n)
        {
            if (IsPair(text, i)) { i += 2; continue; }
            var ch = text[i];
            var d = ch == '<' ? text.IndexOf('>', i) : -1;
            if (d < 0)
            {
                sb.Append(ch);
                i++;
                continue;
            }
            if (i + 1 < n && text[i + 1] == '/')
            {
                var close = text.AsSpan(i + 2, Math.Max(0, d - i - 2));
                var kept = KeptKind(close);
                var ranged = RangedKind(close);
                if (kept != 0)
                {
                    if (!TopIs(kept)) break;
                    // Kept tags are meant for the generator: they stay in the output and count in
                    // the mark indices, though they print nothing.
                    sb.Append(text, i, d - i + 1);
                    GiveBack(m_AnalyzeStack.Pop());
                    i = d + 1;
                    continue;
                }
                if (ranged != 0)
                {
                    if (!TopIs(ranged)) break;
                    var mark = m_AnalyzeStack.Pop();
                    // The range is inclusive. With u around "bc" in "abc", left was 1 when the tag
                    // opened and the output is now 3 long, so right is 2. Recording must precede
                    // GiveBack, which clears the mark.
                    var right = sb.Length - 1;
                    if (comp != null) Record(comp, mark.markType, mark.left, right, mark.param0);
                    GiveBack(mark);
                    i = d + 1;
                    continue;
                }
                sb.Append('<');
                i++;
                continue;
            }
            var selfClosing = d - 1 > i && text[d - 1] == '/';
            var content = text.AsSpan(i + 1, (selfClosing ? d - 1 : d) - i - 1).Trim();
            var eq = content.IndexOf('=');
            var name = eq < 0 ? content : content[..eq];
            string? param = eq < 0 ? null : content[(eq + 1)..].ToString();
            var openKept = KeptKind(name);
            if (openKept != 0)
            {
                Push(openKept, sb.Length, null);
                sb.Append(text, i, d - i + 1);
                i = d + 1;
                continue;
            }
            if (selfClosing && name.SequenceEqual("img"))
            {
                var left = sb.Length;
                // The quad tag reserves room for the image, and its eight characters are the
                // mark's range: after one letter, left is 1 and right is 8.
                sb.Append("<quad />");
                var right = sb.Length - 1;
                if (param == null) break;
                // Split returns at least one part, so parts[0] exists even for an empty parameter.
                var parts = param.Split(',');
                var atlas = parts.Length >= 2 ? parts[1] : DefaultImageAtlas;
                if (comp != null) DataOf(comp).AddImageMark(comp.transform, left, right, parts[0], atlas, comp.maskable);
                i = d + 1;
                continue;
            }
            if (selfClosing && name.SequenceEqual("face"))
            {
                var left = sb.Length;
                // Below size 40 the quad is widened to keep a face about 40 wide: size 25 gives
                // 1.6. The invariant culture guarantees a decimal point in the tag.
                if (comp != null && comp.fontSize < 40)
                    sb.Append(string.Format(CultureInfo.InvariantCulture, "<quad width={0:0.0} />", 40f / comp.fontSize));
                else sb.Append("<quad />");
                var right = sb.Length - 1;
                if (param == null) break;
                if (comp != null)
                {
                    if (DataOf(comp) is TextExtendData data) data.AddFaceMark(comp.transform, left, right, param, comp.maskable);
                    else EngineLog.Error("rich text: a face needs the text's own mark data");
                }
                i = d + 1;
                continue;
            }
            if (name.SequenceEqual("l"))
            {
                if (param == null) break;
                Push(TextExtendMark.MARK_LINK, sb.Length, param);
                i = d + 1;
                continue;
            }
            if (name.SequenceEqual("u") || name.SequenceEqual("d"))
            {
                Push(name[0] == 'u' ? TextExtendMark.MARK_UNDERLINE : TextExtendMark.MARK_DELETELINE, sb.Length, param);
                i = d + 1;
                continue;
            }
            // Only the bracket is copied and the scan resumes right after it. A stray bracket may
            // pair with the end of a later tag and give an unknown name; that later tag is still
            // found this way.
            sb.Append('<');
            i++;
        }
        return sb.ToString();
    }

    /// <summary>
    /// Kinds are negative here and positive in RangedKind, with 0 for no match, so both can share
    /// one stack without clashing.
    /// </summary>
    private static int KeptKind(ReadOnlySpan<char> name) => name switch
    {
        "color" => TextExtendMark.MARK_COLOR,
        "size" => TextExtendMark.MARK_SIZE,
        "i" => TextExtendMark.MARK_ITALIC,
        "b" => TextExtendMark.MARK_BOLD,
        _ => 0,
    };

    private static int RangedKind(ReadOnlySpan<char> name) => name switch
    {
        "l" => TextExtendMark.MARK_LINK,
        "u" => TextExtendMark.MARK_UNDERLINE,
        "d" => TextExtendMark.MARK_DELETELINE,
        _ => 0,
    };

    private bool TopIs(int kind) => m_AnalyzeStack.Count > 0 && m_AnalyzeStack.Peek().markType == kind;

    private void Push(int kind, int left, string? param)
    {
        var m = m_MarkCachePool.Count > 0 ? m_MarkCachePool.Pop() : new TextExtendMark();
        m.markType = kind;
        m.left = left;
        m.param0 = param;
        m_AnalyzeStack.Push(m);
    }

    /// <summary>
    /// Tags left open by one call stay on the stack and come back here at the start of the next
    /// conversion.
    /// </summary>
    private void GiveBack(TextExtendMark m)
    {
        m.Clear();
        m_MarkCachePool.Push(m);
    }

    private static ITextExtendData DataOf(Text comp) => comp.extendData ??= new TextExtendData();

    private static void Record(Text comp, int kind, int left, int right, string? param)
    {
        var data = DataOf(comp);
        switch (kind)
        {
            case TextExtendMark.MARK_LINK: data.AddLinkMark(left, right, param); break;
            case TextExtendMark.MARK_UNDERLINE: data.AddUnderlineMark(left, right, param); break;
            default: data.AddDeletelineMark(left, right, param); break;
        }
    }

    /// <summary>
    /// Must run before OnPopulateMesh: image marks start at -1 (hide), and RefreshImage raises
    /// those that get a quad to 1. A mark cut off by the ellipsis stays at -1.
    /// </summary>
    public void BeforeUpdateGeometry(ITextExtendData? data)
    {
        if (data is not TextExtendData d) return;
        foreach (var m in d.images)
        {
            m.goNeedActive = -1;
            // A mark shown before and not placed again is hidden by the late step as well.
            if (m.go != null) TextImageRebuildMgr.TraceImageMark(m);
        }
    }

    public ITextExtendData CreateEmptyExtendData() => new TextExtendData();

    // ---- mesh ------------------------------------------------------------------------------------------------

    public void OnPopulateMesh(Text comp, ITextExtendData extendData, TextGenerator generator, VertexBuilder vb, float unitsPerPixel, Vector2 roundingOffset)
    {
        if (extendData is not TextExtendData data)
        {
            EngineLog.Error("rich text: the text's mark data is not the extender's own; drawn without marks");
            return;
        }
        var ppu = comp.pixelsPerUnit;
        // With 2 pixels per unit a line height of 40 counts as 20; a ratio that is not positive
        // falls back to 1, which avoids dividing by zero.
        data.lineHeightScale = ppu > 0f ? 1f / ppu : 1f;
        var verts = generator.verts;
        var chars = generator.characters;
        var lines = generator.lines;
        int v = verts.Count, c = chars.Count, l = lines.Count;
        var e = c - 1;
        var ellipsis = false;
        var text = comp.text;
        float rx = roundingOffset.x, ry = roundingOffset.y;
        // The dots take the place of the last character that has a width, since zero-width ones
        // such as tag characters have no glyph to replace.
        if (comp.autoEllipsis && text.Length > generator.characterCountVisible)
        {
            e = c - 1;
            for (var k = c - 1; k >= 0; k--)
                if (chars[k].charWidth > 0f) { e = k; break; }
            ellipsis = true;
        }
        var n = Math.Min(text.Length, c);
        // Tells whether each character has its own quad, blank ones included. With 10 characters,
        // 40 vertices mean yes, and q must then advance on skipped characters too.
        var perChar = c * 4 == v;
        var q = 0;
        var reported = false;
        for (var i = 0; i < n && q * 4 < v; i++)
        {
            var ch = text[i];
            if (!(chars[i].charWidth > 0f))
            {
                if (perChar) { q++; continue; }
                // Here a zero-width character owns no quad, so q stays put; a carriage return is
                // the exception and goes on to take one.
                if (ch != '\r') continue;
            }
            else if (ch == '\t' || ch == '\n' || ch == ' ')
            {
                if (perChar) q++;
                continue;
            }
            if (ellipsis && i == e)
            {
                if (l > 0)
                {
                    var last = lines[l - 1];
                    DrawEllipsis(comp, vb, chars[e].cursorPos.x, 0f, last.topY, last.topY - last.height * data.lineHeightScale, unitsPerPixel, rx, ry);
                }
                // Only the glyph loop ends here; links and lines are still worked out below.
                break;
            }
            if (data.posMap.TryGetValue(i, out var m))
            {
                // The map value packs kind and list index: 5003 is kind 5 (face) at images[3],
                // 1002 is kind 1 (image) at images[2].
                var kind = m / 1000;
                var idx = m % 1000;
                var mark = (kind == TextExtendMark.MARK_IMAGE || kind == TextExtendMark.MARK_FACE) && idx < data.images.Count ? data.images[idx] : null;
                if (mark == null || mark.left != i)
                {
                    // More image and face marks than the map tells apart: this one is left out, the rest is drawn.
                    if (!reported) EngineLog.Error(CalculateError);
                    reported = true;
                    // The quad is left out but still counted, or the following characters would
                    // draw their neighbour's glyph.
                    q++;
                    continue;
                }
                // No glyph is drawn for a mark: its quad only supplies size and position, which
                // wait in the mark until the queue is drained.
                mark.RefreshImage(verts, q * 4, unitsPerPixel, rx, ry);
                TextImageRebuildMgr.TraceImageMark(mark);
                // TraceFace ignores a face already listed. A mark without a face yet gets one in
                // LateApply, which registers it.
                if (mark.face != null) TextImageRebuildMgr.TraceFace(mark.face);
            }
            else if (comp.vg2) comp.ProduceGlyphTriColor(verts, q * 4, unitsPerPixel, rx, ry, false, vb);
            else comp.ProduceGlyph(verts, q * 4, unitsPerPixel, rx, ry, false, vb);
            q++;
        }
        data.RefreshLinksAndLines(verts, chars, lines, unitsPerPixel, rx, ry);
        data.DrawLines(this, comp, vb, unitsPerPixel, rx, ry);
    }

    /// <summary>Three square dots after <paramref name="left"/> on the middle height of the line (<paramref name="right"/> unused).</summary>
    public void DrawEllipsis(Text comp, VertexBuilder vb, float left, float right, float top, float bottom, float unitsPerPixel, float rx, float ry)
    {
        // Half a dot's side. At size 20 and scale 1 it is 1, so the dots are centred 3, 9 and 15
        // after the start, each 2 wide with gaps of 4.
        var a = comp.fontSize * 0.05f * unitsPerPixel;
        var x = left * unitsPerPixel + rx;
        var y = (top + bottom) / 2f * unitsPerPixel + ry;
        var main = comp.color;
        for (var k = 0; k < 3; k++)
        {
            var cx = x + (3 + 6 * k) * a;
            DrawRectangle(comp, vb, unitsPerPixel, cx - a, y + a, cx + a, y - a, main);
        }
    }

    /// <summary>
    /// Adds one quad, corners clockwise from the top left. Coordinates are used as given;
    /// unitsPerPixel scales only the outline width.
    /// </summary>
    public void DrawRectangle(Text comp, VertexBuilder vb, float unitsPerPixel, float left, float top, float right, float bottom, Color color)
    {
        var c32 = (Color32)color;
        var q = m_TempVerts;
        var z = CUSTOM_VERT_Z;
        for (var k = 0; k < 4; k++)
        {
            // The buffer is reused, so starting from simpleVert drops the uv values of an earlier
            // outlined rectangle.
            q[k] = UIVertex.simpleVert;
            q[k].color = c32;
        }
        if (!comp.outline)
        {
            q[0].position = new Vector3(left, top, z);
            q[1].position = new Vector3(right, top, z);
            q[2].position = new Vector3(right, bottom, z);
            q[3].position = new Vector3(left, bottom, z);
            vb.AddUIVertexQuad(q);
            return;
        }
        var w = comp.outlineWidth * unitsPerPixel;
        var dx = MathF.Abs(right - left);
        var dy = MathF.Abs(top - bottom);
        // The quad grows by w on each side while uv 0.4 to 0.6 must still cover the inner
        // rectangle. With dx 10 and w 1, kx is 0.02, so uv runs from 0.38 to 0.62 over 12 units. A
        // side of length 0 gets no uv margin, which avoids dividing by zero.
        var kx = dx > 0f ? 0.2f / dx * w : 0f;
        var my = dy > 0f ? 0.2f / dy * w : 0f;
        var oc = comp.outlineColor;
        var uv1 = new Vector4(oc.r, oc.g, oc.b, w);
        // The uv bounds of the inner rectangle, the same on all four vertices, so they stay
        // constant across the quad while uv0 varies.
        var uv2 = new Vector4(0.4f, 0.4f, 0.6f, 0.6f);
        q[0].position = new Vector3(left - w, top + w, z); q[0].uv0 = new Vector4(0.4f - kx, 0.6f + my, 0, 0);
        q[1].position = new Vector3(right + w, top + w, z); q[1].uv0 = new Vector4(0.6f + kx, 0.6f + my, 0, 0);
        q[2].position = new Vector3(right + w, bottom - w, z); q[2].uv0 = new Vector4(0.6f + kx, 0.4f - my, 0, 0);
        q[3].position = new Vector3(left - w, bottom - w, z); q[3].uv0 = new Vector4(0.4f - kx, 0.4f - my, 0, 0);
        for (var k = 0; k < 4; k++)
        {
            q[k].uv1 = uv1;
            q[k].uv2 = uv2;
        }
        vb.AddUIVertexQuadEx(q);
    }
}
