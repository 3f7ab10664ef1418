/*
 * Draws built sample content through a recording backend and checks which shader, blend factors
 * and keywords each draw used. The skeleton tests share LoadedModel, which answers the bundle
 * fetch by hand, while the spark test loads its bundle straight from memory. A separate theory
 * draws nothing: it loads each game shader from a bundle built for the purpose and checks its
 * declared properties and keywords by name.
 */
using System.Text;
using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.Headless;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Content;
using Game.Tests.Resources;
using GameEngine.CharaSLG;
using Plugins.UpdateSys;

namespace Game.Tests.Armies;

/// <summary>
/// Skeletons and effects of the sample content draw with the game's own shaders: the skeletal UI and force
/// programs (additive slots keep their blend), and the tinted effect programs, alpha-blended or added.
/// </summary>
[Collection("Engine")]
public sealed class ArmiesShaderTests : PipelineFixture
{
    private const string Loading = "spineres/loading/loading";
    private const string LoadingBundle = Loading + "_spine.assetbundle";
    private const string SparkBundle = "effect/common/hit_spark.assetbundle";

    /// <summary>
    /// The two pairs differ only in the destination factor. With source 0.8 at alpha 0.5 over a
    /// background of 0.4, Alpha gives 0.4 + 0.2 = 0.6 and Additive gives 0.4 + 0.4 = 0.8.
    /// </summary>
    private static readonly (BlendFactor, BlendFactor) Alpha = (BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha);
    private static readonly (BlendFactor, BlendFactor) Additive = (BlendFactor.SrcAlpha, BlendFactor.One);

