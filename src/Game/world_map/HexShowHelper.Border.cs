/*
 * Builds the mesh that outlines territories in the hex overlay. _CalcShowHex first calls
 * _CalcClearBorder and then _CalcOneBorder for each cell of the window, which stores one record
 * per bordered cell with a bit for every side that needs a strip. Once the cell mesh is filled,
 * _RefrashBound_Border works out how the strip ends join and writes one quad per recorded side
 * through _CreateOneBorder. The dictionary and the two key lists must stay in step, and border_cnt
 * must equal the number of set side bits, because it sizes the mesh arrays.
 */
using Engine.Mathematics;
using Engine.Rendering;

namespace GameEngine.SceneNS;

/// <summary>
/// Border strips along every edge where two territories meet: both cells of the edge record it, each end of a
/// strip bends toward the cell centre when the next side also has a strip and along the next side when it is
/// free, and the end modes pick one of three texture bands.
/// </summary>
public sealed partial class HexShowHelper
{
    public const int BORDER_DIR_OUT = 0;
    public const int BORDER_DIR_IN = 1;
    public const int BORDER_LADER = 1;
    public const int BORDER_LEFT = 2;
    public const int BORDER_RIGHT = 3;
    public const int BORDER_BOTH = 4;

    /// <summary>Recycled border records; a record taken from it keeps only the colour type it was recycled with.</summary>
    public sealed class BorderRenderINFOPool
    {
        /// <summary>
        /// Works as a stack top over s_ListPool, while max_count is the number of slots the list
        /// holds. Get lowers count without removing the slot, so Recycle can overwrite it: after
        /// three recycles and two gets, count is 1, max_count is 3 and the next record goes into
        /// slot 1.
        /// </summary>
        public int count;
        public int max_count;
        public readonly List<Border_Render_INFO> s_ListPool = new(1024);

        public Border_Render_INFO Get()
        {
            if (count == 0) return default;
            count--;
            return s_ListPool[count];
        }

        public void Recycle(Border_Render_INFO info)
        {
            var blank = new Border_Render_INFO { color_type = info.color_type };
            if (count < max_count) s_ListPool[count] = blank;
            else
            {
                s_ListPool.Add(blank);
                max_count++;
            }
            count++;
        }

        public void Release()
        {
            s_ListPool.Clear();
            count = max_count = 0;
        }
    }

    /// <summary>
    /// Corner i of a hex takes its x and z from index i of the two arrays, local to the cell's 5.25
    /// by 4 box. Side s runs from corner s to corner s - 1, so side 1 is the edge at z = 0 and side
    /// 4, its opposite, the edge at z = 4.
    /// </summary>
    private static readonly float[] _border_hex_vertex_x = [4.0f, 1.25f, 0f, 1.25f, 4.0f, 5.25f];
    private static readonly float[] _border_hex_vertex_z = [0f, 0f, 2f, 4f, 4f, 2f];
    private const float _border_uv_height = 0.3125f;
    private static readonly float[] _border_uv_start_v = [0f, 0.3125f, 0.625f];
    /// <summary>
    /// Scratch copies of the current cell's and the neighbour's record; a change counts only once
    /// it is written back to _border_dic. Being static they are shared between instances, so two
    /// border passes must not overlap.
    /// </summary>
    private static Border_Render_INFO _checkBorderInfo;
    private static Border_Render_INFO _neighborBorderInfo;

    private Mesh? _border_mesh;
    private Vector3[]? _border_vertices;
    private Vector2[]? _border_uvs;
    private Color[]? _border_colors;
    private int[]? _border_triangles;
    private int border_cnt;
    private int _border_last_update_count;
    private readonly Dictionary<int, Border_Render_INFO> _border_dic = new(1024);
    private readonly List<int> _border_rc_key_list = new(1024);
    // The cells of the key list, in the same order (keys of negative columns do not decode back).
    private readonly List<Vector2Int> _border_rc_cells = new(1024);
    private readonly BorderRenderINFOPool _border_render_info_pool = new();

