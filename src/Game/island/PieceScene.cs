/*
 * Keeps map tiles loaded only around the current view position. LoadScene opens a scene by id and
 * calls SetPos, which clamps the view and, through CalcViewPort, turns it into a window of rows
 * and columns; _RefrashBound then swaps the tiles that entered or left. Removed nodes wait in a
 * queue for reuse. While a scene opens, its tiles are registered first and started together, and
 * the caller's callback waits in TryFinishOpening until they have reported and no update is
 * running. Window vectors hold the row in x and the column in y, whereas world positions run
 * columns along x.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using GameEngine.ResNS;
using LuaHost;
using Plugins.Utils;

namespace GameEngine.SceneNS;

/// <summary>
/// One streamed island background: the clamped view, the window of live pieces around it (pooled, added and
/// removed by entering and leaving rows and columns), the backdrop quad and the click layer.
/// </summary>
public class PieceScene
{
    public const int PIXEL_PER_UNIT = 100;
    public const string back_mat_name = "scene/InnerScene/back/inner_back_mat.assetbundle";
    public const string piece_image_path = "scene/InnerScene/base/inner_base_{0}_{1}_{2}.assetbundle";
    public const float back_scale = 1.3f;

    /// <summary>
    /// Placeholder corners while nothing is shown; the code tests _has_window, not this value.
    /// </summary>
    private static readonly Vector2Int NoWindow = new(-1, -1);

    private bool _is_open;
    private int _scene_id;
    private PieceSceneData? _scene_data;
    private SceneObject _scene_node = null!;
    private SceneObject _back_go = null!;
    private MeshRenderer _back_renderer = null!;
    private Mesh _back_mesh = null!;
    private Material? _back_mat;
    private bool _is_back_init;
    /// <summary>
    /// Set once the loader has handed over an item. Destroy then releases that reference; with only
    /// _back_requested set it cancels the load instead.
    /// </summary>
    private bool _back_ref_held;
    private bool _back_requested;
    private SceneObject _click_go = null!;

    /// <summary>
    /// While true, _AddRC only registers pieces and counts them, and LoadScene starts them
    /// afterwards.
    /// </summary>
    private bool _wait_init_load;
    private Action? _init_all_func;
    private int _wait_load_cnt;
    /// <summary>
    /// Depth of running updates. Above zero it holds back the opening callback, so that callback
    /// cannot change the piece table in the middle of a loop.
    /// </summary>
    private int _busy;

    private Vector2 _total_world_size;
    private float _tile_world_size = 5.12f;
    /// <summary>
    /// Number of whole tiles: rows in x, columns in y.
    /// </summary>
    private Vector2Int _max_rc;
    private Vector2Int _old_lt_rc = NoWindow;
    private Vector2Int _old_rb_rc = NoWindow;
    private bool _has_window;
    /// <summary>
    /// The position asked for. It is kept apart from the clamped _start_see_pos so that a later
    /// zoom change clamps from the request again.
    /// </summary>
    private Vector3 _start_pos;
    private Vector3 _start_see_pos;
    private float _real_view_width;
    private float _real_view_height;
    private bool _has_view_size;
    private float _min_limit_x, _min_limit_y, _max_limit_x, _max_limit_y;
    /// <summary>
    /// Marks the view size as stale; CalcViewPort clears it only after computing a usable size.
    /// </summary>
    private bool _refrash_viewport = true;
    private float _view_size = 10;
    private float _view_scale = 1;

    private Vector3[]? _vertices;
    private Vector2[]? _uvs;
    private int[]? _triangles;

    private readonly Dictionary<int, PieceNode> _piece_dic = new();
    private readonly Queue<PieceNode> _piece_queue = new();
    private readonly List<PieceNode> _opening = new();
    private readonly Action _on_piece_reported;
    private readonly ResManager.LoadFinished _on_back_loaded;

    public PieceScene()
    {
        _on_piece_reported = OnPieceReported;
        _on_back_loaded = OnBackLoaded;
        MakeObjects();
    }

    public static int GetPixelPerUnit() => PIXEL_PER_UNIT;

    public bool is_open => _is_open;

    public int scene_id => _scene_id;

    /// <summary>The live pieces by key (tests and benchmarks read it).</summary>
    internal IReadOnlyDictionary<int, PieceNode> pieces => _piece_dic;

    internal int pooled => _piece_queue.Count;

    internal SceneObject root => _scene_node;

    internal Mesh backMesh => _back_mesh;

    internal SceneObject clickLayer => _click_go;

    internal (Vector2Int lt, Vector2Int rb) window => (_old_lt_rc, _old_rb_rc);

    public float view_scale
    {
        get => _view_scale;
        set
        {
            // Written as a negated comparison so that NaN is rejected along with zero and
            // negatives; the old scale then stays.
            if (!(value > 0) || !float.IsFinite(value)) return;
            _view_scale = value;
            _refrash_viewport = true;
            if (_is_open) CalcViewPort(false);
        }
    }

    // ---- objects -------------------------------------------------------------------------------------------

    private void MakeObjects()
    {
        _scene_node = new SceneObject("PieceScene");
        _scene_node.SetActive(false);
        _back_go = new SceneObject("Back");
        _back_go.transform.SetParent(_scene_node.transform, false);
        _back_mesh = new Mesh { name = "Back" };
        _back_go.AddComponent<MeshFilter>().sharedMesh = _back_mesh;
        _back_renderer = _back_go.AddComponent<MeshRenderer>();
        // A rebuild after a lost root reuses the material already loaded. On first construction
        // there is none, so the backdrop stays hidden until OnBackLoaded.
        if (_back_mat != null)
        {
            _back_renderer.sharedMaterial = _back_mat;
            _back_go.SetActive(true);
        }
        else _back_go.SetActive(false);
        _click_go = new SceneObject("ClickLayer") { layer = Layers.NameToLayer("Ground") };
        _click_go.transform.SetParent(_scene_node.transform, false);
        var box = _click_go.AddComponent<BoxCollider>();
        box.center = Vector3.zero;
        box.size = new Vector3(512, 512, 0.3f);
        // One request serves all rebuilds, so the reference is taken once and Destroy gives it
        // back once.
        if (!_back_requested)
        {
            _back_requested = true;
            ResManager.Instance.LoadRes(back_mat_name, _on_back_loaded);
        }
    }

    /// <summary>After a scene load destroyed the root: an empty background on fresh objects.</summary>
    private void EnsureRoot()
    {
        if (EngineObject.IsAlive(_scene_node)) return;
        foreach (var p in _piece_dic.Values) p.Dispose();
        _piece_dic.Clear();
        // Pooled nodes were built under the destroyed root, so they are dropped rather than
        // reused.
        _piece_queue.Clear();
        _has_window = false;
        _old_lt_rc = _old_rb_rc = NoWindow;
        MakeObjects();
    }

    private void OnBackLoaded(LoadResult r)
    {
        if (r.item == null) return;
        // Recorded before the checks below, so Destroy releases the reference even when the
        // renderer is gone or the asset is not a material.
        _back_ref_held = true;
        if (!EngineObject.IsAlive(_back_renderer)) return;
        if (r.item.res is not Material m) return;
        // Works on a copy because SetBackOffset keeps changing the texture offset, which would
        // otherwise alter the loaded asset.
        _back_mat = new Material(m);
        _back_renderer.sharedMaterial = _back_mat;
        _is_back_init = true;
        _back_go.SetActive(true);
        if (_is_open) SetBackOffset();
    }

    // ---- scene ---------------------------------------------------------------------------------------------

    public void SetViewSize(int view_size)
    {
        _view_size = view_size;
        _refrash_viewport = true;
    }

    public void LoadScene(int scene_id, Vector3 start_pos, Action? callback)
    {
        // Asking for the current id does nothing, and the callback is not run.
        if (scene_id == _scene_id) return;
        UnloadScene();
        EnsureRoot();
        _scene_id = scene_id;
        if (!_scene_node.activeSelf) _scene_node.SetActive(true);

        _scene_data = PieceSceneDataMgr.instance.GetData(scene_id);
        if (_scene_data == null) return;
        var d = _scene_data;
        // Height gives rows and width gives columns, in whole tiles: 1100 pixels with 512-pixel
        // tiles make 2, and the remainder is left out.
        _max_rc = new Vector2Int(d.total_size.y / d.tile_size, d.total_size.x / d.tile_size);
        _total_world_size = new Vector2(d.total_size.x / (float)PIXEL_PER_UNIT, d.total_size.y / (float)PIXEL_PER_UNIT);
        _tile_world_size = d.tile_size / (float)PIXEL_PER_UNIT;
        // Must precede SetPos, since CalcViewPort reads BasePos to work out the grid bounds it
        // sends to Lua.
        RectBase.BasePos = d.base_pos_offset;
        CallLua("BuildDataDefine.SetBasePos", d.base_pos_offset);

        _is_open = true;
        _init_all_func = callback;
        _wait_init_load = true;
        _wait_load_cnt = 0;
        // Fills _piece_dic with the first window. UnloadScene has cleared the old window, so this
        // is a plain add with nothing to remove.
        SetPos(start_pos, true);

        if (!BuildAreaDataMgr.instance.IsDataExist(scene_id)) BuildAreaDataMgr.instance.LoadData(scene_id, null);
        if (!BuildAreaFogDataMgr.instance.IsDataExist(scene_id))
            BuildAreaFogDataMgr.instance.LoadData(scene_id, () => PieceSceneFOGManager.instance.InitMap());
        if (!BuildAreaTerrainDataMgr.instance.IsDataExist(scene_id))
            BuildAreaTerrainDataMgr.instance.LoadData(scene_id, () => PieceSceneTerrainManager.instance.InitMap());
        if (!BuildAreaBuildDataMgr.instance.IsDataExist(scene_id)) BuildAreaBuildDataMgr.instance.LoadData(scene_id, null);

        // Leave the opening state before starting: a piece may answer inside its start, and Lua's ready
        // callback may move the view; the callback runs once the last opening piece has reported.
        _opening.Clear();
        // Iterating a copy keeps the loop valid if the piece table changes while a piece starts.
        _opening.AddRange(_piece_dic.Values);
        _wait_init_load = false;
        _busy++;
        try
        {
            foreach (var p in _opening) p.StartWaitLoad();
        }
        finally
        {
            _busy--;
            _opening.Clear();
        }
        // Also covers an opening with no pieces, or one whose pieces all answered at once: the
        // count is already zero and the callback runs here.
        TryFinishOpening();
    }

    private void OnPieceReported()
    {
        _wait_load_cnt--;
        TryFinishOpening();
    }

    private void TryFinishOpening()
    {
        if (_init_all_func == null || _wait_init_load || _busy > 0 || _wait_load_cnt > 0) return;
        var cb = _init_all_func;
        // Cleared before the call, so the callback runs once and may itself load another scene and
        // store a new callback.
        _init_all_func = null;
        cb();
    }

    public void UnloadScene()
    {
        // Dropped first, so closing a scene during its opening discards the callback instead of
        // running it.
        _init_all_func = null;
        _busy++;
        try
        {
            foreach (var p in _piece_dic.Values)
            {
                p.Dispose();
                // Pieces are kept for the next scene; the table itself is cleared only after the
                // loop.
                _piece_queue.Enqueue(p);
            }
        }
        finally
        {
            _busy--;
        }
        _piece_dic.Clear();
        if (EngineObject.IsAlive(_scene_node)) _scene_node.SetActive(false);
        _scene_data = null;
        _wait_init_load = false;
        _wait_load_cnt = 0;
        _old_lt_rc = _old_rb_rc = NoWindow;
        _has_window = false;
        _is_open = false;
        _scene_id = 0;
    }

    public void Destroy()
    {
        UnloadScene();
        _piece_queue.Clear();
        if (_back_ref_held) ResManager.Instance.ReleaseResRef(back_mat_name);
        else if (_back_requested) ResManager.Instance.CancelLoadRes(back_mat_name, _on_back_loaded);
        _back_ref_held = false;
        _back_requested = false;
        if (_back_mat != null) EngineObject.Destroy(_back_mat);
        _back_mat = null;
        _is_back_init = false;
        if (EngineObject.IsAlive(_scene_node)) EngineObject.Destroy(_scene_node);
    }

    // ---- view ----------------------------------------------------------------------------------------------

    public Vector3 SetPos(Vector3 pos, bool forceUpdate)
    {
        _start_pos = pos;
        _start_see_pos = pos;
        _refrash_viewport = true;
        if (_is_open && _scene_data != null) CalcViewPort(forceUpdate);
        // The clamped position when a scene is open; with none open, the input comes back
        // unchanged.
        return _start_see_pos;
    }

    public Vector3 GetPos() => _start_see_pos;

    public Vector4 GetViewWidthAndHeight() => new(_min_limit_x, _min_limit_y, _max_limit_x, _max_limit_y);

    private void CalcViewPort(bool forceUpdate)
    {
        if (_refrash_viewport)
        {
            // The view size is a half height, so size 10 at scale 1 shows 20 units and scale 2
            // shows 10. Width follows from the screen's aspect ratio.
            var h = _view_size * 2 / _view_scale;
            var w = h * ((float)ScreenHelper.Width / ScreenHelper.Height);
            // A zero screen height or a bad zoom keeps the last good size and stays marked.
            if (float.IsFinite(w) && float.IsFinite(h) && w > 0 && h > 0)
            {
                _real_view_width = w;
                _real_view_height = h;
                _has_view_size = true;
                _refrash_viewport = false;
            }
        }
        if (!_has_view_size) return;
        var hw = _real_view_width / 2;
        var hh = _real_view_height / 2;
        var tile = _tile_world_size;
        var see = _start_pos;

        _min_limit_x = hw;
        _min_limit_y = hh;
        // Only whole tiles count towards the far limit: a 50-unit map with 5.12-unit tiles has 9,
        // ending at 46.08, and half the view is taken off so its edge stops there.
        _max_limit_x = (int)(_total_world_size.x / tile) * tile - hw;
        _max_limit_y = (int)(_total_world_size.y / tile) * tile - hh;
        if (see.x < _min_limit_x) see.x = _min_limit_x;
        else if (see.x > _max_limit_x) see.x = _max_limit_x;
        if (see.y < _min_limit_y) see.y = _min_limit_y;
        else if (see.y > _max_limit_y) see.y = _max_limit_y;
        _start_see_pos = see;

        if (_is_back_init) SetBackOffset();

        // The near corner rounds down and the far one up, then stops at the last tile. With see.y
        // 20, half height 10 and tile 5.12, rows run from 1 (1.95) to 6 (5.86), one beyond the row
        // holding the edge.
        var lt = new Vector2Int((int)((see.y - hh) / tile), (int)((see.x - hw) / tile));
        var rb = new Vector2Int(
            Math.Min(_max_rc.x - 1, (int)MathF.Ceiling((see.y + hh) / tile)),
            Math.Min(_max_rc.y - 1, (int)MathF.Ceiling((see.x + hw) / tile)));
        // Small moves inside the same tiles end here, after the clamp and backdrop offset have
        // been updated.
        if (!forceUpdate && _has_window && lt == _old_lt_rc && rb == _old_rb_rc) return;

        var o = RectBase.BasePos / RectBase.pixelUnit;
        var cell = RectBase.hex_draw_w;
        // Grid bounds reach a full view size from the centre, not half, so they span twice the
        // visible area in each direction.
        var gridLt = new Vector2Int((int)((see.y - _real_view_height - o.y) / cell), (int)((see.x - _real_view_width - o.x) / cell));
        var gridRb = new Vector2Int((int)MathF.Ceiling((see.y + _real_view_height - o.y) / cell),
            (int)MathF.Ceiling((see.x + _real_view_width - o.x) / cell));

        _busy++;
        try
        {
            _RefrashBound(lt, rb, _old_lt_rc, _old_rb_rc, forceUpdate);
            if (CPieceSceneMgr.instance.EDITOR_USE) WRectShowHelper.instance.RefrashBound(gridLt, gridRb);
            CallLua("HomeBuildDataCache.UpdateInnerSceneView", gridLt, gridRb);
            // Stored after _RefrashBound has compared old with new, and before _UpdateBack, which
            // builds its quad from these fields.
            _old_lt_rc = lt;
            _old_rb_rc = rb;
            _has_window = true;
            _UpdateBack();
            if (EngineObject.IsAlive(_click_go))
                _click_go.transform.localPosition = new Vector3((lt.y + rb.y) / 2f * tile, (lt.x + rb.x) / 2f * tile, 0);
        }
        finally
        {
            _busy--;
        }
        // Catches up on reports that arrived while _busy was raised.
        TryFinishOpening();
    }

    private void SetBackOffset()
    {
        if (_back_mat == null || !EngineObject.IsAlive(_back_mat)) return;
        // Shifts the texture by a tenth of the view's relative position: halfway across the map
        // gives 0.05, so the backdrop drifts slowly against the pieces.
        _back_mat.mainTextureOffset = new Vector2(_start_see_pos.x / _total_world_size.x * 0.1f, _start_see_pos.y / _total_world_size.y * 0.1f);
    }

    private void _RefrashBound(Vector2Int cur_lt, Vector2Int cur_rb, Vector2Int old_lt, Vector2Int old_rb, bool force)
    {
        if (!_has_window)
        {
            AddRect(cur_lt.x, cur_rb.x, cur_lt.y, cur_rb.y);
            return;
        }
        // A forced refresh, or windows that do not touch, replaces everything; otherwise only the
        // edge strips change.
        if (force || cur_rb.y < old_lt.y || cur_lt.y > old_rb.y || cur_rb.x < old_lt.x || cur_lt.x > old_rb.x)
        {
            DelRect(old_lt.x, old_rb.x, old_lt.y, old_rb.y);
            AddRect(cur_lt.x, cur_rb.x, cur_lt.y, cur_rb.y);
            return;
        }
        // Removals run first so that the additions can reuse the freed nodes. If rows 1 to 6
        // become 2 to 7, only row 1 is deleted and row 7 added, as the opposite strips come out
        // empty. Strips may overlap at corners, which is harmless because _DelRC ignores missing
        // keys and _AddRC skips present ones.
        DelRect(old_lt.x, cur_lt.x - 1, old_lt.y, old_rb.y);
        DelRect(cur_rb.x + 1, old_rb.x, old_lt.y, old_rb.y);
        DelRect(old_lt.x, old_rb.x, old_lt.y, cur_lt.y - 1);
        DelRect(old_lt.x, old_rb.x, cur_rb.y + 1, old_rb.y);
        AddRect(cur_lt.x, old_lt.x - 1, cur_lt.y, cur_rb.y);
        AddRect(old_rb.x + 1, cur_rb.x, cur_lt.y, cur_rb.y);
        AddRect(cur_lt.x, cur_rb.x, cur_lt.y, old_lt.y - 1);
        AddRect(cur_lt.x, cur_rb.x, old_rb.y + 1, cur_rb.y);
    }

    private void AddRect(int r0, int r1, int c0, int c1)
    {
        for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++) _AddRC(r, c);
    }

    private void DelRect(int r0, int r1, int c0, int c1)
    {
        for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++) _DelRC(r, c);
    }

    /// <summary>
    /// Must match the keys in rc_info_dic: scene 1, row 3, column 7 gives 1307. Columns must stay
    /// below 100, or they run into the next row.
    /// </summary>
    private int Key(int r, int c) => c + r * 100 + _scene_id * 1000;

    private void _AddRC(int r, int c)
    {
        // Negative rows or columns would alias pieces of another row.
        if (r < 0 || c < 0 || _scene_data == null) return;
        var key = Key(r, c);
        // Skips cells the scene data does not list, and those already live.
        if (!_scene_data.rc_info_dic.ContainsKey(key) || _piece_dic.ContainsKey(key)) return;
        // A pooled node whose object has been destroyed is discarded and a new one is built.
        if (!_piece_queue.TryDequeue(out var node) || !EngineObject.IsAlive(node.gameObject)) node = new PieceNode(_scene_node);
        var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, piece_image_path, _scene_id, r, c);
        if (_wait_init_load)
        {
            // Registered only; LoadScene calls StartWaitLoad later, and each report lowers the
            // count raised here.
            node.WaitLoad(path, _on_piece_reported);
            _wait_load_cnt++;
        }
        else
        {
            node.StartLoad(path, null);
            node.ChangeMaterial();
        }
        node.SetPos(new Vector3(_tile_world_size * c, _tile_world_size * r, 0));
        _piece_dic[key] = node;
    }

    private void _DelRC(int r, int c)
    {
        if (r < 0 || c < 0 || _scene_data == null) return;
        var key = Key(r, c);
        // Removal from the table comes before pooling, so a node is never both live and in the
        // queue.
        if (!_scene_data.rc_info_dic.ContainsKey(key) || !_piece_dic.Remove(key, out var node)) return;
        node.Dispose();
        _piece_queue.Enqueue(node);
    }

    private void _UpdateBack()
    {
        if (!EngineObject.IsAlive(_back_mesh)) return;
        _vertices ??= new Vector3[4];
        _uvs ??= new Vector2[4];
        _triangles ??= [0, 3, 1, 0, 2, 3];
        var t = _tile_world_size;
        // The far corner is inclusive, hence the extra one: columns 2 to 4 span from 2 to 5 tile
        // widths.
        float l = _old_lt_rc.y * t, r = (_old_rb_rc.y + 1) * t, b = _old_lt_rc.x * t, top = (_old_rb_rc.x + 1) * t;
        _vertices[0] = new Vector3(l, b, 0);
        _vertices[1] = new Vector3(r, b, 0);
        _vertices[2] = new Vector3(l, top, 0);
        _vertices[3] = new Vector3(r, top, 0);
        var ux = _total_world_size.x * back_scale;
        var uy = _total_world_size.y * back_scale;
        // Texture coordinates follow world position, not the quad's corners, so the picture stays
        // in place when the window moves. The whole map covers 1/1.3, about 0.77, of the texture.
        for (var i = 0; i < 4; i++) _uvs[i] = new Vector2(_vertices[i].x / ux, _vertices[i].y / uy);
        _back_mesh.Clear();
        _back_mesh.SetVertices(_vertices);
        _back_mesh.SetUVs(0, _uvs);
        _back_mesh.SetTriangles(_triangles, 0);
    }

    // ---- materials -----------------------------------------------------------------------------------------

    public void ChangeTerrainMatInfo()
    {
        var mat = CPieceSceneMgr.instance.GetTerrainMat();
        if (mat != null) mat.SetTexture("_WeightMask", PieceSceneTerrainManager.instance.mask_tex1);
    }

    public void InitTerrainMat()
    {
        // Refreshes the live pieces only; those streamed in after opening get their material in
        // _AddRC.
        foreach (var p in _piece_dic.Values) p.ChangeMaterial();
    }

    public void InitTerrainMatForEditor()
    {
        foreach (var p in _piece_dic.Values) p.ChangeMaterialForEditor();
    }

    internal static void CallLua(string name, params object?[] args)
    {
        // Without a Lua manager the call is skipped, so the scene also runs without scripts.
        if (LuaScriptMgr.ExistsInstance()) LuaScriptMgr.Instance.CallLuaFunction(name, args);
    }
}
