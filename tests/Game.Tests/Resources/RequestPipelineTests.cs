/*
 * Drives ResManager's load pipeline from request to answer. A test queues requests with LoadRes,
 * calls Frame to start them, and calls Deliver to complete the fake download and let the content
 * set finish; callbacks made by Record append to Answers in the order they run. Calling Rm.Update
 * without Pump stops a load halfway, which is how the tests reach the state where content is still
 * being set. Assertions then compare the answers with the fetches made, the busy slots and the
 * reference counts in the cache.
 */
using Engine.Assets;
using GameEngine.ResNS;

namespace Game.Tests.Resources;

/// <summary>
/// The manager and the CRC list are static singletons that the fixture resets, so these tests must
/// not run in parallel with others that use them; xUnit runs the tests of one collection one after
/// another.
/// </summary>
[Collection("Engine")]
public sealed class RequestPipelineTests : PipelineFixture
{
    [Fact]
    public void Requests_for_one_path_merge_into_the_first_queue_and_are_answered_in_arrival_order()
    {
        Rm.LoadRes(P("x"), Record("low"), null, LoadPriority.Low);
        // Differs from the first path only in letter case and still joins its task, so one entry
        // is queued. Its High priority does not move it ahead: the answers come in arrival order.
        Rm.LoadRes(P("X"), Record("high"), null, LoadPriority.High);
        Rm.LoadRes(P("x"), Record("normal"), null, LoadPriority.Normal);
        Assert.Equal(1, Rm.loadTaskBatch.queuedCount);
        Frame();
        Deliver("x");
        Assert.Equal(["low", "high", "normal"], Answers.Select(a => a.who));
        Assert.Single(Fetch.Requested);
        Assert.Equal(3, Count("x"));
        Assert.All(Answers, a => Assert.Same(Cached("x"), a.result.item));
    }

    [Fact]
    public void A_richer_request_joining_a_load_in_flight_repeats_the_content_set_before_anyone_is_answered()
    {
        // Asks for the bundle alone. The next request wants the main asset as well and arrives
        // after the fetch has started, so the content must be set again before either is answered.
        Rm.LoadRes(LoadParam.ABLoadParam(P("x"), Record("bundle")));
        Frame();
        Rm.LoadRes(P("x"), Record("main"));
        var bundle = B("x");
        Deliver("x", bundle);
        Assert.Equal(["bundle", "main"], Answers.Select(a => a.who));
        var item = Answers[0].result.item!;
        Assert.Same(item, Answers[1].result.item);
        // After the upgrade the item keeps the delivered bundle in basicRes while res holds the
        // main asset, and both callers share that one item.
        Assert.Same(bundle, item.basicRes);
        Assert.Equal("x", Assert.IsType<BytesAsset>(item.res).text);
    }

    [Fact]
    public void Five_slots_start_in_one_frame_and_the_sixth_when_an_answer_frees_one()
    {
        for (var i = 1; i <= 6; i++) Rm.LoadRes(P("s" + i), Record("s" + i));
        Frame();
        Assert.Equal(5, Fetch.PendingCount);
        Assert.Equal(5, Rm.doTaskDispatcher.busySlots);
        // The slot stays busy through the main-asset load: still no start before the answer.
        Fetch.Succeed(P("s1"), B("s1"));
        // Update without Pump leaves the main asset of s1 unfinished. Four fetches remain pending
        // (s2 to s5), and s6 cannot start although the download of s1 is over.
        Rm.Update();
        Assert.Equal(4, Fetch.PendingCount);
        Assert.DoesNotContain(P("s6"), Fetch.Requested);
        Pump();
        Assert.Equal("s1", Assert.Single(Answers).who);
        Frame();
        Assert.Contains(P("s6"), Fetch.Requested);
    }

    [Fact]
    public void A_bundle_missing_from_the_server_list_is_refused_without_a_download()
    {
        // This path is not among those the fixture puts in the CRC list, so the request is
        // answered with a null item and no fetch is made.
        Rm.LoadRes("t/unknown.assetbundle", Record("u"));
        Frame();
        Assert.Empty(Fetch.Requested);
        Assert.Null(Assert.Single(Answers).result.item);
        Assert.True(LoggedContains("uwr load t/unknown.assetbundle error: not in ABCrc!"));
        Assert.True(LoggedContains("t/unknown.assetbundle load error!!!"));
    }

