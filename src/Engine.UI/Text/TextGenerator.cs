/*
 * Turns a string and its settings into vertices, character positions and line records, which
 * callers read after Populate returns. Populate skips the work when nothing changed; otherwise
 * PopulateAlways clears the results, tries sizes with dry runs of Layout when best fit is on, and
 * runs Layout a last time to emit. Layout makes several passes over shared scratch arrays: glyphs
 * and attributes per unit, line breaks, line metrics, truncation, placement. Preferred sizes come
 * from a nested generator, so measuring leaves this one's output alone. The lists are reused, so
 * results last only until the next layout.
 */
using System.Globalization;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Lays out a string: one quad (4 vertices TL, TR, BR, BL) and one <see cref="CharInfo"/> per UTF-16 unit up to
/// the truncation point, line infos, alignment, wrapping, vertical truncation, best fit and rich-text tags
/// (<c>color</c>, <c>size</c>, <c>b</c>, <c>i</c>, <c>quad</c>). Layout runs in pixels at font size × scale
/// factor; output is in local units (pixels ÷ scale factor), y up, origin at the rect's pivot.
/// </summary>
public sealed class TextGenerator
{
    private readonly List<UIVertex> _verts = new();
    private readonly List<CharInfo> _chars = new();
    private readonly List<LineInfo> _lines = new();
    private string? _lastText;
    private TextSettings _last;
    /// <summary>
    /// Cleared by Invalidate when glyphs may have moved in the atlas, a change that comparing text
    /// and settings cannot show.
    /// </summary>
    private bool _valid;

    // per-unit and per-line scratch, reused by every layout
    private Unit[] _units = new Unit[64];
    /// <summary>
    /// Open tags, innermost last. Each entry holds the attributes from before its tag, which the
    /// closing tag restores.
    /// </summary>
    private readonly List<Open> _tags = new();
    /// <summary>
    /// First unit of each line; line j ends where line j + 1 starts, or at the end of the text. The
    /// first entry is 0, so even an empty text has one line.
    /// </summary>
    private readonly List<int> _lineStarts = new();
    /// <summary>
    /// Pixel values per line. The arrays only grow, so entries past the current line count are left
    /// over from earlier layouts.
    /// </summary>
    private float[] _heights = new float[4], _ascents = new float[4], _widths = new float[4];
    // measures preferred sizes without touching this generator's output; null while one is in use
    private TextGenerator? _measure;

    public IList<UIVertex> verts => _verts;

    public int vertexCount => _verts.Count;

    public IList<CharInfo> characters => _chars;

    public int characterCount => _chars.Count;

    public int characterCountVisible { get; private set; }

    public IList<LineInfo> lines => _lines;

    public int lineCount => _lines.Count;

    public Rect rectExtents { get; private set; }

    public int fontSizeUsedForBestFit { get; private set; }

    public void Invalidate() => _valid = false;

    /// <summary>Lays out <paramref name="text"/>; the same text and settings as last time do nothing. False without a usable font.</summary>
    public bool Populate(string? text, TextSettings s)
    {
        text ??= "";
        if (_valid && ReferenceEquals(_lastText, text) | string.Equals(_lastText, text, StringComparison.Ordinal) && _last.Equals(s)) return true;
        _lastText = text;
        _last = s;
        // Set before the layout runs, so that an Invalidate arriving during it is not overwritten.
        _valid = true;
        return PopulateAlways(text, s);
    }

    public float GetPreferredWidth(string? text, TextSettings s)
    {
        // With wrapping off, only newlines end a line, and the result is the widest line at the
        // set font size. It is measured in pixels and divided by the scale: 150 pixels at scale
        // 1.5 give 100.
        s.horizontalOverflow = HorizontalOverflow.Overflow;
        s.verticalOverflow = VerticalOverflow.Overflow;
        s.resizeTextForBestFit = false;
        var g = TakeMeasure();
        try
        {
            return g.PopulateAlways(text ?? "", s) ? g._widest / Scale(s) : 0f;
        }
        finally
        {
            // Returns the generator for reuse even when layout throws. After a nested call the
            // outer one finishes last, so its generator is the one kept.
            _measure = g;
        }
    }

