/*
 * Covers two separate things: loaders that put a sprite from a bundle on an object, and
 * DNLightMgr, which blends a light level and colour between presets. The loader tests often hold a
 * bundle pending, act on the loader, then deliver the bundle and check callbacks, sprite and
 * reference counts. DNLightMgr is static and moves on by the seconds given to Update, so its test
 * is one sequence in which each step starts from the state left by the one before.
 */
using System.Text.Json.Nodes;
using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Image = Engine.UI.Image;
using GameEngine.SceneNS;
using Plugins.Event;

namespace Game.Tests.Island;

[Collection("Engine")]
public sealed class IslandPicturesAndLightTests : IslandFixture
{
    private const string PathA = "island/build/a.assetbundle";
    private const string PathB = "island/build/b.assetbundle";
    /// <summary>
    /// Records the callbacks in order, so a test can show both which ones ran and that no others
    /// did.
    /// </summary>
    private readonly List<string> _calls = new();

    private GridBuildLoadItem Item() =>
        new("house", 7, "PieceBase", o => _calls.Add("ok:" + (o as SceneObject)?.name), () => _calls.Add("fail"));

    [Fact]
    public void A_restarted_load_cancels_the_first_silently_and_shows_the_second_on_the_same_object()
    {
        List(PathA);
        Serve(PathB, SpriteBundle(PathB, "b"));
        var item = Item();
        item.StartLoad(PathA);
        RunUntil(() => Fetch.IsPending(PathA));
        item.StartLoad(PathB);
        RunUntil(() => item.load_finish);
        // The cancelled bundle arrives only now, after the second load is done; it must not call
        // back, replace the sprite or keep a reference.
        Fetch.Succeed(PathA, Bundle.LoadFromMemory(SpriteBundle(PathA, "a"))!);
        Frames(3);
        Assert.Equal(["ok:house"], _calls);
        var r = item.gameObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(("b", 7, "PieceBase"), (r.sprite!.name, r.sortingOrder, r.sortingLayerName));
        Assert.Equal(0, Refs(PathA));
        Assert.Equal(1, Refs(PathB));
        item.Dispose();
        Engine.Step();
        Assert.True(item.gameObject.IsDestroyed);
        Assert.Equal(0, Refs(PathB));
    }

    [Fact]
    public void Dispose_while_loading_calls_nothing_and_a_missing_bundle_only_fails()
    {
        List(PathA);
        var item = Item();
        item.StartLoad(PathA);
        RunUntil(() => Fetch.IsPending(PathA));
        item.Dispose();
        // The load completes after Dispose, so a callback here would reach an owner that has let
        // go of the item.
        Fetch.Succeed(PathA, Bundle.LoadFromMemory(SpriteBundle(PathA))!);
        Frames(3);
        Assert.Empty(_calls);
        Assert.True(item.gameObject.IsDestroyed);

        // A failed load sets load_finish too, so waiting for it covers both outcomes.
        ServeFailing(PathB);
        var missing = Item();
        missing.StartLoad(PathB);
        RunUntil(() => missing.load_finish);
        Assert.Equal(["fail"], _calls);
    }

    [Fact]
    public void A_non_sprite_asset_shows_nothing_and_a_dead_target_takes_no_harm()
    {
        // The bundle loads but holds no sprite. The success callback still runs, so it does not
        // prove that a picture is shown.
        var w = new BundleWriter(PathA);
        w.AddText("text", "not a picture");
        Serve(PathA, w.Build());
        Serve(PathB, SpriteBundle(PathB, "b"));
        var item = Item();
        item.StartLoad(PathA);
        RunUntil(() => item.load_finish);
        Assert.Equal(["ok:house"], _calls);
        Assert.Null(item.gameObject.GetComponent<SpriteRenderer>()!.sprite);

        var go = new SceneObject("icon");
        var image = go.AddComponent<Image>();
        object? delivered = null;
        // This loader fills the Image of an existing object and hands the sprite to the callback,
        // where the item above delivers its own object.
        var ui = new GridBuildSpriteLoadItem(go, o => delivered = o, () => _calls.Add("ui fail"));
        ui.StartLoad(PathB);
        RunUntil(() => ui.load_finish);
        Assert.Equal("b", image.sprite!.name);
        Assert.Same(image.sprite, delivered);
        ui.Dispose();
        Assert.Same(delivered, image.sprite); // the image keeps its sprite

        var gone = new SceneObject("gone");
        gone.AddComponent<Image>();
        var late = new GridBuildSpriteLoadItem(gone, null, null);
        List(PiecePath(9, 0, 0));
        late.StartLoad(PiecePath(9, 0, 0));
        RunUntil(() => Fetch.IsPending(PiecePath(9, 0, 0)));
        // The target dies between start and arrival, and both callbacks are null; the load must
        // still reach load_finish.
        EngineObject.DestroyNow(gone);
        Fetch.Succeed(PiecePath(9, 0, 0), Bundle.LoadFromMemory(SpriteBundle(PiecePath(9, 0, 0)))!);
        RunUntil(() => late.load_finish);
    }

