using BenchmarkDotNet.Attributes;
using Engine.Mathematics;
using Game.Tests.Armies;
using GameEngine.CharaSLG;

namespace Benchmarks.Armies;

/// <summary>
/// Search on an open 200 × 200 grid from a corner to (199, 150): the plain search (its own copy of the walk
/// area, maps by uid, a scan of the open set per selection) against the game's search over the pool's laid-out
/// walk area, and the game's first search after the area changed (the layout included). All give the same path.
/// </summary>
[MemoryDiagnoser]
public class PathSearchBenchmarks
{
    private readonly Dictionary<long, APoint> _walk = new();
    private readonly List<Vector3Int> _cells = new();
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
                _cells.Add(c);
                _walk[pool.CalculateUid(c)] = pool.ConvertVectorToAPoint(c);
            }
        pool.UpdateMapPoints(_cells);
        var expected = new TextbookPathSearch(_start, _end, _walk).Find();
        if (!expected.SequenceEqual(pool.FindPath(_start, _end).GetPath()))
            throw new InvalidOperationException("the game's search and the plain search found different paths");
    }

    [Benchmark(Baseline = true)]
    public int Textbook() => new TextbookPathSearch(_start, _end, _walk).Find().Count;

    [Benchmark]
    public int PoolSearch() => PointOpsPool.instance.FindPath(_start, _end).GetPath().Count;

    [Benchmark]
    public int FirstSearchAfterNewArea()
    {
        var task = new FindTask(_start, _end);
        task.InitWalkArea(_walk);
        task.Find();
        return task.GetPath().Count;
    }
}
