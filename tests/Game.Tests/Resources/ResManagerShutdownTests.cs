/*
 * Drives the manager through a restart with one load still in flight. Destroying the coroutine
 * helper drops that load and frees its slot; RealClearup then removes unreferenced items, and
 * RealClearAll empties the rest of the cache. A final load of the stranded path shows that the
 * manager remains usable afterwards.
 */
using Engine.Assets;
using GameEngine.ResNS;
using Plugins.Utils;

namespace Game.Tests.Resources;

/// <summary>The resource manager through a soft restart: the runner goes away, then the two clear-up routines run.</summary>
[Collection("Engine")]
public sealed class ResManagerShutdownTests : ResAssetsFixture
{
    private LoadResult Load(string name, bool hold = false)
    {
        LoadResult? got = null;
        Rm.LoadRes(P(name), r => got = r, null, LoadPriority.Normal, hold);
        RunUntil(() => got != null);
        return got!;
    }

    [Fact]
    public void A_restart_forgets_loads_in_flight_and_the_clear_ups_empty_the_cache_in_two_steps()
    {
        foreach (var n in new[] { "a", "b", "c" }) Serve(P(n), BundleBytes(P(n), (n + ".assetbundle", n)));
        // After the release "a" has no references but was loaded with hold, "b" keeps its
        // reference, and "c" has neither.
        Load("a", hold: true).item!.ReleaseRef();
        var kept = Load("b");
        Load("c").item!.ReleaseRef();
        // "d" is listed but not yet served, which keeps its fetch pending when the restart comes.
        List(P("d"));
        var stranded = new List<LoadResult>();
        Rm.LoadRes(P("d"), stranded.Add);
        Frames(2);
        Assert.True(Fetch.IsPending(P("d")));

        CoroutineHelper.DestroyInstance();
        Assert.Equal(0, Rm.doTaskDispatcher.busySlots);
        RunRoutine(Rm.RealClearup());

        Assert.Null(Cached("a")); // held, unreferenced
        Assert.Null(Cached("c"));
        Assert.Same(kept.item, Cached("b"));
        Assert.Equal("b", ((BytesAsset)kept.item!.res!).text);

        RunRoutine(Rm.RealClearAll());

        Assert.Equal(0, Rm.cachePool.count);
        Assert.Null(kept.item.res);
        Assert.Empty(stranded);

        // Loading "d" again must answer the new caller and leave the callback from before the
        // restart silent.
        Serve(P("d"), BundleBytes(P("d"), ("d.assetbundle", "d")));
        Assert.Equal("d", ((BytesAsset)Load("d").item!.res!).text);
        Assert.Empty(stranded.Select(r => r.item?.resPath ?? "null"));
        Assert.Equal(0, Rm.doTaskDispatcher.busySlots);
    }
}
