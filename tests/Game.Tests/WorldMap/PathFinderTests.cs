/*
 * Checks path search on the hex map, the cell weights that steer it, and the bucket queue. Grid
 * loads a layout into the shared world data; SearchPath then works on packed keys that K makes for
 * island 1. A refused request gives null, while a search that ends without a route gives an empty
 * array, and callers must tell the two apart. Random maps are compared with a plain Dijkstra
 * search that uses the same weights. Weights and finder are shared instances, so Dispose destroys
 * them after each test.
 */
using Engine.Mathematics;
using GameEngine.SceneNS;

namespace Game.Tests.WorldMap;

[Collection("Engine")]
public sealed class PathFinderTests : WorldFixture
{
    private static HexPathFinder Finder => HexPathFinder.instance;

    private static int K(int r, int c) => IRCConverter.GetIRCIndex(1, r, c);

    /// <summary>Sets an open layout of the given size with the listed cells blocked by its Logic section.</summary>
    private static void Grid(int rows, int cols, IEnumerable<(int r, int c)> blocked)
    {
        var sub = WorldData.Sub(1, rows, cols, blocked.ToArray());
        var use = WorldData.Use(2, 1, new Vector2Int(0, 0));
        use.fog_open_area.region_list.Clear();
        // The file is read first because GetMainData below looks up the layout that this call
        // stores under id 1.
        KorvWorldSubDataMgr.instance.ReadMain(WorldData.SubFile(sub));
        KorvWorldDataHelper.SetToUseData(null, use, KorvWorldSubDataMgr.instance.GetMainData(1));
    }

    /// <summary>
    /// xUnit disposes the class after each test, so weights set by one test cannot change the
    /// routes of the next.
    /// </summary>
    public override void Dispose()
    {
        HexGridWeightMgr.InstanceDestroy();
        HexPathFinder.InstanceDestroy();
        base.Dispose();
    }

    [Fact]
    public void Refused_requests_answer_null_and_a_blocked_start_still_gets_out()
    {
        Grid(20, 20, [(5, 5), (9, 9)]);
        // Start equals target, which is refused with null and not answered with a one-cell path.
        Assert.Null(Finder.SearchPath(K(1, 1), K(1, 1)));
        Assert.Null(Finder.SearchPath(K(1, 1), K(5, 5)));
        Assert.True(LoggedContains("target point cannot attach, (" + K(5, 5) + ")"));
        // A blocked start is accepted, unlike a blocked target, so a unit standing on a closed
        // cell can leave it.
        var path = Finder.SearchPath(K(9, 9), K(12, 12), -1, false)!;
        Assert.Equal(K(9, 9), path[0]);
        Assert.Equal(K(12, 12), path[^1]);
        // The arrival check is stricter than the search: it says no to the pair that was just
        // routed.
        Assert.False(Finder.CheckEndIndexCanArrive(K(9, 9), K(12, 12)));
    }

    [Fact]
    public void A_straight_run_keeps_every_cell_or_only_its_ends_when_simplified()
    {
        Grid(30, 30, []);
        // The last argument turns simplifying off, so rows 2 to 9 come back as eight neighbouring
        // cells. By default only the turning points stay, here the two ends.
        var plain = Finder.SearchPath(K(2, 4), K(9, 4), -1, false)!;
        Assert.Equal(8, plain.Length);
        Assert.Equal(Enumerable.Range(2, 8).Select(r => K(r, 4)), plain);
        Assert.Equal([K(2, 4), K(9, 4)], Finder.SearchPath(K(2, 4), K(9, 4))!);
    }

    [Fact]
    public void Grid_lines_and_three_entry_straightening_follow_the_offset_cells()
    {
        Grid(10, 10, [(1, 1)]);
        Assert.Equal([K(0, 0), K(1, 0), K(2, 1)], Finder.BresenhamLineIRCIndexList(K(0, 0), K(2, 1)));
        // Only (1, 1) is blocked. The line to (2, 1) runs through (1, 0) and misses it, so the
        // middle entry is dropped; the next path, to (2, 2), keeps its middle entry.
        Assert.Equal([K(0, 0), K(2, 1)], Finder.BresenhamSimplifyPath([K(0, 0), K(1, 0), K(2, 1)]));
        Assert.Equal([K(0, 0), K(1, 2), K(2, 2)], Finder.BresenhamSimplifyPath([K(0, 0), K(1, 2), K(2, 2)]));
    }

