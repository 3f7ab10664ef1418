/*
 * Draws a flat measuring grid and a set of highlighted squares as two meshes under one container
 * object. Attach builds the container and requests a material for each mesh; until its material
 * arrives, each part only remembers what it was asked to show. RefrashBound and SetVisible draw
 * the grid directly when they can and otherwise raise _need_update, which the owner's call to
 * Update works off. Highlights take a different path: ShowHighLight only records the cells, and
 * Update builds and shows them. Update must therefore be called regularly, and Destroy gives back
 * the materials or cancels their requests.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.ResNS;

namespace GameEngine.SceneNS;

/// <summary>
/// A square measuring grid over a window of the 4 × 4 rect grid: one quad whose texture repeats once per cell,
/// and plain highlight squares over a set of cells. Driven by whoever attaches it (a tool or a screen).
/// </summary>
public sealed class RulerGridShowHelper
{
    public const string grid_mat_name = "scene/GridScene/mat/ruler_grid_mat.assetbundle";
    public const string grid_rl_mat_name = "scene/GridScene/mat/ruler_grid_mat_hl.assetbundle";
    public static Color defaultHighLightColor = new(0, 0, 1, 1);

    private static RulerGridShowHelper? s_Instance;

    private bool _is_init;
    private bool _need_update;
    private bool _is_visible;
    /// <summary>
    /// Bounds of the last accepted window in cells, both ends included; deferred redraws read them
    /// again. The value -1 stands for no window yet.
    /// </summary>
    private int last_min_r = -1, last_min_c = -1, last_max_r = -1, last_max_c = -1;
    private SceneObject? _container_go;
    private SceneObject? _grid_go;
    private SceneObject? _hl_go;
    private Vector3[]? _vertices;
    private Vector2[]? _uvs;
    private Color[]? _colors;
    private int[]? _triangles;
    private Mesh? _mesh;
    private MeshRenderer? _renderer;
    /// <summary>
    /// Written into the vertex colours when the grid quad is built, so a new colour shows at the
    /// next rebuild, for example after RefrashBound with force.
    /// </summary>
    public Color ruler_color = new(0, 1, 0, 1);
    private Vector3[] _hl_vertices = [];
    private Vector2[] _hl_uvs = [];
    private Color[] _hl_colors = [];
    private int[] _hl_triangles = [];
    private Mesh? _hl_mesh;
    private MeshRenderer? _hl_renderer;
    private bool _is_hl_init;
    private Vector2Int[] _hl_rc_list = [];
    private readonly HashSet<Vector2Int> _hl_set = new();
    private bool _hl_show;
    private bool _hl_dirty;
    private int _hl_last_rc_cnt;
    private Color hlColor = defaultHighLightColor;
    private Vector3 _hl_offset;
    private bool _grid_loading, _hl_loading;
    private ResManager.LoadFinished? _onGrid, _onHl;

    public static RulerGridShowHelper instance => s_Instance ??= new RulerGridShowHelper();

    public static bool ExistsInstance => s_Instance != null;

    public static void InstanceDestroy()
    {
        s_Instance?.Destroy();
        s_Instance = null;
    }

    internal Mesh? GridMesh => _mesh;

    internal Mesh? HighLightMesh => _hl_mesh;

    internal Material? GridMaterial => _renderer?.sharedMaterial;

    /// <summary>
    /// Builds an inactive child with its own empty mesh. It needs _container_go to be set already,
    /// and the child stays hidden until its material has arrived and it is asked to show.
    /// </summary>
    private SceneObject Child(string name, Vector3 pos, out Mesh mesh, out MeshRenderer renderer)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(_container_go!.transform, false);
        o.transform.localPosition = pos;
        o.SetActive(false);
        mesh = new Mesh();
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        renderer = o.AddComponent<MeshRenderer>();
        return o;
    }

    public void Attach(SceneObject parent)
    {
        // A container that is no longer alive is built again with its children and material
        // requests; a living one is only moved to the new parent.
        if (!EngineObject.IsAlive(_container_go))
        {
            _container_go = new SceneObject("RulerGrid");
            // The child's 0.1 adds to the container's 0.1, so the grid lies 0.2 above the parent's
            // origin and the highlight squares 0.1.
            _grid_go = Child("RulerGrid", new Vector3(0, 0.1f, 0), out _mesh, out _renderer);
            _hl_go = Child("RectShow_HL", Vector3.zero, out _hl_mesh, out _hl_renderer);
            _onGrid = OnGridMat;
            _onHl = OnHlMat;
            // The flags are raised before the requests, so a callback that runs inside LoadRes can
            // lower them without being overwritten.
            _grid_loading = _hl_loading = true;
            ResManager.Instance.LoadRes(grid_mat_name, _onGrid, null, LoadPriority.Normal, false);
            ResManager.Instance.LoadRes(grid_rl_mat_name, _onHl, null, LoadPriority.Normal, false);
        }
        var t = _container_go!.transform;
        t.SetParent(parent.transform, false);
        t.localPosition = new Vector3(0, 0.1f, 0);
        t.localScale = Vector3.one;
        t.localRotation = Quaternion.identity;
        _container_go.SetActive(true);
        // On a fresh container this returns at once, as no grid material is there yet. On a later
        // Attach it wipes the grid and highlights drawn for the former parent.
        Release();
    }

    private void OnGridMat(LoadResult lr)
    {
        _grid_loading = false;
        if (!EngineObject.IsAlive(_renderer) || lr.item?.res is not Material m) return;
        // The copy keeps the texture scale set for this grid out of the shared loaded material.
        _renderer!.sharedMaterial = new Material(m);
        _is_init = true;
        // If SetVisible(true) came before the material, the object appears now and the next Update
        // fills its mesh, because _need_update was left raised.
        _grid_go!.SetActive(_is_visible);
    }

    private void OnHlMat(LoadResult lr)
    {
        _hl_loading = false;
        if (!EngineObject.IsAlive(_hl_renderer) || lr.item?.res is not Material m) return;
        _hl_renderer!.sharedMaterial = new Material(m);
        _is_hl_init = true;
    }

    public void Release()
    {
        if (!_is_init) return;
        _mesh?.Clear();
        _hl_mesh?.Clear();
        ClearHighLight();
        _hl_rc_list = [];
        _hl_set.Clear();
        // Resetting the bounds makes the next RefrashBound with real cell bounds differ from the
        // stored ones, so it redraws even for the same window as before.
        last_min_r = last_min_c = last_max_r = last_max_c = -1;
    }

    public void Destroy()
    {
        // Release and the choices below read the init flags, so these are lowered only after them.
        // A loaded material gives back its reference, while one still loading is cancelled with
        // the same delegate that requested it.
        Release();
        if (EngineObject.IsAlive(_container_go)) EngineObject.DestroyNow(_container_go);
        if (_is_init) ResManager.Instance.ReleaseResRef(grid_mat_name);
        else if (_grid_loading && _onGrid != null) ResManager.Instance.CancelLoadRes(grid_mat_name, _onGrid);
        if (_is_hl_init) ResManager.Instance.ReleaseResRef(grid_rl_mat_name);
        else if (_hl_loading && _onHl != null) ResManager.Instance.CancelLoadRes(grid_rl_mat_name, _onHl);
        _is_init = _is_hl_init = _grid_loading = _hl_loading = false;
        _container_go = _grid_go = _hl_go = null;
        _renderer = _hl_renderer = null;
        _mesh = _hl_mesh = null;
    }

    public void RefrashBound(int min_r, int min_c, int max_r, int max_c, bool force)
    {
        // This must be lowered first, because _RefrashBound_Normal takes a raised flag as work
        // left to Update and returns without drawing.
        _need_update = false;
        if (!force && min_r == last_min_r && min_c == last_min_c && max_r == last_max_r && max_c == last_max_c) return;
        (last_min_r, last_min_c, last_max_r, last_max_c) = (min_r, min_c, max_r, max_c);
        _RefrashBound_Normal(min_r, min_c, max_r, max_c);
    }

    public void Update()
    {
        if (_is_hl_init && _hl_show)
        {
            // The mesh is rebuilt before the object is activated, so squares from an earlier set
            // are not shown.
            if (_hl_dirty) RefrashHighLight();
            if (EngineObject.IsAlive(_hl_go) && !_hl_go!.activeSelf) _hl_go.SetActive(true);
        }
        if (!_need_update) return;
        _need_update = false;
        _RefrashBound_Normal(last_min_r, last_min_c, last_max_r, last_max_c);
    }

    public void SetVisible(bool is_visible)
    {
        if (_is_visible == is_visible) return;
        _is_visible = is_visible;
        if (!_is_init)
        {
            // Without a material nothing can be drawn, so the request is left for Update. Hiding
            // needs no such note, since OnGridMat reads _is_visible itself.
            if (is_visible) _need_update = true;
            return;
        }
        _grid_go!.SetActive(is_visible);
        // If the window changed while the grid was hidden, _need_update is still raised, so this
        // call returns and the next Update draws instead.
        if (is_visible) _RefrashBound_Normal(last_min_r, last_min_c, last_max_r, last_max_c);
    }

    public void SetRulerGridColor(Color c) => ruler_color = c;

    private void _RefrashBound_Normal(int min_r, int min_c, int max_r, int max_c)
    {
        // A missing material or a hidden grid postpones the drawing; the bounds are already stored
        // by the caller, so nothing is lost.
        if (!_is_init || !_is_visible)
        {
            _need_update = true;
            return;
        }
        if (_need_update || _mesh == null) return;
        if (_vertices == null)
        {
            _vertices = new Vector3[4];
            _uvs = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)];
            _colors = new Color[4];
            // Corners are numbered 2 * row end + column end. Both triangles run clockwise with x
            // to the right and z upward, the same winding as the highlight squares.
            _triangles = [0, 3, 1, 0, 2, 3];
        }
        _mesh.Clear();
        // Both ends count. Rows 2 to 4 and columns 1 to 2 give 3 rows and 2 columns: the quad
        // spans x 4 to 12 and z 8 to 20, and the texture repeats 2 times across and 3 times along.
        var rows = max_r - min_r + 1;
        var cols = max_c - min_c + 1;
        _renderer!.sharedMaterial?.SetTextureScale("_MainTex", new Vector2(cols, rows));
        for (var i = 0; i < 2; i++)
        {
            for (var j = 0; j < 2; j++)
            {
                _vertices[2 * i + j] = new Vector3(4f * (min_c + cols * j), 0, 4f * (min_r + rows * i));
                _colors![2 * i + j] = ruler_color;
            }
        }
        _mesh.SetVertices(_vertices, 0, 4);
        _mesh.SetUVs(0, _uvs!, 0, 4);
        _mesh.SetTriangles(_triangles!, 0, 6);
        _mesh.SetColors(_colors!, 0, 4);
    }

    public void ShowHighLight(Vector2Int[]? hl_rc_list)
    {
        // The array is kept, not copied, and read at the next rebuild in Update, so the caller
        // should leave it unchanged until then. Null counts as an empty set.
        _hl_rc_list = hl_rc_list ?? [];
        _hl_show = true;
        _hl_dirty = true;
        _hl_set.Clear();
        foreach (var c in _hl_rc_list) _hl_set.Add(c);
    }

    public void ShowHighLightRange(int center_r, int center_c, int brush_type, int brush_size) =>
        ShowHighLight(HexBase.GetRectRangeRC(center_r, center_c, brush_type, brush_size));

    public void ClearHighLight()
    {
        // Lowering both flags stops Update from showing the object again; a new ShowHighLight is
        // needed to bring squares back.
        _hl_show = false;
        _hl_dirty = false;
        if (EngineObject.IsAlive(_hl_go)) _hl_go!.SetActive(false);
    }

    /// <summary>
    /// Colour and offset are only stored here. They reach the mesh at the next rebuild, which
    /// ShowHighLight triggers.
    /// </summary>
    public void SetHighLightColor(Color c) => hlColor = c;

    public void SetHighLightDefaultColor() => hlColor = defaultHighLightColor;

    public void SetHighLightOffset(float x, float y, float z) => _hl_offset = new Vector3(x, y, z);

    private void RefrashHighLight()
    {
        if (!_is_hl_init || !_hl_show || !_hl_dirty || _hl_mesh == null) return;
        _hl_dirty = false;
        _hl_go!.transform.localPosition = Vector3.zero;
        _hl_mesh.Clear();
        var n = _hl_rc_list.Length;
        // The arrays are uploaded at their full length, so they must match the cell count exactly.
        // They are reused while the count stays the same.
        if (n != _hl_last_rc_cnt || _hl_vertices.Length != n * 4)
        {
            _hl_vertices = new Vector3[n * 4];
            _hl_uvs = new Vector2[n * 4];
            _hl_colors = new Color[n * 4];
            _hl_triangles = new int[n * 6];
            _hl_last_rc_cnt = n;
        }
        for (var k = 0; k < n; k++)
        {
            var cell = _hl_rc_list[k];
            var p = HexBase.RectRCToHPos(cell.x, cell.y) + new Vector3(_hl_offset.x, 0, _hl_offset.z);
            // Each cell owns 4 vertices and 6 indices. The second cell (k = 1) fills vertices 4 to
            // 7 and indices 6 to 11 with 4, 5, 6 and 4, 6, 7.
            var v = 4 * k;
            _hl_vertices[v] = new Vector3(p.x, 0, p.z);
            _hl_vertices[v + 1] = new Vector3(p.x, 0, p.z + 4);
            _hl_vertices[v + 2] = new Vector3(p.x + 4, 0, p.z + 4);
            _hl_vertices[v + 3] = new Vector3(p.x + 4, 0, p.z);
            _hl_uvs[v] = new Vector2(0, 0);
            _hl_uvs[v + 1] = new Vector2(0, 1);
            _hl_uvs[v + 2] = new Vector2(1, 1);
            _hl_uvs[v + 3] = new Vector2(1, 0);
            for (var q = 0; q < 4; q++) _hl_colors[v + q] = hlColor;
            var t = 6 * k;
            _hl_triangles[t] = v;
            _hl_triangles[t + 1] = v + 1;
            _hl_triangles[t + 2] = v + 2;
            _hl_triangles[t + 3] = v;
            _hl_triangles[t + 4] = v + 2;
            _hl_triangles[t + 5] = v + 3;
        }
        _hl_mesh.SetVertices(_hl_vertices, 0, _hl_vertices.Length);
        _hl_mesh.SetUVs(0, _hl_uvs, 0, _hl_uvs.Length);
        _hl_mesh.SetTriangles(_hl_triangles, 0, _hl_triangles.Length);
        _hl_mesh.SetColors(_hl_colors, 0, _hl_colors.Length);
    }
}
