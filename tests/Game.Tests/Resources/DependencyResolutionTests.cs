/*
 * Checks how ResManager orders bundle loads by their dependencies and how many references each
 * bundle holds afterwards. Depends installs the dependency table, LoadRes queues a request, Frame
 * lets queued loads reach the fake fetch, and Deliver or Fetch.Fail with Pump completes them. A
 * bundle is fetched only once its dependencies have arrived, which is why many tests need another
 * Frame between two deliveries. A loaded bundle keeps one reference on each dependency, and
 * references taken or released on it pass on to them.
 */
using GameEngine.ResNS;

namespace Game.Tests.Resources;

[Collection("Engine")]
public sealed class DependencyResolutionTests : PipelineFixture
{
    /// <summary>
    /// Short names are turned into full paths by P on both sides. A bundle may appear once per
    /// call, since ToDictionary throws on a duplicate key; leaves such as d1 need no row.
    /// </summary>
    private void Depends(params (string bundle, string[] deps)[] table) =>
        Rm.resDepender.SetDependInfo(table.ToDictionary(t => P(t.bundle), t => t.deps.Select(P).ToArray()));

    /// <summary>Loads a bundle on its own and gives the caller's reference back, leaving it cached with count 0.</summary>
    private void Preload(string name, int extraRefs)
    {
        Rm.LoadRes(P(name), Record("pre"), null);
        Frame();
        Deliver(name);
        var item = Cached(name)!;
        // The answer left one reference for the caller. Giving it back first makes the final count
        // exactly extraRefs, and clearing Answers keeps the preload out of later checks.
        item.ReleaseRef();
        for (var i = 0; i < extraRefs; i++) item.AddRef();
        Answers.Clear();
    }

    [Fact]
    public void Reference_trace_of_one_bundle_with_a_cached_and_a_missing_dependency()
    {
        const int c = 2;
        Preload("d1", c);
        Depends(("p", ["d1", "d2"]));

        Rm.LoadRes(P("p"), Record("caller"));
        // CheckDepend: D1 taken from the cache, D2 queued as bundle-only at the caller's priority.
        Assert.Equal(c + 1, Count("d1"));
        Frame();
        // The first request was the preload of d1, so it is skipped. Only d2 is fetched now,
        // because p has to wait for it.
        Assert.Equal([P("d2")], Fetch.Requested.Skip(1));
        Assert.False(Fetch.IsPending(P("p")));

        Deliver("d2");
        // D2's answer reference is kept for P's wait; P is queued now.
        Assert.Equal((c + 1, 1), (Count("d1"), Count("d2")));
        Assert.Equal(ResItemContentType.ABOnly, Cached("d2")!.GetContentType());
        Frame();
        Assert.True(Fetch.IsPending(P("p")));
        Assert.Empty(Answers);

        Deliver("p");
        // Linked (+1 each), P's own answer reference released (-1 through the link), caller answered (+1 through the link).
        var p = Cached("p")!;
        Assert.Equal((1, c + 2, 2), (p.refCount, Count("d1"), Count("d2")));
        var answer = Assert.Single(Answers);
        Assert.Same(p, answer.result.item);
        Assert.Equal(new[] { Cached("d1")!, Cached("d2")! }, p.dependedResItems!);

        // Releasing p also takes one from each dependency: d1 goes from 4 to 3 and d2 from 2 to 1.
        // What remains on them is the link and, for d1, the two references from the preload.
        p.ReleaseRef();
        Assert.Equal((0, c + 1, 1), (p.refCount, Count("d1"), Count("d2")));

        var d1 = Cached("d1")!;
        var d2 = Cached("d2")!;
        Now += 100;
        Rm.cachePool.Clearup(false);
        // P is swept first (it is newer); its destroy releases the links, D2 reaches 0 and goes too.
        Assert.Null(Cached("p"));
        // Dropping the links takes d1 from 3 to 2 and d2 from 1 to 0. The preload's two references
        // keep d1 alive through the sweep.
        Assert.Equal((c, 0), (d1.refCount, d2.refCount));
    }