    [Fact]
    public void The_search_limit_gives_an_empty_path_with_its_error()
    {
        // A walled-off target on a large map: the frontier never runs dry before 9999 expansions.
        var wall = new List<(int, int)>();
        // The 12 cells at distance 2 close the target in while the target itself stays open, so
        // the request passes the check that would answer null.
        foreach (var cell in HexBase.GetRangeRC(150, 150, 2, 2)) wall.Add((cell.x, cell.y));
        Grid(300, 300, wall);
        var path = Finder.SearchPath(K(10, 10), K(150, 150));
        Assert.NotNull(path);
        Assert.Empty(path);
        Assert.True(LoggedContains("超过搜索限制次数"));
    }

    [Fact]
    public void Weights_merge_to_the_larger_and_removing_either_definition_clears_the_cell()
    {
        var mgr = HexGridWeightMgr.instance;
        // A definition is stored under its first argument and covers the listed cells; the
        // dictionary maps a walk type to a weight.
        mgr.SetHexGridStaticWeight(new HexGridStaticWeightInfo(K(3, 3), [K(3, 3), K(3, 4)], new Dictionary<double, int> { [2] = 300 }));
        mgr.SetHexGridStaticWeight(new HexGridStaticWeightInfo(K(9, 9), [K(3, 4)], new Dictionary<double, int> { [2] = 1200, [5] = 10 }));
        // Both definitions cover (3, 4) for type 2, and the larger of 300 and 1200 wins, which is
        // also too heavy to walk. Type 7 is in neither, so it gets the default 50.
        Assert.Equal(1200, HexGridWeightMgr.GetHexGridWeight(K(3, 4), 2));
        Assert.False(HexGridWeightMgr.GetCanWalk(K(3, 4), 2));
        Assert.Equal(50, HexGridWeightMgr.GetHexGridWeight(K(3, 4), 7));
        mgr.DelHexGridStaticWeight(K(3, 3));
        // Type 5 came only from the definition that is still stored, yet the cell is back at 50:
        // removal clears the covered cells without merging again what remains.
        Assert.Equal(50, HexGridWeightMgr.GetHexGridWeight(K(3, 4), 5));
        mgr.DelHexGridStaticWeight(K(3, 3));
        Assert.True(LoggedContains("尝试删除不存在的静态权重信息"));
        // The cast picks the Lua table overload, since a bare null would be ambiguous. Without a
        // weight table the default applies.
        Assert.Equal(50, new HexGridStaticWeightInfo(1, (NLua.LuaTable?)null, null).GetWeight(2));
    }

    [Fact]
    public void The_queue_takes_the_target_first_from_its_bucket_and_otherwise_the_newest()
    {
        var q = new HexCellPriorityQueue();
        q.Clear();
        var a = q.GetCacheHexCell(K(1, 1));
        var t = q.GetCacheHexCell(K(1, 2));
        var b = q.GetCacheHexCell(K(1, 3));
        var c = q.GetCacheHexCell(K(1, 4));
        // Equal weights put the cells into one bucket, so only the order inside a bucket is
        // tested.
        foreach (var x in new[] { a, t, b, c }) x.weight = 5;
        q.Target_Cell = t;
        q.Enqueue(a);
        q.Enqueue(t);
        q.Enqueue(b);
        // b was queued last and would come out first, but the target goes ahead of it.
        Assert.Same(t, q.Dequeue());
        q.Clear();
        foreach (var x in new[] { a, b, c })
        {
            x.weight = 5;
            // The cells are reused, so links left from the first half are cut before they are
            // queued again.
            x.NextWithSamePriority = null;
        }
        q.Enqueue(a);
        q.Enqueue(b);
        q.Enqueue(c);
        Assert.Equal([c, b, a], [q.Dequeue()!, q.Dequeue()!, q.Dequeue()!]);
        Assert.Null(q.Dequeue());
    }

