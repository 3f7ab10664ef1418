/*
 * Checks how materials, property blocks, global values and shaders combine into what a draw sees.
 * Some tests read a material directly; others step the engine and read the recorded item, which
 * covers the full path from renderer to draw. They also cover who owns an instantiated material,
 * how keywords and level of detail choose a variant, and what replaces a shader that cannot draw.
 * Global keywords, global values, registered shaders, lightmaps and fog are static state, so a
 * test that sets them affects more than its own objects.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MaterialTests : RenderTestBase
{
    /// <summary>
    /// Passing no sub-shaders gives a single one with one plain pass, so the shader can draw. Tests
    /// that care about the choice between sub-shaders pass their own.
    /// </summary>
    private static Shader TestShader(string name = "Test/Props", params SubShader[] subs) => new(name, 2000,
        ["FOG_ON", "MASKED"],
        [
            new ShaderProperty("_Amount", PropertyKind.Float, PropertyValue.Float(0.25f)),
            new ShaderProperty("_Tint", PropertyKind.Color, PropertyValue.Of(Color.red)),
        ],
        subs.Length > 0 ? subs : [new SubShader(0, [new ShaderPass("", "")])]);

    /// <summary>
    /// Each layer has its own value, so the number read names the layer that won: 4 for the block,
    /// 3 for the material, 2 for the global and 0.25 for the default. The last row shows that a
    /// block needs nothing beneath it.
    /// </summary>
    public static TheoryData<bool, bool, bool, float> Layers => new()
    {
        // block, material, global set → value seen by the draw
        { true, true, true, 4f },
        { false, true, true, 3f },
        { false, false, true, 2f },
        { false, false, false, 0.25f },
        { true, false, false, 4f },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void Draw_values_resolve_block_then_material_then_global_then_default(bool block, bool material, bool global, float expected)
    {
        MakeCamera();
        var mat = new Material(TestShader());
        var r = MakeRenderer("r", new Vector3(0, 0, 5), mat);
        if (global) Shader.SetGlobalFloat("_Amount", 2f);
        if (material) mat.SetFloat("_Amount", 3f);
        if (block)
        {
            var b = new PropertyBlock();
            b.SetFloat("_Amount", 4f);
            r.SetPropertyBlock(b);
        }
        engine.Step();
        Assert.Equal(expected, backend.LastFrame[0].items[0].GetFloat("_Amount"));
    }

    [Fact]
    public void A_block_is_copied_when_set_so_one_block_serves_many_renderers()
    {
        MakeCamera();
        var a = MakeRenderer("a", new Vector3(0, 0, 5), new Material(TestShader()));
        var b = MakeRenderer("b", new Vector3(0, 0, 6), new Material(TestShader()));
        var block = new PropertyBlock();
        block.SetColor("_Tint", Color.green);
        a.SetPropertyBlock(block);
        // The same block is changed after it was handed over. If the renderer kept a reference,
        // both items would end up black.
        block.SetColor("_Tint", Color.blue);
        b.SetPropertyBlock(block);
        block.SetColor("_Tint", Color.black);
        engine.Step();
        var items = backend.LastFrame[0].items.ToDictionary(i => i.objectName);
        Assert.Equal(Color.green, items["a"].GetColor("_Tint"));
        Assert.Equal(Color.blue, items["b"].GetColor("_Tint"));
        var read = new PropertyBlock();
        // Reading goes the other way: the renderer's stored values are written into the block the
        // caller passes in.
        a.GetPropertyBlock(read);
        Assert.Equal(Color.green, read.GetColor("_Tint"));
    }

    [Fact]
    public void Frozen_items_keep_the_values_of_their_frame()
    {
        MakeCamera();
        var mat = new Material(TestShader());
        MakeRenderer("r", new Vector3(0, 0, 5), mat);
        mat.SetFloat("_Amount", 1f);
        engine.Step();
        // Changed after the step, so a recorded item that looked its value up in the live material
        // would report 9.
        mat.SetFloat("_Amount", 9f);
        Assert.Equal(1f, backend.LastFrame[0].items[0].GetFloat("_Amount"));
    }

    [Fact]
    public void HasProperty_comes_from_the_shader_and_missing_reads_log_once()
    {
        var mat = new Material(TestShader());
        Assert.True(mat.HasProperty("_Amount"));
        // A value can be stored under a name the shader does not declare, and read back, but it
        // does not make the property exist for HasProperty.
        mat.SetFloat("_Undeclared", 5f);
        Assert.False(mat.HasProperty("_Undeclared"));
        Assert.Equal(5f, mat.GetFloat("_Undeclared"));
        Assert.Equal(0.25f, mat.GetFloat("_Amount"));
        Assert.Equal(Color.red, mat.GetColor("_Tint"));
        // A name that is neither set nor declared reads as 0. It is read twice to show that the
        // second read adds no further warning.
        Assert.Equal(0f, mat.GetFloat("_Nothing"));
        Assert.Equal(0f, mat.GetFloat("_Nothing"));
        Assert.Single(Logged(LogKind.Warning), e => e.Condition.Contains("_Nothing"));
    }

    [Fact]
    public void Renderer_material_instantiates_on_first_read_and_owns_the_copy()
    {
        var shared = new Material(TestShader()) { name = "Base" };
        var r = MakeRenderer("r", Vector3.zero, shared);
        Assert.Same(shared, r.sharedMaterial);
        // The first read of this property has a side effect: it clones the shared material and
        // puts the clone in its place, so sharedMaterial returns the clone from then on.
        var inst = r.material!;
        Assert.NotSame(shared, inst);
        Assert.Equal("Base (Instance)", inst.name);
        Assert.Same(inst, r.material);
        Assert.Same(inst, r.sharedMaterial);
        inst.SetFloat("_Amount", 7f);
        Assert.Equal(0.25f, shared.GetFloat("_Amount"));
        // The clone belongs to the renderer and is destroyed with it; the material it came from
        // may serve others and must survive.
        EngineObject.DestroyNow(r.sceneObject);
        Assert.True(inst.IsDestroyed);
        Assert.False(shared.IsDestroyed);
    }

    [Fact]
    public void Keywords_select_declared_variants_from_material_and_global_sets()
    {
        var mat = new Material(TestShader());
        mat.EnableKeyword("MASKED");
        // An undeclared keyword is remembered by the material but has no part in choosing the
        // variant, as the last assertion confirms.
        mat.EnableKeyword("NOT_DECLARED");
        Assert.Equal(["MASKED"], mat.variant.keywords);
        Shader.EnableKeyword("FOG_ON");
        // Material and global keywords are merged. FOG_ON comes first although it was enabled
        // last, so the list does not follow the order of enabling.
        Assert.Equal(["FOG_ON", "MASKED"], mat.variant.keywords);
        var key = mat.variant.key;
        mat.DisableKeyword("MASKED");
        Assert.Equal(["FOG_ON"], mat.variant.keywords);
        // The key must change with the keyword set, otherwise two variants would be taken for one.
        Assert.NotEqual(key, mat.variant.key);
        Shader.DisableKeyword("FOG_ON");
        Assert.Empty(mat.variant.keywords);
        Assert.Equal(["NOT_DECLARED"], mat.shaderKeywords);
    }

    [Fact]
    public void The_first_sub_shader_within_maximum_lod_is_used()
    {
        // Sub-shaders are tried in the order given. With no lower limit set, the one at 300 wins;
        // a maximum of 100 rules it out and leaves the one at 0.
        var shader = TestShader("Test/Lod",
            new SubShader(300, [new ShaderPass("", "", RenderState.Opaque, "high")]),
            new SubShader(0, [new ShaderPass("", "", RenderState.Opaque with { zTest = CompareFunction.Always }, "low")]));
        var mat = new Material(shader);
        Assert.Equal("high", mat.variant.subShader!.passes[0].name);
        // Lowering the limit must reach a material that exists already and has had its variant
        // read.
        shader.maximumLod = 100;
        Assert.Equal("low", mat.variant.subShader!.passes[0].name);
        Assert.Equal(CompareFunction.Always, mat.variant.subShader!.passes[0].state.zTest);
    }

    [Fact]
    public void A_shader_that_cannot_draw_falls_back_to_the_error_shader_with_one_log()
    {
        MakeCamera();
        // An empty list of sub-shaders leaves nothing to draw with.
        var broken = new Shader("Test/Broken", 2000, null, null, []);
        var mat = new Material(broken) { name = "broken" };
        MakeRenderer("r1", new Vector3(0, 0, 5), mat);
        MakeRenderer("r2", new Vector3(0, 0, 6), mat);
        // Two renderers over two frames request the broken material four times, yet one error is
        // expected.
        engine.StepFrames(2);
        Assert.All(backend.LastFrame[0].items, i => Assert.Equal(BuiltinShaders.ErrorName, i.shader.name));
        Assert.Single(Errors, e => e.Contains("broken"));
    }

    [Fact]
    public void Render_queue_follows_the_shader_until_set_and_texture_offset_scale_share_the_ST_vector()
    {
        var mat = new Material(TestShader());
        Assert.Equal(2000, mat.renderQueue);
        mat.renderQueue = 3500;
        Assert.Equal(3500, mat.renderQueue);
        // Assigning -1 clears the override, so the queue comes from the shader again.
        mat.renderQueue = -1;
        Assert.Equal(2000, mat.renderQueue);
        mat.SetTextureScale("_MainTex", new Vector2(2, 3));
        mat.SetTextureOffset("_MainTex", new Vector2(0.5f, 0.25f));
        // Scale occupies x and y, offset z and w. Setting the offset after the scale must keep the
        // first two components.
        Assert.Equal(new Vector4(2, 3, 0.5f, 0.25f), mat.GetVector("_MainTex_ST"));
        Assert.Equal(new Vector2(2, 3), mat.mainTextureScale);
        var copy = new Material(mat);
        Assert.Equal(new Vector2(0.5f, 0.25f), copy.mainTextureOffset);
        // The copy takes over the absence of an override too, and so reads the shader's 2000.
        Assert.Equal(2000, copy.renderQueue);
    }

    [Fact]
    public void Shader_find_prefers_the_latest_registered_then_built_ins()
    {
        Assert.Null(Shader.Find("Nope/Nothing"));
        Assert.Same(BuiltinShaders.ui, Shader.Find("Builtin/UI"));
        var a = TestShader("UI/Default");
        var b = TestShader("UI/Default");
        Shader.Register(a);
        Shader.Register(b);
        Assert.Same(b, Shader.Find("UI/Default"));
        // Destroying the newer shader uncovers the older one of the same name, so registering a
        // name twice must not discard the earlier entry.
        EngineObject.DestroyNow(b);
        Assert.Same(a, Shader.Find("UI/Default"));
    }

    [Fact]
    public void Lightmapped_renderers_see_their_lightmap_and_fog_follows_the_scene_settings()
    {
        MakeCamera();
        var lm = new Texture2D(2, 2) { name = "lm0" };
        Lightmaps.lightmaps = [new LightmapData { lightmapColor = lm }];
        var lit = MakeRenderer("lit", new Vector3(0, 0, 5));
        // The index picks an entry of the static lightmap list. The second renderer sets none and
        // must see no lightmap, although the list is not empty.
        lit.lightmapIndex = 0;
        MakeRenderer("unlit", new Vector3(0, 0, 6));
        engine.Step();
        var items = backend.LastFrame[0].items.ToDictionary(i => i.objectName);
        Assert.Same(lm, items["lit"].GetTexture("_Lightmap"));
        Assert.Null(items["unlit"].GetTexture("_Lightmap"));
        // The list is static, so it is emptied here to keep the lightmap from reaching later
        // tests.
        Lightmaps.lightmaps = [];
        Assert.Equal(0f, SceneRenderSettings.fogParams.x);
        SceneRenderSettings.fog = true;
        SceneRenderSettings.fogMode = FogMode.Linear;
        // The x component tells the fog state: 0 while fog is off, 1 for linear fog.
        Assert.Equal(1f, SceneRenderSettings.fogParams.x);
    }
}
