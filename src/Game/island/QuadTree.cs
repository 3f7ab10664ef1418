/*
 * Indexes integer values by rectangle and answers area, point, oriented-box and collision queries.
 * An insertion takes a leaf, registers it in leafLookup, walks down from the root and stores it in
 * at most one branch, with Child creating branches on the way. The lazy, max-depth and reach rules
 * differ in where they stop, so a leaf's place depends on the method that inserted it. The array
 * queries skip children whose quadrant misses the query and stop when the array is full; the list
 * queries visit every existing child. Clear empties a tree and hands its nodes to the shared
 * pools.
 */
using Plugins.Base;

namespace GameEngine.SceneNS;

/// <summary>
/// A quad tree of integer values by rectangle, with branches and leaves recycled through static pools shared
/// by every tree (single thread). Lazy insertion splits a branch once it holds <see cref="splitCount"/> leaves;
/// the max-depth and reach rules push a leaf down towards <see cref="depthLimit"/>.
/// </summary>
public class QuadTree
{
    /// <summary>One node: its region, quadrants, children made on demand and the leaves stored here.</summary>
    public class Branch
    {
        public QuadTree? Tree;
        public Branch? Parent;
        public Quad Quad;
        /// <summary>
        /// Same index as Branches, going round from the minimum corner. For a region of 0..100 on
        /// both axes: 0 is x 0..50, y 0..50; 1 is x 50..100, y 0..50; 2 is x 50..100, y 50..100; 3
        /// is x 0..50, y 50..100.
        /// </summary>
        public readonly Quad[] Quads = new Quad[4];
        public readonly Branch?[] Branches = new Branch?[4];
        public readonly List<Leaf> Leaves = new();
        /// <summary>
        /// Lets InsertLazy descend, and Count and FindCollisions look into the children. Children
        /// can exist while it is false, since pre-creation and the max-depth and reach rules do not
        /// set it.
        /// </summary>
        public bool Split;
        public int Depth;
        /// <summary>
        /// Creation number within the tree, 0 for the root; the max-depth Insert returns it and
        /// SearchBranchArea reports it.
        /// </summary>
        public int Index;
    }

    /// <summary>One value with its rectangle and the branch storing it (none when stored nowhere).</summary>
    public class Leaf
    {
        public Branch? Branch;
        public int Value;
        public Quad Quad;
        public bool collision;
    }

    private static Stack<Branch> branchPool = new();
    private static Stack<Leaf> leafPool = new();

    public Branch root;
    public readonly int splitCount;
    public readonly int depthLimit;
    /// <summary>
    /// One leaf per value, including leaves with no branch because their rectangle overlapped no
    /// quadrant.
    /// </summary>
    public readonly Dictionary<int, Leaf> leafLookup = new();
    private int branch_auto_id;

    public QuadTree(int splitCount, int depthLimit, Quad region, bool root_split = false, bool pre_create_branch = false)
    {
        // A limit below 1 would never be met by the descent rules.
        if (depthLimit < 1) throw new ArgumentOutOfRangeException(nameof(depthLimit), depthLimit, "the depth limit must be at least 1");
        this.splitCount = splitCount;
        this.depthLimit = depthLimit;
        branch_auto_id = 0;
        root = CreateBranch(null, 0, region);
        if (pre_create_branch) PreCreate(root);
        else root.Split = root_split;
    }

    public QuadTree(int splitCount, int depthLimit, float x, float y, float width, float height)
        : this(splitCount, depthLimit, new Quad(x, y, x + width, y + height))
    {
    }

    private void PreCreate(Branch b)
    {
        // The deepest level made is depthLimit - 1: a limit of 3 gives 1 + 4 + 16 = 21 branches.
        // Numbering is depth first: root 0, first child 1, that child's children 2 to 5, second
        // child 6.
        if (b.Depth + 1 >= depthLimit) return;
        for (var i = 0; i < 4; i++)
        {
            b.Branches[i] = CreateBranch(b, b.Depth + 1, b.Quads[i]);
            PreCreate(b.Branches[i]!);
        }
    }

