using BenchmarkDotNet.Attributes;
using Engine.Assets;
using GameEngine.ResNS;

namespace Benchmarks.Resources;

/// <summary>
/// 10 000 queued bundle requests through the five loaders: 2 000 paths asked 5 times each (merged), every path
/// depending on 2 of 50 shared bundles (loaded first, once). Downloads answer at once with bundles opened from
/// memory, so the figure is the pipeline's own cost per request plus the bundle opens; the baseline opens and
/// unloads the same bundles straight from memory, without the pipeline.
/// </summary>
[MemoryDiagnoser]
public class QueuedLoadsBenchmarks
{
    private const int Requests = 10_000;
    private const int Paths = 2_000;
    private const int Shared = 50;

    private ResBenchSetup _setup = null!;
    private string[] _paths = [];
    private readonly List<LoadResult> _answers = new(Requests);
    private ResManager.LoadFinished _onLoaded = null!;

    [GlobalSetup]
    public void Setup()
    {
        _paths = Enumerable.Range(0, Paths).Select(i => $"bench/p{i}.assetbundle").ToArray();
        var shared = Enumerable.Range(0, Shared).Select(i => $"bench/shared{i}.assetbundle").ToArray();
        var deps = new Dictionary<string, string[]>(StringComparer.Ordinal);
        for (var i = 0; i < Paths; i++) deps[_paths[i]] = [shared[i % Shared], shared[(i * 7 + 3) % Shared]];
        _setup = new ResBenchSetup(_paths.Concat(shared), deps);
        _onLoaded = _answers.Add;
    }

    [GlobalCleanup]
    public void Cleanup() => _setup.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Requests)]
    public int BundleOpensOnly()
    {
        var opened = 0;
        foreach (var bytes in _setup.bundles)
        {
            var b = Bundle.LoadFromMemory(bytes);
            if (b == null) continue;
            opened++;
            b.Unload(true);
        }
        return opened;
    }

    [Benchmark(OperationsPerInvoke = Requests)]
    public int QueuedLoadsWithMergesAndDependencies()
    {
        _setup.Renew();
        _answers.Clear();
        var rm = _setup.manager;
        for (var i = 0; i < Requests; i++)
            rm.LoadRes(LoadParam.ABLoadParam(_paths[i % Paths], _onLoaded));
        _setup.RunUntil(() => _answers.Count == Requests);
        var loaded = 0;
        foreach (var a in _answers)
        {
            if (a.item == null) continue;
            loaded++;
            a.item.ReleaseRef();
        }
        if (loaded != Requests) throw new InvalidOperationException($"{Requests - loaded} loads failed");
        return loaded;
    }
}