    internal Mesh? BorderMesh => _border_mesh;

    internal int BorderCount => border_cnt;

    internal Border_Render_INFO? BorderRecord(int r, int c) =>
        _border_dic.TryGetValue(IRCConverter.GetRCIndex(r, c), out var b) ? b : null;

    private static bool Bit(byte bits, int s) => (bits & (1 << s)) != 0;

    private HEX_RC_INFO _GetHexInfo(int r, int c) =>
        _hex_info_dic.TryGetValue(IRCConverter.GetRCIndex(r, c), out var i) ? i : HEX_RC_INFO.nil;

    private void _CalcClearBorder()
    {
        _border_dic.Clear();
        _border_rc_key_list.Clear();
        _border_rc_cells.Clear();
        border_cnt = 0;
        _border_mesh?.Clear();
    }

    private void _CalcOneBorder(int r, int c, HEX_RC_INFO info)
    {
        if (info.grid_type == GRID_TYPE_NONE) return;
        var ring = HexBase.GetDistRC(r, c, 1);
        for (var k = 0; k < 6; k++)
        {
            var n = ring[k];
            // The neighbour is looked up among the pushed cells, not just those of the window, so
            // a territory that runs on past the window's rim gets no strip there.
            if (_GetHexInfo(n.x, n.y).main_color_type == info.main_color_type) continue;
            // Ring position k faces side 5 - k. _RefrashBound_Border reverses this with index 5 -
            // s, so the two must change together.
            _CheckOneRCBorder(r, c, info.main_color_type, 5 - k, n);
        }
    }

    private void _CheckOneRCBorder(int r, int c, byte main_color_type, int s, Vector2Int neighbour)
    {
        var key = IRCConverter.GetRCIndex(r, c);
        if (!_border_dic.TryGetValue(key, out _checkBorderInfo))
        {
            _checkBorderInfo = _border_render_info_pool.Get();
            _checkBorderInfo.color_type = main_color_type;
            _border_rc_key_list.Add(key);
            _border_rc_cells.Add(new Vector2Int(r, c));
        }
        _checkBorderInfo.border_list |= (byte)(1 << s);
        // The edge is side s here and side (s + 3) % 6 in the neighbour: side 4 meets side 1. The
        // direction bit is set only if the neighbour was scanned earlier, so when both cells
        // record an edge the later one starts with 1.
        if (_border_dic.TryGetValue(IRCConverter.GetRCIndex(neighbour.x, neighbour.y), out _neighborBorderInfo)
            && Bit(_neighborBorderInfo.border_list, (s + 3) % 6))
        {
            _checkBorderInfo.border_dir |= (byte)(1 << s);
        }
        _border_dic[key] = _checkBorderInfo;
        border_cnt++;
    }

    /// <summary>
    /// Side s + 1 shares corner s with this side, and side s + 5, which is s - 1 modulo 6, shares
    /// the other corner. If only sides 1 and 2 are listed, side 1 has just a next strip and yields
    /// BORDER_RIGHT, while side 2 has just a previous one and yields BORDER_LEFT.
    /// </summary>
    private static int ModeOf(byte list, int s)
    {
        var next = Bit(list, (s + 1) % 6);
        var prev = Bit(list, (s + 5) % 6);
        return (next, prev) switch
        {
            (true, true) => BORDER_LADER,
            (false, true) => BORDER_LEFT,
            (true, false) => BORDER_RIGHT,
            _ => BORDER_BOTH,
        };
    }

    /// <summary>
    /// Undoes the two-bit packing of _RefrashBound_Border: first carries the bit for RIGHT or BOTH,
    /// second the bit for LEFT or BOTH, so two clear bits mean BORDER_LADER.
    /// </summary>
    private static int ModeFromBits(byte first, byte second, int s) => (Bit(first, s), Bit(second, s)) switch
    {
        (false, false) => BORDER_LADER,
        (false, true) => BORDER_LEFT,
        (true, false) => BORDER_RIGHT,
        _ => BORDER_BOTH,
    };

