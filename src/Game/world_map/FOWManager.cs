/*
 * Tracks which map cells are open and turns changes into texels of the fog mask. InitMap must run
 * before cells can change and BeginFOW before Update does anything, but either may come first.
 * SetRCState, RCBeginOpen and RCBeginClose write _rc_values, queue the cell in change_rc_list and
 * ask for a buffer pass. Update takes one step per call: _UpdateBuffer paints queued cells and
 * advances the blend, _UpdateTexture uploads the buffer, and a short wait leads to the next buffer
 * pass. Blocked areas are painted separately by _FillBlockArea.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Plugins.Base;

namespace GameEngine.SceneNS;

/// <summary>
/// The fog of war of the open layout: an openness per cell, painted as a soft round brush per cell into a
/// 256² mask (r shown, g target, b blocked, a blend progress), blended in over a second inside a dirty
/// rectangle every 0.1 s of game time.
/// </summary>
public sealed partial class FOWManager
{
    public const int _texture_size = 256;
    private static readonly Color32 open_color = new(255, 255, 0, 255);
    private static readonly Color32 close_color = new(0, 0, 0, 255);
    private static readonly Color32 logic_close_color = new(0, 0, 255, 255);
    /// <summary>
    /// In a cell value, x is the openness last set at once, y is the target (0 or 100) and z is the
    /// progress: negative means paint at once, 0 means a blend is about to start, and above 0 it is
    /// running until it reaches 1.
    /// </summary>
    private static readonly Vector3 close_default_value = new(0, 0, -1);
    private static readonly Vector3 open_default_value = new(100, 100, -1);
    private static readonly int[] _check_dists = [2, 4, 7, 9, 10];

    private static FOWManager? s_Instance;

    public static float range_param = 1.35f;
    public static float range_pow = 1.25f;

    private bool _is_begin;
    private bool _enable_fow;
    private bool _is_init;
    private int _world_rc_size = 100;
    private float _world_to_tex = 1f;
    private readonly float _update_freq = 0.1f;
    private float _update_timer;
    private readonly float _texture_blend_time = 1f;
    public float fix_alpha = 1f;
    private float _blend_factor;
    private FOW_State _update_state = FOW_State.Blending;
    /// <summary>
    /// Holds cell indices c + r * _world_rc_size still to be painted or blended; being a set, it
    /// keeps a cell changed twice only once.
    /// </summary>
    private readonly HashSet<int> change_rc_list = new();
    private readonly List<int> remove_list = new();
    private KorvWorldUseData? _use_data;
    private bool _wait_open_all_area;
    private readonly Vector2Int[] _change_ret = new Vector2Int[10];
    /// <summary>
    /// Brush radius in world units, about 3.54 by default. CloseAllRC recomputes it, so a new
    /// range_param takes effect only then.
    /// </summary>
    private float outer_range = range_param * 2.625f;
    /// <summary>
    /// Union of the brush boxes of blending cells, in texels; -1 means empty. It is reset only when
    /// the change queue is found empty.
    /// </summary>
    private int _dirty_xmin = -1, _dirty_ymin = -1, _dirty_xmax = -1, _dirty_ymax = -1;
    private Texture2D? _mask_tex;
    private Color32[]? _buffer;
    private Vector3[] _rc_values = [];
    private int _upload_count;

    public static FOWManager instance => s_Instance ??= new FOWManager();

    public static bool ExistsInstance => s_Instance != null;

    public static void InstanceDestroy()
    {
        var f = s_Instance;
        if (f != null)
        {
            // EndFOW logs an error when fog has not begun, so it is called only for a running one.
            if (f._is_begin) f.EndFOW();
            if (f._mask_tex != null) EngineObject.DestroyNow(f._mask_tex);
            f._mask_tex = null;
            f._world_rc_size = 0;
            f._DestroyMesh();
        }
        s_Instance = null;
    }

    public float blend_factor => _blend_factor;

    public Texture2D? mask_tex => _mask_tex;

    public float world_size => _world_rc_size * 4 + 4;

    public int world_rc_size => _world_rc_size;

    internal Color32[]? Buffer => _buffer;

    internal FOW_State State => _update_state;

    internal int UploadCount => _upload_count;

    internal float WorldToTex => _world_to_tex;

    internal Vector3 CellValue(int r, int c) => _rc_values[c + r * _world_rc_size];

    public bool enable_fow
    {
        // Reads true only between BeginFOW and EndFOW, whatever value was stored before.
        get => _enable_fow && _is_begin;
        set => _SetEnable(value);
    }

    public void BeginFOW()
    {
        if (_is_begin)
        {
            BaseLogger.Error("FOWManager BeginFow Error");
            return;
        }
        EnsureMask();
        // Must precede the assignment below, because _SetEnable does no more than store the value
        // while this flag is false.
        _is_begin = true;
        enable_fow = true;
    }

    public void EndFOW()
    {
        if (!_is_begin)
        {
            BaseLogger.Error("FOWManager EndFOW Error");
            return;
        }
        enable_fow = false;
        _is_begin = false;
    }

    public bool IsFOWBegin() => _is_begin;

    public void Update(float delta_time)
    {
        if (!enable_fow) return;
        _UpdateMask(delta_time);
        _UpdateMesh(delta_time);
    }

    private void EnsureMask()
    {
        // Both BeginFOW and InitMap come through here, so their order is free. A dead texture is
        // replaced while the buffer keeps its content, which the next upload copies in.
        if (_mask_tex != null && EngineObject.IsAlive(_mask_tex)) return;
        _mask_tex = new Texture2D(_texture_size, _texture_size, TextureFormat.RGBA32, false) { name = "FOW_MASK", wrapMode = TextureWrapMode.Clamp };
        _buffer ??= new Color32[_texture_size * _texture_size];
    }

    public void InitMap(int rc_size, KorvWorldUseData? use_data)
    {
        _is_init = true;
        change_rc_list.Clear();
        remove_list.Clear();
        // At least one cell per side keeps the divisions below and in _FillBuff valid.
        _world_rc_size = Math.Max(rc_size, 1);
        _use_data = use_data;
        _grid_uv_size = 1f / (_world_rc_size * 4f);
        EnsureMask();
        _rc_values = new Vector3[_world_rc_size * _world_rc_size];
        // Texels per world unit: 100 cells span 404 units, so about 0.634.
        _world_to_tex = _texture_size / (_world_rc_size * 4f + 4f);
        // At the default range, 185 cells give a brush radius of about 1.219 texels, whose square
        // 1.487 rounds to 1, so only the centre texel can pass the distance test.
        if (rc_size > 184) BaseLogger.Warning($"fog of {rc_size} cells per side is too fine for a {_texture_size}-texel mask; cells paint one texel or none");
        // Comes last because it fills the new arrays and reads the scale and _use_data set above.
        CloseAllRC();
    }

    /// <summary>
    /// Marks texels 0 to 4 on the low sides and 252 to 255 on the high sides, which FillAll always
    /// fills as blocked.
    /// </summary>
    private static bool IsBorder(int x, int y) => x < 5 || y < 5 || x > _texture_size - 5 || y > _texture_size - 5;

    private void FillAll(Vector3 cell, Color32 texel)
    {
        Array.Fill(_rc_values, cell);
        for (var y = 0; y < _texture_size; y++)
        {
            for (var x = 0; x < _texture_size; x++) _buffer![y * _texture_size + x] = IsBorder(x, y) ? logic_close_color : texel;
        }
    }

    public void CloseAllRC()
    {
        if (!_is_init) return;
        FillAll(close_default_value, close_color);
        outer_range = range_param * 2.625f;
        _CalcLogicState(false);
        // Replaces the NeedUpdate that SetRCState may have set, so the refilled buffer is uploaded
        // first; the start cells stay queued and are painted in a later pass.
        _update_state = FOW_State.UpdateTexture;
    }

    public void OpenAllRC()
    {
        if (!_is_init) return;
        FillAll(open_default_value, open_color);
        // Cells already hold 100 in x and y, so the SetRCState calls inside return early and only
        // the block painting has an effect.
        _CalcLogicState(false);
        _update_state = FOW_State.UpdateTexture;
    }

    public void OpenAllRCFixArea()
    {
        // While the map is not ready the request is only remembered; TryRefrashLMArea calls this
        // again and so carries it out later.
        if (!_is_init || CKorvWorldMgr.instance.IsLingmaiDirty())
        {
            _wait_open_all_area = true;
            return;
        }
        _wait_open_all_area = false;
        FillAll(open_default_value, open_color);
        _CalcLogicState(true);
        _update_state = FOW_State.UpdateTexture;
    }

    public void TryRefrashLMArea()
    {
        if (!_is_init) return;
        if (_wait_open_all_area)
        {
            OpenAllRCFixArea();
            return;
        }
        for (var y = 0; y < _texture_size; y++)
        {
            // Only b is rebuilt, so shown and target openness and running blends survive, apart
            // from where the block painting below lowers them.
            for (var x = 0; x < _texture_size; x++) _buffer![y * _texture_size + x].b = IsBorder(x, y) ? (byte)255 : (byte)0;
        }
        _FillBlockArea(true);
        _update_state = FOW_State.UpdateTexture;
    }

    public void BeginOpenArea()
    {
        if (!_is_init) return;
        _CalcLogicState(true);
        for (var r = 0; r < _world_rc_size; r++)
        {
            for (var c = 0; c < _world_rc_size; c++) RCBeginOpen(r, c);
        }
        // Uploads the block areas first, which also restarts the blend factor at 0 before the
        // queued cells begin to blend.
        _update_state = FOW_State.UpdateTexture;
    }

    /// <summary>
    /// Paints the blocks, then opens the start area and the round fog regions at once. SetRCState
    /// drops cells that are outside the map, blocked or already open, so the ranges may overlap or
    /// cross the edge.
    /// </summary>
    private void _CalcLogicState(bool fix)
    {
        _FillBlockArea(fix);
        if (_use_data == null) return;
        var radius = _use_data.use_uid == 1 ? 1 : 4;
        foreach (var cell in HexBase.GetRangeRC(_use_data.start_rc.x + 1, _use_data.start_rc.y, 0, radius)) SetRCState(cell.x, cell.y, true);
        foreach (var region in _use_data.fog_open_area.region_list)
        {
            if (!region.IsRound)
            {
                BaseLogger.Error("开雾区域不支持四边形");
                continue;
            }
            foreach (var cell in HexBase.GetRangeRC(region.round_center_real.x, region.round_center_real.y, 0, region.round_radius)) SetRCState(cell.x, cell.y, true);
        }
    }

    private void _FillBlockArea(bool fix)
    {
        // The inclusive bounds go one row and column past the map. That touches texels only, which
        // ClampTex keeps inside the buffer, and never _rc_values.
        for (var r = 0; r <= _world_rc_size; r++)
        {
            for (var c = 0; c <= _world_rc_size; c++)
            {
                var s = KorvWorldDataHelper.GetRCWalkState(r, c);
                if (s == 1) _FillBuffBlock(r, c, true);
                else if (s == 2) _FillBuffBlock(r, c, fix);
            }
        }
    }

    /// <summary>
    /// Halves round to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    private static int R(double v) => (int)Math.Round(v, MidpointRounding.ToEven);

    /// <summary>
    /// Limits brush coordinates to 1..254, so brushes leave the outermost texels alone and even the
    /// inclusive dirty loop in _UpdateBuffer stays inside the buffer.
    /// </summary>
    private int ClampTex(int v) => Math.Clamp(v, 1, _texture_size - 2);

    /// <summary>
    /// Gives the brush box, its centre and the squared radius in texels. The end bounds are
    /// exclusive for the painters. For 100 cells the radius is about 2.25 texels and r2 is 5.
    /// </summary>
    private void BrushBox(int r, int c, out int xs, out int ys, out int xe, out int ye, out int cx, out int cy, out int r2)
    {
        var p = HexBase.RCToHPos(r, c);
        double o = outer_range, t = _world_to_tex;
        xs = ClampTex(R((p.x - o) * t));
        ys = ClampTex(R((p.z - o) * t));
        xe = ClampTex(R((p.x + o) * t));
        ye = ClampTex(R((p.z + o) * t));
        cx = ClampTex(R(p.x * t));
        cy = ClampTex(R(p.z * t));
        r2 = R(o * t * (o * t));
    }

    /// <summary>
    /// Falloff from 0 at the centre to 1 at the rim. With r2 = 5 and d2 = 1, k is 0.2 to the power
    /// 1.25, about 0.134, and the result is about 0.049.
    /// </summary>
    private static float Smooth(int d2, int r2)
    {
        var k = Math.Clamp(MathF.Pow((float)d2 / r2, range_pow), 0f, 1f);
        return 3 * k * k - 2 * k * k * k;
    }

    private void _FillBuffBlock(int r, int c, bool fix)
    {
        BrushBox(r, c, out var xs, out var ys, out var xe, out var ye, out var cx, out var cy, out var r2);
        if (r2 <= 0) return;
        var buf = _buffer!;
        for (var y = ys; y < ye; y++)
        {
            for (var x = xs; x < xe; x++)
            {
                var d2 = (x - cx) * (x - cx) + (y - cy) * (y - cy);
                if (d2 >= r2) continue;
                var s = Smooth(d2, r2);
                ref var px = ref buf[y * _texture_size + x];
                if (fix)
                {
                    // Openness is only ever lowered here: the centre drops to 0, and a texel with
                    // s = 0.049 to at most 12. Shown and target are set together with a full
                    // alpha, so no blend follows.
                    var v = (byte)Math.Min(px.g, (int)(s * 255));
                    px.r = px.g = v;
                    px.a = 255;
                }
                // Overlapping block brushes add up and saturate at 255.
                px.b = (byte)(int)Math.Min(255f, (1 - s) * 255 + px.b);
            }
        }
    }

    private void _FillBuff(int index, Vector3 value)
    {
        var r = index / _world_rc_size;
        var c = index % _world_rc_size;
        BrushBox(r, c, out var xs, out var ys, out var xe, out var ye, out var cx, out var cy, out var r2);
        // On very fine maps r2 rounds to 0 (400 cells give about 0.32), and then no texel could
        // pass the test; returning here also leaves the dirty rectangle untouched.
        if (r2 <= 0) return;
        var m = value.y == 0 ? 0f : 1f;
        var immediate = value.z < 0;
        if (!immediate)
        {
            // The minimum needs the test for -1, since Math.Min would keep the empty marker; the
            // maximum grows past it unaided.
            _dirty_xmin = _dirty_xmin < 0 ? xs : Math.Min(_dirty_xmin, xs);
            _dirty_ymin = _dirty_ymin < 0 ? ys : Math.Min(_dirty_ymin, ys);
            _dirty_xmax = Math.Max(_dirty_xmax, xe);
            _dirty_ymax = Math.Max(_dirty_ymax, ye);
        }
        var buf = _buffer!;
        for (var y = ys; y < ye; y++)
        {
            for (var x = xs; x < xe; x++)
            {
                var d2 = (x - cx) * (x - cx) + (y - cy) * (y - cy);
                if (d2 >= r2) continue;
                var s = Smooth(d2, r2);
                // Opening uses the inverted falloff and closing the falloff itself: for s = 0.049
                // that is 242 or 12. Opening adds to the target up to 255, and closing takes the
                // smaller value, so neighbouring brushes merge.
                var v = (int)(((1 - m) * s + m * (1 - s)) * 255);
                ref var px = ref buf[y * _texture_size + x];
                px.g = m > 0 ? (byte)Math.Min(px.g + v, 255) : (byte)Math.Min((int)px.g, v);
                if (immediate)
                {
                    px.r = px.g;
                    px.a = 255;
                }
                else px.a = 0;
            }
        }
    }

    private bool InRange(int r, int c) => _is_init && r >= 0 && c >= 0 && r < _world_rc_size && c < _world_rc_size;

    /// <summary>
    /// Judges by the target, so a cell counts as clear as soon as its opening begins. Cells outside
    /// the map, or asked for before InitMap, count as fogged.
    /// </summary>
    public bool IsRCInFog(int r, int c) => !InRange(r, c) || _rc_values[c + r * _world_rc_size].y == 0;

    public void SetRCState(int r, int c, bool is_open)
    {
        if (!InRange(r, c)) return;
        if (is_open && KorvWorldDataHelper.IsRCLogicBlock(r, c)) return;
        var i = c + r * _world_rc_size;
        var d = is_open ? 100f : 0f;
        var v = _rc_values[i];
        // Both parts must match: a cell still blending open has y = 100 but x may be 0, and it is
        // then repainted at once.
        if (v.x == d && v.y == d) return;
        _rc_values[i] = new Vector3(d, d, -1);
        change_rc_list.Add(i);
        _update_state = FOW_State.NeedUpdate;
    }

    /// <summary>
    /// Returns true only if a blend was started; a cell that is out of range, blocked or already
    /// heading for open gives false. Resetting z to 0 makes the next buffer pass paint the new
    /// target.
    /// </summary>
    public bool RCBeginOpen(int r, int c)
    {
        if (!InRange(r, c)) return false;
        var i = c + r * _world_rc_size;
        if (_rc_values[i].y == 100 || KorvWorldDataHelper.IsRCLogicBlock(r, c)) return false;
        _rc_values[i] = new Vector3(_rc_values[i].x, 100, 0);
        change_rc_list.Add(i);
        _update_state = FOW_State.NeedUpdate;
        return true;
    }

    public void RCBeginClose(int r, int c)
    {
        if (!InRange(r, c)) return;
        var i = c + r * _world_rc_size;
        if (_rc_values[i].y == 0) return;
        _rc_values[i] = new Vector3(_rc_values[i].x, 0, 0);
        change_rc_list.Add(i);
        _update_state = FOW_State.NeedUpdate;
    }

    public bool RCCheckCanOpen(int r, int c) =>
        InRange(r, c) && !KorvWorldDataHelper.IsRCLogicBlock(r, c) && _rc_values[c + r * _world_rc_size].y != 100;

    public void ObjRCOpen(int obj_irc)
    {
        IRCConverter.GetIRC(obj_irc, out _, out var tr, out var tc);
        // Each object covers a 10 × 10 block of cells: row 2, column 3 opens rows 20 to 29 and
        // columns 30 to 39.
        for (var r = tr * 10; r < tr * 10 + 10; r++)
        {
            for (var c = tc * 10; c < tc * 10 + 10; c++) SetRCState(r, c, true);
        }
    }

    /// <summary>Opens at once every cell whose IRC index is a value of the table.</summary>
    public void RCArrayOpen(NLua.LuaTable? table) => ForTableCells(table, false);

    public void RCArrayBeginOpen(NLua.LuaTable? table) => ForTableCells(table, true);

    private void ForTableCells(NLua.LuaTable? table, bool begin)
    {
        if (table == null || !_is_init) return;
        foreach (var v in table.Values)
        {
            // Values that are not numbers are skipped. Fractions round to the nearest integer,
            // with halves to even, and numbers beyond the int range make Convert throw.
            if (v is not (long or double or int)) continue;
            IRCConverter.GetIRC(Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture), out _, out var r, out var c);
            if (begin) RCBeginOpen(r, c);
            else SetRCState(r, c, true);
        }
    }

    /// <summary>Opens (or begins opening) the cells of the given IRC indices, as the table forms do.</summary>
    public void CellsOpen(IEnumerable<int> ircs, bool begin)
    {
        if (!_is_init) return;
        foreach (var irc in ircs)
        {
            IRCConverter.GetIRC(irc, out _, out var r, out var c);
            if (begin) RCBeginOpen(r, c);
            else SetRCState(r, c, true);
        }
    }

    private void _UpdateMask(float delta_time)
    {
        // Grows with the time since the last upload; _UpdateBuffer also uses it as the amount by
        // which blends advance.
        _blend_factor += delta_time / _texture_blend_time;
        switch (_update_state)
        {
            case FOW_State.Blending:
                var now = WorldTime.now;
                if (now > _update_timer)
                {
                    _update_state = FOW_State.NeedUpdate;
                    _update_timer = now + _update_freq;
                }
                break;
            case FOW_State.NeedUpdate:
                _UpdateBuffer();
                break;
            case FOW_State.UpdateTexture:
                _UpdateTexture();
                break;
        }
    }

    private void _UpdateTexture()
    {
        if (_update_state != FOW_State.UpdateTexture)
        {
            BaseLogger.Error("_UpdateTexture cant be happen!");
            return;
        }
        if (_mask_tex != null && _buffer != null)
        {
            _mask_tex.SetPixels32(_buffer);
            _mask_tex.Apply(false);
            _upload_count++;
        }
        _blend_factor = 0;
        _update_state = FOW_State.Blending;
    }

    internal void _UpdateBuffer()
    {
        if (change_rc_list.Count == 0)
        {
            // With nothing queued the state stays NeedUpdate, so the queue is checked again on
            // each Update and no upload happens.
            _blend_factor = 0;
            _dirty_xmin = _dirty_ymin = _dirty_xmax = _dirty_ymax = -1;
            return;
        }
        foreach (var i in change_rc_list)
        {
            var v = _rc_values[i];
            if (v.z < 0)
            {
                _FillBuff(i, v);
                remove_list.Add(i);
            }
            else if (v.z == 0)
            {
                _FillBuff(i, v);
                // The small start value makes z positive even at a blend factor of 0, so the brush
                // is not painted a second time on the next pass.
                v.z = 0.01f + _blend_factor;
                _rc_values[i] = v;
                if (v.z >= 1) remove_list.Add(i);
            }
            else
            {
                v.z += _blend_factor;
                _rc_values[i] = v;
                if (v.z >= 1) remove_list.Add(i);
            }
        }
        // Finished cells are removed only here, so the set is not changed while the loop above
        // walks it.
        foreach (var i in remove_list) change_rc_list.Remove(i);
        remove_list.Clear();
        if (_dirty_xmin >= 0)
        {
            var buf = _buffer!;
            for (var y = _dirty_ymin; y <= _dirty_ymax; y++)
            {
                for (var x = _dirty_xmin; x <= _dirty_xmax; x++)
                {
                    ref var px = ref buf[y * _texture_size + x];
                    // Alpha counts blend progress up to 100; texels painted at once carry 255 and
                    // are skipped as well.
                    if (px.a >= 100) continue;
                    var a = (int)(Math.Clamp(px.a / 100f + _blend_factor, 0f, 1f) * 100);
                    px.a = (byte)a;
                    // Moves r by the progress share of the remaining gap, so steps compound. With
                    // g = 200 and a blend factor of 0.25 per pass, r goes 0, 50, 125, 181, 200.
                    px.r = (byte)(int)(px.r + (px.g - px.r) * Math.Min(a / 100f, 1f));
                }
            }
        }
        _update_state = FOW_State.UpdateTexture;
    }

    /// <summary>
    /// Collects up to ten openable cells around the view position, nearest distances first,
    /// alternating between even and odd entries of each ring. The returned array is shared with
    /// GetFOWLMChangeRCs and overwritten by the next call; unused entries stay (0, 0).
    /// </summary>
    public Vector2Int[] GetFOWChangeRCs()
    {
        Array.Clear(_change_ret);
        var see = CKorvWorldMgr.instance.GetPos();
        var p = HexBase.HPosToRC(see.x, see.z);
        var n = 0;
        for (var k = 0; k < _check_dists.Length && n < 10; k++)
        {
            var cells = HexBase.GetDistRC(p.x, p.y, _check_dists[k]);
            var first = k % 2 == 0 ? 0 : 1;
            for (var d = first; d < 6 && n < 10; d += 2)
            {
                if (RCCheckCanOpen(cells[d].x, cells[d].y)) _change_ret[n++] = cells[d];
            }
        }
        return _change_ret;
    }

    public Vector2Int[] GetFOWLMChangeRCs(int node_id)
    {
        Array.Clear(_change_ret);
        var node = CKorvWorldMgr.instance.GetLMNode(node_id);
        if (node == null) return _change_ret;
        var child = node.GetLMChildNode();
        if (child == -1) return _change_ret;
        // A readonly field cannot be passed by ref, so a local carries the array; only what the
        // helper writes into that same array reaches the caller.
        var ret = _change_ret;
        KorvWorldDataHelper.CheckPosRegionLink(child, node.Position.x, node.Position.y, node.Position.z, ref ret);
        return _change_ret;
    }
}
