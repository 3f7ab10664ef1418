/*
 * Checks the text generator's output for a fixed-metric font, whose round numbers let positions be
 * worked out by counting characters. Settings builds the input and Gen runs a fresh generator over
 * it; the tests then read its characters, lines and vertices. Entries follow the UTF-16 units of
 * the source string, tags included, so tests index characters by string position and vertices by
 * four times that position. The preferred size queries are also tested on one generator that
 * already holds output.
 */
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// xunit does not run tests of the same collection in parallel, which matters for static engine
/// state such as the console flag set in the last test.
/// </summary>
[Collection("Engine")]
public class TextGeneratorTests
{
    // fixed metric at size 10: advance 5 px, ascent 8, descent -2, line height 10
    private static readonly Font Fixed = Font.CreateFixedMetric("fixed");

    /// <summary>
    /// The pivot (0, 1) puts the origin at the top left corner, so x grows to the right and lines
    /// go down into negative y. The default box of 1000 × 1000 is large enough that nothing wraps
    /// or gets cut unless a test narrows it.
    /// </summary>
    private static TextSettings Settings(float w = 1000, float h = 1000, bool rich = true, TextAnchor a = TextAnchor.UpperLeft,
        HorizontalOverflow ho = HorizontalOverflow.Wrap, VerticalOverflow vo = VerticalOverflow.Truncate) => new()
    {
        font = Fixed, fontSize = 10, lineSpacing = 1, richText = rich, textAnchor = a, horizontalOverflow = ho, verticalOverflow = vo,
        generationExtents = new Vector2(w, h), pivot = new Vector2(0, 1), scaleFactor = 1, color = Color.white,
    };

    private static TextGenerator Gen(string text, TextSettings s)
    {
        var g = new TextGenerator();
        // Gen is for input that must succeed. A test that expects failure has to call Populate
        // itself.
        Assert.True(g.Populate(text, s));
        return g;
    }

    [Fact]
    public void Four_vertices_per_unit_in_top_left_top_right_bottom_right_bottom_left_order()
    {
        var g = Gen("ab c", Settings());
        // The space gets a quad too, which keeps the vertex index at four times the character
        // index.
        Assert.Equal(16, g.vertexCount);
        Assert.Equal(4, g.characterCount);
        var v = g.verts;
        Assert.Equal(new Vector3(0, 0, 0), v[0].position);
        Assert.Equal(new Vector3(5, 0, 0), v[1].position);
        Assert.Equal(new Vector3(5, -10, 0), v[2].position);
        Assert.Equal(new Vector3(0, -10, 0), v[3].position);
        Assert.Equal(new Vector3(5, 0, 0), v[4].position);
        // the space: zero-area quad at the pen on the baseline, uv 0
        for (var k = 8; k < 12; k++)
        {
            Assert.Equal(new Vector3(10, -8, 0), v[k].position);
            Assert.Equal(Vector4.zero, v[k].uv0);
        }
        Assert.Equal(new Vector3(15, 0, 0), v[12].position);
    }

    [Fact]
    public void Cursor_positions_and_widths_per_unit_including_tags_and_surrogates()
    {
        var g = Gen("a<i>b</i>\U0001F600c", Settings());
        var text = "a<i>b</i>\U0001F600c";
        Assert.Equal(text.Length, g.characterCount);
        Assert.Equal(4 * text.Length, g.vertexCount);
        var ch = g.characters;
        Assert.Equal(0f, ch[0].cursorPos.x);
        Assert.Equal(5f, ch[0].charWidth);
        // The three units of the opening tag keep their entries, with no width, at the pen
        // position where the next visible character starts.
        for (var i = 1; i <= 3; i++) { Assert.Equal(5f, ch[i].cursorPos.x); Assert.Equal(0f, ch[i].charWidth); }
        Assert.Equal(5f, ch[4].cursorPos.x);
        Assert.Equal(5f, ch[4].charWidth);
        var hi = text.IndexOf('\uD83D');
        // The first half of the surrogate pair carries the whole advance. The second half has no
        // width and already stands at the pen position after it, 15.
        Assert.Equal(5f, ch[hi].charWidth);
        Assert.Equal(0f, ch[hi + 1].charWidth);
        Assert.Equal(15f, ch[hi + 1].cursorPos.x);
        var lowQuad = hi + 1;
        // Opposite corners coincide, so the second half's quad has no area and draws nothing.
        Assert.Equal(g.verts[lowQuad * 4].position, g.verts[lowQuad * 4 + 2].position);
        Assert.Equal(15f, ch[^1].cursorPos.x);
    }

