/*
 * Pins down how a QuadTree places, moves, finds and drops int values with their rectangles, and
 * how OBBRect overlap behaves. Each test builds its own tree, inserts values whose coordinates are
 * chosen against the tree's middle lines, then checks the structure itself (root, branches,
 * leafLookup) or what a query returns. Quad overlap is strict, so touching edges do not count,
 * whereas OBBRect overlap includes touching. The pools are cleared through a static call, so they
 * are shared between trees and are emptied around each test.
 */
using GameEngine.SceneNS;

namespace Game.Tests.Island;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which the static pools depend on.
/// </summary>
[Collection("Engine")]
public sealed class QuadTreeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before each one and Dispose after
    /// it.
    /// </summary>
    public QuadTreeTests() => QuadTree.ClearPools();

    public void Dispose() => QuadTree.ClearPools();

    /// <summary>
    /// Takes a position and a size, while Quad takes two corners: Q(45, 45, 10, 10) covers 45 to 55
    /// on both axes.
    /// </summary>
    private static Quad Q(float x, float y, float w, float h) => new(x, y, x + w, y + h);

    [Fact]
    public void Lazy_insertion_splits_after_the_split_count_and_later_leaves_go_down()
    {
        var t = new QuadTree(2, 4, Q(0, 0, 100, 100));
        t.Insert(1, Q(10, 10, 5, 5));
        t.Insert(2, Q(20, 20, 5, 5));
        Assert.Equal(2, t.root.Leaves.Count);
        Assert.True(t.root.Split);
        // The root has reached its split count of 2, so this leaf goes down: 30 to 35 lies wholly
        // inside the 0 to 50 quadrant, Branches[0].
        t.Insert(3, Q(30, 30, 5, 5));
        Assert.NotNull(t.root.Branches[0]);
        Assert.Same(t.root.Branches[0], t.leafLookup[3].Branch);

        // A leaf straddling the middle stays at the split branch; moving a value takes it out of its old branch.
        t.Insert(4, Q(45, 45, 10, 10));
        Assert.Same(t.root, t.leafLookup[4].Branch);
        t.Insert(1, Q(70, 70, 5, 5));
        Assert.Same(t.root.Branches[2], t.leafLookup[1].Branch);
        Assert.DoesNotContain(t.leafLookup[1], t.root.Leaves);
    }

    [Fact]
    public void Max_depth_insertion_takes_the_first_overlapping_quadrant_and_edges_overlap_nothing()
    {
        var t = new QuadTree(2, 3, Q(0, 0, 100, 100));
        var id = -1;
        // 45 to 55 overlaps all four quadrants, yet the leaf goes through Branches[0] down to
        // depth 2, the last of the three levels 0, 1 and 2. The ref argument receives that
        // branch's index.
        t.Insert(1, Q(45, 45, 10, 10), ref id, true);
        var leaf = t.leafLookup[1];
        Assert.Equal(2, leaf.Branch!.Depth);
        Assert.Same(t.root.Branches[0], leaf.Branch.Parent);
        Assert.Equal(leaf.Branch.Index, id);

        id = -1;
        t.Insert(2, new Quad(50, 10, 50, 20), ref id, true); // zero width on the middle line
        Assert.Null(t.leafLookup[2].Branch);
        Assert.Equal(-1, id);
        List<int>? found = null;
        Assert.True(t.SearchArea(Q(0, 0, 100, 100), ref found));
        Assert.Equal([1], found!); // value 2 is in the lookup but no query finds it
    }

    [Fact]
    public void Array_queries_stop_when_full_and_points_on_edges_find_nothing()
    {
        var t = new QuadTree(10, 4, Q(0, 0, 100, 100));
        // Value i covers x from 10i to 10i + 8, so value 1 is 10 to 18 and gaps of 2 separate
        // neighbours.
        for (var i = 0; i < 5; i++) t.Insert(i, Q(i * 10, 0, 8, 8));
        var values = new int[3];
        int start = 0, cnt = 0;
        // The start argument is the write position: it moves from 0 to 3, the array's length, and
        // the other two matches are dropped.
        t.SearchArea(Q(0, 0, 100, 100), values, ref start, ref cnt);
        Assert.Equal(3, start);
        Assert.Equal([0, 1, 2], values);
        t.SearchArea(Q(0, 0, 100, 100), values, ref start, ref cnt); // already full: an assertion, no values
        Assert.Equal(3, start);

        start = 0;
        // x = 10 is the left edge of value 1 and lies past value 0, which ends at 8; x = 11 is
        // inside value 1.
        t.SearchPoint(10, 4, values, ref start, ref cnt);
        Assert.Equal(0, start);
        t.SearchPoint(11, 4, values, ref start, ref cnt);
        Assert.Equal((1, 1), (start, values[0]));
        List<int>? list = null;
        Assert.False(t.SearchPoint(8, 8, ref list));
    }

    [Fact]
    public void The_list_search_matches_a_brute_force_scan_of_random_rectangles()
    {
        // The fixed seed makes a failure repeatable. Rectangles can reach past the root's bounds,
        // up to 989 + 59 = 1048, so leaves crossing its edge are compared too.
        var rnd = new Random(17);
        var t = new QuadTree(4, 6, Q(0, 0, 1000, 1000));
        var all = new Dictionary<int, Quad>();
        for (var i = 0; i < 2000; i++)
        {
            var q = Q(rnd.Next(0, 990), rnd.Next(0, 990), rnd.Next(1, 60), rnd.Next(1, 60));
            var v = rnd.Next(0, 1500); // repeats move the value
            t.Insert(v, q);
            all[v] = q;
        }
        List<int>? found = null;
        for (var k = 0; k < 200; k++)
        {
            var area = Q(rnd.Next(0, 900), rnd.Next(0, 900), rnd.Next(1, 200), rnd.Next(1, 200));
            // The same list goes into each search, so hits kept from an earlier one would break
            // the comparison. Both sides are sorted because visiting order is not under test.
            t.SearchArea(area, ref found);
            var expected = all.Where(p => p.Value.Intersects(area)).Select(p => p.Key).Order();
            Assert.Equal(expected, found!.Order());
        }
    }

    [Fact]
    public void Collisions_reach_reinsertion_and_clear()
    {
        var t = new QuadTree(2, 4, Q(0, 0, 100, 100));
        t.Insert(1, Q(10, 10, 10, 10));
        t.Insert(2, Q(15, 15, 10, 10));
        t.Insert(3, Q(12, 12, 2, 2));
        t.Insert(4, Q(80, 80, 5, 5));
        List<int>? hits = null;
        Assert.True(t.FindCollisions(3, ref hits)); // 3 sits in child 0; the root's 1 overlaps it, 2 starts past it
        Assert.Equal([1], hits!);
        // Value 1 sits at the root beside 2, while 3 is a level lower, so the search has to look
        // down as well.
        Assert.True(t.FindCollisions(1, ref hits));
        Assert.Equal([2, 3], hits!.Order());
        Assert.False(t.FindCollisions(4, ref hits));
        Assert.False(t.FindCollisions(99, ref hits));
        var id = 0;
        t.Insert(5, new Quad(200, 200, 210, 210), ref id, true); // outside: stored nowhere
        Assert.False(t.FindCollisions(5, ref hits));
        Assert.Empty(hits!);

        t.InsertToReach(6, Q(60, 60, 2, 2));
        var before = t.CountBranches();
        var leaf = t.leafLookup[6];
        var branch = leaf.Branch;
        // The new quad lies in another quadrant, but a value that is already stored keeps its
        // branch and no branches are added.
        t.InsertToReach(6, Q(1, 1, 1, 1));
        Assert.Same(branch, t.leafLookup[6].Branch);
        Assert.Equal(before, t.CountBranches());

        // The root survives clearing, hence a count of 1, and the tree must split again on the
        // third insert.
        t.Clear();
        Assert.Equal(1, t.CountBranches());
        Assert.False(t.SearchArea(Q(0, 0, 100, 100), ref hits));
        Assert.Empty(t.leafLookup);
        t.Insert(7, Q(1, 1, 1, 1));
        t.Insert(8, Q(2, 2, 1, 1));
        t.Insert(9, Q(3, 3, 1, 1));
        Assert.NotEqual(t.root.Index, t.root.Branches[0]!.Index); // ids restart after the root's

        Assert.Throws<ArgumentOutOfRangeException>(() => new QuadTree(2, 0, Q(0, 0, 1, 1)));
    }

    [Fact]
    public void Oriented_rectangles_overlap_when_touching_and_part_along_any_axis()
    {
        // Each square reaches 1 from its centre, so they meet only at the corner (1, 1), and that
        // counts as overlap.
        Assert.True(new OBBRect(0, 0, 2, 2, 0).Intersects(new OBBRect(2, 2, 2, 2, 0)));
        // A diamond (45°) whose nearest corner is 0.1 above the square's top edge: apart on the square's height axis.
        var half = MathF.Sqrt(2);
        Assert.False(new OBBRect(0, 0, 2, 2, 0).Intersects(new OBBRect(0, 1 + half + 0.1f, 2, 2, 45)));
        Assert.True(new OBBRect(0, 0, 2, 2, 0).Intersects(new OBBRect(0, 1 + half - 0.1f, 2, 2, 45)));

        var t = new QuadTree(4, 4, Q(0, 0, 100, 100));
        t.Insert(1, Q(10, 10, 4, 4));
        t.Insert(2, Q(50, 50, 4, 4));
        var hits = new List<int>();
        // A hit also sets the leaf's collision flag, which stays set until ResetLeafLoopUp.
        Assert.True(t.SearchOBBArea(new OBBRect(12, 12, 3, 3, 30), hits));
        Assert.Equal([1], hits);
        Assert.True(t.leafLookup[1].collision);
        t.ResetLeafLoopUp();
        Assert.False(t.leafLookup[1].collision);
    }
}
