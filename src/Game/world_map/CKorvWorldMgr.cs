/*
 * Drives the map from opening to closing. The first Open starts _InitMgr and is parked;
 * _CheckInitComplete replays it once data and renderer are ready, and the layout is shown when
 * PrepareExRes answers. From then on SetPos, scale and camera changes run through _CalcViewPort,
 * which measures the view, limits the position and derives a cell window. _RefrashBound passes
 * that window to the renderer, the editor hook and the tile layers. Release undoes a layout and
 * keeps the root; Destroy also resets the start-up flags, so a later Open begins again.
 */
using System.Globalization;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using GameEngine.Utils;
using Plugins.Base;
using Plugins.Utils;

namespace GameEngine.SceneNS;

/// <summary>
/// The world map's single entry point: opens one world layout at a time, keeps the camera parameters of the
/// layout, turns the see position into a window of cells and refreshes the renderers and the tile streaming
/// when that window has moved far enough. Every <see cref="Open"/> answers both its callbacks once, also when
/// the data are missing or still loading.
/// </summary>
public sealed partial class CKorvWorldMgr
{
    /// <summary>
    /// Cells an edge may drift before a refresh. _CalcViewPort pads the window by at least 6 cells
    /// per side, so a drift of 5 still leaves the visible cells covered.
    /// </summary>
    public const int change_delta = 5;
    public const string ROOT_NAME = "WORLD_ROOT";
    public const string CLICK_LAYER_NAME = "ClickLayer";

    private static CKorvWorldMgr? s_Instance;

    /// <summary>Starts the world data load; tests answer it themselves.</summary>
    internal static Action<Action> s_LoadWorldData = done => KorvWorldDataMgr.instance.Load(done);

    private bool _editor_use;
    private CameraResetFunc? _camera_reset_func;
    private Action? _open_ready_func;
    private bool _submgr_init;
    private bool _worldmgr_start_init;
    private bool _worldmgr_init;
    /// <summary>
    /// An Open is waiting for initialisation; its arguments are kept in the fields around this one.
    /// </summary>
    private bool _open_pending;
    /// <summary>
    /// x is the row and y the column.
    /// </summary>
    private Vector2Int _start_rc;
    private bool _is_open;
    private SceneObject? _root_go;
    private SceneObject? _click_layer;
    public int SUB_OBJ_LEVEL = 3;
    private bool _data_ready;
    private bool _load_world_data;
    private int _world_id;
    private KorvWorldData? _world_data;
    private int _use_id;
    private KorvWorldUseData? _use_data;
    private int _sub_id;
    private WorldSubData? _sub_data;
    private float _sub_size_w;
    private float _sub_size_h;
    private int _camera_uid;
    private bool _lingmai_dirty;
    private bool _lingmai_fog_wait_open;

    public float view_fov = 28.5f;
    public bool angle_by_height;
    public float min_angle = 27f;
    public float max_angle = 35f;
    public float view_angle = 30f;
    public float view_h_angle;
    public float view_height = 35f;
    public float min_scale = 0.78f;
    public float max_scale = 1.4f;
    private float _view_scale = 1f;
    public bool is_check_sub_bound;

    /// <summary>
    /// Tells whether the four _old_ values hold a refreshed window. Rows can be negative, so -1
    /// alone could not say this.
    /// </summary>
    private bool _has_window;
    private int _old_start_r = -1;
    private int _old_end_r = -1;
    private int _old_start_c = -1;
    private int _old_end_c = -1;
    private Vector3 _last_see_pos;
    /// <summary>
    /// The position as requested. _start_see_pos is the one in use, which _CheckSubBound may have
    /// pushed back inside the map.
    /// </summary>
    private Vector3 _start_pos;
    private Vector3 _start_see_pos;
    private bool _check_viewport = true;
    /// <summary>
    /// The view's corners must be measured again because scale or camera parameters changed.
    /// </summary>
    private bool _refrash_viewport = true;
    private float _real_view_width;
    private float _real_view_height;
    /// <summary>
    /// x is the ground width at the far edge, y the width at the near edge, z the reach ahead of
    /// the see position and w the reach behind it.
    /// </summary>
    private Vector4 _real_viewport_params;

