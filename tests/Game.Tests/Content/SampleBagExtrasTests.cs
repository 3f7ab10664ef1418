/*
 * Builds the sample content, loads the bag extras bundle from memory and checks its minimap,
 * parallax strip and tip in a running headless engine. The constructor does this in a fixed order:
 * engine and screen size, type registration, build and load, then the template under a canvas and
 * two frames. The tests find components by their path below _view and compare materials, UV
 * windows and active states. xUnit makes a new instance for each test, so the whole set-up is
 * repeated each time.
 */
using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using GameEngine.UI;

namespace Game.Tests.Content;

/// <summary>The bag's minimap, parallax strip and tip panel, built from the sample content and copied into a canvas.</summary>
[Collection("Engine")]
public sealed class SampleBagExtrasTests : IDisposable
{
    private readonly Engine.Core.Engine _engine;
    private readonly Bundle _bundle;
    private readonly SceneObject _view;

    public SampleBagExtrasTests()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        Screen.Reset(720, 1280);
        // The types must be registered before the template is instantiated, so that its components
        // can be resolved.
        TypeRegistry.RegisterAssembly(typeof(UIMinimapComp).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Text).Assembly);
        var output = ContentPipeline.Build(SampleWordListTests.RepositoryContent(), [b => b.wordListCipher = GameEngine.WordFilter.WordListCipher.Encrypt, BagExtras2Step.Run]);
        // Single fails the set-up when the build yields no such bundle under cdn/ or more than
        // one.
        var bytes = output.files.Single(f => f.Key.StartsWith("cdn/", StringComparison.Ordinal) &&
                                             f.Key.EndsWith("/" + BagExtras2Step.BundlePath, StringComparison.Ordinal)).Value;
        _bundle = Bundle.LoadFromMemory(bytes)!;
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRaycaster>();
        _view = _bundle.LoadAsset<Template>(BagExtras2Step.TemplateName)!.Instantiate();
        _view.transform.SetParent(canvas.transform, false);
        // Lets the engine run two frames, so the tests see the view after its components have been
        // updated.
        _engine.StepFrames(2);
    }

    public void Dispose()
    {
        // The engine goes last, because the manager and the bundle's loaded objects are released
        // while it still exists.
        UIFollowTargetMgr.Release();
        _bundle.Unload(true);
        _engine.Dispose();
    }

    /// <summary>
    /// A wrong path fails here at once, but a missing component passes through as null and shows
    /// only in the test that uses it.
    /// </summary>
    private T Get<T>(string path) where T : Component => _view.transform.Find(path)!.sceneObject.GetComponent<T>()!;

    [Fact]
    public void The_minimap_shows_its_window_through_the_region_shader_with_the_mask_bound()
    {
        var raw = Get<RawImage>("minimap");
        var map = Get<UIMinimapComp>("minimap");
        Assert.Equal(BagExtras2Step.MinimapShader, raw.material.shader.name);
        Assert.Same(map.maskTexture, raw.material.GetTexture(UIMinimapComp.MASK_TEX));
        Assert.Equal("mm_regions", raw.material.GetTexture("_RegionTex")!.name);
        // A window of 210 × 110 on a world of 320, centred on the bound view.
        var uv = raw.uvRect;
        // The left edge is the centre minus half the window: (160 - 105) / 320 is about 0.172, and
        // the lower edge (160 - 55) / 320 about 0.328.
        Assert.Equal(210f / 320, uv.width, 4);
        Assert.Equal((160f - 105f) / 320, uv.x, 4);
        Assert.Equal((160f - 55f) / 320, uv.y, 4);
        Assert.NotNull(Get<EmptyRaycast>("minimap/catcher"));
    }

    [Fact]
    public void The_strip_scrolls_its_three_layers_and_its_mask_writes_the_clip_into_their_material()
    {
        var group = Get<UIRawImageLoopGroup>("strip");
        Assert.Equal(3, group.m_RawImages.Count);
        Assert.All(group.m_RawImages, r => Assert.NotNull(r));
        group.SetPixelPos(100);
        // One scroll distance must move layer 2 further than layer 1, which gives the parallax.
        Assert.True(group.m_RawImages[2]!.uvRect.x > group.m_RawImages[1]!.uvRect.x);
        Assert.False(Get<RectMaskEx>("strip").showMaskGraphic);

        var corners = new Vector3[4];
        ((RectTransform)_view.transform.Find("strip")!).GetWorldCorners(corners);
        var front = Get<RawImage>("strip/px_front");
        // The front layer opts out of ordinary masking and is clipped by its shader instead. The
        // mask has to write its world corners into the material: corner 0 gives the lowest x,
        // corner 2 the highest y.
        Assert.False(front.maskable);
        Assert.Equal(BagExtras2Step.ClipShader, front.material.shader.name);
        Assert.Equal(corners[0].x, front.material.GetFloat(RectMaskEx.MIN_X), 3);
        Assert.Equal(corners[2].y, front.material.GetFloat(RectMaskEx.MAX_Y), 3);
        Assert.Equal(7, Get<UIRawImageLadder>("strip/beam").canvasItem.mesh.vertexCount);
    }

    [Fact]
    public void The_open_tip_hides_the_hint_and_closing_it_shows_the_hint_again()
    {
        var tip = Get<UITipMask>("tip");
        var hint = _view.transform.Find("hint")!.sceneObject;
        Assert.False(hint.activeSelf);
        // Deactivating the tip's object is what closes it; no frame is stepped, so the hint must
        // return at once.
        tip.sceneObject.SetActive(false);
        Assert.True(hint.activeSelf);
        Assert.Equal(0.5f, Get<UIRaycastHitAlphaThreshold>("help").m_Threshold);
    }
}
