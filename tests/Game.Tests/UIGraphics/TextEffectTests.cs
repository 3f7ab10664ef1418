/*
 * Checks text effects by their result in the mesh. A test usually rebuilds a plain text first,
 * adds the effect component, rebuilds again and compares the two meshes vertex by vertex. A plain
 * glyph has four vertices, so a vertex index divided by 4 gives its character. The typewriter
 * tests advance time themselves through Step and rebuild afterwards, since the reveal only shows
 * in the vertex alpha of a new mesh.
 */
using Engine.Mathematics;
using Engine.UI;
using GameEngine.UI;
using GameEngine.UI.TextExtensions;

namespace Game.Tests.UIGraphics;

/// <summary>
/// The text effects on the fixed-metric font (size 20: every glyph a 10 × 20 box): glow layers, character
/// highlight, one-line letter spacing and the typewriter reveal.
/// </summary>
[Collection("Engine")]
public sealed class TextEffectTests : RichTextFixture
{
    [Fact]
    public void Glow_adds_a_grown_and_a_shrunk_copy_under_the_glyph()
    {
        var t = NewText(extended: false);
        t.text = "a";
        // The reference has to be taken before the effect is added, as the component changes later
        // rebuilds of the same text.
        var plain = Rebuild(t);
        var glow = t.sceneObject.AddComponent<TextOuterGlow>();
        glow.expandDistance = 2;
        glow.effectDistance = -3;
        // Two channels are out of range on purpose: 1.2 must arrive as 1 and -0.3 as 0.
        glow.effectColor = new Color(1.2f, -0.3f, 0.5f, 1f);
        var m = Rebuild(t);

        // Three layers of four vertices: 0 to 3 grown, 4 to 7 shrunk, 8 to 11 the glyph itself.
        Assert.Equal(12, m.pos.Length);
        Assert.Equal(plain.indices.Length * 3, m.indices.Length);
        // The layers' triangles follow each other in that order, so the untouched glyph is drawn
        // last and ends up on top of its glow.
        for (var i = 0; i < plain.indices.Length; i++)
            Assert.Equal((plain.indices[i], plain.indices[i] + 4, plain.indices[i] + 8),
                (m.indices[i], m.indices[i + plain.indices.Length], m.indices[i + 2 * plain.indices.Length]));
        // Corners top-left, top-right, bottom-right, bottom-left: grown by 2 on every side, then shrunk by 2.
        var sx = new[] { -1, 1, 1, -1 };
        var sy = new[] { 1, 1, -1, -1 };
        // Both glow layers carry the glyph's own uv rectangle in the second uv channel as min x,
        // min y, max x, max y, the same at all four corners.
        var uvMin = new Vector2(plain.uv[0].Min(u => u.x), plain.uv[0].Min(u => u.y));
        var uvMax = new Vector2(plain.uv[0].Max(u => u.x), plain.uv[0].Max(u => u.y));
        for (var k = 0; k < 4; k++)
        {
            Assert.Equal(plain.pos[k].x + 2 * sx[k], m.pos[k].x, 4);
            Assert.Equal(plain.pos[k].y + 2 * sy[k], m.pos[k].y, 4);
            Assert.Equal(plain.pos[k].x - 2 * sx[k], m.pos[4 + k].x, 4);
            Assert.Equal(plain.pos[k].y - 2 * sy[k], m.pos[4 + k].y, 4);
            Assert.Equal(plain.pos[k], m.pos[8 + k]);
            Assert.Equal(plain.colors[k], m.colors[8 + k]);
            foreach (var layer in new[] { k, 4 + k })
            {
                // The effectDistance of -3 turns up as a z of 3.
                Assert.Equal(3f, m.pos[layer].z);
                Assert.Equal((Color32)new Color(1f, 0f, 0.5f, 1f), (Color32)m.colors[layer]);
                Assert.Equal(new Vector4(uvMin.x, uvMin.y, uvMax.x, uvMax.y), m.uv[1][layer]);
                // The first uv channel is not stretched with the grown or shrunk corners.
                Assert.Equal(plain.uv[0][k], m.uv[0][layer]);
            }
        }
    }

