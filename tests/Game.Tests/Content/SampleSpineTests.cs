/*
 * Creates the sample loading skeleton through SpineMgr and follows it from request to disposal,
 * once with a bundle that arrives and once with one that fails. The constructor puts the bundle on
 * the server version list and releases the manager before a test asks for a model. A test steps
 * one frame so that the request goes out, answers it by hand through Fetch, and pumps until the
 * result has reached the model.
 */
using System.Text;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Skeletal;
using Engine.UI;
using Game.Tests.Resources;
using GameEngine.CharaSLG;
using Plugins.UpdateSys;

namespace Game.Tests.Content;

/// <summary>The loading skeleton of the sample content, created by the skeletal model manager as the loading screen asks.</summary>
[Collection("Engine")]
public sealed class SampleSpineTests : PipelineFixture
{
    private const string Model = "spineres/loading/loading";
    private const string BundlePath = Model + "_spine.assetbundle";

    public SampleSpineTests()
    {
        // The list is a text of comma-separated lines starting with the bundle path; this one
        // names just the loading skeleton.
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

    [Fact]
    public void The_loading_model_loads_as_a_ui_graphic_and_plays_idle_with_completion_callbacks()
    {
        var anchor = Anchor();
        var told = new List<bool>();
        var model = SpineMgr.instance.CreateUISpine(Model, anchor, SpineObj.RenderTypeGraphic, (m, ok) => told.Add(ok));
        Frame();
        // Guards the next step: the answer is given by hand, so the request has to be waiting by
        // now.
        Assert.True(Fetch.IsPending(BundlePath));
        Fetch.Succeed(BundlePath, Bundle.LoadFromMemory(BuiltSampleContent.Bundle(BundlePath))!);
        Pump();

        Assert.Equal(new[] { true }, told);
        Assert.True(model.loaded);
        var graphic = model.skeletonGraphic!;
        // The graphic hangs directly under the anchor handed in, with no object in between.
        Assert.Same(anchor, graphic.transform.parent);
        Assert.False(graphic.pmaVertexColors);
        Assert.NotNull(anchor.Find("SpineEffectBindNode"));

        var completions = 0;
        model.PlayAni("idle", true, 1, () => completions++);
        for (var i = 0; i < 70; i++) Engine.Step();      // a little over the one-second loop
        Assert.Equal(1, completions);                     // the callback fires at the first completion only
        Assert.Equal("idle", model.animationState!.GetCurrent(0)!.animation.name);
        Assert.NotEmpty(graphic.canvasItem.mesh.vertices);
        Assert.True(graphic.canvasItem.mesh.bounds.size.y > 50, "the skeleton is drawn at canvas-pixel scale");

        model.Dispose();
        // The graphic is checked one frame after Dispose, which leaves time for a destruction that
        // takes effect with the frame.
        Engine.Step();
        Assert.False(EngineObject.IsAlive(graphic));
    }

    [Fact]
    public void A_model_whose_bundle_fails_logs_the_path_and_never_calls_back()
    {
        var told = new List<bool>();
        var model = SpineMgr.instance.CreateUISpine(Model, Anchor(), SpineObj.RenderTypeGraphic, (m, ok) => told.Add(ok));
        Frame();
        Fetch.Fail(BundlePath);
        Pump();
        // Further frames give a late callback the chance to show up before its absence is checked.
        for (var i = 0; i < 3; i++) Frame();
        Assert.Empty(told);
        Assert.False(model.loaded);
        model.PlayAni("idle", true, 1, null);             // ignored before a load
        Assert.Contains(Engine.Log, e => e.Condition.Contains("SpineObj加载失败, " + BundlePath));
    }
}
