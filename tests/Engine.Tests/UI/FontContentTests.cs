/*
 * Takes real fonts through the content build and the text generator. The build tests write a font
 * list into a temporary fixture and either load the resulting bundles or expect a failure; the
 * last test lays out mixed text directly from installed font files.
 */
using Content.Build;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Tests.Content;
using Engine.UI;

namespace Engine.Tests.UI;

public class FontContentTests : UITestBase
{
    [Fact]
    public void Font_bundles_built_from_the_font_list_load_as_fonts_with_the_file_metrics()
    {
        using var fixture = new ContentFixture();
        fixture.Write("fonts.json", """
            { "fonts": [
              { "file": "wqy-microhei.ttc", "bundle": "font/font_normal_base.assetbundle", "asset": "font_normal_base" },
              { "file": "DejaVuSans.ttf", "builtin": "Driver/font_driver" } ] }
            """);
        var output = ContentPipeline.Build(fixture.source, ContentFixture.steps);
        // Output keys have a leading path, so the bundle is found by its ending; Single also fails
        // if two match.
        var bundle = Bundle.LoadFromMemory(output.files.Single(f => f.Key.EndsWith("/font/font_normal_base.assetbundle")).Value)!;
        var font = bundle.LoadAsset<Font>("font_normal_base");
        Assert.NotNull(font);
        Assert.True(font!.GetCharacterInfo('中', out var g, 24));
        // This index depends on the glyph order inside the font file, so another edition of the
        // font could change it.
        Assert.Equal(2012, g.index);
        var manifest = System.Text.Encoding.UTF8.GetString(output.files["build-manifest.json"]);
        Assert.Contains("wqy-microhei.ttc", manifest);
        // An entry with "builtin" instead of "bundle" ends up in the shared built-in bundle under
        // that name.
        var builtin = Bundle.LoadFromMemory(output.files[ContentBuild.BuiltinBundlePath])!;
        Assert.NotNull(builtin.LoadAsset<Font>("Driver/font_driver"));
    }

    [Fact]
    public void A_font_list_naming_a_missing_file_fails_the_build_with_its_name()
    {
        using var fixture = new ContentFixture();
        fixture.Write("fonts.json", """{ "fonts": [ { "file": "no-such-font.ttf", "bundle": "font/x.assetbundle", "asset": "x" } ] }""");
        var e = Assert.Throws<ContentBuildException>(() => ContentPipeline.Build(fixture.source, ContentFixture.steps));
        // The message must name the file, so that the faulty entry can be found in the list.
        Assert.Contains("no-such-font.ttf", e.Message);
    }

    [Fact]
    public void Chinese_text_lays_out_from_the_cjk_font_with_latin_fallback_chain()
    {
        // Both fonts must be installed at these exact paths, or the test fails.
        var latin = Font.FromFile("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf")!;
        latin.fallbackFonts.Add(Font.FromFile("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc")!);
        var g = new TextGenerator();
        g.Populate("A中", new TextSettings { font = latin, fontSize = 24, lineSpacing = 1, richText = true, generationExtents = new Vector2(500, 100), pivot = new Vector2(0, 1), scaleFactor = 1, color = Color.white });
        // Two characters at four vertices each make 8; the second character owns vertices 4 to 7.
        Assert.Equal(8, g.vertexCount);
        Assert.Equal(20.47f, g.characters[1].charWidth, 2);
        // Checks that the fallback glyph has a real quad: positive width, and different texture
        // coordinates at opposite corners.
        Assert.True(g.verts[4].position.x < g.verts[5].position.x);
        Assert.NotEqual(g.verts[4].uv0, g.verts[6].uv0);
    }
}
