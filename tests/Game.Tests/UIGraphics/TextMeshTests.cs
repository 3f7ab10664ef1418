/*
 * Checks the vertices that rich text labels hand to the mesh. The tests build a label with
 * NewText, set its text and effects, and call Rebuild, which returns positions, colours, texture
 * channels and indices to count and measure; one test feeds a quad straight to ProduceGlyph
 * instead. Solid shapes such as bars and ellipsis dots share the mesh with the glyphs and are told
 * apart by their z value, CUSTOM_VERT_Z. Expected numbers rest on the fixture's glyph box of 10 ×
 * 20 and on four vertices per plain glyph.
 */
using Engine.Mathematics;
using Engine.UI;
using GameEngine.UI;

namespace Game.Tests.UIGraphics;

/// <summary>The text mesh producers: outline channels, gradients, three-colour glyphs, ellipsis, bars, many marks.</summary>
[Collection("Engine")]
public sealed class TextMeshTests : RichTextFixture
{
    /// <summary>
    /// The result is not the plain product of width and density: a width of 2 stays 2 at density 1,
    /// becomes 4 at density 4, but drops to 0.25 at density 0.25. A zero or negative width gives 0
    /// at density 4.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 4f)]
    [InlineData(2f, 0.25f, 0.25f)]
    [InlineData(2f, 1f, 2f)]
    [InlineData(0f, 4f, 0f)]
    [InlineData(-1f, 4f, 0f)]
    public void Real_outline_width_follows_the_pixel_density(float width, float ppu, float expected) =>
        Assert.Equal(expected, Text.RealOutlineWidth(width, ppu), 5);

    [Fact]
    public void Outline_channels_reach_the_mesh_only_when_the_outline_is_on()
    {
        var t = NewText(extended: false);
        t.text = "ab";
        var plain = Rebuild(t);
        Assert.Equal(8, plain.pos.Length);
        // With the outline off the third channel must stay zero, so the non-zero boxes checked
        // further down can only come from the outline.
        Assert.All(plain.uv[2], v => Assert.Equal(Vector4.zero, v));

        t.outline = true;
        // A negative width is clamped to 0 when it is set, so reading it back gives 0 and not -3.
        t.outlineWidth = -3;
        Assert.Equal(0f, t.outlineWidth);
        t.outlineWidth = 2;
        t.outlineColor = new Color(0.25f, 0.5f, 0.75f, 0.1f);
        var m = Rebuild(t);
        // The second channel packs the outline's red, green and blue with the width in w. The
        // colour's alpha of 0.1 does not travel here.
        Assert.All(m.uv[1], v => Assert.Equal(new Vector4(0.25f, 0.5f, 0.75f, 2f), v));
        // The third channel holds a box as (min x, min y, max x, max y), so both its extents must
        // be positive.
        Assert.All(m.uv[2], v => Assert.True(v.z > v.x && v.w > v.y));
        // Each glyph box (10 × 20 at size 20) is pushed out by 2 on every side.
        Assert.Equal(plain.pos[0].x - 2, m.pos[0].x, 4);
        Assert.Equal(plain.pos[0].y + 2, m.pos[0].y, 4);
        Assert.Equal(plain.pos[2].x + 2, m.pos[2].x, 4);
    }