    public static CKorvWorldMgr instance => s_Instance ??= new CKorvWorldMgr();

    public static bool ExistsInstance => s_Instance != null;

    /// <summary>Destroys the manager and forgets it (soft restart).</summary>
    public static void InstanceDestroy()
    {
        s_Instance?.Destroy();
        s_Instance = null;
    }

    public bool EDITOR_USE
    {
        get => _editor_use;
        set => _editor_use = value;
    }

    public bool is_open => _is_open;

    public int camera_uid => _camera_uid;

    public Vector4 real_viewport_params => _real_viewport_params;

    public float real_view_width => _real_view_width;

    public float real_view_height => _real_view_height;

    public float view_scale
    {
        get => _view_scale;
        set
        {
            _view_scale = value;
            _refrash_viewport = true;
            if (_is_open) _CalcViewPort(false);
        }
    }

    public int LandType => _use_data?.landform_type ?? -1;

    public int GetWorldID() => _world_id;

    public int GetUseID() => _use_id;

    public SceneObject? GetWorldRoot() => _root_go;

    public Vector2Int GetCurSubSize() => _sub_data?.sub_bound_rc ?? Vector2Int.zero;

    public Vector2Int GetRCSize() => _use_data?.GetRCSize() ?? Vector2Int.zero;

    public bool IsLingmaiDirty() => _lingmai_dirty;

    internal KorvWorldUseData? CurUseData => _use_data;

    internal WorldSubData? CurSubData => _sub_data;

    /// <summary>The last refreshed window (start row, start column, end row, end column), or null when none is recorded.</summary>
    internal (int sr, int sc, int er, int ec)? RecordedWindow => _has_window ? (_old_start_r, _old_start_c, _old_end_r, _old_end_c) : null;

    public void Update(float dt)
    {
        if (_is_open) CKorvWorldSubMgr.instance.Update(dt);
    }

    public void LateUpdate()
    {
        if (_is_open)
        {
            BackGroundManager.instance._Update_BackGround(LandType);
            _LateUpdate_CurveSky();
        }
        // Runs even with no layout open. The flag collects any number of node changes into one
        // recalculation per late step.
        if (!_lingmai_dirty) return;
        _lingmai_dirty = false;
        KorvWorldDataHelper.CalcLMLock();
        if (_lingmai_fog_wait_open) FOWManager.instance.OpenAllRCFixArea();
        else FOWManager.instance.TryRefrashLMArea();
    }

    private void _InitMgr()
    {
        if (!EngineObject.IsAlive(_root_go))
        {
            _root_go = new SceneObject(ROOT_NAME);
            _click_layer = new SceneObject(CLICK_LAYER_NAME);
            _click_layer.transform.SetParent(_root_go.transform, false);
            _click_layer.layer = Layers.NameToLayer(LayerType.LAYER_GROUND);
            var box = _click_layer.AddComponent<BoxCollider>();
            box.center = Vector3.zero;
            // The ground box takes clicks up to 500 units either way; _CalcViewPort moves it along
            // with the see position.
            box.size = new Vector3(1000f, 0.3f, 1000f);
        }
        HexShowHelper.instance.EDITOR_USE = _editor_use;
        CurveWorldHelper.instance.Init(CameraUtils.GetCamera(GameCameraType.Camera_3D));
        _Init_CurveSky();
        BackGroundManager.instance._Init_BackGround(_root_go!);
        // Set before the loads start, because their callbacks may run at once and
        // _CheckInitComplete requires this flag.
        _worldmgr_start_init = true;
        _worldmgr_init = false;
        if (KorvWorldDataMgr.instance.isLoadComplete) _data_ready = true;
        else if (!_load_world_data)
        {
            // Raised before the call, since the callback clears it and may run immediately. It
            // also keeps a second initialisation from starting another load.
            _load_world_data = true;
            s_LoadWorldData(() =>
            {
                _load_world_data = false;
                _data_ready = true;
                _CheckInitComplete();
            });
        }
        CKorvWorldSubMgr.instance.Init(_root_go!, () =>
        {
            CKorvWorldSubMgr.instance.use_fix_sort_order = !_editor_use;
            _Init_BindItem();
            _submgr_init = true;
            _CheckInitComplete();
        });
        _CheckInitComplete();
    }

