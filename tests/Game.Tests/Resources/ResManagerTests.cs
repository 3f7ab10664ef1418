/*
 * Covers the manager's public calls: cached and one-shot loads, text and byte loads, deletion,
 * reference release and the timed sweep. Most tests first bring an item into the cache through
 * Load, which requests it, runs a frame and delivers the fetch; one-shot loads are completed by
 * hand through Fetch. Time comes from the fixture's manual clock, so the sweep test decides how
 * old an item is.
 */
using Engine.Assets;
using Engine.Core;
using GameEngine.ResNS;
using Plugins.Event;

namespace Game.Tests.Resources;

[Collection("Engine")]
public sealed class ResManagerTests : PipelineFixture
{
    /// <summary>
    /// The order matters: Frame lets the request reach the fetcher before Deliver completes it. The
    /// returned item carries one reference, taken for the recorded caller.
    /// </summary>
    private ResItem Load(string name)
    {
        Rm.LoadRes(P(name), Record(name));
        Frame();
        Deliver(name);
        return Cached(name)!;
    }

    [Fact]
    public void A_cache_hit_answers_inside_the_call_with_one_more_reference()
    {
        var item = Load("x");
        Answers.Clear();
        // The path differs in letter case from the cached one and still hits, so no frame or
        // delivery is needed. The count goes from 1 to 2.
        Rm.LoadRes("T/X.AssetBundle", Record("hit"));
        Assert.Same(item, Assert.Single(Answers).result.item);
        Assert.Equal(2, item.refCount);
    }

    [Fact]
    public void Null_paths_answer_at_once_with_an_empty_result()
    {
        Rm.LoadRes((string?)null, Record("n"));
        Rm.LoadRes(new LoadParam(null, Record("n2")));
        Assert.Equal(2, Answers.Count);
        Assert.All(Answers, a => Assert.Null(a.result.item));
        Assert.Equal(2, LoggedCount("try to ResManager.LoadRes path null"));
        // A non-null start value makes the null answer distinguishable from a callback that never
        // ran.
        EngineObject? got = new BytesAsset("x");
        Rm.SimLoadRes(null, (ResManager.SimLoadFinished)(a => got = a));
        Assert.Null(got);
        Assert.True(LoggedContains("try to ResManager.SimLoadRes path null"));
        Assert.Equal(0, Rm.CancelLoadRes(null, Record("c")));
    }

    [Fact]
    public void DelRes_destroys_only_when_the_last_reference_goes()
    {
        var item = Load("x");
        // With two references, the first DelRes lowers the count to 1 and keeps the item; the
        // second reaches 0, removes it from the cache and destroys its bundle.
        item.AddRef();
        var bundle = item.basicRes!;
        Rm.DelRes(P("x"));
        Assert.Same(item, Cached("x"));
        Rm.DelRes(P("X"));
        Assert.Null(Cached("x"));
        Assert.True(bundle.IsDestroyed);
    }

    [Fact]
    public void Releasing_below_zero_is_reported()
    {
        Load("x");
        // The load leaves 1, so the two releases give 0 and then -1. The count is not clamped, and
        // the item stays in the cache.
        Rm.ReleaseResRef(P("x"));
        Rm.ReleaseResRef(P("x"));
        Assert.True(LoggedContains("资源引用计数不应该降低到0以下 t/x.assetbundle"));
        Assert.Equal(-1, Count("x"));
    }

    [Fact]
    public void Text_loads_give_the_text_or_null_and_keep_their_reference()
    {
        string? text = "unset";
        Rm.LoadResString(P("x"), t => text = t);
        Frame();
        Deliver("x");
        Assert.Equal("x", text);
        Assert.Equal(1, Count("x"));

        // The preset byte proves that the failed fetch was answered with null. The text load above
        // kept its reference after answering, so its caller has to release it.
        byte[]? bytes = [1];
        Rm.LoadResBytes(P("y"), b => bytes = b);
        Frame();
        Fetch.Fail(P("y"));
        Pump();
        Assert.Null(bytes);
    }

    [Fact]
    public void Update_sweeps_unreferenced_items_a_minute_after_their_load()
    {
        var item = Load("x");
        item.ReleaseRef();
        // The item was loaded at clock 0. At 59 and 59.5 it is younger than a minute and survives
        // although nobody refers to it; by 95.5 it has been swept.
        Now = 59;
        Rm.Update();
        Now = 59.5f;
        Rm.Update();
        Assert.NotNull(Cached("x"));
        Now = 95;
        Rm.Update();
        Now = 95.5f;
        Rm.Update();
        Assert.Null(Cached("x"));
    }

    [Fact]
    public void A_one_shot_load_of_a_cached_path_is_independent_of_the_cached_item()
    {
        var item = Load("x");
        EngineObject? got = null;
        Rm.SimLoadRes(P("x"), (ResManager.SimLoadFinished)(a => got = a));
        // A second bundle of the same path serves the one-shot load. It is destroyed once its
        // asset is delivered, while the cached item keeps its own bundle and its count of 1.
        var oneShot = B("x");
        Fetch.Succeed(P("x"), oneShot);
        Assert.Equal("x", Assert.IsType<BytesAsset>(got).text);
        Assert.True(oneShot.IsDestroyed);
        Assert.False(item.basicRes!.IsDestroyed);
        Assert.Equal(1, item.refCount);
    }

    [Fact]
    public void One_shot_bundle_load_failure_logs_and_answers_null()
    {
        (EngineObject? a, EngineObject? b) got = (new BytesAsset("x"), new BytesAsset("y"));
        Rm.SimLoadAB(P("x"), (ResManager.SimABLoadFinished)((a, b) => got = (a, b)));
        Fetch.Fail(P("x"));
        Assert.Equal((null, null), got);
        Assert.True(LoggedContains("SimLoadAB t/x.assetbundle failed, ab == null"));
    }

    [Fact]
    public void ClearRes_raises_unload_res_on_every_pass()
    {
        // Installing the controller creates it, and its constructor empties the static list, so
        // events from earlier tests do not count here.
        EventDispatcher.SetController<RecordingLuaEvents>();
        Load("x").ReleaseRef();
        Rm.ClearRes();
        Rm.ClearRes();
        Engine.StepFrames(5);
        Assert.Equal(["UNLOAD_RES", "UNLOAD_RES"], RecordingLuaEvents.Raised);
        Assert.Null(Cached("x"));
    }

    /// <summary>An event controller that records the Lua events raised.</summary>
    public sealed class RecordingLuaEvents : EventController
    {
        public static readonly List<string> Raised = new();

        public RecordingLuaEvents() => Raised.Clear();

        public override void TriggerLuaEvent(string eventType, object? arg1, object? arg2) => Raised.Add(eventType);
    }
}