    private Branch CreateBranch(Branch? parent, int depth, in Quad q)
    {
        // A pooled branch has no children or leaves left, because ClearBranch empties both before
        // pushing it.
        var b = branchPool.Count > 0 ? branchPool.Pop() : new Branch();
        b.Tree = this;
        b.Parent = parent;
        b.Split = false;
        b.Depth = depth;
        b.Index = branch_auto_id++;
        b.Quad = default;
        // Set does not touch the centre fields, so branch rectangles keep a centre of 0 and do not
        // suit the Intersects overload that measures distance.
        b.Quad.Set(q.MinX, q.MinY, q.MaxX, q.MaxY);
        var mx = q.MinX + (q.MaxX - q.MinX) * 0.5f;
        var my = q.MinY + (q.MaxY - q.MinY) * 0.5f;
        b.Quads[0] = default;
        b.Quads[0].Set(q.MinX, q.MinY, mx, my);
        b.Quads[1] = default;
        b.Quads[1].Set(mx, q.MinY, q.MaxX, my);
        b.Quads[2] = default;
        b.Quads[2].Set(mx, my, q.MaxX, q.MaxY);
        b.Quads[3] = default;
        b.Quads[3].Set(q.MinX, my, mx, q.MaxY);
        return b;
    }

    private Branch Child(Branch b, int i) => b.Branches[i] ??= CreateBranch(b, b.Depth + 1, b.Quads[i]);

    private static Leaf CreateLeaf(int value, in Quad q)
    {
        var l = leafPool.Count > 0 ? leafPool.Pop() : new Leaf();
        l.Value = value;
        l.Quad = q;
        l.Branch = null;
        return l;
    }

    public static void ClearPools()
    {
        branchPool = new Stack<Branch>();
        leafPool = new Stack<Leaf>();
    }

    /// <summary>Returns every branch but the root and every leaf to the pools; ids restart after the root's.</summary>
    public void Clear()
    {
        ClearBranch(root);
        // ClearBranch detaches the root as well, so its Tree is put back. Its Split stays false
        // and pre-created children are gone; later insertions create children on demand.
        root.Tree = this;
        leafLookup.Clear();
        branch_auto_id = 1;
    }

    private static void ClearBranch(Branch b)
    {
        b.Tree = null;
        b.Parent = null;
        b.Split = false;
        for (var i = 0; i < 4; i++)
        {
            var c = b.Branches[i];
            if (c == null) continue;
            ClearBranch(c);
            b.Branches[i] = null;
            c.Index = 0;
            branchPool.Push(c);
        }
        foreach (var l in b.Leaves)
        {
            l.Value = 0;
            l.Branch = null;
            leafPool.Push(l);
        }
        b.Leaves.Clear();
    }

    private Leaf Take(int value, in Quad quad)
    {
        // A known value keeps its leaf object, which leaves its old branch and gets the new
        // rectangle, so inserting again moves the value. The leaf returns without a branch and the
        // caller has to store it.
        if (leafLookup.TryGetValue(value, out var leaf))
        {
            leaf.Branch?.Leaves.Remove(leaf);
            leaf.Quad = quad;
            leaf.Branch = null;
            return leaf;
        }
        leaf = CreateLeaf(value, quad);
        leafLookup[value] = leaf;
        return leaf;
    }

    public void Insert(int value, Quad quad) => InsertLazy(root, Take(value, quad));

    public void Insert(int value, float x, float y, float width, float height) => Insert(value, new Quad(x, y, x + width, y + height));

    public void Insert(int value, Quad quad, ref int branch_index, bool insert_to_max_depth)
    {
        var leaf = Take(value, quad);
        if (!insert_to_max_depth)
        {
            InsertLazy(root, leaf);
            return;
        }
        var b = root;
        while (b.Depth + 1 != depthLimit)
        {
            var i = FirstOverlap(b.Quads, leaf.Quad);
            // The leaf stays in leafLookup without a branch, searches do not meet it, and
            // branch_index keeps the caller's value.
            if (i < 0) return;
            b = Child(b, i);
        }
        Store(b, leaf);
        branch_index = b.Index;
    }