    public float GetPreferredHeight(string? text, TextSettings s)
    {
        // The horizontal mode stays as given, so under Wrap the height depends on the width in
        // generationExtents. Three lines of 20 pixels at scale 2 give 30.
        s.verticalOverflow = VerticalOverflow.Overflow;
        s.resizeTextForBestFit = false;
        var g = TakeMeasure();
        try
        {
            return g.PopulateAlways(text ?? "", s) ? g._blockHeight / Scale(s) : 0f;
        }
        finally
        {
            _measure = g;
        }
    }

    // A measurement re-entered from font callbacks gets a fresh generator.
    private TextGenerator TakeMeasure()
    {
        var g = _measure ?? new TextGenerator();
        _measure = null;
        return g;
    }

    private static float Scale(in TextSettings s) => s.scaleFactor > 0f && float.IsFinite(s.scaleFactor) ? s.scaleFactor : 1f;

    /// <summary>
    /// Both are in pixels. _widest leaves out trailing whitespace, and _blockHeight counts lines
    /// that truncation drops as well.
    /// </summary>
    private float _widest, _blockHeight;

    private bool PopulateAlways(string text, TextSettings s)
    {
        // Emptied before the early returns, so a missing font or a size of zero leaves no quads of
        // an earlier text behind.
        _verts.Clear();
        _chars.Clear();
        _lines.Clear();
        characterCountVisible = 0;
        rectExtents = default;
        _widest = _blockHeight = 0f;
        fontSizeUsedForBestFit = s.fontSize;
        if (s.font == null || !EngineObject.IsAlive(s.font))
        {
            if (text.Length > 0) EngineLog.Warning("text generator: no font; the text is drawn empty");
            return false;
        }
        // A size of zero or less is a valid empty result, not a failure.
        if (s.fontSize <= 0) return true;
        if (!float.IsFinite(s.generationExtents.x) || !float.IsFinite(s.generationExtents.y)) s.generationExtents = Vector2.zero;
        // A range with its minimum above its maximum, or a minimum below 1, falls through to the
        // fixed font size.
        if (s.resizeTextForBestFit && s.resizeTextMaxSize >= s.resizeTextMinSize && s.resizeTextMinSize > 0)
        {
            int lo = s.resizeTextMinSize, hi = s.resizeTextMaxSize, best = lo;
            while (lo <= hi)
            {
                // Binary search that keeps the last size Fits accepted. From 10 to 40 it tries 25
                // first, then 33 if that fits or 17 if not. When nothing fits, best remains the
                // minimum.
                var mid = (lo + hi) / 2;
                if (Fits(text, s, mid)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            s.fontSize = best;
            Layout(text, s, emit: true);
            fontSizeUsedForBestFit = best;
            return true;
        }
        Layout(text, s, emit: true);
        return true;
    }

    private bool Fits(string text, TextSettings s, int size)
    {
        s.fontSize = size;
        Layout(text, s, emit: false);
        var sc = Scale(s);
        var h = s.generationExtents.y * sc;
        var w = s.generationExtents.x * sc;
        // Uses the height of all lines, dropped ones included, so a size that needs truncation is
        // refused. The 0.01 pixel of slack absorbs float error.
        if (_blockHeight > h + 0.01f) return false;
        if (characterCountVisible < text.Length) return false;
        return s.horizontalOverflow != HorizontalOverflow.Overflow || _widest <= w + 0.01f;
    }

    /// <summary>
    /// Units share their index with the text, so tag characters, low surrogates and zero-width
    /// characters keep a slot with no advance. A quad tag carries its whole width on its first
    /// unit.
    /// </summary>
    private struct Unit
    {
        public float advance;       // pixels
        public int size;            // pixels
        public Color32 color;
        public FontStyle style;
        public bool tag, visible, whitespace, cjk, newline, quad;
        public Font.Entry? entry;
    }

    private readonly record struct Open(string name, Color32 color, int size, FontStyle style);

    private void Layout(string text, TextSettings s, bool emit)
    {
        _verts.Clear();
        _chars.Clear();
        _lines.Clear();
        var font = s.font;
        var sc = Scale(s);
        // Glyphs use whole pixel sizes of at least 1: size 14 at scale 1.5 gives 21.
        var basePx = Math.Max(1, (int)MathF.Round(s.fontSize * sc));
        var n = text.Length;
        // At least doubles, so slowly growing texts do not allocate each time. Old contents need
        // no copy, because the first pass writes every slot below n.
        if (_units.Length < n) _units = new Unit[Math.Max(n, _units.Length * 2)];
        var units = _units;

        // 1. attributes per unit: tags, colours, sizes, styles
        var stack = _tags;
        stack.Clear();
        Color32 color = s.color;
        var px = basePx;
        var style = s.fontStyle;
        for (var i = 0; i < n; i++)
        {
            // On success color, px and style have already changed, so the tag's own units carry
            // the new state. On failure they are untouched and the '<' is laid out as an ordinary
            // character.
            if (s.richText && text[i] == '<' && TryTag(text, i, stack, ref color, ref px, ref style, sc, out var end, out var quadWidth))
            {
                for (var k = i; k <= end; k++) units[k] = new Unit { tag = true, size = px, color = color, style = style };
                if (quadWidth >= 0f)
                {
                    units[i].quad = true;
                    // At 20 pixels a quad of width 1.5 advances the pen by 30.
                    units[i].advance = px * quadWidth;
                }
                i = end;
                continue;
            }
            var c = text[i];
            ref var u = ref units[i];
            u = new Unit { size = px, color = color, style = style };
            if (c == '\n') { u.newline = true; u.whitespace = true; continue; }
            // The high surrogate before it already carries the glyph and advance of the pair.
            if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1])) continue;
            // These take a slot but no glyph and no width, so "\r\n" breaks the line just once.
            if (c is '\r' or '\u200B' or '\u200C' or '\u200D' or '\uFEFF') continue;
            var cp = (int)c;
            if (char.IsHighSurrogate(c) && i + 1 < n && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(c, text[i + 1]);
            u.whitespace = c is ' ' or '\t' or '\u3000' or '\u00A0';
            u.cjk = IsCjk(cp);
            var entry = font.Lookup(cp, px, style, true);
            u.entry = entry;
            u.advance = entry?.glyph.advance ?? 0f;
            // A tab is four times the font's own advance for it, not a jump to a tab stop.
            if (c == '\t') u.advance *= 4f;
            u.visible = entry != null && entry.glyph.hasBox && !u.whitespace;
        }
        // Runs after the last lookup; the uvs are read later, in the placement pass, once this
        // layout has requested all its glyphs.
        font.FlushRebuilt();
        font.ApplyIfDirty();

        // 2. lines
        var width = s.generationExtents.x * sc;
        var wrap = s.horizontalOverflow == HorizontalOverflow.Wrap;
        var lineStarts = _lineStarts;
        lineStarts.Clear();
        lineStarts.Add(0);
        float pen = 0f;
        // Index of the unit after the latest whitespace or CJK unit, where a new line could start;
        // -1 when the line has none yet.
        var lastBreak = -1;
        for (var i = 0; i < n; i++)
        {
            ref var u = ref units[i];
            if (u.newline)
            {
                // The newline belongs to the line it ends, and one at the end of the text opens an
                // empty last line.
                lineStarts.Add(i + 1);
                pen = 0f;
                lastBreak = -1;
                continue;
            }
            var lineStart = lineStarts[^1];
            // Whitespace never wraps, so trailing spaces run past the edge. The test on lineStart
            // stops a break before a line's first unit, which would leave an empty line.
            if (wrap && !u.whitespace && u.advance > 0f && pen + u.advance > width + 0.001f && i > lineStart)
            {
                int breakAt;
                // A CJK unit moves down alone. Other text goes back to the last break so that its
                // word stays whole, and a word with no break before it on the line is split at i.
                if (u.cjk) breakAt = i;
                else if (lastBreak > lineStart && lastBreak <= i) breakAt = lastBreak;
                else breakAt = i;
                lineStarts.Add(breakAt);
                pen = 0f;
                // Counts the part of the word that moved down. With width 50 and 10-pixel units,
                // "aaa bbb" overflows at i = 5, breaks at 4, and pen restarts at 10 for the first
                // b.
                for (var k = breakAt; k < i; k++) pen += units[k].advance;
                lastBreak = -1;
            }
            pen += u.advance;
            if (u.whitespace || u.cjk) lastBreak = i + 1;
        }

        // 3. line metrics
        var lineCount = lineStarts.Count;
        if (_heights.Length < lineCount)
        {
            var size = Math.Max(lineCount, _heights.Length * 2);
            _heights = new float[size];
            _ascents = new float[size];
            _widths = new float[size];
        }
        var heights = _heights;
        var ascents = _ascents;
        var widths = _widths;
        var spacing = float.IsFinite(s.lineSpacing) ? s.lineSpacing : 1f;
        for (var j = 0; j < lineCount; j++)
        {
            var a = lineStarts[j];
            var b = j + 1 < lineCount ? lineStarts[j + 1] : n;
            var maxPx = 0;
            float w = 0f, wTrim = 0f;
            for (var k = a; k < b; k++)
            {
                ref var u = ref units[k];
                // Tag characters do not raise the line height, except for a quad; spaces and
                // newlines do.
                if (!u.tag || u.quad) maxPx = Math.Max(maxPx, u.size);
                w += u.advance;
                // Trailing whitespace is left out, so it does not shift centred or right-aligned
                // lines. For "ab" and two spaces at 10 pixels each, w is 40 and wTrim is 20.
                if (!u.whitespace) wTrim = w;
            }
            // A line of nothing but tags takes the size of its first unit. A line without units,
            // as after a final newline, takes the size in force at the end of the text.
            if (maxPx == 0) maxPx = b > a ? units[a].size : px;
            heights[j] = font.lineHeight(maxPx) * spacing;
            ascents[j] = font.ascent(maxPx);
            widths[j] = wTrim;
            _widest = MathF.Max(_widest, wTrim);
        }

        // 4. truncation
        var height = s.generationExtents.y * sc;
        var kept = lineCount;
        float block = 0f;
        for (var j = 0; j < lineCount; j++)
        {
            var h = MathF.Round(heights[j]);
            // Whole lines are dropped, from the first that does not fit: 20-pixel lines in a
            // height of 50 leave two.
            if (s.verticalOverflow == VerticalOverflow.Truncate && block + h > height + 0.001f)
            {
                kept = j;
                break;
            }
            block += h;
        }
        if (s.verticalOverflow == VerticalOverflow.Overflow)
        {
            block = 0f;
            for (var j = 0; j < lineCount; j++) block += MathF.Round(heights[j]);
        }
        _blockHeight = 0f;
        for (var j = 0; j < lineCount; j++) _blockHeight += MathF.Round(heights[j]);
        // The start of the first dropped line equals the number of units shown, which Fits
        // compares with the text length.
        var visibleUnits = kept >= lineCount ? n : lineStarts[kept];
        characterCountVisible = kept == 0 ? 0 : visibleUnits;
        if (kept == 0) visibleUnits = 0;
        // A dry run ends here with sizes and counts set but no output.
        if (!emit) return;

        // 5. placement
        var anchor = (int)s.textAnchor;
        // The anchor is read as row * 3 + column: 5 is column 2 and row 1, so hAlign is 1 (right)
        // and vAlign 0.5 (middle).
        var hAlign = anchor % 3 * 0.5f;
        var vAlign = anchor / 3 * 0.5f;
        var rectLeft = -s.pivot.x * width;
        var rectTop = (1f - s.pivot.y) * height;
        var shownHeight = 0f;
        for (var j = 0; j < kept; j++) shownHeight += MathF.Round(heights[j]);
        // The spare height is split by vAlign: with the pivot centred, height 100 and 40 shown, a
        // middle anchor gives 50 - 30 = 20. Under overflow the spare is negative and the block
        // sticks out past the rect.
        var top = MathF.Round(rectTop - (height - shownHeight) * vAlign);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var inv = 1f / sc;
        for (var j = 0; j < kept; j++)
        {
            var a = lineStarts[j];
            var b = j + 1 < lineCount ? lineStarts[j + 1] : n;
            var lineH = MathF.Round(heights[j]);
            var baseline = top - MathF.Round(ascents[j]);
            // On an empty last line a equals n, one past the last unit, so the unit before it
            // supplies the size.
            _lines.Add(new LineInfo { startCharIdx = a, height = (int)lineH, topY = top * inv, leading = font.lineGap(units[a < n ? a : Math.Max(0, n - 1)].size) * inv });
            var x = MathF.Round(rectLeft + (width - widths[j]) * hAlign);
            for (var k = a; k < b; k++)
            {
                ref var u = ref units[k];
                _chars.Add(new CharInfo { cursorPos = new Vector2(x * inv, top * inv), charWidth = u.advance * inv });
                if (u.visible && u.entry != null)
                {
                    var g = u.entry.glyph;
                    var uv = font.UV(u.entry);
                    var x0 = x + g.minX;
                    var x1 = x + g.maxX;
                    var y0 = baseline + g.minY;
                    var y1 = baseline + g.maxY;
                    // Italic is a slant around the baseline: a point 10 pixels above moves 2 to
                    // the right, and points below move left.
                    var shear = (u.style & FontStyle.Italic) != 0 ? 0.2f : 0f;
                    AddQuad(new Vector3((x0 + shear * (y1 - baseline)) * inv, y1 * inv, 0f), new Vector3((x1 + shear * (y1 - baseline)) * inv, y1 * inv, 0f),
                        new Vector3((x1 + shear * (y0 - baseline)) * inv, y0 * inv, 0f), new Vector3((x0 + shear * (y0 - baseline)) * inv, y0 * inv, 0f),
                        u.color, uv);
                    minX = MathF.Min(minX, x0); maxX = MathF.Max(maxX, x1); minY = MathF.Min(minY, y0); maxY = MathF.Max(maxY, y1);
                }
                else if (u.quad)
                {
                    var y0 = baseline + font.descent(u.size);
                    var y1 = y0 + u.size;
                    var c = u.color;
                    // The quad keeps its real box but has zero alpha, so it holds its place in the
                    // line without showing.
                    c.a = 0;
                    AddQuad(new Vector3(x * inv, y1 * inv, 0f), new Vector3((x + u.advance) * inv, y1 * inv, 0f),
                        new Vector3((x + u.advance) * inv, y0 * inv, 0f), new Vector3(x * inv, y0 * inv, 0f), c, Vector4.zero);
                }
                else
                {
                    // A unit with nothing to draw still adds a quad of zero area. Unit k therefore
                    // starts at vertex 4 * k, and vertices and characters stay in step.
                    var p = new Vector3(x * inv, baseline * inv, 0f);
                    AddQuad(p, p, p, p, u.color, Vector4.zero);
                }
                x += u.advance;
            }
            top -= lineH;
        }
        // minX keeps its start value when no glyph was drawn, and the extents then stay at the
        // default. Quad tags and the italic slant are not counted.
        if (minX <= maxX) rectExtents = Rect.MinMaxRect(minX * inv, minY * inv, maxX * inv, maxY * inv);
    }