    private void _CheckInitComplete()
    {
        // Called after each part finishes, in whatever order they do. The first test lets the code
        // below run once per initialisation.
        if (_worldmgr_init || !_data_ready || !_submgr_init || !_worldmgr_start_init) return;
        _worldmgr_init = true;
        if (!_open_pending) return;
        _open_pending = false;
        // Replays the parked request. Its ids equal the stored ones, so Open does not release
        // anything on this pass.
        Open(_world_id, _use_id, _start_rc.x, _start_rc.y, _camera_reset_func, _open_ready_func);
    }

    /// <summary>Opens a layout with the camera at cell (r, c), (0, 0) meaning the layout's own start cell; answers when shown.</summary>
    public void Open(int world_id, int use_id, int r, int c, CameraResetFunc? camera_reset_func, Action? open_ready_func)
    {
        // A different layout closes the current one first, while the fields still describe the old
        // layout.
        if (world_id != _world_id || use_id != _use_id) Release();
        _start_rc = new Vector2Int(r, c);
        _world_id = world_id;
        _use_id = use_id;
        _camera_reset_func = camera_reset_func;
        _open_ready_func = open_ready_func;
        if (!_worldmgr_start_init)
        {
            // Marked before _InitMgr, which can finish synchronously and open the layout from
            // inside the call. That is why this pass returns right after it.
            _open_pending = true;
            _InitMgr();
            return;
        }
        if (!_worldmgr_init)
        {
            // Initialisation is still running; the arguments stored above are used when it
            // completes.
            _open_pending = true;
            return;
        }
        // A world id of 0 or below has no world data. The use id then doubles as the sub-world id,
        // and default use data are built for it.
        _world_data = world_id > 0 ? KorvWorldDataMgr.instance.GetData(world_id) : null;
        var use = _world_data?.GetUseData(use_id);
        if (use != null) _sub_id = use.sub_id;
        else
        {
            _sub_id = use_id;
            use = KorvWorldUseData.GetDefaultUseData(use_id);
        }
        _use_data = use;
        _sub_data = KorvWorldSubDataMgr.instance.GetMainData(_sub_id);
        KorvWorldDataHelper.SetToUseData(_world_data, _use_data, _sub_data);
        // Taken out of the fields before they are invoked, so a callback that calls Open again can
        // store its own pair without losing it.
        var cam_cb = _camera_reset_func;
        var ready_cb = _open_ready_func;
        _camera_reset_func = null;
        _open_ready_func = null;
        if (_sub_data == null)
        {
            BaseLogger.Error(string.Format(CultureInfo.InvariantCulture, "无法正确取到地图数据:world_id:{0} | use_id:{1} | sub_id:{2}", world_id, use_id, _sub_id));
            // Missing map data still answer both callbacks, with the last requested position, so
            // the caller does not wait forever.
            cam_cb?.Invoke(_start_pos);
            ready_cb?.Invoke();
            return;
        }
        var rows = _sub_data.sub_bound_rc.x;
        var cols = _sub_data.sub_bound_rc.y;
        // A cell is 4 units wide and deep: 50 columns make 200 units.
        _sub_size_w = cols * 4f;
        _sub_size_h = rows * 4f;
        SetWorldCamera(-1);
        FOWManager.instance.InitMap(Math.Max(rows, cols), _use_data);
        // Hands the sky its land type and colour; isChange makes the next late step pick the
        // texture.
        landType = _use_data.landform_type;
        _fogColor = _use_data.fogColor;
        isChange = true;
        FOWManager.instance._SetCloudData(_use_data.landform_type, _use_data.yunColorLiangbu, _use_data.yunColorAnbu, _use_data.yunColorBukezou);
        BackGroundManager.instance.SetBackGroundData(_use_data.fogColor);
        // Captured so that the answer below can tell whether this layout is still the current one.
        var use_data = _use_data;
        var sub_data = _sub_data;
        CKorvWorldSubMgr.instance.PrepareExRes(sub_data, () =>
        {
            // Another layout was opened, or the manager destroyed, while resources were loading.
            // The late answer is dropped so that it cannot show stale data.
            if (_use_data != use_data || _sub_data != sub_data) return;
            if (_start_rc.x == 0 && _start_rc.y == 0) _start_rc = use_data.start_rc;
            _start_pos = HexBase.RCToHPos(_start_rc.x, _start_rc.y);
            // Set before the steps below, because _CalcViewPort does no refresh while the map is
            // closed.
            _is_open = true;
            // The caller places its camera first, since the viewport corners measured further down
            // depend on where the camera stands.
            cam_cb?.Invoke(_start_pos);
            CKorvWorldSubMgr.instance.Open(use_data, sub_data);
            // Assigned ahead of _CalcViewPort because the measuring step there reads
            // _start_see_pos before that method updates it.
            _start_see_pos = _start_pos;
            _CalcViewPort(false);
            _last_see_pos = _start_see_pos;
            if (use_data.lingmai_tree != null) LingMaiTextureHelper.instance.LoadLingMaiMaskTex(use_id, null);
            else LingMaiTextureHelper.instance.ClearLingMaiMaskTex();
            var size = use_data.GetRCSize();
            LingMaiTextureHelper.instance.SetMapBoundSize(size.y * 4f, size.x * 4f);
            ready_cb?.Invoke();
        });
    }

