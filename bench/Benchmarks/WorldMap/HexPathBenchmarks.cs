/*
 * Compares the project's hex path finder with a plain A* over the same twelve start and end cells.
 * Setup loads a walled layout through WorldBench and draws the pairs, rejecting walls, and both
 * searches then read that shared world state. Each benchmark sums path lengths in cells, with 0
 * for a pair that yields no path, and Cleanup takes the world down again.
 */
using BenchmarkDotNet.Attributes;
using Engine.Mathematics;
using GameEngine.SceneNS;

namespace Benchmarks.WorldMap;

/// <summary>
/// Hex path search on a 500 × 500 layout with 30 % random walls, pairs 20 to 300 cells apart: the bucket-queue
/// search against a textbook A* (binary heap, dictionaries for costs and the closed set) finding paths of the
/// same cost.
/// </summary>
[MemoryDiagnoser]
public class HexPathBenchmarks
{
    private const int Size = 500;
    private Engine.Core.Engine _engine = null!;
    private (int s, int e)[] _pairs = [];
    private HashSet<(int, int)> _walls = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = WorldBench.Start(Size, 0.3, 17, out _walls);
        var rnd = new Random(3);
        var list = new List<(int, int)>();
        while (list.Count < 12)
        {
            var r0 = rnd.Next(50, 450);
            var c0 = rnd.Next(50, 450);
            var d = rnd.Next(20, 300);
            // The offset lies in -d to d - 1 on each axis, so d = 20 moves a row by -20 to 19;
            // clamping keeps the result within 0 to 499.
            var r1 = Math.Clamp(r0 + rnd.Next(-d, d), 0, Size - 1);
            var c1 = Math.Clamp(c0 + rnd.Next(-d, d), 0, Size - 1);
            if (_walls.Contains((r0, c0)) || _walls.Contains((r1, c1))) continue;
            list.Add((IRCConverter.GetIRCIndex(1, r0, c0), IRCConverter.GetIRCIndex(1, r1, c1)));
        }
        _pairs = list.ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => WorldBench.Stop(_engine);

    [Benchmark]
    public int BucketQueueSearch()
    {
        var n = 0;
        foreach (var (s, e) in _pairs) n += HexPathFinder.instance.SearchPath(s, e, -1, false)?.Length ?? 0;
        return n;
    }

    [Benchmark(Baseline = true)]
    public int TextbookAStar()
    {
        var n = 0;
        foreach (var (s, e) in _pairs) n += Textbook(s, e);
        return n;
    }

    /// <summary>
    /// Returns the number of cells on the path with both ends included, or 0 when the queue runs
    /// empty or the expansion limit is reached.
    /// </summary>
    private int Textbook(int start, int end)
    {
        IRCConverter.GetIRC(end, out _, out var er, out var ec);
        var target = HexBase.RCToHex(er, ec);
        var g = new Dictionary<int, int> { [start] = 0 };
        var from = new Dictionary<int, int>();
        var closed = new HashSet<int>();
        var open = new PriorityQueue<int, int>();
        open.Enqueue(start, 0);
        var expansions = 0;
        while (open.TryDequeue(out var cur, out _))
        {
            if (cur == end)
            {
                var len = 1;
                // The start never gets a predecessor, because it is closed before its neighbours
                // are looked at, and that ends the walk back. A path start, a, end counts 3.
                for (var x = cur; from.TryGetValue(x, out var p); x = p) len++;
                return len;
            }
            // PriorityQueue cannot lower a priority, so a cell is queued again when a cheaper
            // route turns up; this drops the outdated entries and keeps them out of the expansion
            // count.
            if (!closed.Add(cur)) continue;
            if (++expansions >= HexPathFinder.searchLimit - 1) return 0;
            IRCConverter.GetIRC(cur, out var i, out var r, out var c);
            var hex = HexBase.RCToHex(r, c);
            foreach (var step in HexBase.neighbours)
            {
                var rc = HexBase.HexToRC(new Vector3Int(hex.x + step.x, hex.y + step.y, hex.z + step.z));
                if (!KorvWorldDataHelper.IsRCCanWalk(rc.x, rc.y)) continue;
                var next = IRCConverter.GetIRCIndex(i, rc.x, rc.y);
                if (closed.Contains(next)) continue;
                // Integer division: a weight of 250 makes the step cost 3, and one of 99 makes it
                // cost 1. While weights are not negative a step costs at least 1, so the hex
                // distance added below never overestimates.
                var cost = g[cur] + HexGridWeightMgr.GetHexGridWeight(next, -1) / 100 + 1;
                if (g.TryGetValue(next, out var old) && old <= cost) continue;
                g[next] = cost;
                from[next] = cur;
                open.Enqueue(next, cost + HexBase.HexDistance(HexBase.RCToHex(rc.x, rc.y), target));
            }
        }
        return 0;
    }
}