    /// <summary>
    /// The list counts characters from 1, so 1 and 3 colour the quads 0 and 2. Entries of zero,
    /// below zero or past the five characters are ignored, while the valid 5 beside them still
    /// colours quad 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 3 }, new[] { 0, 2 })]
    [InlineData(new[] { 9 }, new int[0])]
    [InlineData(new[] { 0, -2, 5 }, new[] { 0, 4 })]
    public void Highlighter_recolours_the_listed_characters_only(int[] list, int[] recoloured)
    {
        var t = NewText(extended: false);
        t.text = "abcde";
        var h = t.sceneObject.AddComponent<TextCharHighlighter>();
        h.highlight_color = new Color32(10, 20, 30, 40);
        h.highlight_char_index_list = list;
        var m = Rebuild(t);
        Assert.Equal(20, m.pos.Length);
        for (var i = 0; i < 20; i++)
        {
            var expected = recoloured.Contains(i / 4) ? new Color32(10, 20, 30, 40) : new Color32(255, 255, 255, 255);
            Assert.Equal(expected, (Color32)m.colors[i]);
        }
    }

    /// <summary>
    /// No list is assigned, and the effect has to cope with that and keep every vertex white.
    /// </summary>
    [Fact]
    public void Highlighter_without_a_list_leaves_the_mesh()
    {
        var t = NewText(extended: false);
        t.text = "ab";
        t.sceneObject.AddComponent<TextCharHighlighter>();
        Assert.All(Rebuild(t).colors, c => Assert.Equal(Color.white, c));
    }