    /// <summary>
    /// uv holds two corners: x and z are the left and right u, y and w the bottom and top v.
    /// </summary>
    private void AddQuad(Vector3 tl, Vector3 tr, Vector3 br, Vector3 bl, Color32 c, Vector4 uv)
    {
        var v = UIVertex.simpleVert;
        v.color = c;
        v.position = tl; v.uv0 = new Vector4(uv.x, uv.w, 0, 0); _verts.Add(v);
        v.position = tr; v.uv0 = new Vector4(uv.z, uv.w, 0, 0); _verts.Add(v);
        v.position = br; v.uv0 = new Vector4(uv.z, uv.y, 0, 0); _verts.Add(v);
        v.position = bl; v.uv0 = new Vector4(uv.x, uv.y, 0, 0); _verts.Add(v);
    }

    /// <summary>CJK ideographs, kana, hangul and full-width forms: break opportunities on both sides.</summary>
    internal static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    /// <summary>
    /// Reads a tag starting at <paramref name="i"/>. True for a recognised opening tag, a closing tag matching the
    /// innermost open tag, or a quad tag; <paramref name="end"/> is the index of its '>'. Anything else is text.
    /// </summary>
    private static bool TryTag(string text, int i, List<Open> stack, ref Color32 color, ref int px, ref FontStyle style, float sc, out int end, out float quadWidth)
    {
        // Negative means no quad; Layout takes zero or more as a quad's width.
        quadWidth = -1f;
        end = text.IndexOf('>', i + 1);
        if (end < 0) return false;
        var body = text.AsSpan(i + 1, end - i - 1);
        if (body.Length == 0) return false;
        if (body[0] == '/')
        {
            // Only the innermost tag can close. In "<b><i>x</b>" the closing tag is drawn as text
            // and both styles stay on.
            if (stack.Count == 0 || !body[1..].SequenceEqual(stack[^1].name)) return false;
            var top = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            color = top.color;
            px = top.size;
            style = top.style;
            return true;
        }
        if (body.StartsWith("quad") && body[^1] == '/')
        {
            // The slice is valid because "quad" plus the final slash is at least five characters.
            // "<quad/>" is as wide as the current size, "<quad width=1.5/>" one and a half times
            // that, and other attributes make it plain text.
            var inner = body[4..^1].Trim();
            if (inner.Length == 0) { quadWidth = 1f; return true; }
            if (inner.StartsWith("width=") && float.TryParse(inner[6..], NumberStyles.Float, CultureInfo.InvariantCulture, out var w) && w >= 0f && float.IsFinite(w))
            {
                quadWidth = w;
                return true;
            }
            return false;
        }
        if (body.SequenceEqual("b"))
        {
            // The push comes before the change, so that it saves the old style; the other opening
            // tags keep this order too.
            stack.Add(new Open("b", color, px, style));
            style |= FontStyle.Bold;
            return true;
        }
        if (body.SequenceEqual("i"))
        {
            stack.Add(new Open("i", color, px, style));
            style |= FontStyle.Italic;
            return true;
        }
        if (body.StartsWith("color="))
        {
            var v = body[6..].ToString().Trim('"', '\'');
            // Fails before the push, so a colour that does not parse leaves the stack as it was.
            if (!ColorText.TryParseHtml(v, out var c)) return false;
            stack.Add(new Open("color", color, px, style));
            color = c;
            return true;
        }
        if (body.StartsWith("size="))
        {
            // Written as !(sz > 0f) so that NaN is refused along with zero and negative sizes.
            if (!float.TryParse(body[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out var sz) || !(sz > 0f) || sz > 1000f) return false;
            stack.Add(new Open("size", color, px, style));
            // Scaled like the base size: 20 at scale 1.5 gives 30 pixels. It does not follow the
            // size that best fit is trying.
            px = Math.Max(1, (int)MathF.Round(sz * sc));
            return true;
        }
        return false;
    }
}