    public ArmiesShaderTests()
    {
        // Components in templates are found by type name, so the assemblies of ParticleSystem and
        // Effect are registered before any test instantiates one.
        TypeRegistry.RegisterAssembly(typeof(Engine.Animation.ParticleSystem).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Effect).Assembly);
        CrcResVerMgr.Instance.ApplyServerList(Encoding.UTF8.GetBytes(LoadingBundle + ",0123456789abcdef0123456789abcdef,1\n"));
        SpineMgr.Release();
    }

    /// <summary>
    /// Needs an installed render system whose backend is the recording one; with any other backend
    /// the cast throws.
    /// </summary>
    private static RecordingRenderBackend Backend => (RecordingRenderBackend)RenderSystem.installed!.backend;

    /// <summary>
    /// Set back to z -10, so the skeleton at the origin and the spark at z 5 both lie on its +z
    /// side.
    /// </summary>
    private static void WorldCamera()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
    }

    /// <summary>
    /// CreateUISpine returns before the skeleton is there. The frame lets the request go out,
    /// Succeed answers it with the built bundle, and Pump completes the load; only then can the
    /// looping idle animation be started.
    /// </summary>
    private SpineObj LoadedModel(Transform parent, int renderType)
    {
        var model = SpineMgr.instance.CreateUISpine(Loading, parent, renderType, null);
        Frame();
        Fetch.Succeed(LoadingBundle, Bundle.LoadFromMemory(BuiltSampleContent.Bundle(LoadingBundle))!);
        Pump();
        Assert.True(model.loaded);
        model.PlayAni("idle", true, 1, null);
        return model;
    }

    [Fact]
    public void A_world_skeleton_draws_on_its_parents_layer_with_the_force_program_and_its_additive_slot_adds()
    {
        WorldCamera();
        // Layer 6 is set before the model is created and differs from the default layer 0, so a
        // match can only come from the parent.
        var holder = new SceneObject("holder") { layer = 6 };
        var model = LoadedModel(holder.transform, SpineObj.RenderTypeRenderer);
        for (var i = 0; i < 3; i++) Engine.Step();
        Assert.Equal(6, model.SpineGameObject!.layer);                 // on its parent's layer, seen by that layer's cameras

        var states = Backend.LastDrawStates.Where(s => s.objectName == "SpineGameObject").ToList();
        // Assert.All passes on an empty list, so this check is what proves that the skeleton was
        // drawn at all.
        Assert.NotEmpty(states);
        Assert.All(states, s => Assert.Equal("Skeletal/Force", s.shader));
        // Both blends have to occur under the one shader name checked above, so the blend follows
        // the slot and not the program.
        Assert.Contains(states, s => s.blend == Alpha);
        Assert.Contains(states, s => s.blend == Additive);
        model.Dispose();
    }

    [Fact]
    public void A_ui_skeleton_draws_with_the_ui_program_and_a_clip_rect_selects_its_mask_variant()
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var anchor = new SceneObject("spine", typeof(RectTransform));
        anchor.transform.SetParent(canvas.transform, false);
        var model = LoadedModel(anchor.transform, SpineObj.RenderTypeGraphic);
        Engine.Step();
        var ui = Backend.LastDrawStates.Where(s => s.shader == "Skeletal/UI").ToList();
        Assert.NotEmpty(ui);
        // The skeleton that produces an additive state in the world test must report only Alpha
        // here: in the UI program its additive slot doesn't change the blend factors.
        Assert.All(ui, s => Assert.Equal(Alpha, s.blend));
        Assert.All(ui, s => Assert.DoesNotContain("USINGMASK", s.keywords));

        // The clip rect is set only after a first step was recorded, so the same model is seen
        // without the mask keyword and then with it.
        var clip = new SceneObject("clip", typeof(RectTransform));
        clip.transform.SetParent(canvas.transform, false);
        model.SetSpineClipRect((RectTransform)clip.transform);
        Engine.Step();
        Assert.Contains(Backend.LastDrawStates, s => s.shader == "Skeletal/UI" && s.keywords.Contains("USINGMASK", StringComparison.Ordinal));
        model.Dispose();
    }

    [Fact]
    public void The_hit_spark_effect_draws_its_glow_added_and_its_sparks_alpha_blended_with_the_tint_programs()
    {
        WorldCamera();
        var bundle = Bundle.LoadFromMemory(BuiltSampleContent.Bundle(SparkBundle))!;
        var template = bundle.LoadAsset<Template>(bundle.manifest.mainAsset!.name)!;
        var fx = template.Instantiate();
        fx.transform.position = new Vector3(0, 0, 5);
        for (var i = 0; i < 6; i++) Engine.Step();

        var states = Backend.LastDrawStates.ToList();
        Assert.Contains(states, s => s.shader == "Effect/TintAdditive" && s.blend == Additive);
        Assert.Contains(states, s => s.shader == "Effect/TintAlpha" && s.blend == Alpha);
        // Catches a material that ends up on a built-in shader in place of the game's own.
        Assert.DoesNotContain(states, s => s.shader.StartsWith("Builtin/", StringComparison.Ordinal));
        // The instance is destroyed before the bundle its template came from is unloaded.
        EngineObject.Destroy(fx);
        bundle.Unload(true);
    }

    /// <summary>
    /// Static and lazy because xUnit makes a new class instance for each theory row: the bytes are
    /// built once, and every row loads and unloads its own bundle from them.
    /// </summary>
    private static readonly Lazy<byte[]> ShaderList = new(() =>
    {
        var w = new BundleWriter("test/armies_shaders.assetbundle");
        ArmiesShaders.AddTo(w);
        return w.Build();
    });

    /// <summary>
    /// What the game's code asks of the shaders by name: the texture and colour properties it writes only where a
    /// material has them, the two spellings of saturation, and the clip and canvas keywords; a "-" marks a name
    /// the shader must not declare (a dress-up source page without "_FaceTex" gives its main texture instead).
    /// </summary>
    public static TheoryData<string, string> Declared => new()
    {
        { "Skeletal/UI", "_MainTex _HeadTex _FaceColor _HairColor _ClothColor _Saturataion _MinX _MaxX _MinY _MaxY -_FaceTex -_Saturation" },
        { "Skeletal/Force", "_MainTex _HeadTex _FaceColor _HairColor _ClothColor _Saturation -_Saturataion -_HairTex" },
        { "Skeletal/DressUp", "_MainTex _FaceTex _HairTex _CloudTex _FaceColor _HairColor _ClothColor _Saturataion -_HeadTex" },
        { "Skeletal/Shadow", "_MainTex _ShadowAlpha" },
        { "Effect/TintAlpha", "_MainTex _TintColor" },
        { "Effect/TintAdditive", "_MainTex _TintColor" },
        { "Effect/Fan", "_TintColor _Angle" },
        { "Model/FrameUnit", "_MainTex _Color _MainCol" },
    };

    [Theory]
    [MemberData(nameof(Declared))]
    public void The_game_shaders_declare_the_properties_the_code_looks_for(string shaderName, string names)
    {
        // Each row goes from shader name to asset name through ArmiesShaders.AssetNames, so a
        // shader added to Declared needs an entry there too, or the lookup throws.
        var bundle = Bundle.LoadFromMemory(ShaderList.Value)!;
        var shader = bundle.LoadAsset<Shader>(ArmiesShaders.AssetNames[shaderName]);
        Assert.NotNull(shader);
        Assert.Equal(shaderName, shader!.name);
        foreach (var n in names.Split(' '))
        {
            // A leading "-" is cut off before the lookup: "-_FaceTex" demands that
            // HasProperty("_FaceTex") is false, while "_MainTex" demands true.
            if (n.StartsWith('-')) Assert.False(shader.HasProperty(n[1..]), $"{shaderName} declares {n[1..]}");
            else Assert.True(shader.HasProperty(n), $"{shaderName} lacks {n}");
        }
        // Of the listed shaders this leaves Skeletal/UI, Skeletal/Force and Skeletal/DressUp; the
        // shadow, effect and model shaders are checked for properties only.
        if (shaderName.StartsWith("Skeletal/", StringComparison.Ordinal) && shaderName != "Skeletal/Shadow")
            foreach (var k in new[] { "USINGMASK", "ALLOW_MULTIPLE_CANVASRENDERERS", "UI_CLIP_RECT" })
                Assert.True(shader.DeclaresKeyword(k), $"{shaderName} lacks the keyword {k}");
        bundle.Unload(true);
    }
}
