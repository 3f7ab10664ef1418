using Engine.Mathematics;
using GameEngine.CharaSLG;

namespace Game.Tests.Armies;

/// <summary>The square-grid search: distances, uids, paths, the tie-break order and the heap against the slot scan.</summary>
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

    [Fact]
    public void The_heap_selects_exactly_what_the_slot_scan_selects_on_mazes()
    {
        var rnd = new Random(3);
        for (var round = 0; round < 30; round++)
        {
            var grid = Grid(24, 24, (y, z) => rnd.NextDouble() < 0.25 && (y, z) != (0, 0) && (y, z) != (23, 23));
            PointOpsPool.instance.UpdateMapPoints(grid);
            var end = grid[rnd.Next(grid.Count)];
            var heap = PointOpsPool.instance.FindPath(new Vector3Int(0, 0, 0), end).GetPath();
            var scan = new FindTask(new Vector3Int(0, 0, 0), end);
            var walk = new Dictionary<long, APoint>();
            foreach (var c in grid) walk[PointOpsPool.instance.CalculateUid(c)] = PointOpsPool.instance.ConvertVectorToAPoint(c);
            scan.InitWalkArea(walk);
            scan.FindByScan();
            Assert.Equal(scan.GetPath(), heap);
        }
    }
}