    private void _RefrashBound_Border()
    {
        if (_border_mesh == null) return;
        // Modes and directions are settled for the whole list before any quad is made, since a
        // cell can still change the direction bit of a neighbour that stands earlier in the list.
        for (var n0 = 0; n0 < _border_rc_key_list.Count; n0++)
        {
            var key = _border_rc_key_list[n0];
            var info = _border_dic[key];
            var (r, c) = (_border_rc_cells[n0].x, _border_rc_cells[n0].y);
            for (var s = 0; s < 6; s++)
            {
                if (!Bit(info.border_list, s)) continue;
                var mode = ModeOf(info.border_list, s);
                if (mode is BORDER_RIGHT or BORDER_BOTH) info.border_mode_list |= (byte)(1 << s);
                if (mode is BORDER_LEFT or BORDER_BOTH) info.border_mode_second_list |= (byte)(1 << s);
                // A side joined at both ends sets the neighbour's direction bit, a side free at
                // both ends clears it, and the one-sided modes leave it alone.
                if (mode is not (BORDER_LADER or BORDER_BOTH)) continue;
                var n = HexBase.GetDistRC(r, c, 1)[5 - s];
                var nKey = IRCConverter.GetRCIndex(n.x, n.y);
                var across = (s + 3) % 6;
                if (!_border_dic.TryGetValue(nKey, out _neighborBorderInfo) || !Bit(_neighborBorderInfo.border_list, across)) continue;
                if (mode == BORDER_LADER) _neighborBorderInfo.border_dir |= (byte)(1 << across);
                else _neighborBorderInfo.border_dir &= (byte)~(1 << across);
                _border_dic[nKey] = _neighborBorderInfo;
            }
            _border_dic[key] = info;
        }

        // A smaller border count reuses the larger arrays; they are remade when they are too short
        // or after _Release_Border has dropped them.
        if (_border_last_update_count == 0 || _border_last_update_count < border_cnt || _border_vertices == null)
        {
            _border_vertices = new Vector3[border_cnt * 4];
            _border_uvs = new Vector2[border_cnt * 4];
            _border_colors = new Color[border_cnt * 4];
            _border_triangles = new int[border_cnt * 6];
            _border_last_update_count = border_cnt;
        }
        var count = 0;
        for (var n0 = 0; n0 < _border_rc_key_list.Count; n0++)
        {
            var key = _border_rc_key_list[n0];
            var info = _border_dic[key];
            var (r, c) = (_border_rc_cells[n0].x, _border_rc_cells[n0].y);
            for (var s = 0; s < 6; s++)
            {
                if (!Bit(info.border_list, s)) continue;
                var mode = ModeFromBits(info.border_mode_list, info.border_mode_second_list, s);
                _CreateOneBorder(r, c, s, info.color_type, count++, mode, (info.border_dir >> s) & 1);
            }
        }
        // Indices left from a larger border would draw old strips, so the tail is zeroed into
        // triangles without area at vertex 0.
        Array.Clear(_border_triangles!, count * 6, _border_triangles!.Length - count * 6);
        _border_mesh.Clear();
        _border_mesh.SetVertices(_border_vertices, 0, _border_vertices.Length);
        _border_mesh.SetUVs(0, _border_uvs!, 0, _border_uvs!.Length);
        _border_mesh.SetTriangles(_border_triangles, 0, _border_triangles.Length);
        _border_mesh.SetColors(_border_colors!, 0, _border_colors!.Length);
    }

