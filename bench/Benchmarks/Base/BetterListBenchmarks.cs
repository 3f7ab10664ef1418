using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Engine.Mathematics;

namespace Benchmarks.Base;

/// <summary>A per-frame refill of 10 000 vertices and Clear, against List with span access; 0 B after warm-up is the figure.</summary>
[MemoryDiagnoser]
public class BetterListRefillBenchmarks
{
    private const int Items = 10_000;
    private readonly BetterList<Vector3> _better = new();
    private readonly List<Vector3> _list = new();

    [Benchmark(Baseline = true)]
    public int ListRefill()
    {
        _list.Clear();
        for (var i = 0; i < Items; i++) _list.Add(new Vector3(i, 0, 0));
        return CollectionsMarshal.AsSpan(_list).Length;
    }

    [Benchmark]
    public int BetterListRefill()
    {
        _better.Clear();
        for (var i = 0; i < Items; i++) _better.Add(new Vector3(i, 0, 0));
        return _better.buffer!.Length;
    }
}

/// <summary>The stable exchange sort against the unstable built-in sort and a stable ordering, to show where the quadratic cost shows.</summary>
[MemoryDiagnoser]
public class BetterListSortBenchmarks
{
    [Params(100, 1_000, 10_000)]
    public int N;

    private int[] _source = [];
    private readonly BetterList<int> _better = new();

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        _source = Enumerable.Range(0, N).Select(_ => random.Next(1000)).ToArray();
    }

    [Benchmark(Baseline = true)]
    public int ArraySort()
    {
        var copy = (int[])_source.Clone();
        Array.Sort(copy);
        return copy[0];
    }

    [Benchmark]
    public int StableOrderBy() => _source.OrderBy(static v => v).First();

    [Benchmark]
    public int BetterListSort()
    {
        _better.Clear();
        foreach (var v in _source) _better.Add(v);
        _better.Sort(static (a, b) => a.CompareTo(b));
        return _better[0];
    }
}