    /// <summary>Adds a value not yet in the tree by the reach rule; a present value leaves the tree unchanged.</summary>
    public void InsertToReach(int value, Quad quad)
    {
        if (leafLookup.ContainsKey(value))
        {
            BaseLogger.Assert(false, "InsertToReach of a value already in the tree: {0}", value);
            return;
        }
        var leaf = CreateLeaf(value, quad);
        leafLookup[value] = leaf;
        var b = root;
        while (b.Depth + 1 != depthLimit)
        {
            var i = FirstOverlap(b.Quads, leaf.Quad);
            if (i < 0) return;
            var c = Child(b, i);
            // A leaf under half the child's size goes on down if it overlaps a quadrant of the
            // child; a larger one only if a quadrant contains it. In a 0..100 region with limit 3,
            // a 10 by 10 leaf at (10, 10) reaches depth 2, while a 40 by 40 leaf at (5, 5) stops
            // at depth 1, as no 25-wide quadrant holds it.
            var small = leaf.Quad.w * 2 < c.Quad.w && leaf.Quad.h * 2 < c.Quad.h;
            var found = false;
            for (var k = 0; k < 4 && !found; k++)
                found = small ? c.Quads[k].Intersects(leaf.Quad) : c.Quads[k].Contains(leaf.Quad);
            if (!found)
            {
                Store(c, leaf);
                return;
            }
            b = c;
        }
        Store(b, leaf);
    }

    /// <summary>
    /// The lowest index wins: in a 0..100 region, a rectangle of 40..60 on both axes overlaps all
    /// four quadrants and goes to 0. One that only touches the region gives -1.
    /// </summary>
    private static int FirstOverlap(Quad[] quads, in Quad q)
    {
        for (var i = 0; i < 4; i++)
            if (quads[i].Intersects(q)) return i;
        return -1;
    }

    private static void Store(Branch b, Leaf leaf)
    {
        b.Leaves.Add(leaf);
        leaf.Branch = b;
    }

    /// <summary>
    /// Descends only while one quadrant contains the whole rectangle; a leaf that crosses a middle
    /// line or leaves the region stays at the branch reached.
    /// </summary>
    private void InsertLazy(Branch b, Leaf leaf)
    {
        while (b.Split)
        {
            var i = -1;
            for (var k = 0; k < 4; k++)
                if (b.Quads[k].Contains(leaf.Quad))
                {
                    i = k;
                    break;
                }
            if (i < 0)
            {
                Store(b, leaf);
                return;
            }
            b = Child(b, i);
        }
        Store(b, leaf);
        // Splitting moves no leaves: with splitCount 4 the fourth leaf is stored here and sets the
        // flag, and only later ones can go to children. Lazy leaves can reach depth depthLimit,
        // one level below the max-depth rule.
        if (b.Leaves.Count >= splitCount && b.Depth < depthLimit) b.Split = true;
    }

    public int CountBranches() => Count(root);

    /// <summary>
    /// Follows children only below split branches, so a newly pre-created tree counts 1.
    /// </summary>
    private static int Count(Branch b)
    {
        var n = 1;
        if (!b.Split) return n;
        foreach (var c in b.Branches)
            if (c != null) n += Count(c);
        return n;
    }

    public void ResetLeafLoopUp()
    {
        foreach (var l in leafLookup.Values) l.collision = false;
    }

    public Engine.Mathematics.Vector2 GetMaxDepthBranchQuadSize()
    {
        // Each level halves the sides: a limit of 3 over a 100-wide region gives 100 / 4 = 25.
        var div = (float)(1 << (depthLimit - 1));
        return new Engine.Mathematics.Vector2((root.Quad.MaxX - root.Quad.MinX) / div, (root.Quad.MaxY - root.Quad.MinY) / div);
    }

    // ---- array queries ---------------------------------------------------------------------------------------

