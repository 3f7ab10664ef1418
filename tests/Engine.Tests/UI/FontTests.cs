/*
 * Checks how fonts answer glyph requests and how text draws from them: metrics read from a file,
 * fallback between fonts, growth of the glyph atlas, failed loads and synthetic styles. A glyph
 * request fills an atlas as a side effect, so the atlas size tells which font took the glyph in.
 * Tests that lay out a Text need engine.Step() before its mesh can be read; the others query the
 * Font or TextGenerator directly.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public class FontTests : UITestBase
{
    /// <summary>
    /// FromFile returns null for a missing file, so the tests that load these two fonts fail on a
    /// machine without them.
    /// </summary>
    private const string Cjk = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
    private const string Latin = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [Fact]
    public void Metrics_come_from_the_file()
    {
        var f = Font.FromFile(Cjk)!;
        Assert.NotNull(f);
        Assert.True(f.GetCharacterInfo('中', out var g, 24));
        // The index and the advance belong to this one font file; another build of it may carry
        // different values.
        Assert.Equal(2012, g.index);
        Assert.Equal(20.47f, g.advance, 2);
        Assert.True(g.hasBox);
        Assert.Equal(24f, f.ascent(24) - f.descent(24), 3);
        Assert.True(g.uv.z > g.uv.x && g.uv.w > g.uv.y);
    }

    [Fact]
    public void Fallback_glyphs_land_in_the_primary_atlas_and_a_glyph_missing_everywhere_uses_glyph_zero()
    {
        var latin = Font.FromFile(Latin)!;
        var cjk = Font.FromFile(Cjk)!;
        latin.fallbackFonts.Add(cjk);
        Assert.False(latin.HasCharacter('中'));
        Assert.True(latin.GetCharacterInfo('中', out var g, 24));
        Assert.Equal(2012, g.index);
        // The fallback font supplies the glyph, yet its own atlas stays at 0: the glyph is placed
        // in the atlas of the font that was asked.
        Assert.Equal(0, cjk.atlasSize);
        Assert.Equal(512, latin.atlasSize);
        Assert.True(latin.GetCodepointInfo(0x10FFFD, out var missing, 24));
        Assert.Equal(0, missing.index);
    }

    [Fact]
    public void Atlas_growth_raises_texture_rebuilt_and_tracked_texts_rebuild()
    {
        var f = Font.FromFile(Cjk)!;
        FontFallbackLoader.Register("cjk", f);
        var canvas = OverlayCanvas();
        var rt = Child(canvas.transform, "T", new Vector2(300, 100));
        var text = Add<Text>(rt);
        text.fontName = "cjk";
        text.fontSize = 20;
        text.text = "中文";
        engine.Step();
        Assert.Equal(1, FontUpdateTracker.TrackedCount(f));
        var before = text.canvasItem.mesh.uv;
        var rebuilt = 0;
        f.textureRebuilt.Add(_ => rebuilt++);
        var sb = new System.Text.StringBuilder();
        // A 512 square holds about 10 × 10 cells of 48 pixels, so 600 glyphs at that size force
        // the atlas to grow.
        for (var c = 0x4E00; c < 0x4E00 + 600; c++) sb.Append((char)c);
        f.RequestCharacters(sb.ToString(), 48);
        Assert.True(rebuilt >= 1);
        Assert.True(f.atlasSize >= 1024);
        engine.Step();
        var after = text.canvasItem.mesh.uv;
        // Nothing on the text itself changed, so new coordinates can only come from the rebuild
        // that the atlas growth caused.
        Assert.NotEqual(before[0], after[0]);
        Assert.True(f.GetCharacterInfo('中', out var g, 20));
        Assert.Equal(g.uv.x, after[0].x, 4);
    }

    [Fact]
    public void Bad_font_bytes_and_missing_files_log_and_return_null()
    {
        Assert.Null(Font.FromBytes(new byte[40], "zeros"));
        Assert.Null(Font.FromFile("/nonexistent/font.ttf"));
        Assert.Contains(Errors, e => e.Contains("font"));
        var canvas = OverlayCanvas();
        var text = Add<Text>(Child(canvas.transform, "T", new Vector2(100, 100)));
        text.fontName = "no_such_font";
        text.text = "abc";
        engine.Step();
        Assert.Equal(0, text.canvasItem.mesh.vertexCount);
    }

    [Fact]
    public void Synthetic_bold_widens_the_advance_and_italic_shears()
    {
        var f = Font.CreateFixedMetric("fx");
        Assert.True(f.GetCharacterInfo('a', out var n, 48));
        Assert.True(f.GetCharacterInfo('a', out var b, 48, FontStyle.Bold));
        Assert.Equal(n.advance + 2f, b.advance);
        var g = new TextGenerator();
        g.Populate("<i>a</i>", new TextSettings { font = f, fontSize = 10, lineSpacing = 1, richText = true, generationExtents = new Vector2(100, 100), pivot = new Vector2(0, 1), scaleFactor = 1, color = Color.white });
        // The three characters of the opening tag keep their quads, so 'a' is quad 3 and starts at
        // vertex 3 × 4 = 12.
        var v = g.verts;
        Assert.Equal(2f, v[12].position.x - v[15].position.x, 3);
    }
}