    /// <summary>
    /// With a width of 1 on a quad 10 wide, the positions move out by 1 and the uv by 1/10, so 0..1
    /// becomes -0.1..1.1. Both must grow by the same share, or the glyph would look stretched
    /// inside its larger quad.
    /// </summary>
    [Fact]
    public void An_outlined_quad_grows_by_the_width_and_its_uv_box_by_the_same_share()
    {
        var t = NewText(extended: false);
        t.outline = true;
        t.outlineWidth = 1;
        // The corners run top left, top right, bottom right, bottom left, and the expected tuples
        // (x, y, u, v) below follow the same order.
        var quad = new List<UIVertex>
        {
            V(0, 10, 0, 1), V(10, 10, 1, 1), V(10, 0, 1, 0), V(0, 0, 0, 0),
        };
        var vb = new VertexBuilder();
        t.ProduceGlyph(quad, 0, 1f, 0f, 0f, false, vb);
        var got = new UIVertex();
        var expected = new[] { (-1f, 11f, -0.1f, 1.1f), (11f, 11f, 1.1f, 1.1f), (11f, -1f, 1.1f, -0.1f), (-1f, -1f, -0.1f, -0.1f) };
        for (var k = 0; k < 4; k++)
        {
            vb.PopulateUIVertex(ref got, k);
            Assert.Equal(expected[k].Item1, got.position.x, 4);
            Assert.Equal(expected[k].Item2, got.position.y, 4);
            Assert.Equal(expected[k].Item3, got.uv0.x, 4);
            Assert.Equal(expected[k].Item4, got.uv0.y, 4);
            // uv2 keeps the box from before the growth, which tells the glyph's own area from the
            // added margin.
            Assert.Equal(new Vector4(0, 0, 1, 1), got.uv2);
        }
    }

    /// <summary>
    /// Starts from simpleVert so that the fields not set here hold usable defaults.
    /// </summary>
    private static UIVertex V(float x, float y, float u, float v)
    {
        var r = UIVertex.simpleVert;
        r.position = new Vector3(x, y, 0);
        r.uv0 = new Vector4(u, v, 0, 0);
        return r;
    }

    /// <summary>
    /// The space in "a b" has no area and yields nothing. The two letters give 2 × 6 = 12 vertices
    /// and 2 × 12 = 24 indices, which is four triangles per glyph.
    /// </summary>
    [Fact]
    public void Three_colour_glyphs_take_six_vertices_and_degenerate_ones_are_dropped()
    {
        var t = NewText(extended: false);
        t.text = "a b";
        t.SetTriGradient(Color.red, Color.green, Color.blue);
        Assert.True(t.vg2);
        var m = Rebuild(t);
        Assert.Equal(12, m.pos.Length);
        Assert.Equal(24, m.indices.Length);
        // Vertex 0 is on the top edge, vertex 2 on the bottom edge, and vertex 4 is one of the two
        // extra ones halfway between, where the middle colour sits.
        Assert.Equal(Color.red, m.colors[0]);
        Assert.Equal(Color.blue, m.colors[2]);
        Assert.Equal(Color.green, m.colors[4]);
        Assert.Equal((m.pos[0].y + m.pos[2].y) / 2, m.pos[4].y, 4);

        // The main colour ends the three-colour gradient even when it does not change; the tri call turns it on again.
        t.color = Color.red;
        Assert.False(t.vg2);
        t.SetTriGradient(Color.red, Color.green, Color.blue);
        Assert.True(t.vg2);
    }

    [Fact]
    public void Vertical_gradient_colours_the_top_and_bottom_corners()
    {
        var t = NewText(extended: false);
        // The tag asks for green, but the gradient overrides it: the corners take the main colour,
        // white here, and the gradient colour, and no green vertex is left.
        t.text = "<color=#00FF00>a</color>";
        t.verticalGradient = true;
        t.gradientColor = Color.black;
        var m = Rebuild(t);
        // FindIndex gives the first vertex that lies elsewhere than vertex 0, or -1 when there is
        // none. Less one, that second case is -2, so the last check fails when all vertices share
        // one point.
        var glyph = Array.FindIndex(m.pos, p => p.x != m.pos[0].x || p.y != m.pos[0].y) - 1;
        Assert.Contains(m.colors, c => c == Color.white);
        Assert.Contains(m.colors, c => c == Color.black);
        Assert.DoesNotContain(m.colors, c => c == Color.green);
        Assert.True(glyph >= -1);
    }