    [Fact]
    public void A_failing_dependency_fails_the_caller_and_returns_the_other_dependency_to_its_count()
    {
        Preload("d1", 0);
        Depends(("p", ["d1", "d2"]));
        Rm.LoadRes(P("p"), Record("caller"));
        // The cached d1 is held as soon as p is requested, before any frame, so that it cannot go
        // while p waits. The failure of d2 must give this reference back.
        Assert.Equal(1, Count("d1"));
        Frame();
        Fetch.Fail(P("d2"));
        Pump();
        var answer = Assert.Single(Answers);
        Assert.Null(answer.result.item);
        Assert.Equal(0, Count("d1"));
        // A further frame gives p the chance to be queued by mistake; it must never be fetched
        // once a dependency has failed.
        Frame();
        Assert.DoesNotContain(P("p"), Fetch.Requested);
        Assert.True(LoggedContains("uwr load t/d2.assetbundle error: HTTP 404"));
        Assert.Equal(0, Rm.opTaskDispatcher.waitingCount);
    }

    [Fact]
    public void A_chain_with_a_failing_leaf_fails_every_caller()
    {
        Depends(("a", ["b"]), ("b", ["c"]));
        Rm.LoadRes(P("a"), Record("a"));
        Rm.LoadRes(P("b"), Record("b"));
        Frame();
        // Both a and b are waiting, so the leaf c is the only path fetched. Its single failure has
        // to travel up through b to a.
        Assert.Equal([P("c")], Fetch.Requested);
        Fetch.Fail(P("c"));
        Pump();
        // Bundles waiting above a failure fail before the callers of the failed path itself.
        Assert.Equal(["a", "b"], Answers.Select(a => a.who));
        Assert.All(Answers, a => Assert.Null(a.result.item));
        Assert.Equal(0, Rm.opTaskDispatcher.waitingCount);
    }

    [Fact]
    public void Two_bundles_waiting_on_one_dependency_each_hold_one_link()
    {
        Depends(("a", ["d1"]), ("b", ["d1"]));
        Rm.LoadRes(P("a"), Record("a"));
        Rm.LoadRes(P("b"), Record("b"));
        Frame();
        Assert.Equal([P("d1")], Fetch.Requested);
        Deliver("d1");
        // One fetch serves both, but each waiting bundle takes its own reference.
        Assert.Equal(2, Count("d1"));
        Frame();
        Deliver("a");
        Deliver("b");
        Assert.Equal(["a", "b"], Answers.Select(a => a.who));
        foreach (var (_, r) in Answers) r.item!.ReleaseRef();
        // The two answers raised d1 to 4 through the links; releasing them brings it back to 2,
        // one for each loaded bundle.
        Assert.Equal(2, Count("d1"));
    }

    [Fact]
    public void A_dependency_also_requested_directly_is_loaded_once_for_both()
    {
        Depends(("a", ["b"]));
        Rm.LoadRes(P("a"), Record("a"));
        Rm.LoadRes(P("b"), Record("b-direct"));
        Frame();
        Assert.Equal([P("b")], Fetch.Requested);
        Deliver("b");
        // b came in as a bundle-only dependency; the direct caller wants its main asset, so it is raised first.
        Assert.Empty(Answers);
        Frame();
        Assert.Equal("b-direct", Assert.Single(Answers).who);
        Deliver("a");
        Assert.Equal(["b-direct", "a"], Answers.Select(a => a.who));
        Assert.Equal([P("b"), P("a")], Fetch.Requested);
        // b: one link from a, the direct caller's reference, and a's caller's reference through the link.
        Assert.Equal(3, Count("b"));
    }