    public void Close() => Release();

    public void Release()
    {
        if (!_is_open) return;
        _is_open = false;
        LingMaiTextureHelper.instance.Dispose();
        // Needs the vein tree, so it comes before _use_data is cleared.
        OnMapClose_LingMai();
        CKorvWorldSubMgr.instance.Release();
        _use_data = null;
        _sub_data = null;
        // Without a recorded window, the next refresh counts as the first and announces the whole
        // range again.
        _has_window = false;
        _old_start_r = _old_end_r = _old_start_c = _old_end_c = -1;
        _Release_BindItem();
        _Release_CurveSky();
    }

    public void Destroy()
    {
        // Nothing was started and no root exists, so there is nothing to tear down.
        if (!_worldmgr_start_init && !EngineObject.IsAlive(_root_go)) return;
        BaseLogger.Info("World Destroy");
        Release();
        // Follows Release, which still uses the renderer instance. Calling Release afterwards
        // would create a new one through the instance getter.
        CKorvWorldSubMgr.InstanceDestroy();
        _world_data = null;
        _use_data = null;
        _sub_data = null;
        KorvWorldDataHelper.SetToUseData(null, null, null);
        _Destroy_CurveSky();
        _is_open = false;
        // With these flags down, the next Open goes through _InitMgr again.
        _worldmgr_start_init = false;
        _worldmgr_init = false;
        _submgr_init = false;
        _open_pending = false;
        // The lists hold methods of the renderer instance destroyed above; emptying them lets
        // _Init_BindItem add those of its successor.
        _default_objtile_add_func_list.Clear();
        _default_objtile_del_func_list.Clear();
        // The overlay lives under the root: give its materials back before the root goes.
        if (HexShowHelper.ExistsInstance) HexShowHelper.InstanceDestroy();
        if (EngineObject.IsAlive(_root_go)) EngineObject.DestroyNow(_root_go);
        _root_go = null;
        _click_layer = null;
    }

    public void SetWorldCamera(int change_camera_uid = -1)
    {
        KorvWorldCameraData? rec;
        if (_world_data != null)
        {
            if (change_camera_uid != -1) _world_data.camera_uid = change_camera_uid;
            rec = KorvWorldDataMgr.instance.GetCameraData(change_camera_uid);
        }
        else if (change_camera_uid == -1)
        {
            _camera_uid = 0;
            rec = KorvWorldDataMgr.instance.GetDefaultCameraData();
        }
        else rec = KorvWorldDataMgr.instance.GetCameraData(change_camera_uid);
        // An unknown camera record leaves the view parameters as they are.
        if (rec == null) return;
        _camera_uid = rec.camera_uid;
        view_fov = rec.view_fov;
        angle_by_height = rec.angle_by_height;
        min_angle = rec.min_angle;
        max_angle = rec.max_angle;
        view_angle = rec.view_angle;
        view_height = rec.view_height;
        min_scale = rec.min_scale;
        max_scale = rec.max_scale;
        // Written to the field, not the property, so that the viewport is calculated once, after
        // the new parameters are in place.
        _view_scale = 1f;
        _refrash_viewport = true;
        if (_is_open) _CalcViewPort(false);
    }

