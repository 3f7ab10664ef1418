/*
 * Turns a window of grid cells into two meshes for one island: a quad over each cell and a
 * coloured quad over each marked one. Init makes the objects and must run first. PushOneHexInfo
 * records marks by row and column, and RefrashBound reads them to rebuild both meshes, so a new
 * mark shows only after the next refresh. Materials can be bound at any time between Init and
 * Destroy, which drops the objects, meshes and marks.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Plugins.Base;

namespace GameEngine.SceneNS;

/// <summary>
/// One island's editor grid: a quad over every cell of a window in grow-only buffers (surplus quads zeroed by
/// their indices), a mesh collider on the same mesh, and a border quad over each selected cell. Meshes are
/// built only for a layer made in editor mode.
/// </summary>
public class WRectShowImpl_Island
{
    private static readonly Color OtherBorderColor = new(0.73f, 0.55f, 0.8f, 1);

    private bool _editor_use;
    private int _use_island_id;
    private SceneObject? _impl_go;
    private Mesh? _mesh;
    private MeshRenderer? _renderer;
    private MeshCollider? _mc;
    private Vector3[] _vertices = [];
    private Vector2[] _uvs = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    /// <summary>
    /// The number of quads the cell buffers can hold, which grows with the largest window and goes
    /// back to 0 only in Destroy.
    /// </summary>
    private int _last_update_count;
    /// <summary>
    /// A cell that was not pushed reads as the default value, whose colour type 0 means no border.
    /// </summary>
    private readonly Dictionary<int, HEX_RC_INFO> _hex_info_dic = new();
    private readonly BetterList<HEX_RENDER_INFO> _main_hex_list = new();
    private readonly BetterList<HEX_RENDER_INFO> _sub_hex_list = new();
    /// <summary>
    /// Keys of the marked cells in the current window, refilled row by row at each refresh; each
    /// one gets a border quad.
    /// </summary>
    private readonly List<int> _select_rc_key_list = new(1024);
    private SceneObject? _impl_border_go;
    private Mesh? _border_mesh;
    private MeshRenderer? _border_renderer;
    private Vector3[] _border_vertices = [];
    private Vector2[] _border_uvs = [];
    private Color[] _border_colors = [];
    private int[] _border_triangles = [];

    internal Mesh? mesh => _mesh;
    internal Mesh? borderMesh => _border_mesh;
    internal SceneObject? borderObject => _impl_border_go;
    internal MeshCollider? collider => _mc;
    internal MeshRenderer? borderRenderer => _border_renderer;
    internal int capacity => _last_update_count;

    public void Init(SceneObject parent, int use_island_id, bool editor_use)
    {
        _use_island_id = use_island_id;
        _editor_use = editor_use;
        _impl_go = Child(parent, use_island_id + "_Rect");
        _impl_go.layer = Layers.NameToLayer("HexGrid");
        // The helper creates this parent inactive, and nothing beneath it would be seen until it
        // is switched on.
        if (!parent.activeSelf) parent.SetActive(true);
        _mesh = new Mesh { name = use_island_id + "_Rect" };
        _impl_go.AddComponent<MeshFilter>().sharedMesh = _mesh;
        _renderer = _impl_go.AddComponent<MeshRenderer>();
        _mc = _impl_go.AddComponent<MeshCollider>();
        // The collider uses the drawn mesh itself, so its shape follows the current window.
        _mc.sharedMesh = _mesh;
        _impl_border_go = Child(parent, use_island_id + "_Border");
        _border_mesh = new Mesh { name = use_island_id + "_Border" };
        _impl_border_go.AddComponent<MeshFilter>().sharedMesh = _border_mesh;
        _border_renderer = _impl_border_go.AddComponent<MeshRenderer>();
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var go = new SceneObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = Vector3.zero;
        go.transform.localScale = Vector3.one;
        // The quads are written with their height along z, so without this turn the grid would
        // stand at right angles to the island.
        go.transform.localRotation = RectQuad.LayerRotation;
        return go;
    }

    public void BindMat(Material? mat)
    {
        if (_renderer == null || !EngineObject.IsAlive(_renderer))
        {
            BaseLogger.Error("mat_error:{0}", _use_island_id);
            return;
        }
        _renderer.sharedMaterial = mat;
    }

    public void BindBordMat(Material? mat)
    {
        if (_border_renderer != null && EngineObject.IsAlive(_border_renderer)) _border_renderer.sharedMaterial = mat;
    }

    /// <summary>
    /// Only the position is reset; marks and meshes stay as they are.
    /// </summary>
    public void Reinit()
    {
        if (_impl_go != null && EngineObject.IsAlive(_impl_go)) _impl_go.transform.localPosition = Vector3.zero;
    }

    public void PushOneHexInfo(int r, int c, byte grid_type, byte main_color_type, byte sub_color_type) =>
        _hex_info_dic[RectBase.GetRCIndex(r, c)] = new HEX_RC_INFO(grid_type, main_color_type, sub_color_type);

    public void RefrashBound(Vector2Int lt_rc, Vector2Int rb_rc)
    {
        if (!_editor_use || _mesh == null || !EngineObject.IsAlive(_mesh) || _border_mesh == null || !EngineObject.IsAlive(_border_mesh)) return;
        _main_hex_list.Clear();
        _sub_hex_list.Clear();
        _select_rc_key_list.Clear();
        // The border arrays are sized exactly and can shrink, so the old triangles are removed
        // before a smaller set of vertices is assigned.
        _border_mesh.Clear();
        // Both ends are included: a window from (0, 0) to (2, 3) gives 3 × 4 = 12 cells.
        for (var r = lt_rc.x; r <= rb_rc.x; r++)
            for (var c = lt_rc.y; c <= rb_rc.y; c++)
            {
                var key = RectBase.GetRCIndex(r, c);
                var info = _hex_info_dic.GetValueOrDefault(key);
                _main_hex_list.Add(new HEX_RENDER_INFO(r, c, 0, info.main_color_type));
                if (info.main_color_type != 0) _select_rc_key_list.Add(key);
            }

        // Every channel of the cell mesh is rewritten below from the same grow-only buffers, so the mesh keeps
        // its arrays (clearing it first would make it allocate them again on every refresh).
        var n = _main_hex_list.size + _sub_hex_list.size;
        if (_last_update_count == 0 || _last_update_count < n)
        {
            RectQuad.Alloc(n, out _vertices, out _uvs, out _colors, out _triangles);
            _last_update_count = n;
        }
        var color = WRectShowHelper.DefaultRectColor;
        var k = 0;
        for (var i = 0; i < _main_hex_list.size; i++, k++)
        {
            var e = _main_hex_list.buffer![i];
            RectQuad.Write(k, e.r, e.c, RectBase.hex_draw_w, RectBase.hex_draw_h, color, _vertices, _uvs, _colors, _triangles);
        }
        for (var i = 0; i < _sub_hex_list.size; i++, k++)
        {
            var e = _sub_hex_list.buffer![i];
            RectQuad.Write(k, e.r, e.c, RectBase.hex_draw_w, RectBase.hex_draw_h, color, _vertices, _uvs, _colors, _triangles);
        }
        // Suppose 12 quads fit and 9 are needed: the 18 indices from 54 on become 0. Those
        // triangles then have three equal corners and draw nothing, though the old vertices stay
        // in the buffer.
        if (n < _last_update_count) Array.Clear(_triangles, 6 * n, 6 * (_last_update_count - n));
        _mesh.SetVertices(_vertices);
        _mesh.SetUVs(0, _uvs);
        _mesh.SetTriangles(_triangles, 0);
        _mesh.SetColors(_colors);
        // Assigned again after each rebuild so that the collider is handed the changed geometry.
        if (_mc != null && EngineObject.IsAlive(_mc)) _mc.sharedMesh = _mesh;

        var m = _select_rc_key_list.Count;
        if (m > 0)
        {
            RectQuad.Alloc(m, out _border_vertices, out _border_uvs, out _border_colors, out _border_triangles);
            if (_impl_border_go != null && !_impl_border_go.activeSelf) _impl_border_go.SetActive(true);
            for (var i = 0; i < m; i++)
            {
                RectBase.GetRC(_select_rc_key_list[i], out var r, out var c);
                var t = _hex_info_dic.GetValueOrDefault(_select_rc_key_list[i]).main_color_type;
                // Type 1 gives the green highlight colour, and type 2, which the editor feed uses
                // for the selected area, gives the violet one.
                var bc = t switch { 0 => WRectShowHelper.NormalColor, 1 => WRectShowHelper.HightLightColor, _ => OtherBorderColor };
                RectQuad.Write(i, r, c, RectBase.hex_draw_w, RectBase.hex_draw_h, bc, _border_vertices, _border_uvs, _border_colors, _border_triangles);
            }
        }
        else if (_impl_border_go != null && _impl_border_go.activeSelf) _impl_border_go.SetActive(false);
        // With no marked cell these are still the arrays of the last selection, so it is the
        // deactivated object that keeps the old borders off the screen.
        _border_mesh.SetVertices(_border_vertices);
        _border_mesh.SetUVs(0, _border_uvs);
        _border_mesh.SetTriangles(_border_triangles, 0);
        _border_mesh.SetColors(_border_colors);
    }

    public void Destroy()
    {
        // Dropping the marks and the capacity lets a later Init start afresh, with the first
        // refresh allocating new buffers. The fields set to null below make RefrashBound return
        // early in the meantime.
        _hex_info_dic.Clear();
        _main_hex_list.Clear();
        _sub_hex_list.Clear();
        _last_update_count = 0;
        if (_impl_go != null && EngineObject.IsAlive(_impl_go)) EngineObject.Destroy(_impl_go);
        if (_impl_border_go != null && EngineObject.IsAlive(_impl_border_go)) EngineObject.Destroy(_impl_border_go);
        if (_mesh != null) EngineObject.Destroy(_mesh);
        if (_border_mesh != null) EngineObject.Destroy(_border_mesh);
        _impl_go = _impl_border_go = null;
        _mesh = _border_mesh = null;
        _renderer = _border_renderer = null;
        _mc = null;
    }
}
