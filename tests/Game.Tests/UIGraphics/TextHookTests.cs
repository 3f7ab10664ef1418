/*
 * Covers two switches on the text component and the clean-up of its extension data. Culling is
 * read from the canvas item right after the colour is set. The material tests enable texts whose
 * material bears the placeholder name and check that TextMaterialManager gives them one shared
 * material, whose texel size has to follow the font texture.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using GameEngine.UI;

namespace Game.Tests.UIGraphics;

/// <summary>The text component's added switches: culling of transparent text and the shared per-font material.</summary>
[Collection("Engine")]
public sealed class TextHookTests : RichTextFixture
{
    /// <summary>
    /// Culling by alpha stops at 0.01 itself: 0.005 is culled, 0.01 is not. With the flag set even
    /// an opaque text gets it.
    /// </summary>
    [Theory]
    [InlineData(0.005f, false, true)]
    [InlineData(0.01f, false, false)]
    [InlineData(1f, true, true)]
    public void Transparent_text_is_culled_when_asked_or_nearly_invisible(float alpha, bool flag, bool culled)
    {
        var t = NewText();
        t.SetCanvasRendererCullTransparentMesh(flag);
        t.color = new Color(1, 1, 1, alpha);
        Assert.Equal(culled, t.canvasItem.cullTransparentMesh);
    }

    /// <summary>
    /// The material is assigned while the text is disabled, so that enabling it meets the name
    /// already in place and can swap a placeholder for the shared material.
    /// </summary>
    private Text TextWithMaterial(string materialName)
    {
        var t = NewText();
        t.enabled = false;
        t.material = new Material(BuiltinShaders.ui) { name = materialName };
        t.enabled = true;
        return t;
    }

    [Fact]
    public void Texts_of_one_font_share_a_material_only_when_theirs_is_the_placeholder()
    {
        var a = TextWithMaterial(TextMaterialManager.PlaceholderName);
        var b = TextWithMaterial(TextMaterialManager.PlaceholderName);
        var own = TextWithMaterial("Mine");
        Assert.Same(a.material, b.material);
        Assert.Equal(TextMaterialManager.ShaderName, a.material.shader.name);
        var tex = a.mainTexture;
        // The vector holds 1/width, 1/height, width, height of the font texture.
        Assert.Equal(new Vector4(1f / tex.width, 1f / tex.height, tex.width, tex.height), a.material.GetVector("_TexelSize"));
        Assert.Equal("Mine", own.material.name);
        // Two placeholder texts make one entry, and the text with its own material adds none.
        Assert.Equal(1, TextMaterialManager.cachedCount);
        TextMaterialManager.Clear();
        Assert.Equal(0, TextMaterialManager.cachedCount);
    }

    [Fact]
    public void A_grown_font_texture_updates_the_shared_texel_size()
    {
        var t = TextWithMaterial(TextMaterialManager.PlaceholderName);
        var shared = t.material;
        var before = t.mainTexture.width;
        // 400 different characters at size 64 do not fit the current texture and force it to grow;
        // the check on the width proves it.
        var many = new string(Enumerable.Range(0x4E00, 400).Select(c => (char)c).ToArray());
        t.font!.RequestCharacters(many, 64, FontStyle.Normal);
        var after = t.mainTexture.width;
        Assert.True(after > before);
        TextMaterialManager.UpdateFontTextureSize(t);
        Assert.Equal(new Vector4(1f / after, 1f / t.mainTexture.height, after, t.mainTexture.height), shared.GetVector("_TexelSize"));
        // The existing material is updated in place, so a text enabled later still receives the
        // same object.
        Assert.Same(shared, TextMaterialManager.GetMaterial(TextWithMaterial(TextMaterialManager.PlaceholderName)));
    }

    [Fact]
    public void Destroying_a_text_forgets_its_marks_and_handler()
    {
        var t = NewText();
        t.text = "<l=x>a</l>";
        // Taken before the destruction, because the text drops its reference and the emptied links
        // could not be checked through it.
        var d = (TextExtendData)t.extendData!;
        t.SetClickHandler(_ => { });
        EngineObject.DestroyNow(t.sceneObject);
        Assert.Null(t.extendData);
        Assert.Empty(d.links);
    }
}
