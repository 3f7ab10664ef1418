/*
 * Tests SLGSpineModelObj, which loads a body bundle and an optional head bundle and builds one
 * skeleton from them. New makes a model with its parameters set but nothing requested; Loaded also
 * starts the load and steps frames until IsInited. Setters may come before or after that point,
 * and the central test runs Configure on both sides of it and compares the two State snapshots.
 * Other tests cover flash and fade timing, event timings kept in SLGSpineModelPool, the choice of
 * material, bone remapping and the release of bundle references, also through an AnimSkill banner.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Skeletal;
using GameEngine.CharaSLG;

namespace Game.Tests.Armies;

/// <summary>The skeletal character model: loading both bundles, the pre-load cache, skins, colour timing, event timings and bundle references.</summary>
[Collection("Engine")]
public sealed class SkeletalModelTests : ArmiesFixture
{
    private static readonly string BodyPath = SkeletonBundles.BundleOf(SkeletonBundles.Body);
    private static readonly string HeadPath = SkeletonBundles.BundleOf(SkeletonBundles.Head);

    public SkeletalModelTests()
    {
        // The pool is static and keeps analysed event timings by bundle path, so it is emptied
        // before and after each test.
        SLGSpineModelPool.Release();
        Serve(BodyPath, SkeletonBundles.BodyBundle());
        Serve(HeadPath, SkeletonBundles.HeadBundle());
    }

    public override void Dispose()
    {
        SLGSpineModelPool.Release();
        base.Dispose();
    }

    /// <summary>
    /// Without a head the model gets null as its head name and waits for the body bundle alone. The
    /// caller has to start the load.
    /// </summary>
    private static SLGSpineModelObj New(RenderType type, bool head, Action? done = null)
    {
        var m = new SLGSpineModelObj(new SceneObject("model"));
        m.SetParams(type, SkeletonBundles.Body, head ? SkeletonBundles.Head : null, done);
        return m;
    }

    private SLGSpineModelObj Loaded(RenderType type, bool head = true)
    {
        var m = New(type, head);
        m.StartLoad();
        RunUntil(() => m.IsInited);
        return m;
    }

    /// <summary>
    /// Names what a slot shows. A region gives its path, which tells the artwork of two skins
    /// apart, such as "body_red"; other attachments give their name, and an empty slot gives null.
    /// The skeleton must be loaded and the slot must exist.
    /// </summary>
    private static string? Shown(SLGSpineModelObj m, string slot) => m.Skeleton!.FindSlot(slot)!.attachment switch
    {
        RegionAttachment r => r.path,
        null => null,
        var a => a.name,
    };

    private static readonly Vector4 Blue = new(0, 0, 1, 1);

    /// <summary>Every cached setter, in the order a caller may use it before or after the load.</summary>
    private static void Configure(SLGSpineModelObj m, SceneObject follower)
    {
        m.CacheAniState("run", 1.5f, true);
        m.CacheTurnState(false);
        m.ReplaceCloth("red");
        m.ReplaceHead("red");
        m.SetSpineColor(ColorGroup.Cloth, Blue);
        m.SetSpineScale(2);
        m.SetRotation(Quaternion.Euler(0, 90, 0));
        m.FreezeSpine(true);
        m.LimitFrame(true, 15);
        m.SetSaturation(0.4f);
        m.SetSpineGray(new Vector4(0.5f, 0.5f, 0.5f, 1));
        m.SetSpineRendererQueue(3100);
        m.SetBoneFollowNode("hand", follower);
        m.SetSortingOrder(7);
    }

    /// <summary>
    /// Collects what Configure can influence into one array, so that two models can be compared
    /// value by value. A setter added to Configure needs its result added here, or a difference
    /// would go unnoticed.
    /// </summary>
    private static object[] State(SLGSpineModelObj m, SceneObject follower)
    {
        // An update of zero time brings the model up to date without moving its animation on, so
        // both models are read at the same moment.
        m.Update(0);
        var r = m.Renderer!;
        var t = m.spine_model!.transform;
        var hand = m.Skeleton!.FindBone("hand")!;
        // The bone position is local to the skeleton, so it is taken to world space before the
        // follower is compared with it.
        var bone = t.TransformPoint(new Vector3(hand.worldX, hand.worldY, 0));
        return
        [
            m.AnimationState!.GetCurrent(0)!.animation.name, m.AnimationState.timeScale, m.Skeleton.scaleX,
            m.currentCloth, m.currentHead, Shown(m, "body") ?? "", Shown(m, "hair") ?? "", Shown(m, "face") ?? "none",
            m.clothMaterial!.GetColor("_ClothColor"), t.localScale, Round(t.rotation.eulerAngles),
            r.freeze, r.use_frame_limit, r.limit_frame_count, m.clothMaterial.GetFloat("_Saturataion"), r.m_saturation,
            r.m_rendererqueue, r.rendererOrder, (follower.transform.position - bone).magnitude < 1e-4f,
        ];
    }

    /// <summary>
    /// Euler angles read back from a quaternion carry small float errors; whole degrees make the
    /// exact comparison of the arrays reliable.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.x), MathF.Round(v.y), MathF.Round(v.z));

    [Fact]
    public void Setters_called_before_the_bundles_arrive_leave_the_same_model_as_the_same_setters_called_after()
    {
        var early = New(RenderType.Renderer, true);
        var earlyFollower = new SceneObject("follow");
        // Configure asks for the "red" head right after this, so the later of two cached requests
        // has to win.
        early.ReplaceHead("default");
        Configure(early, earlyFollower);
        early.StartLoad();
        RunUntil(() => early.IsInited);

        var late = Loaded(RenderType.Renderer);
        var lateFollower = new SceneObject("follow");
        late.ReplaceHead("default");
        // Configure passes animation and facing through Cache calls meant for a model still to be
        // loaded. The loaded model therefore gets the same values directly: run at 1.5, and -1 for
        // a turn of false.
        late.AnimationState!.SetAnimation(0, "run", true);
        late.AnimationState.timeScale = 1.5f;
        late.Skeleton!.scaleX = -1;
        Configure(late, lateFollower);

        Assert.Equal(State(late, lateFollower), State(early, earlyFollower));
        // Equal snapshots could also come from two models that both ignored the setters, so two
        // values are checked against fixed names.
        Assert.Equal("run", early.AnimationState!.GetCurrent(0)!.animation.name);
        Assert.Equal("helmet", Shown(early, "hair"));
    }

    [Fact]
    public void The_model_is_built_once_after_both_bundles_and_the_head_draws_with_the_second_texture_kind()
    {
        var calls = 0;
        var m = New(RenderType.Graphic, true, () => calls++);
        m.ReplaceHead("default");
        // Holding the head bundle back shows that the body alone does not finish the model: after
        // six frames it is still not initialised.
        Served.Remove(HeadPath);
        m.StartLoad();
        Frames(6);
        Assert.False(m.IsInited);
        Serve(HeadPath, SkeletonBundles.HeadBundle());
        RunUntil(() => m.IsInited);
        // Three further frames would reveal a second build, either as another callback or as a
        // second SkelGraphic.
        Frames(3);
        Assert.Equal(1, calls);
        Assert.Single(m.model.GetComponentsInChildren<SkelGraphic>(true));
        // The head's attachments are drawn through the same material as the body's. Kind 1 marks
        // the body and kind 2 the head, whose texture is in _HeadTex.
        Assert.Equal(1, m.Skeleton!.FindSlot("body")!.attachment!.TexType);
        Assert.Equal(2, m.Skeleton.FindSlot("face")!.attachment!.TexType);
        Assert.NotNull(m.clothMaterial!.GetTexture("_HeadTex"));
        Assert.Equal("idle", m.AnimationState!.GetCurrent(0)!.animation.name);
    }

    [Fact]
    public void Skin_changes_after_load_skip_the_current_and_unknown_skins()
    {
        var m = Loaded(RenderType.Renderer);
        var body = m.Skeleton!.FindSlot("body")!.attachment;
        m.ReplaceCloth("default");
        // Comparing the attachment by reference shows that the slot was left untouched, both for
        // the skin already worn and for the unknown one below.
        Assert.Same(body, m.Skeleton.FindSlot("body")!.attachment);
        m.ReplaceCloth("no_such_skin");
        Assert.Same(body, m.Skeleton.FindSlot("body")!.attachment);
        m.ReplaceCloth("red");
        Assert.Equal("body_red", Shown(m, "body"));
        Assert.Equal("red", m.currentCloth);
        m.ReplaceHead("default");
        Assert.Equal("hair", Shown(m, "hair"));
        Assert.Equal("face", Shown(m, "face"));
    }

    /// <summary>
    /// In the first row the running 3 comes down to the requested 2. In the others the result lies
    /// between the running and the requested time: 1.5 becomes 1.7 and 0.5 becomes 1.2.
    /// </summary>
    public static TheoryData<float, float> FlashRetiming => new()
    {
        // remaining total of the running flash, new cycle time → cycle time and total afterwards
        { 3f, 2f },
        { 1.5f, 1.7f },
        { 0.5f, 1.2f },
    };

    [Theory]
    [MemberData(nameof(FlashRetiming))]
    public void A_flash_asked_for_while_one_runs_without_a_total_is_retimed(float remaining, float expected)
    {
        var m = New(RenderType.Renderer, false);
        // A last argument of 0 means that no total is given. No update runs between the two calls,
        // so the first flash still has its whole time left when the second asks for 2. No bundle
        // is needed for this.
        m.SetFlash(Color.red, remaining, 0);
        m.SetFlash(Color.red, 2, 0);
        Assert.Equal(expected, m.flashTime, 4);
        Assert.Equal(expected, m.flashTotal, 4);
    }

    [Fact]
    public void The_flash_runs_from_the_target_towards_the_source_and_a_zero_fade_mid_fade_leaves_the_fade_running()
    {
        var m = Loaded(RenderType.Renderer, false);
        m.SetFlash(Color.red, 1, 1);
        m.Update(0.25f); // r = 0.75: weight 0.5^0.8 towards the source (white)
        // Red and white share a red channel of 1, so progress shows in green, which is 0 in the
        // target and 1 in the source: 0.5^0.8 is about 0.574.
        Assert.Equal(MathF.Pow(0.5f, 0.8f), m.customColor.g, 4);
        Assert.Equal(1, m.customColor.r, 4);
        // This brings the elapsed time to 1.25, past the total of 1, so the flash has to stop.
        m.Update(1);
        Assert.False(m.flashing);

        m.beginAlphaFade(1, 0, 1);
        m.Update(0.5f);
        Assert.Equal(0.5f, m.customColor.a, 4);
        // With a time of 0 the alpha jumps to 1 at once, but the earlier fade goes on lowering it
        // by 1 per second, so 0.25 later it is 1 - 0.25 = 0.75.
        m.beginAlphaFade(0, 1, 1);
        Assert.Equal(1, m.customColor.a, 4);
        m.Update(0.25f);
        Assert.Equal(0.75f, m.customColor.a, 4);
    }

    /// <summary>
    /// Plainly cutting 0.19999999 to hundredths would give 0.19, so the 0.2 row guards against
    /// losing a hundredth to float error. Event "a" belongs to attack2; asked for under attack1 it
    /// gives 0, as an unknown animation does.
    /// </summary>
    public static TheoryData<string, string, float> EventDurations => new()
    {
        { "attack1", "swing", 0.23f },
        { "attack1", "hit", 0.66f },
        { "attack2", "a", 0.2f },   // 0.7 − 0.5 in float is 0.19999999
        { "attack2", "b", 0.3f },
        { "attack1", "a", 0f },
        { "no_such_animation", "hit", 0f },
    };

    [Theory]
    [MemberData(nameof(EventDurations))]
    public void Frame_event_durations_are_cut_to_hundredths_and_unknown_ones_are_zero(string ani, string evt, float expected)
    {
        var m = Loaded(RenderType.Graphic, false);
        Assert.Equal(expected, m.GetAniEventDuration(ani, evt), 5);
    }

    [Fact]
    public void Event_timings_are_analysed_once_per_cloth_bundle()
    {
        var first = Loaded(RenderType.Graphic, false);
        var info = SLGSpineModelPool.instance.GetSkeletonAniInfo(BodyPath);
        Assert.NotNull(info);
        var second = Loaded(RenderType.Renderer, false);
        // Getting the same object back means the second model reused the analysis, although its
        // render type differs. The key is the bundle path.
        Assert.Same(info, SLGSpineModelPool.instance.GetSkeletonAniInfo(BodyPath));
        Assert.Equal(first.GetAniEventDuration("attack1", "hit"), second.GetAniEventDuration("attack1", "hit"));
    }

    [Fact]
    public void Without_a_variant_shader_the_colour_saturation_and_clip_go_to_the_cloth_material_and_a_ui_model_keeps_its_order_cached()
    {
        var m = New(RenderType.Graphic, false);
        // A Graphic model has no Renderer to take an order, so this call before the load must not
        // disturb the build.
        m.SetSortingOrder(5);
        m.StartLoad();
        RunUntil(() => m.IsInited);
        Assert.Null(m.variantMaterial);
        Assert.Null(m.Renderer);
        m.SetSpineColor(ColorGroup.Hair, Blue);
        m.SetSaturation(0.3f);
        var rect = new SceneObject("clip", typeof(Engine.UI.RectTransform));
        m.SetClip((Engine.UI.RectTransform)rect.transform);
        // With no variant the cloth material is also the one on screen, as the last check shows,
        // so colour, saturation and the clip keyword have to reach it.
        Assert.Equal(Color.blue, m.clothMaterial!.GetColor("_HairColor"));
        Assert.Equal(0.3f, m.clothMaterial.GetFloat("_Saturataion"));
        Assert.True(m.clothMaterial.IsKeywordEnabled("USINGMASK"));
        Assert.Same(m.clothMaterial, m.Graphic!.material);
    }

    [Fact]
    public void The_material_variant_puts_the_cloth_shader_suffix_on_the_base_shader_of_the_render_type()
    {
        // Takes the place of the body bundle served by the constructor. Its shader name ends in
        // "_Gray", the suffix expected on the UI shader for Graphic and on the force shader for
        // Renderer.
        Serve(BodyPath, SkeletonBundles.BodyBundle("Custom_Gray", "Custom_Gray"));
        // The two suffixed shaders are loaded before the models, so that they exist when a variant
        // is built, and are unloaded at the end of the test.
        var shaders = SkeletonBundles.LoadShaders(SLGSpineModelObj.UI_SHADER + "_Gray", SLGSpineModelObj.FORCE_SHADER + "_Gray");
        var ui = Loaded(RenderType.Graphic, false);
        Assert.Equal(SLGSpineModelObj.UI_SHADER + "_Gray", ui.variantMaterial!.shader.name);
        Assert.Same(ui.variantMaterial, ui.Graphic!.material);
        var world = Loaded(RenderType.Renderer, false);
        Assert.Equal(SLGSpineModelObj.FORCE_SHADER + "_Gray", world.variantMaterial!.shader.name);
        Assert.Same(world.variantMaterial, world.Renderer!.m_material);
        // The variant is a separate material, so it needs the cloth material's main texture to
        // show the same picture.
        Assert.Same(world.clothMaterial!.GetTexture("_MainTex"), world.variantMaterial.GetTexture("_MainTex"));
        // Kept in a local, because the check after Dispose needs the material itself and not the
        // disposed model's reference to it.
        var variant = world.variantMaterial;
        world.SetSpineColor(ColorGroup.Face, Blue);
        Assert.Equal(Color.blue, variant.GetColor("_FaceColor"));
        world.Dispose();
        Frames(1);
        Assert.False(EngineObject.IsAlive(variant));
        shaders.Unload(true);
    }

    [Fact]
    public void Bone_remapping_points_mesh_bones_at_the_base_skeleton_by_name_and_logs_each_missing_bone()
    {
        var model = Loaded(RenderType.Renderer, false);
        var bundle = Bundle.LoadFromMemory(SkeletonBundles.HeadBundle())!;
        var headSkeleton = new Skeleton(SpineObj.LoadSkeletonDataAssetFromAB(bundle)!.GetSkeletonData()!);
        var mesh = new MeshAttachment("m") { bones = [2, 1, 3, 9] }; // body bones: head, Hip, hand, none
        // The head skeleton acts as the base here and the body's bones are looked up in it by
        // name. Bones 2 and 1 are found at the same indices. The hand is missing there and falls
        // back to 0 with a log entry; index 9 matches no bone, so it becomes 0 without adding to
        // that count.
        model.ReMappingBoneIndexs(null, null, mesh, headSkeleton, model.Skeleton);
        Assert.Equal([2, 1, 0, 0], mesh.remappingBoneIdxs!);
        Assert.Equal(1, LoggedCount("进行骨骼映射时没法找到基础架构中骨骼的 hand"));
        var region = new RegionAttachment("r");
        // A region attachment has no bone list, so the call must leave its remapping null.
        model.ReMappingBoneIndexs(null, null, region, headSkeleton, model.Skeleton);
        Assert.Null(region.remappingBoneIdxs);
        bundle.Unload(true);
    }

    [Fact]
    public void A_skill_banner_shows_its_hero_once_loaded_and_gives_the_model_back_when_the_hero_is_replaced_or_the_banner_goes()
    {
        var banner = new SceneObject("banner", typeof(Engine.UI.RectTransform));
        // The hero's graphic is expected below this named node, so it is attached before the
        // banner is given to AnimSkill.
        var root = new SceneObject(AnimSkill.SPINE_ROOT, typeof(Engine.UI.RectTransform));
        root.transform.SetParent(banner.transform, false);
        var skill = new AnimSkill("x", null, banner);
        var heard = 0;
        var param = new AnimSkillSpineParam();
        param.SetParams(1, "", SkeletonBundles.Body, SkeletonBundles.Head, "", () => heard++);
        // The first argument ends up as the layer of the hero's graphic, checked below as 5.
        skill.CreateSpine(5, param);
        // Held in a local because the next CreateSpine replaces skill.spineModel, and the old
        // model has to be checked for disposal.
        var first = skill.spineModel!;
        RunUntil(() => first.IsInited);
        Assert.Equal(1, heard);
        Assert.Equal("spine", first.Graphic!.sceneObject.name);
        Assert.Equal(5, first.Graphic.sceneObject.layer);

        skill.CreateSpine(5, param); // the old hero goes before the new one loads
        RunUntil(() => skill.spineModel!.IsInited);
        Assert.True(first.IsDisposed);
        Assert.Equal(2, heard);
        Assert.Single(root.GetComponentsInChildren<SkelGraphic>(true));
        // Two heroes were created from this bundle, so a count of 1 shows that the first returned
        // its reference.
        Assert.Equal(1, Refs(BodyPath));
        Assert.Equal(1, Refs(HeadPath));
        skill.Dispose();
        Frames(2);
        Assert.Equal(0, Refs(BodyPath));
        Assert.Equal(0, Refs(HeadPath));
        AnimSkillMgr.Release();
    }

    [Fact]
    public void Dispose_gives_back_each_arrived_bundle_once_and_cancels_the_pending_ones()
    {
        var loaded = Loaded(RenderType.Renderer);
        Assert.Equal(1, Refs(BodyPath));
        Assert.Equal(1, Refs(HeadPath));
        loaded.Dispose();
        // A second Dispose must do nothing; releasing again would take back references the model
        // no longer holds.
        loaded.Dispose();
        Assert.Equal(0, Refs(BodyPath));
        Assert.Equal(0, Refs(HeadPath));

        var pending = New(RenderType.Renderer, true);
        pending.StartLoad();
        // Disposed before a frame has passed, so both requests are still open. The eight frames
        // that follow would expose a bundle that arrives late and is kept.
        pending.Dispose();
        Frames(8);
        Assert.Equal(0, Refs(BodyPath));
        Assert.Equal(0, Refs(HeadPath));
        Assert.False(pending.IsInited);
    }

    [Fact]
    public void A_missing_bundle_is_logged_leaves_the_model_unbuilt_and_holds_no_reference()
    {
        const string missing = "t/none_spine.assetbundle";
        // The body fails while the head is served normally, so the model may receive a head bundle
        // it can never use. After Dispose that one must be returned too.
        ServeFailing(missing);
        var calls = 0;
        var m = new SLGSpineModelObj(new SceneObject("model"));
        m.SetParams(RenderType.Renderer, "t/none", SkeletonBundles.Head, () => calls++);
        m.CacheAniState("no_such_animation", 1, true);
        m.StartLoad();
        Frames(10);
        Assert.False(m.IsInited);
        Assert.Equal(0, calls);
        Assert.True(LoggedContains("加载身体spine资源失败"));
        m.Dispose();
        Assert.Equal(0, Refs(missing));
        Assert.Equal(0, Refs(HeadPath));
    }

    [Fact]
    public void An_unknown_cached_animation_is_logged_and_the_model_keeps_idle()
    {
        var m = New(RenderType.Renderer, false);
        // The name can be checked only once the skeleton exists, so the mistake surfaces during
        // the load, which still has to finish and leave idle playing.
        m.CacheAniState("no_such_animation", 1, true);
        m.StartLoad();
        RunUntil(() => m.IsInited);
        Assert.Equal("idle", m.AnimationState!.GetCurrent(0)!.animation.name);
        Assert.Contains(EngineLog.recent, e => e.Condition.Contains("no_such_animation", StringComparison.Ordinal));
    }
}
