/*
 * Finds the nearest triangle along a ray. The constructor builds the tree once by recursive
 * splitting, reordering _order rather than the vertex arrays, so reported triangle numbers match
 * the caller's input. Raycast walks the nodes with an explicit stack, using HitsBox to discard
 * subtrees and TestTriangle to shorten the range with each closer hit. The vertex arrays are kept
 * without copying and must not change afterwards, or the boxes no longer fit.
 */
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>
/// A bounding-volume hierarchy over triangles (median split on the longest axis, up to four triangles per
/// leaf) answering nearest ray hits with Möller–Trumbore, both faces. Small meshes skip the tree and test
/// every triangle.
/// </summary>
internal sealed class TriangleBvh
{
    /// <summary>Meshes with more triangles than this get a tree.</summary>
    public const int TreeThreshold = 64;

    private const int LeafSize = 4;
    private readonly Vector3[] _v0, _v1, _v2;
    /// <summary>
    /// A permutation of triangle numbers; each node owns one contiguous range, and its children
    /// divide that range between them.
    /// </summary>
    private readonly int[] _order;
    private readonly List<Node> _nodes = new();

    private struct Node
    {
        public Vector3 min, max;
        public int left, right; // children, or −1 for a leaf
        public int start, count; // leaf range in _order
    }

    public TriangleBvh(Vector3[] v0, Vector3[] v1, Vector3[] v2)
    {
        _v0 = v0;
        _v1 = v1;
        _v2 = v2;
        _order = new int[v0.Length];
        for (var i = 0; i < _order.Length; i++) _order[i] = i;
        if (v0.Length > TreeThreshold) Build(0, v0.Length);
    }

    public int triangleCount => _v0.Length;

    public bool hasTree => _nodes.Count > 0;

    /// <summary>
    /// Builds the subtree for a range of _order and returns its node index.
    /// </summary>
    private int Build(int start, int count)
    {
        var node = new Node { left = -1, right = -1, start = start, count = count };
        var min = Vector3.positiveInfinity;
        var max = Vector3.negativeInfinity;
        // Centroid bounds choose the split axis, while the full vertex bounds above become the
        // node's box.
        var cmin = Vector3.positiveInfinity;
        var cmax = Vector3.negativeInfinity;
        for (var i = start; i < start + count; i++)
        {
            var t = _order[i];
            min = Vector3.Min(min, Vector3.Min(_v0[t], Vector3.Min(_v1[t], _v2[t])));
            max = Vector3.Max(max, Vector3.Max(_v0[t], Vector3.Max(_v1[t], _v2[t])));
            var c = (_v0[t] + _v1[t] + _v2[t]) / 3f;
            cmin = Vector3.Min(cmin, c);
            cmax = Vector3.Max(cmax, c);
        }
        node.min = min;
        node.max = max;
        var index = _nodes.Count;
        // Added before the children so the root gets index 0, where Raycast starts.
        _nodes.Add(node);
        if (count <= LeafSize) return index;
        var ext = cmax - cmin;
        var axis = ext.x >= ext.y && ext.x >= ext.z ? 0 : ext.y >= ext.z ? 1 : 2;
        var seg = new Span<int>(_order, start, count);
        var keys = new float[count];
        // The sum of three corners sorts like the centroid, so the division by 3 is not needed.
        for (var i = 0; i < count; i++) keys[i] = (_v0[seg[i]][axis] + _v1[seg[i]][axis] + _v2[seg[i]][axis]);
        // Sorts the keys and moves the triangle numbers with them; seg is a view of _order, so the
        // order changes in place.
        keys.AsSpan().Sort(seg);
        var half = count / 2;
        // Splitting by count keeps both halves non-empty even when all centroids coincide: 65
        // triangles become 32 and 33.
        var left = Build(start, half);
        var right = Build(start + half, count - half);
        node.left = left;
        node.right = right;
        // Node is a struct, so the list holds a copy that lacks the child indices until it is
        // written back.
        _nodes[index] = node;
        return index;
    }

    /// <summary>The nearest hit within <paramref name="maxT"/>: triangle, distance and barycentric (u, v).</summary>
    public bool Raycast(Vector3 o, Vector3 d, float maxT, out int tri, out float t, out float bu, out float bv)
    {
        tri = -1;
        // Holds the search limit until a hit replaces it, so on a miss it still returns maxT;
        // callers must check the result first.
        t = maxT;
        bu = bv = 0;
        if (_nodes.Count == 0)
        {
            for (var i = 0; i < _v0.Length; i++) TestTriangle(i, o, d, ref tri, ref t, ref bu, ref bv);
            return tri >= 0;
        }
        // A zero component gives an infinite inverse, which HitsBox copes with.
        var inv = new Vector3(1f / d.x, 1f / d.y, 1f / d.z);
        Span<int> stack = stackalloc int[128];
        var sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            var n = _nodes[stack[--sp]];
            // Tested when popped, so t already includes hits found since the node was pushed.
            if (!HitsBox(n.min, n.max, o, inv, t)) continue;
            if (n.left < 0)
            {
                for (var i = n.start; i < n.start + n.count; i++) TestTriangle(_order[i], o, d, ref tri, ref t, ref bu, ref bv);
                continue;
            }
            if (sp + 2 > stack.Length) continue;
            // Pushed first so that the left child is popped first; the order affects only how soon
            // t shrinks, as either child may be nearer.
            stack[sp++] = n.right;
            stack[sp++] = n.left;
        }
        return tri >= 0;
    }

    private void TestTriangle(int i, Vector3 o, Vector3 d, ref int tri, ref float best, ref float bu, ref float bv)
    {
        var e1 = _v1[i] - _v0[i];
        var e2 = _v2[i] - _v0[i];
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        // A determinant near zero means the ray runs parallel to the triangle or the triangle has
        // no area; dividing by it would be meaningless. The sign is not checked, so both faces
        // count.
        if (MathF.Abs(det) < 1e-12f) return;
        var invDet = 1f / det;
        var s = o - _v0[i];
        var u = Vector3.Dot(s, p) * invDet;
        if (u < 0 || u > 1) return;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * invDet;
        if (v < 0 || u + v > 1) return;
        var t = Vector3.Dot(e2, q) * invDet;
        // Strict, so a hit exactly at the limit is refused and the first of two equal hits stays.
        if (t < 0 || t >= best) return;
        best = t;
        tri = i;
        bu = u;
        bv = v;
    }

    private static bool HitsBox(Vector3 min, Vector3 max, Vector3 o, Vector3 inv, float maxT)
    {
        // Starting at 0 ignores boxes behind the origin and lets a ray that begins inside a box
        // pass.
        float t0 = 0, t1 = maxT;
        for (var a = 0; a < 3; a++)
        {
            var ta = (min[a] - o[a]) * inv[a];
            var tb = (max[a] - o[a]) * inv[a];
            // NaN arises from 0 times infinity, when the ray is parallel to this slab and starts
            // exactly on one of its planes; the origin alone then decides.
            if (float.IsNaN(ta) || float.IsNaN(tb))
            {
                if (o[a] < min[a] || o[a] > max[a]) return false;
                continue;
            }
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > t0) t0 = ta;
            if (tb < t1) t1 = tb;
            if (t0 > t1) return false;
        }
        return true;
    }
}
