using Engine.Mathematics;
using GameEngine.CharaSLG;

namespace Game.Tests.Armies;

/// <summary>The square-grid search: distances, uids, paths, the tie-break order, and agreement with the plain search.</summary>
public sealed class PathSearchTests : IDisposable
{
    public PathSearchTests() => PointOpsPool.Release();

    public void Dispose() => PointOpsPool.Release();

    private static List<Vector3Int> Grid(int rows, int cols, Func<int, int, bool>? blocked = null)
    {
        var l = new List<Vector3Int>();
        for (var y = 0; y < rows; y++)
            for (var z = 0; z < cols; z++)
                if (blocked == null || !blocked(y, z)) l.Add(new Vector3Int(0, y, z));
        return l;
    }

    private static List<Vector3Int> Path(int sy, int sz, int ey, int ez)
    {
        var task = PointOpsPool.instance.FindPath(new Vector3Int(0, sy, sz), new Vector3Int(0, ey, ez));
        return task.GetPath();
    }

    [Fact]
    public void Distances_and_uids_follow_the_grid_rules()
    {
        Assert.Equal(62, PointCost.GetDistance(new Vector3Int(0, 0, 0), new Vector3Int(0, 3, 5)));
        var pool = PointOpsPool.instance;
        Assert.Equal(pool.CalculateUid(new Vector3Int(1, 2, 3)), pool.CalculateUid(new Vector3Int(9, 2, 3)));
        pool.UpdateMapPoints([new Vector3Int(1, 2, 3), new Vector3Int(9, 2, 3)]);
        Assert.Equal(1, pool.Count);
        var task = pool.FindPath(new Vector3Int(0, 2, 3), new Vector3Int(0, 2, 3));
        Assert.Equal(9, task.GetPoint(pool.CalculateUid(new Vector3Int(0, 2, 3)))!._coord.x);
    }

    [Fact]
    public void A_path_runs_start_to_end_and_a_second_GetPath_reverses_it_again()
    {
        PointOpsPool.instance.UpdateMapPoints(Grid(5, 5));
        var task = PointOpsPool.instance.FindPath(new Vector3Int(0, 0, 0), new Vector3Int(0, 2, 4));
        var path = new List<Vector3Int>(task.GetPath());
        Assert.Equal(new Vector3Int(0, 0, 0), path[0]);
        Assert.Equal(new Vector3Int(0, 2, 4), path[^1]);
        Assert.Equal(5, path.Count); // two diagonals and two straight steps
        Assert.Equal(new Vector3Int(0, 2, 4), task.GetPath()[0]);

        Assert.Equal([new Vector3Int(0, 1, 1)], Path(1, 1, 1, 1));
        Assert.Empty(Path(9, 9, 1, 1));
    }

    [Fact]
    public void An_unreachable_end_gives_an_empty_path()
    {
        PointOpsPool.instance.UpdateMapPoints(Grid(5, 5, (y, z) => z == 2));
        Assert.Empty(Path(0, 0, 0, 4));
    }

    [Fact]
    public void Equal_alternatives_are_broken_by_h_then_by_open_set_order()
    {
        // From (0,0) to (2,0) on a 3×3 grid every shortest path costs 20; the neighbour order and the slot
        // order pick the one through (1,0).
        PointOpsPool.instance.UpdateMapPoints(Grid(3, 3));
        Assert.Equal([new Vector3Int(0, 0, 0), new Vector3Int(0, 1, 0), new Vector3Int(0, 2, 0)], Path(0, 0, 2, 0));
        // Around a wall: ties between going over and under are decided the same way every time.
        PointOpsPool.instance.UpdateMapPoints(Grid(5, 5, (y, z) => z == 2 && y is 1 or 2 or 3));
        var first = Path(2, 0, 2, 4);
        Assert.Equal(first, Path(2, 0, 2, 4)); // stale costs of the first search change nothing
    }