    [Fact]
    public void Ellipsis_replaces_the_last_visible_character_and_later_marks_are_not_placed()
    {
        USpriteMgr.Instance.AddSprite("Global_RichText", NewSprite("gem"));
        // At 10 per glyph, a width of 50 holds five characters. The fifth, 'X', gives way to the
        // dots, which leaves 4 × 4 = 16 glyph vertices and 3 × 4 = 12 for the dots.
        var t = NewText(width: 50, height: 20);
        t.autoEllipsis = true;
        t.text = "abcdXfgh<img=gem/>";
        var m = Rebuild(t);
        var solid = m.pos.Count(p => p.z == TextExtender.CUSTOM_VERT_Z);
        Assert.Equal(12, solid);
        Assert.Equal(16 + 12, m.pos.Length);
        var dots = m.pos.Where(p => p.z == TextExtender.CUSTOM_VERT_Z).Select(p => p.x).ToArray();
        // At the cursor of 'X' (40), a = 20 × 0.05 = 1: dots centred at 43, 49 and 55 with half-side 1.
        Assert.Equal(42f, dots.Min(), 3);
        Assert.Equal(56f, dots.Max(), 3);
        var img = ((TextExtendData)t.extendData!).images[0];
        // The image mark comes after the cut, so its object must not be asked to become active.
        Assert.NotEqual(1, img.goNeedActive);

        t.text = "abc";
        // Three characters take 30 of the 50 units, so nothing is cut and the mesh has 3 × 4
        // vertices without dots.
        var fits = Rebuild(t);
        Assert.Equal(12, fits.pos.Length);
        Assert.DoesNotContain(fits.pos, p => p.z == TextExtender.CUSTOM_VERT_Z);
    }

    [Fact]
    public void Without_an_extender_the_ellipsis_draws_no_dots()
    {
        // The extender must be gone before the label is created and rebuilt, because it is what
        // draws the dots.
        TextExtensionManager.Release();
        var t = NewText(width: 50, height: 20, extended: false);
        t.autoEllipsis = true;
        t.text = "abcdXfgh";
        var m = Rebuild(t);
        Assert.DoesNotContain(m.pos, p => p.z == TextExtender.CUSTOM_VERT_Z);
        Assert.Null(t.extendData);
    }

    [Fact]
    public void Underline_and_strike_on_one_range_draw_two_bars_in_the_main_colour()
    {
        var t = NewText();
        t.color = new Color(1f, 0.5f, 0f, 1f);
        t.text = "<u><d>ab</d></u>";
        var m = Rebuild(t);
        var bars = Enumerable.Range(0, m.pos.Length).Where(i => m.pos[i].z == TextExtender.CUSTOM_VERT_Z).ToArray();
        Assert.Equal(8, bars.Length);
        // The main colour goes through Color32, so 0.5 is rounded to a step of 1/255. The expected
        // value takes the same round trip, or an exact comparison would fail.
        Assert.All(bars, i => Assert.Equal((Color)(Color32)t.color, m.colors[i]));
        // The vertices of one bar lie next to each other, so groups of four are bars. Each is 2
        // high and 20 wide, the width of two glyphs.
        for (var b = 0; b < 2; b++)
        {
            var ys = bars.Skip(b * 4).Take(4).Select(i => m.pos[i].y).ToArray();
            Assert.Equal(2f, ys.Max() - ys.Min(), 4);
            var xs = bars.Skip(b * 4).Take(4).Select(i => m.pos[i].x).ToArray();
            Assert.Equal(20f, xs.Max() - xs.Min(), 4);
        }
    }

    [Fact]
    public void More_image_marks_than_the_map_tells_apart_log_once_and_the_rest_is_drawn()
    {
        USpriteMgr.Instance.AddSprite("Global_RichText", NewSprite("gem"));
        var t = NewText(width: 100, height: 40);
        t.horizontalOverflow = HorizontalOverflow.Overflow;
        // The underlined text comes after the surplus marks, so finding it in the mesh proves that
        // parsing went on past the logged error.
        t.text = string.Concat(Enumerable.Repeat("<img=gem/>", 1002)) + "<u>ok</u>";
        var m = Rebuild(t);
        Assert.Single(Errors, e => e == TextExtender.CalculateError);
        Assert.Equal(8 + 4, m.pos.Length);   // the two glyphs and the underline
        // Image objects are dealt with in LateUpdate and not in the rebuild, so the thousandth
        // mark is looked at after this call.
        TextImageRebuildMgr.LateUpdate();
        var d = (TextExtendData)t.extendData!;
        Assert.True(d.images[999].go!.activeSelf);
    }
}
