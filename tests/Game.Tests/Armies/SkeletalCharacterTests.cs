/*
 * Drives CharaSLGSpine units through CharaSLGSpineMgr and checks callbacks, shadows, bundle
 * references and parent nodes. The constructor empties the static pool and manager and serves a
 * body and a shadow bundle; Character then adds a unit, sets its parameters and, unless told
 * otherwise, steps the engine until the body is built. Tests act on that unit and read the result
 * from its model, its shadow object or the reference counts. Because the manager and pools are
 * static, the class sits in the "Engine" collection, whose tests xUnit does not run in parallel
 * with one another.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.CharaSLG;

namespace Game.Tests.Armies;

/// <summary>The skeletal render component and its manager: queued end callbacks, frame events, shadows and placement by layer.</summary>
[Collection("Engine")]
public sealed class SkeletalCharacterTests : ArmiesFixture
{
    private static readonly string BodyPath = SkeletonBundles.BundleOf(SkeletonBundles.Body);
    private const string ShadowPath = "model/shadow/yingzi_01.assetbundle";

    public SkeletalCharacterTests()
    {
        // xUnit builds a new instance for each test, so units and pooled models of the previous
        // test are dropped here before they can distort ids or reference counts.
        SLGSpineModelPool.Release();
        CharaSLGSpineMgr.Release();
        // The shadow template below names its MeshRenderer by string, so the assembly that holds
        // the type is registered before any bundle is loaded.
        TypeRegistry.RegisterAssembly(typeof(MeshRenderer).Assembly);
        Serve(BodyPath, SkeletonBundles.BodyBundle());
        Serve(ShadowPath, TemplateBundle(ShadowPath, "Yingzi_01", (_, root) => root.AddComponent("Engine.Rendering.MeshRenderer")));
    }

    public override void Dispose()
    {
        CharaSLGSpineMgr.Release();
        SLGSpineModelPool.Release();
        base.Dispose();
    }

    /// <summary>
    /// Create, SetParams and StartLoad run in this order. With load set to false the unit is
    /// returned placed in the scene but without a body, so modelObj must not be relied on;
    /// otherwise the call returns once IsInited holds.
    /// </summary>
    private CharaSLGSpine Character(ulong id, RenderType type = RenderType.Renderer, string? layer = "Hero", bool load = true)
    {
        var c = CharaSLGSpineMgr.Instance.AddUnit(id, new SceneObject("mover"), layer);
        c.Create();
        c.SetParams((int)type, SkeletonBundles.Body, null, null);
        if (!load) return c;
        c.StartLoad();
        RunUntil(c.IsInited);
        return c;
    }

    [Fact]
    public void End_callbacks_run_one_per_end_notification_and_the_playing_animation_is_not_restarted()
    {
        var c = Character(1);
        var fired = new List<string>();
        var idle = c.modelObj!.AnimationState!.GetCurrent(0);
        c.PlayAni("idle", true, 1, () => fired.Add("A"));
        Assert.Same(idle, c.modelObj.AnimationState.GetCurrent(0)); // already playing: queued, not restarted
        Assert.Empty(fired);
        c.PlayAni("run", true, 1, () => fired.Add("B")); // replacing idle ends it: A runs now
        Assert.Equal(["A"], fired);
        // B and C now both wait in the queue while run plays.
        c.PlayAni("run", true, 1, () => fired.Add("C"));
        c.PlayAni("attack1", false, 1, null); // one end notification: B only
        Assert.Equal(["A", "B"], fired);
        // C was passed with run but is released by the end of attack1: callbacks wait in one
        // first-in, first-out queue and are not tied to the animation they came with.
        c.PlayAni("idle", true, 2, null);
        Assert.Equal(["A", "B", "C"], fired);
        Assert.Equal(2, c.modelObj.AnimationState.timeScale);
        Assert.Equal(0, c.queuedCallbacks);
        c.PlayAni("idle", true, 1, () => fired.Add("D"));
        c.PlayAni("idle", true, 1, () => fired.Add("E"));
        // D and E were both queued on idle. Its single end takes D, the older one, and E is still
        // waiting when the test finishes.
        c.PlayAni("run", true, 1, null);
        Assert.Equal(["A", "B", "C", "D"], fired);
    }

    [Fact]
    public void A_frame_callback_registered_twice_hears_each_event_once_and_unknown_durations_are_minus_one()
    {
        var c = Character(1);
        var heard = new List<string>();
        c.RegisterFrameTriggerCallBack(e => heard.Add("old " + e));
        // The second registration replaces the first, so no "old" entry may show up in the list.
        c.RegisterFrameTriggerCallBack(e => heard.Add(e));
        c.PlayAni("attack1", false, 1, null);
        for (var i = 0; i < 30; i++) Engine.Step();
        Assert.Equal(["swing", "hit"], heard);
        // An unknown name gives -1, which cannot be confused with a real length such as the 1 of
        // attack1.
        Assert.Equal(-1, c.GetAnimationDuration("no_such_animation"));
        Assert.Equal(1, c.GetAnimationDuration("attack1"), 4);
        c.PlayAni("no_such_animation", true, 1, null); // logged, nothing else
        Assert.Equal("attack1", c.GetCurrentAniName());
    }

    [Fact]
    public void World_shadows_start_pooled_or_loaded_and_keep_their_own_alpha()
    {
        var loaded = Character(1);
        loaded.SetShadowObjOffset(new Vector3(0, 0, 0.3f)); // cached before the shadow arrives
        loaded.CreateShadow();
        loaded.CreateShadow(); // ignored while loading: one request, one reference
        RunUntil(() => loaded.shadow != null && !loaded.shadowLoading);
        Assert.Equal(1, Refs(ShadowPath));
        var s = loaded.shadow!.transform;
        Assert.Equal(new Vector3(0, 0, 0.3f), s.localPosition);
        Assert.Equal(Vector3.one, s.localScale);
        Assert.Equal(0, s.localEulerAngles.x, 3);
        Assert.Same(loaded.transform, s.parent);
        Assert.Equal(0, s.GetSiblingIndex());
        loaded.SetShadowObjOffset(new Vector3(0, 0, 0.5f));
        Assert.Equal(new Vector3(0, 0, 0.5f), s.localPosition);

        SLGUnitModelPool.Instance.isModelExsit(0); // the pool object exists: shadows come back to it
        var other = Character(2);
        other.CreateShadow();
        RunUntil(() => other.shadow != null && !other.shadowLoading);
        // Both shadows come from the same bundle. Setting one to 0.25 and the other to 0.75 before
        // reading either shows that the second call does not overwrite the first.
        loaded.SetShadowObjAlpha(0.25f);
        other.SetShadowObjAlpha(0.75f);
        Assert.Equal(0.25f, AlphaOf(loaded));
        Assert.Equal(0.75f, AlphaOf(other));

        // Removal hands the shadow to the pool, from which the third unit takes it: its shadow is
        // there as soon as CreateShadow returns, with no wait for a load.
        other.RemoveShadow();
        Assert.False(other.IsSpineHasShadow());
        var pooled = Character(3);
        pooled.CreateShadow();
        var p = pooled.shadow!.transform;
        // A pooled shadow starts tilted by 20 degrees, shrunk to 0.2 and lowered by 0.05, unlike
        // the freshly loaded one above, which had no tilt and a scale of one.
        Assert.Equal(20, p.localEulerAngles.x, 3);
        Assert.Equal(new Vector3(0.2f, 1, 0.2f), p.localScale);
        Assert.Equal(new Vector3(0, -0.05f, 0), p.localPosition);
    }

    /// <summary>
    /// Reads the alpha from the renderer's property block, where values belong to one renderer and
    /// leave a shared material untouched. Inactive children are searched too; a shadow without a
    /// MeshRenderer would throw.
    /// </summary>
    private static float AlphaOf(CharaSLGSpine c)
    {
        var r = c.shadow!.GetComponentInChildren<MeshRenderer>(true)!;
        var block = new PropertyBlock();
        r.GetPropertyBlock(block);
        return block.GetFloat("_ShadowAlpha");
    }

    [Fact]
    public void A_ui_shadow_is_an_image_shown_first_once_its_material_arrives_and_removal_gives_the_material_back()
    {
        const string mat = "materials/spine_ui_yingzi.assetbundle";
        var w = new global::Content.Build.BundleWriter(mat);
        w.AddAsset("spine_ui_yingzi", "material", new System.Text.Json.Nodes.JsonObject
        {
            ["material"] = new System.Text.Json.Nodes.JsonObject { ["shader"] = BuiltinShaders.UIName },
        });
        Serve(mat, w.Build());
        var c = Character(1, RenderType.Graphic);
        c.SetShadowObjScale(new Vector3(2, 1, 2));
        c.CreateShadow();
        // The image object exists as soon as CreateShadow returns, but stays inactive until its
        // material has loaded, so it is never seen without it.
        var image = c.shadow!;
        Assert.Equal(SLGSpineRenderObj.UI_SHADOW_NODE, image.name);
        Assert.False(image.activeSelf);
        RunUntil(() => !c.shadowLoading);
        Assert.True(image.activeSelf);
        Assert.Equal(0, image.transform.GetSiblingIndex());
        Assert.Equal(new Vector3(2, 1, 2), image.transform.localScale);
        Assert.Equal(1, Refs(mat));
        c.SetShadowObjAlpha(0.3f); // an image has no mesh renderer: nothing to set, nothing thrown
        c.RemoveShadow();
        Frames(2);
        // Unlike a world shadow, the image is destroyed on removal and not kept for reuse.
        Assert.False(EngineObject.IsAlive(image));
        Assert.Equal(0, Refs(mat));
    }

    [Fact]
    public void A_shadow_removed_while_loading_never_arrives_and_dispose_gives_every_reference_back()
    {
        var c = Character(1);
        c.CreateShadow();
        c.RemoveShadow();
        c.SetShadowObjAlpha(0.5f); // ignored after removal
        // Eight frames give a late arrival the chance to show up; neither a shadow nor a reference
        // may result from the cancelled request.
        Frames(8);
        Assert.Null(c.shadow);
        Assert.Equal(0, Refs(ShadowPath));
        c.CreateShadow();
        RunUntil(() => c.shadow != null && !c.shadowLoading);
        Assert.Equal(1, Refs(BodyPath));
        CharaSLGSpineMgr.Instance.RemoveUnit(1);
        Frames(2);
        Assert.Equal(0, Refs(BodyPath));
        Assert.Equal(0, Refs(ShadowPath));
        Assert.Null(CharaSLGSpineMgr.Instance.GetUnit(1));
    }

    [Fact]
    public void Units_are_placed_by_layer_once_per_id()
    {
        var mgr = CharaSLGSpineMgr.Instance;
        mgr.Init();
        // Placement happens when the unit is added, so no body has to load. "Model" goes below the
        // battle node, "CityBuild" below the 2D node, and "UI" gets a RectTransform.
        var battle = Character(10, layer: "Model", load: false);
        var city = Character(11, layer: "CityBuild", load: false);
        var ui = Character(12, layer: "UI", load: false);
        Assert.Same(mgr.unitBattleNode!.transform, battle.transform.parent);
        Assert.Same(mgr.unit2DNode!.transform, city.transform.parent);
        Assert.IsType<Engine.UI.RectTransform>(ui.transform);
        Assert.Equal("spine@10", battle.sceneObject.name);
        Assert.Equal(100, mgr._2d_canvasPixelsPerUnit);
        var other = new SceneObject("other");
        // For an id already in use the existing unit comes back: the new object keeps its name and
        // the new layer is ignored, so unit 10 stays below the battle node.
        Assert.Same(battle, mgr.AddUnit(10, other, "CityBuild"));
        Assert.Equal("other", other.name);
        Assert.Same(mgr.unitBattleNode!.transform, battle.transform.parent);
    }
}