    [Fact]
    public void Two_callers_waiting_on_dependencies_share_one_load_and_are_answered_in_order()
    {
        Depends(("p", ["d1"]));
        Rm.LoadRes(P("p"), Record("first"));
        // The same path in another spelling must join the load that is already waiting, not start
        // a second one.
        Rm.LoadRes("T/P.assetbundle", Record("second"));
        Frame();
        Deliver("d1");
        Frame();
        Deliver("p");
        Assert.Equal(["first", "second"], Answers.Select(a => a.who));
        Assert.Equal(2, Count("p"));
        Assert.Equal(1, Fetch.Requested.Count(r => r == P("p")));
    }

    [Fact]
    public void Cancelling_a_caller_waiting_on_dependencies_leaves_the_bundle_cached_without_its_reference()
    {
        Depends(("p", ["d1"]));
        var cb = Record("gone");
        Rm.LoadRes(P("p"), cb);
        // The delegate is kept in a variable so the cancel can name the same callback. The result
        // counts the callers removed, so the second cancel, on the waiting tasks, finds nothing
        // and gives 0.
        Assert.Equal(1, Rm.CancelLoadRes(P("p"), cb));
        Assert.Equal(0, Rm.CancelLoadResOnWaitTask(P("p"), cb));
        Frame();
        Deliver("d1");
        Frame();
        Deliver("p");
        Assert.Empty(Answers);
        // Cancelling removes the caller but not the load: p is still fetched and cached with count
        // 0, and its link keeps one reference on d1.
        Assert.Equal((0, 1), (Count("p"), Count("d1")));
    }

    [Fact]
    public void A_dependency_arriving_after_its_bundle_failed_gives_its_reference_back()
    {
        Depends(("p", ["d1", "d2"]));
        Rm.LoadRes(P("p"), Record("caller"));
        Frame();
        // d2 is still in flight when p fails. Its later arrival has no waiter left, so the
        // reference meant for p must be returned.
        Fetch.Fail(P("d1"));
        Pump();
        Assert.Null(Assert.Single(Answers).result.item);
        Deliver("d2");
        Assert.Equal(0, Count("d2"));
    }

    [Fact]
    public void A_cached_bundle_only_item_asked_for_its_main_asset_is_raised_once_for_two_requests()
    {
        // This request wants the bundle alone, so the item is cached without its main asset. The
        // plain LoadRes calls below need that asset and cannot be answered straight from the
        // cache.
        Rm.LoadRes(LoadParam.ABLoadParam(P("x"), Record("ab")));
        Frame();
        Deliver("x");
        var item = Cached("x")!;
        Assert.Equal(ResItemContentType.ABOnly, item.GetContentType());
        item.ReleaseRef();
        Answers.Clear();

        Rm.LoadRes(P("x"), Record("one"));
        Rm.LoadRes(P("x"), Record("two"));
        Assert.True(LoggedContains("<color=red> t/x.assetbundle cache res need up RICType(ABOnly->ABMainAssetAsync) </color>"));
        Assert.Equal(1, item.refCount); // held once for the raise
        Assert.Empty(Answers);
        Frame();
        Pump();
        Assert.Equal(["one", "two"], Answers.Select(a => a.who));
        Assert.Equal(ResItemContentType.ABMainAssetAsync, item.GetContentType());
        Assert.Equal("x", ((Engine.Assets.BytesAsset)item.res!).text);
        Assert.Equal(2, item.refCount); // the hold ended at the answer
        // The main asset is read from the bundle already in memory, so no second download takes
        // place.
        Assert.Single(Fetch.Requested);
    }

    [Fact]
    public void Every_cache_answer_overwrites_the_hold_and_a_preload_answers_nothing()
    {
        Rm.LoadRes(P("x"), Record("held"), null, LoadPriority.Normal, permanentHold: true);
        Frame();
        Deliver("x");
        var item = Cached("x")!;
        Assert.True(item.permanentHold);
        // The item is already cached, and this call does not ask for the hold, so it clears the
        // flag set by the first load. It adds neither an answer nor a reference.
        Rm.PreLoadRes(P("x"));
        Assert.False(item.permanentHold);
        Assert.Single(Answers);
        Assert.Equal(1, item.refCount);
    }
}