    /// <summary>
    /// Four characters with an offset of 10 have three gaps, 30 in all. Left alignment pushes that
    /// to the right (0 to 30), right alignment to the left (-30 to 0), and centring splits it (-15
    /// to 15).
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.MiddleCenter, new[] { -15f, -5f, 5f, 15f })]
    [InlineData(TextAnchor.UpperLeft, new[] { 0f, 10f, 20f, 30f })]
    [InlineData(TextAnchor.LowerRight, new[] { -30f, -20f, -10f, 0f })]
    public void Spacing_spreads_a_line_about_its_alignment(TextAnchor alignment, float[] moves)
    {
        var t = NewText(extended: false);
        t.text = "abcd";
        t.alignment = alignment;
        var plain = Rebuild(t);
        t.sceneObject.AddComponent<UITextCharacterSpacing>().offset = 10;
        var m = Rebuild(t);
        for (var i = 0; i < 16; i++) Assert.Equal(plain.pos[i].x + moves[i / 4], m.pos[i].x, 4);
    }

    [Fact]
    public void Spacing_keeps_zero_width_characters_and_moves_six_vertex_glyphs_whole()
    {
        var t = NewText(extended: false);
        t.text = "ab";
        // The gradient gives each glyph six vertices instead of four, as the count of 12 for two
        // characters confirms.
        t.SetTriGradient(Color.white, Color.red, Color.blue);
        var plain = Rebuild(t);
        Assert.Equal(12, plain.pos.Length);
        t.sceneObject.AddComponent<UITextCharacterSpacing>().offset = 10;
        var m = Rebuild(t);
        // The first glyph stays and the second moves by 10 with all six vertices. Grouping by four
        // would tear the glyphs apart.
        for (var i = 0; i < 12; i++) Assert.Equal(plain.pos[i].x + (i < 6 ? 0 : 10), m.pos[i].x, 4);
    }

    [Fact]
    public void Spacing_leaves_a_wrapped_text_untouched()
    {
        var t = NewText(width: 40, extended: false);
        t.text = "abcdefgh";
        var plain = Rebuild(t);
        // Width 40 holds four characters of 10, so eight need a second line. Without this check
        // the test could pass on a text that never wrapped.
        Assert.True(t.cachedTextGenerator.lineCount > 1);
        t.sceneObject.AddComponent<UITextCharacterSpacing>().offset = 10;
        Assert.Equal(plain.pos, Rebuild(t).pos);
    }

    /// <summary>
    /// Counts the visible characters from the start and stops at the first hidden one, so a gap in
    /// the reveal gives a lower number. It reads one vertex per quad and expects four vertices per
    /// character.
    /// </summary>
    private static int Shown(MeshData m) => Enumerable.Range(0, m.colors.Length / 4).TakeWhile(q => m.colors[q * 4].a > 0).Count();

    [Fact]
    public void Typewriter_reveals_one_character_per_step_and_calls_back_one_step_after_the_last()
    {
        var t = NewText(extended: false);
        var w = t.sceneObject.AddComponent<UITextTypeWriter>();
        var calls = 0;
        w.Play("abc", UITextTypeWriter.TYPE_NORMAL, () => calls++);
        Assert.True(w.IsPlaying());
        var m = Rebuild(t);
        // Hidden characters keep their vertices and their colour; only alpha is 0. The layout
        // therefore does not shift during the reveal.
        Assert.Equal(12, m.pos.Length);
        Assert.All(m.colors, c => Assert.Equal(0f, c.a));
        Assert.Equal(1f, m.colors[0].r);

        // Half of the first interval: nothing appears until the second 0.05 brings the sum to 0.1.
        w.Step(0.05f);
        Assert.Equal(0, Shown(Rebuild(t)));
        // A long frame still reveals a single character.
        foreach (var (dt, shown) in new[] { (0.05f, 1), (1f, 2), (0.01f, 3) })
        {
            w.Step(dt);
            Assert.Equal(shown, Shown(Rebuild(t)));
            Assert.Equal(0, calls);
        }
        w.Step(0.01f);
        Assert.Equal(1, calls);
        Assert.False(w.IsPlaying());
        Assert.All(Rebuild(t).colors, c => Assert.Equal(1f, c.a));
        // A finished reveal ignores further steps, so the callback cannot run twice.
        w.Step(1f);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The argument of Stop decides about the callback: true drops it, false runs it at once. The
    /// result only tells whether a reveal was in progress, so a second Stop answers false and calls
    /// nothing.
    /// </summary>
    [Fact]
    public void Stop_shows_the_full_text_and_answers_whether_a_reveal_ran()
    {
        var t = NewText(extended: false);
        var w = t.sceneObject.AddComponent<UITextTypeWriter>();
        var calls = 0;
        Assert.False(w.Stop(false));
        w.Play("abc", 0, () => calls++);
        Rebuild(t);
        Assert.True(w.Stop(true));
        Assert.False(w.Stop(false));
        Assert.Equal(0, calls);
        Assert.All(Rebuild(t).colors, c => Assert.Equal(1f, c.a));

        w.Play("abc", 0, () => calls++);
        Assert.True(w.Stop(false));
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The typewriter has to end its own run before it calls back. If it cleared its state
    /// afterwards, the reveal of "ab" started inside the callback would be lost.
    /// </summary>
    [Fact]
    public void A_callback_may_start_the_next_reveal_and_an_empty_text_finishes_at_the_first_step()
    {
        var t = NewText(extended: false);
        var w = t.sceneObject.AddComponent<UITextTypeWriter>();
        var done = new List<string>();
        w.Play("", 0, () =>
        {
            done.Add("empty");
            w.Play("ab", 0, () => done.Add("ab"));
        });
        Rebuild(t);
        w.Step(0.1f);
        Assert.Equal(["empty"], done);
        Assert.True(w.IsPlaying());
        Assert.Equal("ab", t.text);
        Assert.Equal(0, Shown(Rebuild(t)));
        // One step each for "a" and "b", and a third for the callback.
        for (var i = 0; i < 3; i++) { w.Step(0.1f); Rebuild(t); }
        Assert.Equal(["empty", "ab"], done);
    }
}