    /// <summary>The camera pitch for the current scale: the view angle, or interpolated between the angle limits by scale.</summary>
    public float GetCameraAngle()
    {
        if (!angle_by_height) return view_angle;
        var s = _view_scale;
        // Below scale 1 the pitch rises towards max_angle. With the initial values (30, 35,
        // minimum scale 0.78), scale 0.78 gives 35, 0.89 gives 32.5 and 1 gives 30.
        if (s <= 1f && min_scale < 1f) return view_angle + (1f - (s - min_scale) / (1f - min_scale)) * (max_angle - view_angle);
        if (s >= max_scale) return min_angle;
        // Guards the division below. It is reached with a maximum scale of 1 when the scale is
        // under 1 and min_scale is not.
        if (max_scale - 1f == 0f) return view_angle;
        // Above scale 1 the pitch falls towards min_angle: with 27, 30 and a maximum scale of 1.4,
        // scale 1.2 gives 28.5.
        return min_angle + (view_angle - min_angle) * (max_scale - s) / (max_scale - 1f);
    }

    public Vector3 GetCameraAngleAndFov() => new(GetCameraAngle(), view_h_angle, view_fov);

    public float GetCameraDist()
    {
        var fitted = ScreenHelper.GetFittedScreenSize();
        // Falls back from the fitted size to the screen, and to 1 when the screen has no height.
        var aspect = fitted.y > 0 ? fitted.x / fitted.y : (Screen.height > 0 ? (float)Screen.width / Screen.height : 1f);
        // A side effect of asking for the distance: the view width and height properties get their
        // values here.
        _real_view_width = view_height * aspect / _view_scale;
        _real_view_height = view_height / _view_scale;
        // The distance at which view_height fills the vertical field of view. Height 35, scale 1
        // and a field of 28.5 degrees give 17.5 / tan(14.25°), about 68.9; landscape comes 10
        // percent closer, about 62.
        var d = view_height / _view_scale * 0.5f / MathF.Tan(view_fov * 0.5f * MathF.PI / 180f);
        return CurveWorldHelper.IsLandscape ? d * 0.9f : d;
    }

    public void SetGlobalViewScaleInLua() => CurveWorldHelper.instance.SetViewScaleOnBattle();

    public Vector3 SetPos(Vector3 pos, bool forceUpdate = false)
    {
        // The request is stored even while the map is closed; it is then returned unlimited, as no
        // bound check runs.
        _start_pos = pos;
        _CalcViewPort(forceUpdate);
        _last_see_pos = _start_see_pos;
        return _start_see_pos;
    }

    public Vector3 GetPos() => _start_see_pos;

    public void SetCheckViewport(bool flag) => _check_viewport = flag;

    /// <summary>Measures the viewport's four ground corners (a test may set them through <see cref="s_ViewportCorner"/>).</summary>
    internal static Func<Vector2, Vector3> s_ViewportCorner = v => CameraUtils.GetCameraInteractivePoint(v);

    private void _UpdateViewWH()
    {
        if (!_refrash_viewport) return;
        var bl = s_ViewportCorner(new Vector2(0, 0));
        var tl = s_ViewportCorner(new Vector2(0, 1));
        var tr = s_ViewportCorner(new Vector2(1, 1));
        var br = s_ViewportCorner(new Vector2(1, 0));
        // The reach ahead and behind is measured from the see position, so that position must
        // match the camera's at this moment.
        var sz = _start_see_pos.z;
        _real_viewport_params = new Vector4(tr.x - tl.x, br.x - bl.x, tl.z - sz, sz - bl.z);
        _refrash_viewport = false;
    }