    [Fact]
    public void Cancel_before_the_pop_drops_the_load_and_after_it_caches_without_a_callback()
    {
        // Cancelling matches on the callback, and Record builds a new delegate at each call, so
        // the same instance has to be kept for both calls.
        var cb = Record("x");
        Rm.LoadRes(P("x"), cb);
        Assert.Equal(1, Rm.CancelLoadRes(P("x"), cb));
        Frame();
        Assert.Empty(Fetch.Requested);

        var cb2 = Record("y");
        Rm.LoadRes(P("y"), cb2);
        Frame();
        Assert.Equal(1, Rm.CancelLoadRes(P("y"), cb2));
        Deliver("y");
        Assert.Empty(Answers);
        // Count gives int.MinValue for a path that is not cached, so 0 proves that y was stored
        // and that nobody holds a reference to it.
        Assert.Equal(0, Count("y"));
        Assert.Equal(0, Rm.doTaskDispatcher.busySlots);
    }

    [Fact]
    public void Cancel_wait_task_needs_every_request_to_match()
    {
        var mine = Record("mine");
        Rm.LoadRes(P("x"), mine);
        Rm.LoadRes(P("x"), Record("other"));
        // Nothing is cancelled, because another callback waits on the same path. For y both
        // requests carry the same callback, so the task goes and the result is 1, not 2.
        Assert.Equal(0, Rm.CancelLoadResOnWaitTask(P("x"), mine));
        Rm.LoadRes(P("y"), mine);
        Rm.LoadRes(P("y"), mine);
        Assert.Equal(1, Rm.CancelLoadResOnWaitTask(P("y"), mine));
        Frame();
        Assert.Equal([P("x")], Fetch.Requested);
    }

    [Fact]
    public void A_callback_can_cancel_a_later_one_and_a_throwing_callback_does_not_stop_the_rest()
    {
        ResManager.LoadFinished? later = null;
        later = r => Answers.Add(("later", r));
        Rm.LoadRes(P("x"), _ => throw new InvalidOperationException("boom"));
        // Runs while the answers are being handed out and removes a request further down the same
        // list. Of the four receivers, the first throws and the third is cancelled, which leaves
        // "canceller" and "last".
        Rm.LoadRes(P("x"), r => { Answers.Add(("canceller", r)); Rm.CancelLoadRes(P("x"), later); });
        Rm.LoadRes(P("x"), later);
        Rm.LoadRes(P("x"), Record("last"));
        Frame();
        Deliver("x");
        Assert.Equal(["canceller", "last"], Answers.Select(a => a.who));
        Assert.True(LoggedContains("[RM] on res(t/x.assetbundle) Callback has cancel request("));
        Assert.True(LoggedContains("run error(boom)!"));
    }

    [Fact]
    public void A_cancelled_high_task_lets_the_normal_one_start_in_the_same_frame()
    {
        var cb = Record("h");
        Rm.LoadRes(P("x"), cb, null, LoadPriority.High);
        Rm.LoadRes(P("y"), Record("n"), null, LoadPriority.Normal);
        Rm.CancelLoadRes(P("x"), cb);
        // A single frame is enough to reach y, so the cancelled High task must not use up the
        // frame's start.
        Frame();
        Assert.Equal([P("y")], Fetch.Requested);
    }

    [Fact]
    public void A_late_success_after_an_answered_failure_never_reaches_the_next_load_of_the_slot()
    {
        Rm.LoadRes(P("x"), Record("x"));
        Frame();
        Fetch.Fail(P("x"));
        Pump();
        Assert.Null(Assert.Single(Answers).result.item);
        Rm.LoadRes(P("y"), Record("y"));
        Frame();
        var late = B("x");
        // Repeats a success for the fetch of x that has already failed, at a time when y is
        // loading. The late bundle must be destroyed and be cached under neither path, otherwise y
        // could receive the content of x.
        Fetch.DeliverAgain(late);
        Pump();
        Assert.Single(Answers);
        Assert.Null(Cached("y"));
        Assert.Null(Cached("x"));
        Assert.True(late.IsDestroyed);
        Deliver("y");
        Assert.Equal(["x", "y"], Answers.Select(a => a.who));
        Assert.Equal("y", ((BytesAsset)Cached("y")!.res!).text);
    }

    [Fact]
    public void Pipeline_reset_idles_the_slots_answers_nobody_and_lets_the_same_paths_load_again()
    {
        for (var i = 1; i <= 6; i++) Rm.LoadRes(P("s" + i), Record("s" + i));
        Frame();
        // At this point five loads are in flight and s6 is still queued. The reset has to drop
        // both kinds, and a fetch that succeeds afterwards has its bundle destroyed instead of
        // cached.
        Rm.ResetPipeline();
        Assert.Equal(0, Rm.doTaskDispatcher.busySlots);
        var stale = B("s1");
        Fetch.Succeed(P("s1"), stale);
        Pump();
        Assert.Empty(Answers);
        Assert.True(stale.IsDestroyed);
        Assert.Null(Cached("s1"));

        Rm.LoadRes(P("s1"), Record("again"));
        Frame();
        Deliver("s1");
        Assert.Equal("again", Assert.Single(Answers).who);
    }