    [Fact]
    public void Lines_wrap_at_whitespace_break_long_words_and_cjk_on_both_sides()
    {
        // width 30 = 6 units
        var g = Gen("aaa bbb cccccccc\nd", Settings(w: 30));
        // The second line starts at 4 because the space stays on the line it ends. The eight c's
        // are cut after six, at 14, and the line break at 16 starts the last line at 17.
        Assert.Equal(new[] { 0, 4, 8, 14, 17 }, g.lines.Select(l => l.startCharIdx));
        Assert.All(g.lines, l => Assert.Equal(10, l.height));
        Assert.Equal(new[] { 0f, -10f, -20f, -30f, -40f }, g.lines.Select(l => l.topY));
        Assert.Equal(-10f, g.characters[4].cursorPos.y);
        Assert.Equal(0f, g.characters[4].cursorPos.x);

        // before an ideograph that overflows, and after the last ideograph when a Latin word overflows
        var cjk = Gen("ab中文字字xyz", Settings(w: 20));
        // Four units fit. The first line takes "ab" and two ideographs; the next two leave room
        // for only part of "xyz", so the whole word moves down to start at 6.
        Assert.Equal(new[] { 0, 4, 6 }, cjk.lines.Select(l => l.startCharIdx));
    }

    [Fact]
    public void Vertical_truncation_keeps_whole_lines_and_counts_visible_units()
    {
        var g = Gen("aa\nbb\ncc", Settings(h: 25));
        // Two lines take 20 of the 25 units and a third would need 30, so it is dropped whole.
        Assert.Equal(2, g.lineCount);
        // The line breaks after "aa" and "bb" count as visible units, which makes 6.
        Assert.Equal(6, g.characterCountVisible);
        Assert.Equal(6 * 4, g.vertexCount);
        var none = Gen("aa", Settings(h: 5));
        Assert.Equal(0, none.characterCountVisible);
        Assert.Equal(0, none.vertexCount);
        var over = Gen("aa\nbb\ncc", Settings(h: 25, vo: VerticalOverflow.Overflow));
        Assert.Equal(3, over.lineCount);
        Assert.Equal(8, over.characterCountVisible);
    }

    /// <summary>
    /// The trailing space is not counted for alignment: the line is 20 wide, so centring gives (100
    /// − 20) / 2 = 40. Counting the space would give 37.5.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 40f, -45f)]
    [InlineData(TextAnchor.LowerRight, 80f, -90f)]
    public void Alignment_places_lines_in_the_rect(TextAnchor a, float x, float y)
    {
        var g = Gen("aaaa ", Settings(w: 100, h: 100, a: a));
        Assert.Equal(x, g.characters[0].cursorPos.x);
        Assert.Equal(y, g.lines[0].topY);
    }