    private void _CalcViewPort(bool force)
    {
        if (_is_open) _UpdateViewWH();
        // Comes after measuring, which works with the see position of the previous call. From here
        // on the new request counts.
        _start_see_pos = _start_pos;
        if (!_is_open) return;
        if (is_check_sub_bound) _CheckSubBound();
        int sr, er, sc, ec;
        if (!_check_viewport)
        {
            // Without the viewport check the window is the whole sub-world, first to last cell.
            var b = GetCurSubSize();
            sr = 0;
            sc = 0;
            er = b.x - 1;
            ec = b.y - 1;
        }
        else
        {
            var p = _real_viewport_params;
            var sx = _start_see_pos.x;
            var sz = _start_see_pos.z;
            // Dividing by the cell size of 4 turns units into cells. At z 100 with 20 behind and
            // 30 ahead, the rows are 20 to 32; the padding below makes them 14 to 39 outside the
            // editor. The result may leave the map, and the tile step clamps it later.
            sr = (int)((sz - p.w) * 0.25f);
            er = (int)((sz + p.z) * 0.25f);
            // Columns use the width at the view's far edge, centred on the see position.
            sc = (int)((sx - p.x * 0.5f) * 0.25f);
            ec = (int)((sx + p.x * 0.5f) * 0.25f);
            sr -= 5;
            er += 5;
            sc -= 5;
            ec += 5;
            if (_editor_use)
            {
                sr -= 3;
                er += 3;
                sc -= 3;
                ec += 3;
            }
            else
            {
                sr -= 1;
                er += 2;
                sc -= 1;
                ec += 1;
            }
        }
        // Compared with the last refreshed window, not the last position, so many small moves add
        // up until one edge has drifted more than 5 cells.
        if (!force && _has_window && Math.Abs(sr - _old_start_r) <= change_delta && Math.Abs(er - _old_end_r) <= change_delta
            && Math.Abs(sc - _old_start_c) <= change_delta && Math.Abs(ec - _old_end_c) <= change_delta) return;
        if (EngineObject.IsAlive(_click_layer)) _click_layer!.transform.position = new Vector3(_start_see_pos.x, 0, _start_see_pos.z);
        _RefrashBound(sr, sc, er, ec, force);
    }

    private void _CheckSubBound()
    {
        var w = _sub_size_w;
        var h = _sub_size_h;
        var p = _real_viewport_params;
        // Half of what the view is wider than the map. A view of 120 over a map of 100 gives 10,
        // and both side limits then meet at x 50, which centres the map.
        var excess = MathF.Max((p.y - w) * 0.5f, 0f);
        var req = _start_pos;
        var see = _start_see_pos;
        if (req.z - p.w < 0) see.z = p.w;
        else
        {
            // If the view is deeper than the map, the upper limit grows to the view's depth. The
            // highest allowed z then equals p.w, the same as the lowest.
            var h2 = h + MathF.Max(p.z + p.w - h, 0f);
            if (req.z + p.z > h2) see.z = h2 - p.z;
        }
        var half = p.y * 0.5f;
        if (req.x - half < -excess) see.x = half - excess;
        else if (req.x + half > w + excess) see.x = w + excess - half;
        // The request in _start_pos stays untouched; just the position in use is limited.
        _start_see_pos = see;
    }

    private void _RefrashBound(int sr, int sc, int er, int ec, bool force)
    {
        CKorvWorldSubMgr.instance.RefrashBound(sr, sc, er, ec, force);
        _logic_change_func?.Invoke(sr, sc, er, ec);
        _RefrashBound_BindItem(sr, sc, er, ec, force);
        // Recorded last, because the tile step compares the new window with the old values.
        _has_window = true;
        _old_start_r = sr;
        _old_start_c = sc;
        _old_end_r = er;
        _old_end_c = ec;
    }

