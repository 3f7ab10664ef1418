/*
 * Checks that rendering assets survive the trip through a bundle. Each bundle is written in
 * memory, loaded back, and asked for typed assets, whose properties are compared with the JSON and
 * bytes that went in. Materials, atlases and templates refer to other assets by name, so loading
 * one also has to find the texture, shader or mesh it uses. Missing shaders and unreadable meshes
 * are included to show that they are logged and do not stop the test with an exception.
 */
using System.Text;
using System.Text.Json.Nodes;
using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderingAssetTests : RenderTestBase
{
    /// <summary>
    /// Builds the nested object that marks a JSON value as a reference to an asset by name, not as
    /// plain data.
    /// </summary>
    private static JsonObject Ref(string name) => new() { ["$asset"] = new JsonObject { ["name"] = name } };

    /// <summary>
    /// A 4 by 2 image with an opaque red first pixel and a half-transparent blue last one. PNG is
    /// lossless, so exact colours can be compared after loading.
    /// </summary>
    private static byte[] Png()
    {
        var t = new Texture2D(4, 2);
        var px = new Color32[8];
        px[0] = new Color32(255, 0, 0, 255);
        px[7] = new Color32(0, 0, 255, 128);
        t.SetPixels32(px);
        return t.EncodeToPNG();
    }

    /// <summary>
    /// One bundle holds every kind the first test loads, with names that link them: the material
    /// uses the shader and texture, and the atlas uses the texture. The unreadable mesh must not
    /// prevent the others from loading.
    /// </summary>
    private static Bundle BuildBundle()
    {
        var w = new BundleWriter("fx/demo.assetbundle");
        // This single entry is loaded both as a texture and as a sprite, because its metadata
        // describes both.
        w.AddAsset("tex", "texture", new JsonObject
        {
            ["texture"] = new JsonObject { ["format"] = "RGBA32", ["filter"] = "point", ["wrap"] = "repeat", ["readable"] = true },
            ["sprite"] = new JsonObject { ["pivot"] = new JsonArray(0.5, 0), ["ppu"] = 2 },
        }, Png(), "png");
        var meta = new JsonObject
        {
            ["name"] = "Test/Glow", ["queue"] = 3100, ["keywords"] = new JsonArray("GLOW_ON"),
            ["properties"] = new JsonObject
            {
                ["_MainTex"] = new JsonObject { ["type"] = "texture", ["default"] = "black" },
                ["_Power"] = new JsonObject { ["type"] = "float", ["default"] = 2.5 },
            },
            ["arrays"] = new JsonObject { ["_Points"] = new JsonObject { ["type"] = "vector", ["length"] = 4 } },
            ["subshaders"] = new JsonArray(new JsonObject
            {
                ["lod"] = 200,
                ["passes"] = new JsonArray(new JsonObject
                {
                    ["vs"] = "v", ["fs"] = "f", ["blend"] = new JsonArray("SrcAlpha", "One"), ["zwrite"] = false, ["ztest"] = "Always",
                }),
            }),
        };
        // The shader's JSON holds no source text. Its pass names the extra entries "v" and "f", so
        // these keys must match the "vs" and "fs" values above.
        w.AddAsset("glow", "shader", null, Encoding.UTF8.GetBytes(meta.ToJsonString()), "json",
            new Dictionary<string, BundleEntry> { ["v"] = new(Encoding.UTF8.GetBytes("void main(){}"), "vert"), ["f"] = new(Encoding.UTF8.GetBytes("void main(){ }"), "frag") });
        // A queue of -1 defers to the shader, so the loaded material reports 3100. The float of 4
        // replaces the shader's default of 2.5.
        var mat = new JsonObject
        {
            ["shader"] = "Test/Glow", ["queue"] = -1, ["keywords"] = new JsonArray("GLOW_ON"),
            ["floats"] = new JsonObject { ["_Power"] = 4 },
            ["colors"] = new JsonObject { ["_Color"] = new JsonArray(1, 0.5, 0, 1) },
            ["textures"] = new JsonObject { ["_MainTex"] = new JsonObject { ["texture"] = Ref("tex"), ["offset"] = new JsonArray(0.5, 0), ["scale"] = new JsonArray(2, 2) } },
        };
        w.AddAsset("glowmat", "material", null, Encoding.UTF8.GetBytes(mat.ToJsonString()), "json");
        w.AddAsset("atlas", "spriteAtlas", new JsonObject
        {
            ["atlas"] = new JsonObject { ["sprites"] = new JsonArray(new JsonObject { ["name"] = "corner", ["texture"] = Ref("tex"), ["rect"] = new JsonArray(2, 0, 2, 2), ["pivot"] = new JsonArray(0, 0), ["ppu"] = 100, ["border"] = new JsonArray(0, 0, 0, 0) }) },
        });
        var mesh = Quad();
        w.AddAsset("quad", "mesh", null, MeshCodec.Encode(mesh));
        // Three bytes are too few for a mesh, so loading this one must fail.
        w.AddAsset("broken", "mesh", null, [1, 2, 3]);
        return Bundle.LoadFromMemory(w.Build())!;
    }

    [Fact]
    public void Rendering_kinds_load_from_a_bundle_and_resolve_their_references()
    {
        var b = BuildBundle();
        var tex = b.LoadAsset<Texture2D>("tex")!;
        Assert.Equal((4, 2), (tex.width, tex.height));
        Assert.Equal(FilterMode.Point, tex.filterMode);
        Assert.Equal(TextureWrapMode.Repeat, tex.wrapMode);
        Assert.Equal(new Color32(255, 0, 0, 255), tex.GetPixels32()[0]);
        var sprite = b.LoadAsset<Sprite>("tex")!;
        // The sprite must use the texture object already loaded, not a second one decoded from the
        // same entry.
        Assert.Same(tex, sprite.texture);
        // The sprite reports its pivot in pixels: 0.5 of the 4-pixel width is 2.
        Assert.Equal(new Vector2(2, 0), sprite.pivot);

        var mat = b.LoadAsset<Material>("glowmat")!;
        Assert.Equal("Test/Glow", mat.shader.name);
        // Loading the material also makes its shader available by name, and both routes lead to
        // the same object.
        Assert.Same(mat.shader, Shader.Find("Test/Glow"));
        Assert.Equal(3100, mat.renderQueue);
        Assert.Equal(4f, mat.GetFloat("_Power"));
        Assert.Same(tex, mat.mainTexture);
        Assert.Equal(new Vector2(0.5f, 0), mat.mainTextureOffset);
        Assert.Equal(["GLOW_ON"], mat.variant.keywords);
        var pass = mat.shader.subShaders[0].passes[0];
        Assert.Equal((BlendFactor.SrcAlpha, BlendFactor.One), pass.state.blend);
        Assert.Equal(CompareFunction.Always, pass.state.zTest);
        Assert.False(pass.state.zWrite);
        Assert.Equal("void main(){}", pass.vertexSource);
        Assert.Equal(4, mat.shader.FindProperty(ShaderProps.ToId("_Points"))!.arrayLength);

        var atlas = b.LoadAsset<SpriteAtlas>("atlas")!;
        Assert.Equal(1, atlas.spriteCount);
        var corner = atlas.GetSprite("corner")!;
        // The suffix shows that the atlas hands out a copy of its sprite.
        Assert.Equal("corner(Clone)", corner.name);
        Assert.Equal(new Rect(2, 0, 2, 2), corner.rect);
        // The result is minimum then maximum. The rect covers x from 2 to 4 of 4 pixels and the
        // full height of 2, giving 0.5, 0, 1, 1.
        Assert.Equal((0.5f, 0f, 1f, 1f), corner.UVRect());

        var quad = b.LoadAsset<Mesh>("quad")!;
        Assert.Equal(4, quad.vertexCount);
        Assert.Equal([0, 1, 2, 2, 3, 0], quad.triangles);
        Assert.Null(b.LoadAsset<Mesh>("broken"));
        // Either message is accepted, since the test needs a reported decode failure and not one
        // exact wording.
        Assert.Contains(Errors, e => e.Contains("truncated") || e.Contains("mask"));
    }

    [Fact]
    public void A_template_keeps_its_mesh_and_material_references_so_copies_draw_their_mesh()
    {
        // The template names its components as text, so the assembly that holds them is registered
        // before anything is loaded.
        TypeRegistry.RegisterAssembly(typeof(MeshFilter).Assembly);
        var w = new BundleWriter("prefab/node.assetbundle");
        w.AddAsset("quad", "mesh", null, MeshCodec.Encode(Quad()));
        w.AddAsset("mat", "material", null, Encoding.UTF8.GetBytes("""{"shader":"Builtin/Unlit"}"""), "json");
        var data = new TemplateData();
        // The inner call creates the root "Node", and the outer one adds "Quad" beneath it.
        var child = data.AddObject("Quad", data.AddObject("Node"));
        // The keys are the components' field names, so renaming _mesh or _materials means changing
        // these strings as well.
        child.AddComponent("Engine.Rendering.MeshFilter").fields["_mesh"] = TemplateData.Asset(null, "quad");
        child.AddComponent("Engine.Rendering.MeshRenderer").fields["_materials"] = new JsonArray(TemplateData.Asset(null, "mat"));
        w.AddTemplate("node", data);
        var b = Bundle.LoadFromMemory(w.Build())!;
        var template = b.LoadAsset<Template>("node")!;
        // Checked before copying, so a reference lost during loading is told apart from one lost
        // by Instantiate.
        Assert.Empty(template.unresolvedReferences);
        Assert.Empty(Errors);
        var copy = EngineObject.Instantiate(template.root);
        // Removing the suffix keeps this check independent of how copies are named.
        Assert.Equal("Node", copy.name.Replace("(Clone)", ""));
        Assert.Equal(1, copy.transform.childCount);
        var quad = copy.transform.GetChild(0).sceneObject;
        var filter = quad.GetComponent<MeshFilter>();
        Assert.NotNull(filter);
        Assert.Equal(4, filter.sharedMesh!.vertexCount);
        Assert.Equal("mat", quad.GetComponent<MeshRenderer>()!.sharedMaterial!.name);
    }

    [Fact]
    public void A_material_whose_shader_is_missing_draws_with_the_error_shader()
    {
        var w = new BundleWriter("m.assetbundle");
        // The description sits in the metadata under a "material" key here, while the other
        // materials carry it as a JSON payload.
        w.AddAsset("m", "material", new JsonObject { ["material"] = new JsonObject { ["shader"] = "No/Such" } });
        var mat = Bundle.LoadFromMemory(w.Build())!.LoadAsset<Material>("m")!;
        // The material still loads, with the error shader in place of the missing one, and the log
        // names the shader that was not found.
        Assert.Equal(BuiltinShaders.ErrorName, mat.shader.name);
        Assert.Contains(Errors, e => e.Contains("No/Such"));
    }

    [Fact]
    public void Built_in_engine_assets_are_registered()
    {
        Assert.NotNull(BuiltinResources.Get<Shader>("Builtin/UI"));
        Assert.NotNull(BuiltinResources.Get<Material>(RenderingModule.DefaultUIMaterialName));
        var s = BuiltinResources.Get<Sprite>(RenderingModule.WhiteSpriteName)!;
        Assert.Equal(Color.white, s.texture!.GetPixel(0, 0));
        // Walks the full list of built-in names, so a newly added shader is covered without
        // changing the test. Each must be found by name, be supported, and have a fragment entry
        // point in every pass of its first subshader.
        foreach (var n in BuiltinShaders.names)
        {
            var shader = Shader.Find(n)!;
            Assert.True(shader.isSupported);
            Assert.All(shader.subShaders[0].passes, p => Assert.Contains("void main()", p.fragmentSource));
        }
        Assert.Equal(4, Texture2D.white.width);
    }
}
