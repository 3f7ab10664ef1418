/*
 * Loads the head of a dependency chain once in Setup, pumping the manager until the answer
 * arrives, so that the timed calls ask for a bundle already loaded. Each timed call takes one
 * reference and gives it back, which leaves the count where it started for the next one.
 */
using BenchmarkDotNet.Attributes;
using GameEngine.ResNS;

namespace Benchmarks.Resources;

/// <summary>
/// A cache hit: <c>LoadRes</c> answered inside the call, then the receiver's <c>ReleaseRef</c>, for a bundle
/// whose dependency chain is 0, 3 or 6 deep (the reference recurses through it), against a bare dictionary
/// lookup and counter.
/// </summary>
[MemoryDiagnoser]
public class LoadResCachedBenchmarks
{
    private sealed class Counted
    {
        public int count;
    }

    [Params(0, 3, 6)]
    public int Depth;

    private ResBenchSetup _setup = null!;
    private string _top = "";
    private LoadResult? _last;
    private ResManager.LoadFinished _onLoaded = null!;
    private readonly Dictionary<string, Counted> _plain = new(StringComparer.Ordinal);
    private Action<Counted> _plainCallback = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Depth counts links, so there is one more path than that: Depth 3 gives chain0 to chain3,
        // and chain3 has no dependency entry.
        var chain = Enumerable.Range(0, Depth + 1).Select(i => $"bench/chain{i}.assetbundle").ToArray();
        var deps = new Dictionary<string, string[]>(StringComparer.Ordinal);
        for (var i = 0; i < Depth; i++) deps[chain[i]] = [chain[i + 1]];
        _setup = new ResBenchSetup(chain, deps);
        _top = chain[0];
        _onLoaded = r => _last = r;
        LoadResult? held = null;
        _setup.manager.LoadRes(_top, r => held = r, permanentHold: true);
        _setup.RunUntil(() => held != null);
        // An answer can arrive without a resource; stopping here keeps a failed load from being
        // timed as a hit.
        if (held!.item?.res == null) throw new InvalidOperationException("the bundle did not load");
        _plain[_top] = new Counted();
        _plainCallback = c => c.count++;
    }

    [GlobalCleanup]
    public void Cleanup() => _setup.Dispose();

    [Benchmark(Baseline = true)]
    public int DictionaryLookupAndCounter()
    {
        var c = _plain[_top];
        _plainCallback(c);
        return --c.count;
    }

    [Benchmark]
    public int LoadResCacheHitAndRelease()
    {
        _setup.manager.LoadRes(_top, _onLoaded);
        // Nothing pumps the manager here, so this relies on the callback having set _last before
        // LoadRes returned.
        var item = _last!.item!;
        item.ReleaseRef();
        return item.refCount;
    }
}