    /// <summary>The sub-world's extent, and the view reach around the see position (all of it <paramref name="limit_bound"/> / 2 when a limit is given).</summary>
    public void GetLimitViewBound(float limit_bound, out Vector2 bound_size, out Vector4 bound_view_param)
    {
        bound_size = new Vector2(_sub_size_w, _sub_size_h);
        bound_view_param = limit_bound > 0 ? new Vector4(limit_bound / 2, limit_bound / 2, limit_bound / 2, limit_bound / 2) : _real_viewport_params;
    }

    /// <summary>Per axis (x, z), how far <paramref name="target_pos"/> lies outside <paramref name="start_pos"/> ± <paramref name="limit_bound"/>.</summary>
    public Vector2 CalculateOffsetBound(Vector3 start_pos, Vector3 target_pos, float limit_bound) =>
        new(OutsideBy(target_pos.x, start_pos.x - limit_bound, start_pos.x + limit_bound),
            OutsideBy(target_pos.z, start_pos.z - limit_bound, start_pos.z + limit_bound));

    /// <summary>
    /// The sign shows the side: for limits 10 and 20, 7 gives -3, 24 gives 4 and 15 gives 0.
    /// </summary>
    private static float OutsideBy(float v, float lo, float hi) => v < lo ? v - lo : v > hi ? v - hi : 0f;

    public Vector2 CalculateCurOffset(float limit_bound, out Vector3 target_pos)
    {
        target_pos = _start_see_pos;
        return CalculateOffset(target_pos, limit_bound, out _);
    }

    /// <summary>How far the view around <paramref name="target_pos"/> reaches outside the area in which the see position may stay.</summary>
    public Vector2 CalculateOffset(Vector3 target_pos, float limit_bound, out Vector2 view_size)
    {
        float near_w, ahead, behind;
        if (limit_bound > 0)
        {
            // A limit replaces the measured view with a square: 40 means a width of 40 and 20
            // units ahead and behind.
            near_w = limit_bound;
            ahead = behind = limit_bound / 2;
            view_size = new Vector2(limit_bound, limit_bound);
        }
        else
        {
            var p = _real_viewport_params;
            near_w = p.y;
            ahead = p.z;
            behind = p.w;
            view_size = new Vector2(p.y, p.z + p.w);
        }
        var w = _sub_size_w;
        var h = _sub_size_h;
        var excess = MathF.Max((near_w - w) * 0.5f, 0f);
        float oz;
        // Uses the limits of _CheckSubBound but returns the distance instead of moving the
        // position. At z 5 with 20 behind the result is -15, and subtracting it gives the allowed
        // 20.
        if (target_pos.z - behind < 0) oz = target_pos.z - behind;
        else
        {
            var h2 = h + MathF.Max(view_size.y - h, 0f);
            oz = MathF.Max(target_pos.z + ahead - h2, 0f);
        }
        float ox;
        if (target_pos.x - near_w / 2 < -excess) ox = target_pos.x - near_w / 2 + excess;
        else if (target_pos.x + near_w / 2 > w + excess) ox = target_pos.x + near_w / 2 - (w + excess);
        else ox = 0f;
        return new Vector2(ox, oz);
    }

    public void SetWorldSubUseObjZLoop(bool use_obj_zloop, bool only_zloop_bound)
    {
        // Both flags choose how _RefrashBound_BindItem clamps object rows, for the new window and
        // the recorded one alike.
        CKorvWorldSubMgr.instance.use_obj_zloop = use_obj_zloop;
        CKorvWorldSubMgr.instance.only_zloop_bound = only_zloop_bound;
    }

    /// <summary>The renderer's fixed sort orders of map objects (the only batching switch it has).</summary>
    public void SetWorldSubUseFixBatch(bool is_fix_batch) => CKorvWorldSubMgr.instance.use_fix_sort_order = is_fix_batch;

    public void SetSubObjLevel(int sub_obj_level) => SUB_OBJ_LEVEL = sub_obj_level;

    public static void ClearResType() => SubObjResHelper.ClearResType();

    public static void AddGridObjResType(int type_uid, string obj_path, bool need_level) => SubObjResHelper.AddGridObjResType(type_uid, obj_path, need_level);

    public void EditorRefrashObj()
    {
    }

    public void EditorRefrashLogic()
    {
    }
}
