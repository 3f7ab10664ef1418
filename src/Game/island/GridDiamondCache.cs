/*
 * Supplies the scene objects for diamond tiles. GetFrameObj makes sure the root exists, finds or
 * builds the template for the frame, then takes an idle copy from the pool or instantiates a new
 * one, and sets its parent, rotation and scale; the caller sets the position. SetMesh fills static
 * buffers shared between calls, so calls must not overlap. PushToPool takes copies back, and
 * Destroy drops the root, templates and pool together.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.CharaSLG;

namespace GameEngine.SceneNS;

/// <summary>
/// Diamond tile objects: one template with its mesh per frame name (built once, shared by every copy), copies
/// under the root "Diamond_Node", and a pool of idle copies by frame name.
/// </summary>
public static class GridDiamondCache
{
    public static readonly Quaternion TileRotation = Quaternion.Euler(90, 180, 0);

    private static SceneObject? _parent_node;
    private static SceneObject? _cache_node;
    private static readonly Dictionary<string, SceneObject> _frame_obj_dic = new(StringComparer.Ordinal);
    private static readonly BetterList<Vector3> _verts_single = new();
    private static readonly BetterList<Vector2> _uv1s_single = new();
    private static int[] _trigles_single = [];
    private static readonly Dictionary<string, List<SceneObject>> objPool = new(StringComparer.Ordinal);

    internal static SceneObject? root => _parent_node;

    internal static int templateCount => _frame_obj_dic.Count;

    public static SceneObject GetFrameObj(string diamond_type, FrameInfo frame_info, int tile_size, Vector2 offset)
    {
        // When the root has been destroyed from outside, the templates below it went too, so their
        // entries are cleared and rebuilt on demand.
        if (_parent_node == null || !EngineObject.IsAlive(_parent_node))
        {
            _parent_node = new SceneObject("Diamond_Node");
            _cache_node = new SceneObject("Cache");
            _cache_node.transform.SetParent(_parent_node.transform, false);
            // The inactive parent hides the templates; their own active flag is never cleared, so
            // copies moved under the root can show.
            _cache_node.SetActive(false);
            _frame_obj_dic.Clear();
        }
        var name = frame_info.frame_name;
        // Templates are keyed by frame name alone, so tile_size shapes the mesh only when the
        // template for that name is built.
        if (!_frame_obj_dic.TryGetValue(name, out var template) || !EngineObject.IsAlive(template))
        {
            template = new SceneObject(diamond_type + name);
            template.transform.SetParent(_cache_node!.transform, false);
            var child = new SceneObject("mesh");
            child.transform.SetParent(template.transform, false);
            var filter = child.AddComponent<MeshFilter>();
            child.AddComponent<MeshRenderer>();
            filter.sharedMesh = SetMesh(frame_info, tile_size);
            _frame_obj_dic[name] = template;
        }
        var obj = GetPoolItem(name) ?? EngineObject.Instantiate(template);
        obj.transform.SetParent(_parent_node.transform, true);
        obj.transform.localRotation = TileRotation;
        var scale = Scale(offset);
        // An unsupported footprint is logged but the object is still returned, with whatever scale
        // it already had.
        if (scale > 0) obj.transform.localScale = new Vector3(scale, scale, scale);
        else EngineLog.Error("未适配的建筑地表占地配置");
        return obj;
    }

    /// <summary>
    /// Only the square footprints 1 to 4 have a scale; anything else, such as (2, 1), gives 0,
    /// which the caller treats as unsupported.
    /// </summary>
    private static float Scale(Vector2 offset) => (offset.x, offset.y) switch
    {
        (1, 1) => 0.18f,
        (2, 2) => 0.36f,
        (3, 3) => 0.545f,
        (4, 4) => 0.72f,
        _ => 0,
    };

    /// <summary>The frame's polygon as a mesh whose source height maps to (4 × tile size) × √2 / 2 units.</summary>
    internal static Mesh SetMesh(FrameInfo f, int tile_size)
    {
        var a = 4f * tile_size * 1.4142135f * 0.5f;
        float w = f.spriteSourceSize.x, h = f.spriteSourceSize.y, pw = f.texSize.x, ph = f.texSize.y;
        _verts_single.Clear();
        _uv1s_single.Clear();
        // Positions and UVs are paired by index, so the surplus of the longer list is ignored.
        var n = Math.Min(f.vertices.Count, f.verticesUV.Count);
        for (var i = 0; i < n; i++)
        {
            var v = f.vertices[i];
            var uv = f.verticesUV[i];
            // The polygon lies flat in the XZ plane, and TileRotation turns it upright. Pixel y
            // runs downwards, so y = 0 maps to z = a and y = h to z = 0. With w = 200, h = 100 and
            // pivot x 0.5, a vertex at x = 100 lands on a - a = 0, the middle.
            _verts_single.Add(new Vector3(a * v.x / h - a * w / h * f.pivot.x, a * f.pivot.y, a * (h - v.y) / h));
            // V is flipped for the same reason: pixel (256, 0) on a 1024 x 1024 page becomes
            // (0.25, 1).
            _uv1s_single.Add(new Vector2(uv.x / pw, 1 - uv.y / ph));
        }
        var tris = new List<int>(f.triangles.Count * 3);
        foreach (var t in f.triangles)
            if ((uint)t.x < (uint)n && (uint)t.y < (uint)n && (uint)t.z < (uint)n)
            {
                tris.Add(t.x);
                tris.Add(t.y);
                tris.Add(t.z);
            }
        _trigles_single = tris.ToArray();
        var mesh = new Mesh { name = f.frame_name };
        // The explicit range 0 to n keeps buffer entries beyond this frame's vertices out of the
        // mesh.
        mesh.SetVertices(_verts_single.buffer ?? [], 0, n);
        mesh.SetUVs(0, _uv1s_single.buffer ?? [], 0, n);
        mesh.SetTriangles(_trigles_single, 0);
        mesh.RecalculateNormals();
        return mesh;
    }

    public static void PushToPool(string? name, SceneObject? obj)
    {
        // Null, nameless or dead objects are dropped quietly, so a caller may pass a tile that
        // never got an object.
        if (string.IsNullOrEmpty(name) || obj == null || !EngineObject.IsAlive(obj)) return;
        obj.SetActive(false);
        if (!objPool.TryGetValue(name, out var list)) objPool[name] = list = new List<SceneObject>();
        list.Add(obj);
    }

    public static SceneObject? GetPoolItem(string name)
    {
        if (!objPool.TryGetValue(name, out var list) || list.Count == 0) return null;
        var obj = list[0];
        list.RemoveAt(0);
        // A dead entry is discarded and answered with null, so GetFrameObj instantiates a copy
        // instead of searching further.
        if (!EngineObject.IsAlive(obj)) return null;
        obj.SetActive(true);
        return obj;
    }

    public static void Destroy()
    {
        if (_parent_node != null && EngineObject.IsAlive(_parent_node)) EngineObject.Destroy(_parent_node);
        _parent_node = null;
        _cache_node = null;
        _frame_obj_dic.Clear();
        objPool.Clear();
    }
}
