/*
 * Draws a two-slot skeleton, either as a world renderer or as a canvas graphic, and reads the
 * blend factors back from the recording render backend. Both slots take their texture from one
 * atlas page, so the second slot's blend mode is what separates the two runs. The test steps the
 * engine, then picks its own draws out of the backend's last recorded states by shader name.
 */
using Engine.Core;
using Engine.Headless;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.Tests.UI;
using Engine.UI;
using Xunit;

namespace Engine.Tests.Skeletal;

/// <summary>
/// A slot's blend mode reaches the draw: the recording backend shows each run of a world skeleton and of a UI
/// skeleton with several canvas items drawn by the page's program with the mode's blend factors.
/// </summary>
public class SkelBlendDrawTests : UITestBase
{
    private static readonly (BlendFactor, BlendFactor) Alpha = (BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha);

    /// <summary>
    /// The shader name is the key by which the test finds its draws. The pass is alpha blended,
    /// which the first slot's run is expected to keep.
    /// </summary>
    private static readonly Shader PageShader = new("Test/SkelPage", 3000, null,
        [new ShaderProperty("_MainTex", PropertyKind.Texture, PropertyValue.Of(Texture2D.white))],
        [new SubShader(0, [new ShaderPass("", "", RenderState.AlphaBlended)])]);

    private static SkelDataAsset TwoSlots(string blend, Material page)
    {
        var atlas = new SkelAtlas();
        var p = new AtlasPage { name = "P", width = 64, height = 64, rendererObject = page };
        atlas.pages.Add(p);
        // Region names have to match the attachment names in the JSON, because the reader refuses
        // an attachment whose region the atlas lacks.
        atlas.AddRegion(p, "base", 0, 0, 32, 32);
        atlas.AddRegion(p, "fx", 32, 0, 32, 32);
        var json = """
            { "bones": [ { "name": "root" } ],
              "slots": [ { "name": "base", "bone": "root", "attachment": "base" }, { "name": "fx", "bone": "root", "attachment": "fx", "blend": "BLEND" } ],
              "skins": [ { "name": "default", "attachments": { "base": { "base": { "width": 2, "height": 2 } }, "fx": { "fx": { "width": 2, "height": 2 } } } } ] }
            """.Replace("BLEND", blend, StringComparison.Ordinal);
        return new SkelDataAsset { name = "two", json = json, atlas = atlas, scale = 1 };
    }

    /// <summary>
    /// The last value picks the path: true builds a world renderer seen by a camera, false a
    /// graphic on an overlay canvas.
    /// </summary>
    public static TheoryData<string, BlendFactor, BlendFactor, bool> Modes => new()
    {
        { "additive", BlendFactor.SrcAlpha, BlendFactor.One, true },
        { "multiply", BlendFactor.DstColor, BlendFactor.OneMinusSrcAlpha, true },
        { "screen", BlendFactor.One, BlendFactor.OneMinusSrcColor, true },
        { "additive", BlendFactor.SrcAlpha, BlendFactor.One, false },
        { "multiply", BlendFactor.DstColor, BlendFactor.OneMinusSrcAlpha, false },
        { "screen", BlendFactor.One, BlendFactor.OneMinusSrcColor, false },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_second_slot_draws_with_its_modes_factors_after_an_alpha_blended_run(string mode, BlendFactor src, BlendFactor dst, bool world)
    {
        var page = new Material(PageShader) { name = "page" };
        string drawn;
        if (world)
        {
            var cam = new SceneObject("cam").AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 0, -10);
            var o = new SceneObject("skeleton");
            var r = o.AddComponent<SkelRenderer>();
            r.skeletonDataAsset = TwoSlots(mode, page);
            r.Initialize(false);
            drawn = "skeleton";
        }
        else
        {
            var canvas = OverlayCanvas();
            var holder = Child(canvas.transform, "holder", new Vector2(100, 100));
            var g = SkelGraphic.NewAtParent(TwoSlots(mode, page), holder, page);
            // Without this the graphic merges its slots into one draw, and the second blend mode
            // would have no run of its own.
            g.allowMultipleCanvasItems = true;
            drawn = g.sceneObject.name;
        }
        engine.Step();
        engine.Step();
        var states = ((RecordingRenderBackend)RenderSystem.installed!.backend).LastDrawStates.Where(s => s.shader == "Test/SkelPage").ToList();
        // Comparing the whole sequence also fixes the count and the order: one alpha-blended run,
        // then one with the mode's factors.
        Assert.Equal([Alpha, (src, dst)], states.Select(s => s.blend!.Value));
        Assert.All(states, s => Assert.Equal(drawn, s.objectName));
    }
}