    public void SearchArea(Quad quad, int[]? value_array, ref int start_index, ref int search_cnt)
    {
        // start_index is the next free slot and search_cnt grows by each leaf tested, hit or not.
        // Neither is reset, so several calls can fill one array.
        if (value_array == null || start_index >= value_array.Length)
        {
            BaseLogger.Assert(false, "SearchArea needs room in its array");
            return;
        }
        AreaArray(root, quad, value_array, ref start_index, ref search_cnt);
    }

    private static bool AreaArray(Branch b, in Quad q, int[] values, ref int start, ref int cnt)
    {
        foreach (var l in b.Leaves)
        {
            cnt++;
            if (!l.Quad.Intersects(q)) continue;
            values[start++] = l.Value;
            // True means the array is full and ends the whole recursion, which keeps start below
            // the length at each write.
            if (start >= values.Length) return true;
        }
        for (var i = 0; i < 4; i++)
        {
            var c = b.Branches[i];
            if (c != null && b.Quads[i].Intersects(q) && AreaArray(c, q, values, ref start, ref cnt)) return true;
        }
        return false;
    }

    public void SearchAreaWithNear(Quad quad, int[]? value_array, ref int start_index, ref int search_cnt, ref float min_dist,
        ref int near_id, int race_rts, HashSet<int>? vis_set)
    {
        if (value_array == null || start_index >= value_array.Length) return;
        NearArray(root, quad, value_array, ref start_index, ref search_cnt, ref min_dist, ref near_id, race_rts, vis_set);
    }

    private static bool NearArray(Branch b, in Quad q, int[] values, ref int start, ref int cnt, ref float minDist, ref int nearId,
        int race, HashSet<int>? vis)
    {
        foreach (var l in b.Leaves)
        {
            // With a non-empty set, values whose quotient by 100 equals race need to be in it: for
            // race 12, 1200 to 1299 are passed over uncounted unless listed.
            if (vis is { Count: > 0 } && l.Value / 100 == race && !vis.Contains(l.Value)) continue;
            cnt++;
            // Centres 3 apart with a 4 by 4 leaf give d = 9 - 4 = 5, and equal centres give -4.
            // The nearest is updated before the hit test, so near_id may name a leaf absent from
            // the array. Ties keep the earlier leaf, and the caller's min_dist is the value to
            // beat.
            var hit = q.Intersects(l.Quad, out var d);
            if (d < minDist)
            {
                minDist = d;
                nearId = l.Value;
            }
            if (!hit) continue;
            values[start++] = l.Value;
            if (start >= values.Length) return true;
        }
        for (var i = 0; i < 4; i++)
        {
            var c = b.Branches[i];
            if (c != null && b.Quads[i].Intersects(q) && NearArray(c, q, values, ref start, ref cnt, ref minDist, ref nearId, race, vis)) return true;
        }
        return false;
    }

    public void SearchPoint(float x, float y, int[]? value_array, ref int start_index, ref int search_cnt)
    {
        if (value_array == null || start_index >= value_array.Length)
        {
            BaseLogger.Assert(false, "SearchPoint needs room in its array");
            return;
        }
        PointArray(root, x, y, value_array, ref start_index, ref search_cnt);
    }

    private static bool PointArray(Branch b, float x, float y, int[] values, ref int start, ref int cnt)
    {
        foreach (var l in b.Leaves)
        {
            cnt++;
            if (!l.Quad.Contains(x, y)) continue;
            values[start++] = l.Value;
            if (start >= values.Length) return true;
        }
        for (var i = 0; i < 4; i++)
        {
            var c = b.Branches[i];
            if (c != null && b.Quads[i].Contains(x, y) && PointArray(c, x, y, values, ref start, ref cnt)) return true;
        }
        return false;
    }

    // ---- list queries ----------------------------------------------------------------------------------------

    public bool SearchArea(Quad quad, ref List<int>? values)
    {
        values ??= new List<int>();
        values.Clear();
        AreaList(root, quad, values);
        return values.Count > 0;
    }

    public bool SearchArea(float x, float y, float width, float height, ref List<int>? values) =>
        SearchArea(new Quad(x, y, x + width, y + height), ref values);