    /// <summary>
    /// Leaves an item in the cache with its bundle but no main asset. The setup answer took one
    /// reference, which is given back here so that tests start from a count of 0, and Answers is
    /// cleared of the setup entry.
    /// </summary>
    private ResItem CachedBundleOnly(string name)
    {
        Rm.LoadRes(LoadParam.ABLoadParam(P(name), Record("setup")));
        Frame();
        Deliver(name);
        var item = Cached(name)!;
        item.ReleaseRef();
        Answers.Clear();
        return item;
    }

    [Fact]
    public void Cached_hits_are_answered_at_once_one_reference_each_and_keep_each_callers_value()
    {
        Rm.LoadRes(P("x"), Record("load"));
        Frame();
        Deliver("x");
        var item = Cached("x")!;
        var one = new object();
        var two = new object();
        Rm.LoadRes(P("X"), Record("a"), one);
        Rm.LoadRes(P("x"), Record("b"), one);
        Rm.LoadRes(P("x"), Record("c"), two);
        Rm.LoadRes(P("x"), Record("d"));
        Rm.LoadRes(new LoadParam(P("x"), Record("e"), one));
        Rm.LoadRes(P("x"), _ => throw new InvalidOperationException("receiver fails"), two);
        Rm.LoadRes(P("x"), null);
        // No frame has run since the hits were requested, so each was answered inside its own
        // LoadRes call. The throwing receiver records nothing and does not disturb its caller.
        Assert.Equal(["load", "a", "b", "c", "d", "e"], Answers.Select(a => a.who));
        Assert.All(Answers, a => Assert.Same(item, a.result.item));
        Assert.Equal(new[] { null, one, one, two, null, one }, Answers.Select(a => a.result.param));
        // Every answered receiver holds one reference, the failing one too; a request without a callback holds none.
        Assert.Equal(7, item.refCount);
        Assert.Equal(0, Rm.loadTaskBatch.queuedCount);
    }

    [Fact]
    public void A_cached_bundle_only_item_asked_for_its_main_asset_is_raised_before_the_answer()
    {
        var item = CachedBundleOnly("x");
        Rm.LoadRes(P("x"), Record("main"));
        Assert.Empty(Answers);
        // No Deliver follows, because the bundle is already cached; the frame only has to load the
        // main asset from it.
        Frame();
        Pump();
        Assert.Same(item, Assert.Single(Answers).result.item);
        Assert.Equal("x", Assert.IsType<BytesAsset>(item.res).text);
        Assert.Equal(1, item.refCount);
    }

    [Fact]
    public void An_item_whose_raise_was_cancelled_is_not_swept_while_its_content_is_being_set()
    {
        var item = CachedBundleOnly("x");
        var cb = Record("main");
        Rm.LoadRes(P("x"), cb);
        Rm.Update(); // the raise starts; its main-asset load is in flight
        Assert.True(item.isSettingContent);
        Rm.CancelLoadRes(P("x"), cb);
        Assert.Equal(0, item.refCount);
        // With a count of 0 the item would be free to go, but the content set in progress protects
        // it. Destroying it here would pull the bundle away from the running asset load.
        Assert.Equal(0, Rm.cachePool.Clearup(false));
        Pump();
        Assert.Same(item, Cached("x"));
        Assert.Equal(ResItemContentType.ABMainAssetAsync, item.GetContentType());
        Assert.Equal(0, Rm.doTaskDispatcher.busySlots);
        Assert.Empty(Answers);
    }

    [Fact]
    public void An_item_destroyed_while_its_content_is_being_set_answers_its_requests_with_null_and_frees_the_slot()
    {
        var item = CachedBundleOnly("x");
        Rm.LoadRes(P("x"), Record("one"));
        Rm.LoadRes(P("x"), Record("two"));
        Rm.Update();
        Assert.True(item.isSettingContent);
        // Unlike Clearup, ClearAll does not spare an item whose content is being set. The waiting
        // requests must still be answered, with null, or their slot would stay busy.
        Rm.cachePool.ClearAll();
        Pump();
        Assert.Equal(["one", "two"], Answers.Select(a => a.who));
        Assert.All(Answers, a => Assert.Null(a.result.item));
        Assert.Equal(0, Rm.doTaskDispatcher.busySlots);
        Rm.LoadRes(P("x"), Record("three"));
        Frame();
        // The cache is empty now, so the third request needs a new download.
        Deliver("x");
        Assert.NotNull(Answers[^1].result.item);
    }
}
