/*
 * Casts rays with Physics3D at box, mesh and sphere colliders and compares distance, point, normal
 * and texture coordinate with values worked out by hand. The tests build scene objects through Box
 * and Grid, or inline, set the transform, then query directly without stepping the engine. Because
 * of that, a change to a transform, a layer, an enabled flag or a mesh must be visible to the very
 * next query. Expected distances are in world units, so scale and rotation have to be accounted
 * for in what the query returns.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Physics;

public sealed class RaycastTests : EngineTestBase
{
    /// <summary>
    /// Leaving size null keeps the collider's own default, which the expected distances take to be
    /// a unit cube centred on the object.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 pos, Quaternion rot, Vector3 scale, Vector3? size = null)
    {
        var o = new SceneObject(name);
        o.transform.position = pos;
        o.transform.rotation = rot;
        o.transform.localScale = scale;
        var b = o.AddComponent<BoxCollider>();
        if (size != null) b.size = size.Value;
        return b;
    }

    /// <summary>
    /// Distances come from the scaled half extent: with scale 4 on z the front face lies at z = -2,
    /// so a ray from z = -10 travels 8. In the row turned 90° about y, the stretched x axis ends up
    /// along z and gives the same 8.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, float, Vector3> BoxCases => new()
    {
        // name, euler, scale, ray origin, ray direction, expected distance, expected normal
        { "axis-aligned", Vector3.zero, Vector3.one, new Vector3(0, 0, -10), Vector3.forward, 9.5f, Vector3.back },
        { "non-uniform scale", Vector3.zero, new Vector3(1, 1, 4), new Vector3(0, 0, -10), Vector3.forward, 8f, Vector3.back },
        { "scaled sideways", Vector3.zero, new Vector3(6, 1, 1), new Vector3(-10, 0, 0), Vector3.right, 7f, Vector3.left },
        // A unit cube turned 45° about y shows an edge to a ray along +z: the edge is at z = −√2/2.
        { "rotated", new Vector3(0, 45, 0), Vector3.one, new Vector3(0, 0.2f, -10), Vector3.forward, 10f - MathF.Sqrt(0.5f), new Vector3(-0.7071f, 0, -0.7071f) },
        { "rotated and stretched", new Vector3(0, 90, 0), new Vector3(4, 1, 1), new Vector3(0, 0, -10), Vector3.forward, 8f, Vector3.back },
        { "inside start hits the exit face", Vector3.zero, new Vector3(2, 2, 2), Vector3.zero, Vector3.up, 1f, Vector3.up },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void Box_hits_are_exact_under_rotation_and_scale(string name, Vector3 euler, Vector3 scale, Vector3 origin, Vector3 dir,
        float distance, Vector3 normal)
    {
        var box = Box(name, Vector3.zero, Quaternion.Euler(euler.x, euler.y, euler.z), scale);
        Assert.True(Physics3D.Raycast(new Ray(origin, dir), out var hit), name);
        Assert.Same(box, hit.collider);
        Assert.Equal(distance, hit.distance, 3);
        // The hit point has to agree with the distance, which holds because the directions in the
        // table have unit length.
        Assert.True((hit.point - (origin + dir * distance)).magnitude < 1e-3f);
        // The rotated cube is struck exactly on an edge, where two faces lie at the same distance
        // and either normal is a valid answer. Both have a dot product of about 0.707 with back,
        // so the test accepts anything above 0.5 instead of one exact normal.
        if (name != "rotated") Assert.True((hit.normal - normal).magnitude < 1e-3f, $"normal {hit.normal}");
        else Assert.True(Vector3.Dot(hit.normal, Vector3.back) > 0.5f, $"normal {hit.normal}");
        Assert.Same(box.sceneObject, hit.sceneObject);
    }

    [Fact]
    public void Nearest_hit_wins_masks_filter_layers_and_misses_return_false()
    {
        var near = Box("near", new Vector3(0, 0, 5), Quaternion.identity, Vector3.one);
        var far = Box("far", new Vector3(0, 0, 10), Quaternion.identity, Vector3.one);
        near.sceneObject.layer = 3;
        var ray = new Ray(Vector3.zero, Vector3.forward);
        Assert.True(Physics3D.Raycast(ray, out var hit));
        Assert.Same(near, hit.collider);
        // The mask has all bits set but bit 3, the layer of the near box, so the ray passes
        // through it and reaches the far one.
        Assert.True(Physics3D.Raycast(ray, out hit, layerMask: ~(1 << 3)));
        Assert.Same(far, hit.collider);
        // The near box starts at z = 4.5, half a unit before its centre, so a limit of 4 ends the
        // ray short of it.
        Assert.False(Physics3D.Raycast(ray, out _, maxDistance: 4f));
        Assert.Equal(["near", "far"], Physics3D.RaycastAll(ray).Select(h => h.sceneObject.name));
        // Two ways of taking a collider out of queries are covered at once: disabling the
        // component and deactivating its object.
        near.enabled = false;
        far.sceneObject.SetActive(false);
        Assert.False(Physics3D.Raycast(ray, out _));
        Assert.False(Physics3D.Raycast(new Ray(Vector3.zero, Vector3.up), out _));
    }

    /// <summary>
    /// Builds a flat square of n by n cells at the given height, with (n + 1)² vertices, 2n²
    /// triangles and texture coordinates running from 0 to 1 across the whole grid.
    /// </summary>
    private static Mesh Grid(int n, float height)
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var z = 0; z <= n; z++)
        for (var x = 0; x <= n; x++)
        {
            verts.Add(new Vector3(x, height, z));
            uvs.Add(new Vector2(x / (float)n, z / (float)n));
        }
        var tris = new List<int>();
        for (var z = 0; z < n; z++)
        for (var x = 0; x < n; x++)
        {
            // Index of the cell's corner with the lowest x and z. For n = 2, x = 1, z = 1 it is 4,
            // giving the triangles 4, 7, 5 and 5, 7, 8. This winding makes the upper side the
            // front, so keep the index order when editing.
            int i = z * (n + 1) + x;
            tris.AddRange([i, i + n + 1, i + 1, i + 1, i + n + 1, i + n + 2]);
        }
        var m = new Mesh();
        m.SetVertices(verts);
        m.SetUVs(0, uvs);
        m.SetTriangles(tris, 0);
        return m;
    }

    [Fact]
    public void Mesh_collider_hits_triangles_and_rebuilds_its_tree_after_a_mesh_change()
    {
        var o = new SceneObject("ground");
        var mc = o.AddComponent<MeshCollider>();
        var mesh = Grid(20, 0f); // 800 triangles: a tree is built
        mc.sharedMesh = mesh;
        // The point lies inside a triangle, not on a vertex or an edge, so its texture coordinate
        // is a true interpolation: 5.25 / 20 = 0.2625 and 7.5 / 20 = 0.375.
        var down = new Ray(new Vector3(5.25f, 10, 7.5f), Vector3.down);
        Assert.True(Physics3D.Raycast(down, out var hit));
        Assert.Equal(10f, hit.distance, 3);
        Assert.Equal(new Vector3(0, 1, 0), hit.normal);
        Assert.Equal(5.25f / 20, hit.textureCoord.x, 3);
        Assert.Equal(7.5f / 20, hit.textureCoord.y, 3);
        // The count shows that setting the mesh and querying it cost a single build; the checks
        // below expect exactly one more for each change of geometry.
        Assert.Equal(1, mc.buildCount);
        // From below the other face is hit, its normal facing the ray.
        Assert.True(Physics3D.Raycast(new Ray(new Vector3(3.3f, -4, 3.3f), Vector3.up), out hit));
        Assert.Equal(new Vector3(0, -1, 0), hit.normal);

        // Raise the mesh: the next query sees the new geometry.
        var v = mesh.vertices;
        for (var i = 0; i < v.Length; i++) v[i].y = 4;
        // The edited array is handed back through the property, and the ray then falls from 10 to
        // 4, a distance of 6.
        mesh.vertices = v;
        Assert.True(Physics3D.Raycast(down, out hit));
        Assert.Equal(6f, hit.distance, 3);
        Assert.Equal(2, mc.buildCount);
        // A new mesh replaces it.
        mc.sharedMesh = Grid(2, -1f);
        // This ray meets the centre vertex, which six triangles share, so it also checks that a
        // hit on a common corner is not lost.
        Assert.True(Physics3D.Raycast(new Ray(new Vector3(1, 10, 1), Vector3.down), out hit));
        Assert.Equal(11f, hit.distance, 3);
        Assert.Equal(3, mc.buildCount);
    }

    [Fact]
    public void Mesh_collider_follows_its_transform_with_scale()
    {
        var o = new SceneObject("scaled");
        o.transform.position = new Vector3(100, 0, 0);
        o.transform.localScale = new Vector3(2, 3, 2);
        // The grid spans 0 to 4 locally, so it covers x 100 to 108 and z 0 to 8 in the world, at
        // height 1 * 3 = 3. The ray from y = 10 therefore travels 7.
        o.AddComponent<MeshCollider>().sharedMesh = Grid(4, 1f);
        Assert.True(Physics3D.Raycast(new Ray(new Vector3(105, 10, 5), Vector3.down), out var hit));
        Assert.Equal(7f, hit.distance, 3);
        // At x = 5 the ray would hit a grid that was scaled but not moved, so the miss proves that
        // the position is applied.
        Assert.False(Physics3D.Raycast(new Ray(new Vector3(5, 10, 5), Vector3.down), out _));
    }

    [Fact]
    public void Sphere_hits_front_and_from_inside()
    {
        var o = new SceneObject("ball");
        o.transform.position = new Vector3(0, 0, 10);
        o.AddComponent<SphereCollider>().radius = 2;
        // The front of the sphere is at 10 - 2 = 8. The second ray starts at the centre and must
        // report the far wall at distance 2, not a hit at 0.
        Assert.True(Physics3D.Raycast(new Ray(Vector3.zero, Vector3.forward), out var hit));
        Assert.Equal(8f, hit.distance, 3);
        Assert.True(Physics3D.Raycast(new Ray(new Vector3(0, 0, 10), Vector3.up), out hit));
        Assert.Equal(2f, hit.distance, 3);
    }
}
