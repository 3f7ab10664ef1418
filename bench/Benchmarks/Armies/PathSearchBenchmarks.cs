using BenchmarkDotNet.Attributes;
using Engine.Mathematics;
using GameEngine.CharaSLG;

namespace Benchmarks.Armies;

/// <summary>
/// Corner-to-corner search on an open 200 × 200 grid: the search's heap over (key, h, slot) against the
/// textbook form that scans the whole open set for every selection. Both give the same path.
/// </summary>
[MemoryDiagnoser]
public class PathSearchBenchmarks
{
    private readonly Dictionary<long, APoint> _walk = new();
    private readonly Vector3Int _start = new(0, 0, 0);
    private readonly Vector3Int _end = new(0, 199, 150);

    [GlobalSetup]
    public void Setup()
    {
        var pool = PointOpsPool.instance;
        for (var y = 0; y < 200; y++)
            for (var z = 0; z < 200; z++)
            {
                var c = new Vector3Int(0, y, z);
                _walk[pool.CalculateUid(c)] = pool.ConvertVectorToAPoint(c);
            }
    }

    private FindTask Task()
    {
        var t = new FindTask(_start, _end);
        t.InitWalkArea(_walk);
        return t;
    }

    [Benchmark(Baseline = true)]
    public int TextbookScan()
    {
        var t = Task();
        t.FindByScan();
        return t.GetPath().Count;
    }

    [Benchmark]
    public int Heap()
    {
        var t = Task();
        t.Find();
        return t.GetPath().Count;
    }
}
