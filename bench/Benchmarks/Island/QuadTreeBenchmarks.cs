/*
 * Stores the same random rectangles in a flat array and a quad tree, then times finding the ones
 * that meet a query square. Setup uses a fixed seed, so runs see equal data, and gives the tree
 * the array index as each rectangle's value. Both benchmarks step through the queries with the
 * shared _next and write to the same hit buffer.
 */
using BenchmarkDotNet.Attributes;
using GameEngine.SceneNS;

namespace Benchmarks.Island;

/// <summary>Area queries over 10,000 rectangles: the quad tree's array search against a linear scan of the same rectangles.</summary>
[MemoryDiagnoser]
public class QuadTreeBenchmarks
{
    private readonly Quad[] _rects = new Quad[10_000];
    private readonly Quad[] _queries = new Quad[64];
    private readonly int[] _hits = new int[256];
    private QuadTree _tree = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        var rnd = new Random(5);
        _tree = new QuadTree(8, 7, new Quad(0, 0, 4096, 4096));
        for (var i = 0; i < _rects.Length; i++)
        {
            float x = rnd.Next(0, 4060), y = rnd.Next(0, 4060);
            _rects[i] = new Quad(x, y, x + rnd.Next(4, 36), y + rnd.Next(4, 36));
            _tree.Insert(i, _rects[i]);
        }
        for (var i = 0; i < _queries.Length; i++)
        {
            float x = rnd.Next(0, 3900), y = rnd.Next(0, 3900);
            _queries[i] = new Quad(x, y, x + 120, y + 120);
        }
    }

    [Benchmark(Baseline = true)]
    public int LinearScan()
    {
        // The mask relies on there being 64 queries: 64 & 63 wraps to 0, and the index stays in
        // range even after _next overflows to a negative number.
        var q = _queries[_next++ & 63];
        var n = 0;
        // Stops when the hit buffer is full, so at most 256 matches are reported.
        for (var i = 0; i < _rects.Length && n < _hits.Length; i++)
            if (_rects[i].Intersects(q)) _hits[n++] = i;
        return n;
    }

    [Benchmark]
    public int QuadTreeArraySearch()
    {
        var q = _queries[_next++ & 63];
        int start = 0, cnt = 0;
        _tree.SearchArea(q, _hits, ref start, ref cnt);
        return start;
    }
}