    public static TheoryData<int> Seeds => [1, 2, 3, 4, 5];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Paths_cost_what_a_reference_search_finds_and_never_cross_walls(int seed)
    {
        var rnd = new Random(seed);
        const int n = 40;
        var blocked = new HashSet<(int, int)>();
        // 480 draws on 1600 cells; repeated draws collapse in the set, so at most 30% is blocked.
        for (var i = 0; i < n * n * 3 / 10; i++) blocked.Add((rnd.Next(n), rnd.Next(n)));
        Grid(n, n, blocked);
        var mgr = HexGridWeightMgr.instance;
        for (var i = 0; i < 60; i++)
        {
            var cell = K(rnd.Next(n), rnd.Next(n));
            // Key -1 is the walk type passed to SearchPath below. Weights stay under 900, below
            // the 1200 that counts as unwalkable, so the reference search need not test for
            // walkability.
            mgr.SetHexGridStaticWeight(new HexGridStaticWeightInfo(cell, null, new Dictionary<double, int> { [-1] = rnd.Next(0, 900) }));
        }
        for (var k = 0; k < 30; k++)
        {
            var s = (rnd.Next(n), rnd.Next(n));
            var e = (rnd.Next(n), rnd.Next(n));
            // Such pairs are skipped because a blocked target or an equal start is refused with
            // null, which the reference search does not model.
            if (blocked.Contains(s) || blocked.Contains(e) || s == e) continue;
            var path = Finder.SearchPath(K(s.Item1, s.Item2), K(e.Item1, e.Item2), -1, false)!;
            var best = Dijkstra(n, blocked, s, e);
            if (best == null)
            {
                Assert.Empty(path);
                continue;
            }
            // Costs are compared and not cells, since several routes can be equally cheap.
            Assert.Equal(best, Cost(path));
            foreach (var irc in path)
            {
                IRCConverter.GetIRC(irc, out _, out var r, out var c);
                Assert.DoesNotContain((r, c), blocked);
            }
            for (var i = 1; i < path.Length; i++) Assert.Equal(1, HexBase.HexDistance(Rc(path[i - 1]).r, Rc(path[i - 1]).c, Rc(path[i]).r, Rc(path[i]).c));
        }
    }

    [Fact]
    public void A_wall_with_no_gap_gives_an_empty_path_even_at_the_map_edge()
    {
        // The wall spans the full height and is two columns thick. A step changes the column by at
        // most one, so there is no way round or through.
        var wall = Enumerable.Range(0, 20).SelectMany(r => new[] { (r, 10), (r, 11) });
        Grid(20, 20, wall);
        var path = Finder.SearchPath(K(0, 2), K(0, 18), -1, false);
        Assert.NotNull(path);
        Assert.Empty(path);
    }

    private static (int r, int c) Rc(int irc)
    {
        IRCConverter.GetIRC(irc, out _, out var r, out var c);
        return (r, c);
    }

    /// <summary>
    /// Integer division gives a cost of 1 for the default 50 and 9 for a weight of 850.
    /// </summary>
    private static int StepCost(int r, int c) => HexGridWeightMgr.GetHexGridWeight(K(r, c), -1) / 100 + 1;

    /// <summary>
    /// The cost is paid on entering a cell, so the start is left out.
    /// </summary>
    private static int Cost(int[] path) => path.Skip(1).Sum(irc => StepCost(Rc(irc).r, Rc(irc).c));

    /// <summary>
    /// Returns the cheapest cost, or null when the target cannot be reached.
    /// </summary>
    private static int? Dijkstra(int n, HashSet<(int, int)> blocked, (int r, int c) s, (int r, int c) e)
    {
        var dist = new Dictionary<(int, int), int> { [s] = 0 };
        var pq = new PriorityQueue<(int, int), int>();
        pq.Enqueue(s, 0);
        while (pq.TryDequeue(out var cur, out var d))
        {
            // A cell is queued again whenever it gets cheaper; the older, dearer entries are
            // dropped here.
            if (d > dist[cur]) continue;
            // Steps cost at least 1, so the first time the target is taken out its cost is final.
            if (cur == e) return d;
            // The ring is copied because GetDistRC reuses its array.
            foreach (var nb in HexBase.GetDistRC(cur.Item1, cur.Item2, 1).ToArray())
            {
                var key = (nb.x, nb.y);
                if (nb.x < 0 || nb.y < 0 || nb.x >= n || nb.y >= n || blocked.Contains(key)) continue;
                var nd = d + StepCost(nb.x, nb.y);
                if (dist.TryGetValue(key, out var old) && old <= nd) continue;
                dist[key] = nd;
                pq.Enqueue(key, nd);
            }
        }
        return null;
    }
}