    /// <summary>Walk areas (name, cells, start, end) on which the search must agree with the plain one.</summary>
    public static TheoryData<string, List<Vector3Int>, Vector3Int, Vector3Int> Areas()
    {
        static Vector3Int C(int y, int z) => new(0, y, z);
        var data = new TheoryData<string, List<Vector3Int>, Vector3Int, Vector3Int>
        {
            { "open square, corner to corner", Grid(30, 30), C(0, 0), C(29, 29) },
            { "open square, off the diagonal", Grid(30, 30), C(3, 0), C(29, 17) },
            { "wall with one gap", Grid(20, 20, (y, z) => z == 10 && y != 17), C(2, 2), C(2, 18) },
            { "end walled in", Grid(12, 12, (y, z) => Math.Max(Math.Abs(y - 6), Math.Abs(z - 6)) == 2), C(0, 0), C(6, 6) },
            { "start not walkable", Grid(8, 8, (y, z) => (y, z) == (0, 0)), C(0, 0), C(7, 7) },
            { "end not walkable", Grid(8, 8, (y, z) => (y, z) == (7, 7)), C(0, 0), C(7, 7) },
            { "start is the end", Grid(8, 8), C(4, 4), C(4, 4) },
            { "ring around a block", Grid(16, 16, (y, z) => y is > 2 and < 13 && z is > 2 and < 13), C(8, 0), C(8, 15) },
            // Over and under the wall cost the same and look the same from the end: only the slot order decides.
            { "wall met head on", Grid(7, 7, (y, z) => z == 3 && y is > 1 and < 5), C(3, 0), C(3, 6) },
            { "block met head on", Grid(9, 9, (y, z) => z is 3 or 4 && y is > 1 and < 7), C(4, 0), C(4, 8) },
            { "negative cells", Grid(10, 10).Select(c => C(c.y - 5, c.z - 7)).ToList(), C(-5, -7), C(4, 2) },
            // z × 100 reaches the next row's uid from z = 1000 on: (0, 1000) and (1, 0) are one uid.
            { "uids shared across rows", Grid(3, 4).Concat(Grid(3, 1003).Where(c => c.z >= 998)).ToList(), C(2, 999), C(0, 0) },
        };
        // Mazes of several sizes and densities between random cells: many equal keys, so the slot order decides often.
        for (var seed = 0; seed < 16; seed++)
        {
            var rnd = new Random(seed);
            var n = 6 + rnd.Next(10);
            var density = rnd.NextDouble() * 0.4;
            var cells = Grid(n, n, (_, _) => rnd.NextDouble() < density);
            data.Add($"maze {seed}", cells, cells[rnd.Next(cells.Count)], cells[rnd.Next(cells.Count)]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Areas))]
    public void Paths_are_the_ones_the_plain_search_finds(string name, List<Vector3Int> cells, Vector3Int start, Vector3Int end)
    {
        var pool = PointOpsPool.instance;
        pool.UpdateMapPoints(cells);
        var walk = new Dictionary<long, APoint>();
        foreach (var c in cells) walk[pool.CalculateUid(c)] = pool.ConvertVectorToAPoint(c);
        var expected = new TextbookPathSearch(start, end, walk).Find();

        if (!name.StartsWith("maze", StringComparison.Ordinal))
            Assert.True(expected.Count > 0 == name is not ("end walled in" or "start not walkable" or "end not walkable"), name);
        Assert.Equal(expected, pool.FindPath(start, end).GetPath());
        // Again over the same records, now carrying the costs of the first search; and over an area of its own.
        Assert.Equal(expected, pool.FindPath(start, end).GetPath());
        var own = new FindTask(start, end);
        own.InitWalkArea(walk);
        own.Find();
        Assert.Equal(expected, own.GetPath());
    }

    [Fact]
    public void Searches_share_the_pool_area_without_changing_it()
    {
        var pool = PointOpsPool.instance;
        pool.UpdateMapPoints(Grid(5, 5));
        var first = pool.FindPath(new Vector3Int(0, 0, 0), new Vector3Int(0, 4, 4));
        first.Dispose();
        Assert.Equal(25, pool.Count);
        Assert.Equal(5, pool.FindPath(new Vector3Int(0, 0, 0), new Vector3Int(0, 4, 4)).GetPath().Count);

        // A task keeps the area it was started on; a new area changes only later searches.
        var kept = pool.FindPath(new Vector3Int(0, 0, 0), new Vector3Int(0, 0, 4));
        pool.UpdateMapPoints(Grid(1, 3));
        Assert.NotNull(kept.GetPoint(pool.CalculateUid(new Vector3Int(0, 4, 4))));
        kept.Find();
        Assert.Equal(5, kept.GetPath().Count);
        Assert.Empty(pool.FindPath(new Vector3Int(0, 0, 0), new Vector3Int(0, 0, 4)).GetPath());

        // Areas added to a started task join the pool's cells in the task alone.
        var extra = new Dictionary<long, APoint>();
        foreach (var c in new[] { new Vector3Int(0, 0, 3), new Vector3Int(0, 0, 4) }) extra[pool.CalculateUid(c)] = pool.ConvertVectorToAPoint(c);
        var joined = pool.FindPath(new Vector3Int(0, 0, 0), new Vector3Int(0, 0, 4));
        joined.InitWalkArea(extra);
        joined.Find();
        Assert.Equal(5, joined.GetPath().Count);
        Assert.Equal(3, pool.Count);
    }
}
