/*
 * Exercises a skeletal UI model from creation to disposal against the sample hero bundle. The
 * constructor registers the bundle's version line and releases the spine manager. Loaded then
 * creates a model, answers the pending fetch with the built bundle and pumps until the model
 * reports loaded. Tests act on that model and read the results from its animation state, skeleton,
 * material and the resource pool's reference count.
 */
using System.Text;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Game.Tests.Content;
using Game.Tests.Resources;
using GameEngine.CharaSLG;
using Plugins.UpdateSys;

namespace Game.Tests.Armies;

/// <summary>The UI skeletal model on the sample hero: queued completion callbacks, pause, skins, bones, clipping and its bundle reference.</summary>
[Collection("Engine")]
public sealed class SpineObjTests : PipelineFixture
{
    private const string Model = "spineres/hero/hero_body";
    private const string BundlePath = Model + "_spine.assetbundle";

    public SpineObjTests()
    {
        // Registers the bundle path in the version list before any test requests it. SpineMgr is
        // static, so it is released here to keep models of an earlier test out of this one.
        CrcResVerMgr.Instance.ApplyServerList(Encoding.UTF8.GetBytes(BundlePath + ",0123456789abcdef0123456789abcdef,1\n"));
        SpineMgr.Release();
    }

    private static RectTransform Anchor()
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var anchor = new SceneObject("spine", typeof(RectTransform));
        anchor.transform.SetParent(canvas.transform, false);
        return (RectTransform)anchor.transform;
    }

    private SpineObj Loaded(int renderType, Transform? parent = null)
    {
        var model = SpineMgr.instance.CreateUISpine(Model, parent ?? Anchor(), renderType, null);
        Frame();
        // A second model in the same test may find the bundle already loaded, leaving no fetch to
        // answer; hence the check. The Frame before it lets the request go out first.
        if (Fetch.IsPending(BundlePath)) Fetch.Succeed(BundlePath, Bundle.LoadFromMemory(BuiltSampleContent.Bundle(BundlePath))!);
        Pump();
        Assert.True(model.loaded);
        return model;
    }

    /// <summary>
    /// A bundle without a pool entry counts as 0, so the property can be read both before loading
    /// and after release.
    /// </summary>
    private int Refs => Rm.cachePool.OnlyGetResItem(BundlePath)?.refCount ?? 0;

    [Fact]
    public void Callbacks_queued_before_any_completion_fire_one_per_completion_oldest_first()
    {
        var model = Loaded(SpineObj.RenderTypeGraphic);
        var fired = new List<string>();
        model.PlayAni("idle", true, 1, () => fired.Add("A"));
        model.PlayAni("idle", true, 1, () => fired.Add("B"));
        var duration = model.animationState!.GetCurrent(0)!.animation.duration;
        // Enough 1/60 s steps to pass one loop end but not two: a 1 s animation gives 63 steps.
        // Over three rounds the surplus adds up to 9 steps, still well short of an extra loop.
        var frames = (int)(duration * 60) + 3;
        for (var i = 0; i < frames; i++) Engine.Step();
        Assert.Equal(["A"], fired);
        for (var i = 0; i < frames; i++) Engine.Step();
        Assert.Equal(["A", "B"], fired);
        for (var i = 0; i < frames; i++) Engine.Step();
        Assert.Equal(["A", "B"], fired); // a looping animation's callback fires once
    }

    [Fact]
    public void Pause_restores_the_last_speed_skins_switch_and_an_unknown_skin_changes_nothing()
    {
        var model = Loaded(SpineObj.RenderTypeGraphic);
        // A speed other than 1 shows that ContinueAni restores the earlier value and not a
        // default.
        model.PlayAni("idle", true, 1.5f, null);
        model.PauseAni();
        Assert.Equal(0, model.animationState!.timeScale);
        model.ContinueAni();
        Assert.Equal(1.5f, model.animationState.timeScale);

        var skeleton = model.skeletonGraphic!.skeleton!;
        model.SetSkin("red");
        Assert.Equal("red", skeleton.skin!.name);
        model.SetSkin("no_such_skin");
        Assert.Equal("red", skeleton.skin!.name);
        model.SetDir(false);
        Assert.Equal(-1, skeleton.scaleX);
    }

    [Fact]
    public void Bones_answer_on_a_ui_model_only_and_the_clip_writes_a_copy_of_the_material()
    {
        var ui = Loaded(SpineObj.RenderTypeGraphic);
        Assert.NotEqual(SpineObj.NO_BONE, ui.GetBonePostion("Hip", 100));
        Assert.Equal(SpineObj.NO_BONE, ui.GetBonePostion("no_bone", 100));
        // Taken before clipping, so the later checks can show that the model switched to its own
        // copy and that the keyword was not set on the shared material.
        var shared = ui.skeletonGraphic!.material;
        var rect = Anchor();
        ui.SetSpineClipRect(rect);
        Assert.NotSame(shared, ui.skeletonGraphic.material);
        Assert.Same(ui.clipMaterial, ui.skeletonGraphic.material);
        Assert.False(shared!.IsKeywordEnabled("USINGMASK"));

        // A second model on the same bundle, drawn by a renderer, raises the count to 2. It
        // answers NO_BONE even for "Hip", a bone the UI model finds.
        var world = Loaded(SpineObj.RenderTypeRenderer, new SceneObject("holder").transform);
        Assert.Equal(SpineObj.NO_BONE, world.GetBonePostion("Hip", 1));
        Assert.Equal(2, Refs);
        ui.Dispose();
        world.Dispose();
        // Disposing twice must not release the bundle twice; the count has to end at 0.
        world.Dispose();
        Assert.Equal(0, Refs);
    }
}