    [Fact]
    public void Tag_rules_colour_size_quad_unclosed_and_mismatched()
    {
        var g = Gen("<color=#FF0000>r</color>w", Settings());
        Assert.Equal(new Color32(255, 0, 0, 255), g.verts["<color=#FF0000>".Length * 4].color);
        // The closing tag restores the colour from the settings for what follows.
        Assert.Equal(new Color32(255, 255, 255, 255), g.verts[("<color=#FF0000>r</color>".Length) * 4].color);

        var size = Gen("<size=20>a</size>a", Settings());
        Assert.Equal(10f, size.characters["<size=20>".Length].charWidth);
        // One larger character sets the height of the whole line.
        Assert.Equal(20, size.lines[0].height);

        var quad = Gen("a<quad width=2 />b", Settings());
        var q = 1;
        // Without a size attribute the quad uses the font size, so width 2 means 2 × 10. Its first
        // unit carries this advance and the rest of the tag has none.
        Assert.Equal(20f, quad.characters[q].charWidth);
        Assert.Equal(0f, quad.characters[q + 1].charWidth);
        Assert.Equal(25f, quad.characters["a<quad width=2 />".Length].cursorPos.x);
        Assert.Equal(0, quad.verts[q * 4].color.a);
        Assert.Equal(new Vector3(5, 0, 0), quad.verts[q * 4].position);   // from the descent line up to font size
        Assert.Equal(new Vector3(25, -10, 0), quad.verts[q * 4 + 2].position);

        var unclosed = Gen("<color=red>ab", Settings());
        // A tag that is never closed still applies up to the end of the text.
        Assert.Equal(new Color32(255, 0, 0, 255), unclosed.verts[^1].color);
        Assert.Equal(0f, unclosed.characters[0].charWidth);

        var mismatched = Gen("<i>a</b>", Settings());
        Assert.Equal(5f, mismatched.characters[4].charWidth); // "</b>" drawn as text
        Assert.Equal(0f, mismatched.characters[0].charWidth);

        var plain = Gen("<b>a</b>", Settings(rich: false));
        Assert.All(plain.characters, c => Assert.Equal(5f, c.charWidth));
        var unknown = Gen("<x>", Settings());
        Assert.All(unknown.characters, c => Assert.Equal(5f, c.charWidth));
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_and_preferred_sizes()
    {
        var s = Settings(w: 100, h: 30);
        s.resizeTextForBestFit = true;
        s.resizeTextMinSize = 5;
        s.resizeTextMaxSize = 60;
        var g = Gen("aaaa", s);
        // A line at size n is n high and four characters are 2n wide. Height is the limit here: 30
        // fits exactly, while the width is only 60 of 100.
        Assert.Equal(30, g.fontSizeUsedForBestFit);
        Assert.Equal(1, g.lineCount);

        var pg = new TextGenerator();
        pg.Populate("ab", Settings());
        // Width is measured without wrapping, so the box of 10 is ignored. The longer line has
        // seven characters, 35, and its trailing spaces do not count.
        Assert.Equal(35f, pg.GetPreferredWidth("aaa\naaaaaaa   ", Settings(w: 10)));
        // Height does wrap at the given width: four units per line give three lines of 10.
        Assert.Equal(30f, pg.GetPreferredHeight("aaa bbb ccc", Settings(w: 20)));
        // measuring a shorter text after a longer one keeps nothing of it, nor of the generator's own output
        Assert.Equal(10f, pg.GetPreferredWidth("aa", Settings(w: 10)));
        Assert.Equal(10f, pg.GetPreferredHeight("aa", Settings(w: 20)));
        // The two quads of "ab" from Populate must still be there after the measurements.
        Assert.Equal(8, pg.vertexCount);
    }

    [Fact]
    public void Scale_factor_divides_positions_and_a_missing_font_draws_empty()
    {
        var s = Settings();
        s.scaleFactor = 2f;
        var g = Gen("ab", s);
        // At scale 2 the text is laid out with an advance of 10 pixels and then divided by 2, so
        // positions match those at scale 1.
        Assert.Equal(5f, g.characters[1].cursorPos.x);
        Assert.Equal(new Vector3(10, -10, 0), g.verts[6].position);

        var none = new TextGenerator();
        var bad = Settings();
        // A null font makes Populate return false and leave no vertices, rather than throw.
        bad.font = null!;
        Engine.Core.EngineLog.consoleEnabled = false;
        Assert.False(none.Populate("x", bad));
        Assert.Equal(0, none.vertexCount);
    }
}