    /// <summary>
    /// The light manager is static, so it is released here to keep its presets and blend from
    /// reaching other tests.
    /// </summary>
    public override void Dispose()
    {
        DNLightMgr.Release();
        base.Dispose();
    }

    [Fact]
    public void Light_presets_apply_at_first_then_blend_by_whole_values()
    {
        var raised = new List<float>();
        EventDispatcher.AddEventListener<float>(DNLightMgr.ChangeEvent, v => raised.Add(v));
        DNLightMgr.SetDNLightType(0, 2); // no presets before Init: refused
        Assert.Equal(1, DNLightMgr.GetDNLightType());
        Assert.Empty(raised);
        DNLightMgr.Init();
        DNLightMgr.SetDNLightType(0, 2);
        Assert.Equal([0.5f], raised);
        Assert.Equal(new Color(0.22f, 0.31f, 0.5f, 1), Shader.GetGlobalColor(DNLightMgr.EnvColorName));

        // The first preset after Init applied at once; this one only starts a blend over 2 s.
        // After 1 s the level is (0.5 + 0.8) / 2 = 0.65.
        DNLightMgr.SetDNLightType(2, 2);
        Assert.Single(raised);
        DNLightMgr.Update(1);
        Assert.Equal(0.65f, Shader.GetGlobalFloat(DNLightMgr.DNLightName), 5);
        var half = DNLightMgr.currentColor;
        Assert.Equal((0.22f + 0.32f) / 2, half.r, 4);
        Assert.Equal((0.31f + 0.5f) / 2, half.g, 4);
        DNLightMgr.Update(1); // lands on 2.0 s exactly: the target is published, the blend runs on
        Assert.Equal(0.8f, raised[^1], 5);
        Assert.True(DNLightMgr.isBlending);
        // The blend ends only when the elapsed time goes past the duration: 2.0 s was not enough,
        // 2.01 s is.
        DNLightMgr.Update(0.01f);
        Assert.False(DNLightMgr.isBlending);
        Assert.Equal(new Color(0.32f, 0.5f, 0.2f, 1), DNLightMgr.currentColor);

        // Equal values: the colour moves only at the end.
        DNLightMgr.SetDNLightParam(4, new Color(1, 0, 0, 1), 80);
        DNLightMgr.SetDNLightType(4, 1);
        DNLightMgr.Update(0.5f);
        Assert.Equal(new Color(0.32f, 0.5f, 0.2f, 1), DNLightMgr.currentColor);
        DNLightMgr.Update(0.6f);
        Assert.Equal(new Color(1, 0, 0, 1), DNLightMgr.currentColor);

        // Replacing the current preset re-blends over 2 s; a gap or a negative index is refused.
        DNLightMgr.SetDNLightParam(4, new Color(0, 0, 1, 1), 20);
        Assert.True(DNLightMgr.isBlending);
        DNLightMgr.SetDNLightParam(9, Color.white, 1);
        DNLightMgr.SetDNLightParam(-1, Color.white, 1);
        Assert.Equal(2, LoggedCount("SetDNLightParam Err:"));
        // There is no preset 7, so the current type stays 4.
        DNLightMgr.SetDNLightType(7);
        Assert.Equal(4, DNLightMgr.GetDNLightType());
    }
}