    private Color BorderColor(int color_type)
    {
        if (EDITOR_USE)
        {
            var p = (Color)Entry(_editor_color_arr, color_type, "editor border");
            return new Color(p.r, p.g, p.b, p.a * _fix_value);
        }
        var col = Entry(hex_border_color_arr, color_type, "border");
        var f = Entry(hex_border_color_arr_fix, color_type, "border alpha");
        // _fix_value moves the alpha factor from f.x to f.y. Entry 2 starts with alpha 0.5 and the
        // range 0.8 to 1, so a _fix_value of 0.5 gives the factor 0.9 and alpha 0.45.
        return new Color(col.r, col.g, col.b, col.a * (f.x + (f.y - f.x) * _fix_value));
    }

    private static Vector2 Corner(int i)
    {
        // The double modulo accepts negative indices: s - 2 for side 0 is -2, which wraps to
        // corner 4.
        i = ((i % 6) + 6) % 6;
        return new Vector2(_border_hex_vertex_x[i], _border_hex_vertex_z[i]);
    }

    private void _CreateOneBorder(int r, int c, int s, int color_type, int order, int mode, int dir)
    {
        var o = 4 * order;
        // Columns are 4 apart and even columns sit 2 further along z: row 1, column 1 starts at
        // (4, 4) and row 1, column 2 at (8, 6).
        var origin = new Vector2(4f * c, c % 2 == 0 ? 4f * r + 2f : 4f * r);
        var centre = new Vector2(2.625f, 2f);
        var col = BorderColor(color_type);
        for (var i = 0; i < 2; i++)
        {
            for (var k = 0; k < 2; k++)
            {
                Vector2 p, q;
                if (k == 0)
                {
                    p = Corner(s);
                    q = mode is BORDER_LEFT or BORDER_BOTH ? Corner(s + 1) : centre;
                }
                else
                {
                    p = Corner(s - 1);
                    q = mode is BORDER_RIGHT or BORDER_BOTH ? Corner(s - 2) : centre;
                }
                // At i = 0 the point lies beyond p by half the distance from q, at i = 1 halfway
                // towards q, so the strip straddles the edge. Side 1 in BORDER_LADER mode with k =
                // 0 has p = (1.25, 0) and q = (2.625, 2), giving (0.5625, -1) and (1.9375, 1)
                // before the origin is added.
                var pos = origin + (1.5f - i) * p + (i - 0.5f) * q;
                var v = o + 2 * i + k;
                _border_vertices![v] = new Vector3(pos.x, 0, pos.y);
                // BORDER_RIGHT starts from the middle band but is moved a whole band by dir: v
                // runs from 0.625 to 0.9375 for dir 0 and from 0 to 0.3125 for dir 1.
                var (vBase, l) = mode switch
                {
                    BORDER_LADER => (_border_uv_start_v[0], i),
                    BORDER_LEFT => (_border_uv_start_v[1], i),
                    BORDER_BOTH => (_border_uv_start_v[2], i),
                    _ => (_border_uv_start_v[1], i + 1 - 2 * dir),
                };
                // dir chooses the half of the texture's width, so u runs from 0 to 0.5 for dir 0
                // and from 0.5 to 1 for dir 1.
                _border_uvs![v] = new Vector2(0.5f * (dir + k), vBase + l * _border_uv_height);
                _border_colors![v] = col;
            }
        }
        var t = 6 * order;
        _border_triangles![t] = o;
        _border_triangles[t + 1] = o + 3;
        _border_triangles[t + 2] = o + 1;
        _border_triangles[t + 3] = o;
        _border_triangles[t + 4] = o + 2;
        _border_triangles[t + 5] = o + 3;
    }

    private void _Release_Border()
    {
        // _RefrashBound_Normal builds nothing before the border material has arrived, so until
        // then it has left no records to release.
        if (!_border_is_init) return;
        foreach (var b in _border_dic.Values) _border_render_info_pool.Recycle(b);
        _border_dic.Clear();
        _border_rc_key_list.Clear();
        _border_rc_cells.Clear();
        border_cnt = 0;
        _border_last_update_count = 0;
        _border_vertices = null;
        _border_mesh?.Clear();
    }
}