    public bool SearchArea(Quad quad, ref BetterList<int>? values)
    {
        values ??= new BetterList<int>();
        values.Clear();
        AreaBetter(root, quad, values);
        return values.size > 0;
    }

    private static void AreaList(Branch b, in Quad q, List<int> values)
    {
        foreach (var l in b.Leaves)
            if (l.Quad.Intersects(q)) values.Add(l.Value);
        // No quadrant test: a leaf may reach beyond its branch's region, so each existing child is
        // visited.
        foreach (var c in b.Branches)
            if (c != null) AreaList(c, q, values);
    }

    private static void AreaBetter(Branch b, in Quad q, BetterList<int> values)
    {
        foreach (var l in b.Leaves)
            if (l.Quad.Intersects(q)) values.Add(l.Value);
        foreach (var c in b.Branches)
            if (c != null) AreaBetter(c, q, values);
    }

    public bool SearchPoint(float x, float y, ref List<int>? values)
    {
        values ??= new List<int>();
        values.Clear();
        PointList(root, x, y, values);
        return values.Count > 0;
    }

    private static void PointList(Branch b, float x, float y, List<int> values)
    {
        foreach (var l in b.Leaves)
            if (l.Quad.Contains(x, y)) values.Add(l.Value);
        foreach (var c in b.Branches)
            if (c != null) PointList(c, x, y, values);
    }

    /// <summary>
    /// Appends without clearing, so the result is also true if the list held something on entry.
    /// Hits set the leaf's collision mark, which lasts until ResetLeafLoopUp.
    /// </summary>
    public bool SearchOBBArea(OBBRect quad, List<int> values)
    {
        ObbList(root, quad, values);
        return values.Count > 0;
    }

    private static void ObbList(Branch b, OBBRect q, List<int> values)
    {
        foreach (var l in b.Leaves)
            if (new OBBRect(l.Quad, 0).Intersects(q))
            {
                l.collision = true;
                values.Add(l.Value);
            }
        foreach (var c in b.Branches)
            if (c != null) ObbList(c, q, values);
    }

    public void SearchBranchArea(Quad quad, List<int> branch_id_values)
    {
        if (!root.Quad.Intersects(quad)) return;
        BranchIds(root, quad, branch_id_values.Add);
    }

    public void SearchBranchArea(Quad quad, BetterList<int> branch_id_values)
    {
        if (!root.Quad.Intersects(quad)) return;
        BranchIds(root, quad, branch_id_values.Add);
    }

    /// <summary>
    /// Reports branches at depth depthLimit - 1 and goes no deeper. Only branches created so far
    /// can appear; pre-creation makes that level complete.
    /// </summary>
    private void BranchIds(Branch b, in Quad q, Action<int> add)
    {
        if (b.Depth == depthLimit - 1)
        {
            if (b.Quad.Intersects(q)) add(b.Index);
            return;
        }
        foreach (var c in b.Branches)
            if (c != null) BranchIds(c, q, add);
    }

    /// <summary>The values whose rectangles overlap the value's own; false for a value stored nowhere or not in the tree.</summary>
    public bool FindCollisions(int value, ref List<int>? values)
    {
        values ??= new List<int>(leafLookup.Count);
        values.Clear();
        if (!leafLookup.TryGetValue(value, out var leaf) || leaf.Branch == null) return false;
        var b = leaf.Branch;
        foreach (var other in b.Leaves)
            if (!ReferenceEquals(other, leaf) && other.Quad.Intersects(leaf.Quad)) values.Add(other.Value);
        if (b.Split)
            foreach (var c in b.Branches)
                if (c != null) AreaList(c, leaf.Quad, values);
        // Own branch, descendants and ancestors are enough under lazy insertion: a leaf below the
        // root lies inside its branch's region, which other subtrees at most touch. Ancestor lists
        // cannot hold the leaf itself, so no identity test is needed.
        for (var p = b.Parent; p != null; p = p.Parent)
            foreach (var other in p.Leaves)
                if (other.Quad.Intersects(leaf.Quad)) values.Add(other.Value);
        return values.Count > 0;
    }
}
