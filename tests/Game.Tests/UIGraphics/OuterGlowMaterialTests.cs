/*
 * Checks which shader program a graphic is drawn with while a glow effect is on, off and on again,
 * and what the glow writes into the mesh. The helpers build an image or a text under the fixture's
 * canvas, with the default material or a given one. Engine.Step then runs a frame, and the
 * recording render backend keeps the drawn items, from which shader, material and mesh are read.
 * The assertions thus see what reached the backend and not just what the component reports.
 */
using Engine.Core;
using Engine.Headless;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using GameEngine.UI;
using GameEngine.UI.TextExtensions;

namespace Game.Tests.UIGraphics;

/// <summary>
/// Which program a glowing graphic is drawn with: the glow material stands in for the default UI material only,
/// follows the effect being switched on and off, and leaves the text-extension and authored materials alone.
/// </summary>
[Collection("Engine")]
public sealed class OuterGlowMaterialTests : RichTextFixture
{
    /// <summary>
    /// Read anew on each use, so it follows whichever render system is installed at that moment.
    /// The cast fails if that system does not record.
    /// </summary>
    private static RecordingRenderBackend Backend => (RecordingRenderBackend)RenderSystem.installed!.backend;

    /// <summary>
    /// Steps a frame first, so a change made just before the call is part of the draw. Single also
    /// demands that the graphic is drawn exactly once: a missing or doubled item raises.
    /// </summary>
    private string DrawnShader(Graphic g)
    {
        Engine.Step();
        return Backend.LastItems.Single(i => ReferenceEquals(i.source, g)).shader.name;
    }

    private Image NewImage(Material? material)
    {
        var o = new SceneObject("image", typeof(RectTransform));
        ((RectTransform)o.transform).SetParent(Canvas.transform, false);
        ((RectTransform)o.transform).sizeDelta = new Vector2(100, 40);
        var img = o.AddComponent<Image>();
        // With null the property is left alone, so the image stays on the default material, the
        // only case in which the glow material may step in.
        if (material != null) img.material = material;
        return img;
    }

    /// <summary>
    /// A material name asks for a text with the extension and null for a plain one. The material is
    /// assigned while the text is disabled, so the enable that follows already finds the named
    /// material in place.
    /// </summary>
    private Text NewGlowText(string? materialName)
    {
        var t = NewText(extended: materialName != null);
        t.text = "glow";
        if (materialName != null)
        {
            t.enabled = false;
            t.material = new Material(BuiltinShaders.ui) { name = materialName };
            t.enabled = true;
        }
        return t;
    }

    public static TheoryData<string, string, string> Cases => new()
    {
        // graphic, its material, program of the glowing draw
        { "image", "default", BuiltinShaders.OuterGlowName },
        { "image", "authored", BuiltinShaders.UIDefaultName },
        { "text", "default", BuiltinShaders.OuterGlowName },
        { "text", TextMaterialManager.PlaceholderName, TextMaterialManager.ShaderName },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_glow_draws_with_the_glow_program_only_in_place_of_the_default_material(string graphic, string material, string glowing)
    {
        Graphic g;
        MeshEffect glow;
        if (graphic == "image")
        {
            var img = NewImage(material == "authored" ? new Material(Shader.Find(BuiltinShaders.UIDefaultName)!) { name = "Mine" } : null);
            g = img;
            glow = img.sceneObject.AddComponent<UIImageOuterGlow>();
        }
        else
        {
            var t = NewGlowText(material == "default" ? null : material);
            g = t;
            glow = t.sceneObject.AddComponent<TextOuterGlow>();
        }
        // The program expected without the glow. Only the default material is replaced by the
        // glow, so for the other cases the answer is the same whether the effect is on or off.
        var plain = material == "default" ? BuiltinShaders.UIName : glowing;

        Assert.Equal(glowing, DrawnShader(g));
        // Switching off and on again shows that the replacement is undone and then made anew, not
        // applied once when the component is added.
        glow.enabled = false;
        Assert.Equal(plain, DrawnShader(g));
        glow.enabled = true;
        Assert.Equal(glowing, DrawnShader(g));
    }

    [Fact]
    public void Glowing_graphics_share_one_glow_material_and_the_glow_copies_reach_it_with_z_and_uv1()
    {
        var a = NewImage(null);
        var b = NewImage(null);
        // Only the first image gets a distance of its own, so the two graphics differ in a setting
        // while still having to share one material.
        a.sceneObject.AddComponent<UIImageOuterGlow>().effectDistance = 4;
        b.sceneObject.AddComponent<UIImageOuterGlow>();
        Engine.Step();

        var items = Backend.LastItems.Where(i => i.source is Image).ToList();
        Assert.Equal(2, items.Count);
        // With the same material instance on both items, a distance set per image cannot live in
        // the material. It travels in the vertices, as the z values checked below show.
        Assert.All(items, i => Assert.Same(OuterGlowEffect.glowMaterial, i.material));
        var mesh = items.Single(i => ReferenceEquals(i.source, a)).mesh!;
        var uv1 = new List<Vector4>();
        mesh.GetUVs(1, uv1);
        // Eight vertices of glow copies, two quads, come before the four of the picture itself.
        // The copies carry the distance 4 in z and the picture keeps 0, which tells the two groups
        // apart.
        Assert.Equal(12, mesh.vertexCount);
        Assert.All(mesh.vertices.Take(8), v => Assert.Equal(4f, v.z));
        Assert.All(mesh.vertices.Skip(8), v => Assert.Equal(0f, v.z));
        Assert.All(uv1.Take(8), r => Assert.Equal(new Vector4(0, 0, 1, 1), r));
    }
}
