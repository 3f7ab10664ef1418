/*
 * Answers ray casts against a mesh by searching a triangle tree kept in the mesh's local space. A
 * cast first asks Tree for an up-to-date hierarchy, moves the ray into local space, and turns the
 * returned triangle number and barycentric weights into a world normal and uv. The tree and
 * _triIndices are filled together in one pass, so entry n of one always describes triangle n of
 * the other.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// Ray casts against the triangles of <see cref="sharedMesh"/> (every sub-mesh, both faces) in the object's
/// local space. The triangle tree is built lazily and rebuilt when the mesh changes (its version) or is
/// replaced. <see cref="convex"/> is accepted and ignored.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private TriangleBvh? _bvh;
    private int _bvhVersion = -1;
    private Mesh? _bvhMesh;
    /// <summary>
    /// Three vertex indices per triangle kept in the tree: triangle 2 occupies entries 6, 7 and 8.
    /// </summary>
    private int[] _triIndices = [];

    public Mesh? sharedMesh
    {
        get => _mesh != null && IsAlive(_mesh) ? _mesh : null;
        set
        {
            _mesh = value;
            _bvh = null;
        }
    }

    public bool convex { get; set; }

    /// <summary>How many times the triangle tree was built (it is rebuilt after mesh changes).</summary>
    public int buildCount { get; private set; }

    public override Bounds bounds
    {
        get
        {
            var m = sharedMesh;
            return m == null ? new Bounds(transform.position, Vector3.zero) : BoundsMath.Transform(transform.localToWorldMatrix, m.bounds);
        }
    }

    private TriangleBvh? Tree()
    {
        var m = sharedMesh;
        if (m == null) return null;
        // Moving the object does not cause a rebuild, since the tree holds local positions; only
        // another mesh or a new version does.
        if (_bvh != null && ReferenceEquals(_bvhMesh, m) && _bvhVersion == m.version) return _bvh;
        var pos = m.positionSpan;
        var v0 = new List<Vector3>();
        var v1 = new List<Vector3>();
        var v2 = new List<Vector3>();
        var idx = new List<int>();
        for (var s = 0; s < m.subMeshCount; s++)
        {
            if (m.GetTopology(s) != MeshTopology.Triangles) continue;
            var ix = m.IndexSpan(s);
            for (var i = 0; i + 2 < ix.Length; i += 3)
            {
                int a = ix[i], b = ix[i + 1], c = ix[i + 2];
                // The uint cast turns a negative index into a huge one, so one comparison rejects
                // both ends of the range. A skipped triangle takes no number, so later ones move
                // down by one.
                if ((uint)a >= (uint)pos.Length || (uint)b >= (uint)pos.Length || (uint)c >= (uint)pos.Length) continue;
                v0.Add(pos[a]);
                v1.Add(pos[b]);
                v2.Add(pos[c]);
                idx.Add(a);
                idx.Add(b);
                idx.Add(c);
            }
        }
        _bvh = new TriangleBvh(v0.ToArray(), v1.ToArray(), v2.ToArray());
        _triIndices = idx.ToArray();
        _bvhMesh = m;
        _bvhVersion = m.version;
        buildCount++;
        return _bvh;
    }

    protected override bool RaycastLocal(Ray r, float maxDistance, ref RayHit hit)
    {
        var tree = Tree();
        if (tree == null || tree.triangleCount == 0) return false;
        var w2l = transform.worldToLocalMatrix;
        var o = w2l.MultiplyPoint3x4(r.origin);
        // Not renormalized, so t fits the world ray too: at scale 2 a unit direction becomes 0.5
        // long, and a surface 10 away is 5 local units off, still t = 10.
        var d = w2l.MultiplyVector(r.direction);
        if (!tree.Raycast(o, d, maxDistance, out var tri, out var t, out var u, out var v)) return false;
        var m = sharedMesh!;
        var pos = m.positionSpan;
        int a = _triIndices[tri * 3], b = _triIndices[tri * 3 + 1], c = _triIndices[tri * 3 + 2];
        var n = NormalToWorld(w2l, Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]));
        // Both faces can be hit, so the normal is turned against the ray.
        if (Vector3.Dot(n, r.direction) > 0) n = -n;
        hit.distance = t;
        hit.point = r.GetPoint(t);
        hit.normal = n;
        hit.triangleIndex = tri;
        if (m.HasUVs(0))
        {
            var uv = m.UVSpan(0);
            // The weights sum to 1: u belongs to b, v to c and the rest to a, so u = 0.25 and v =
            // 0.25 leave 0.5 for a.
            var w = 1 - u - v;
            hit.textureCoord = new Vector2(uv[a].x * w + uv[b].x * u + uv[c].x * v, uv[a].y * w + uv[b].y * u + uv[c].y * v);
        }
        return true;
    }
}
