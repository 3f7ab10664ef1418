/*
 * Keeps one highlighted group of cells and turns it into a mesh placed at the group's centre.
 * ShowHighLight only stores the request and marks it dirty; Update_HighLight, called from Update,
 * has RefrashHighLight build the mesh, then shows the object and sets its scale. The build waits
 * for the highlight material, and the dirty flag survives that wait. Vertices are stored relative
 * to the centre, so scaling the object makes the group swell around that point.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace GameEngine.SceneNS;

/// <summary>The highlight of a group of cells: optionally a quad per cell, a strip along every side that leaves the group, and a scale pulse.</summary>
public sealed partial class HexShowHelper
{
    /// <summary>
    /// Indexed by side number, with offsets inside the cell's box: x and w place the strip across,
    /// z is its start in depth, and u, uw and v cut the matching piece from the texture. Sides 0 to
    /// 2 lie in the half from z = 0, sides 3 to 5 in the half from z = 2.
    /// </summary>
    private static readonly (float x, float w, float z, float u, float uw, float v)[] HlSides =
    [
        (3.732f, 1.538f, 0, 0.707f, 0.293f, 0), (1.538f, 2.174f, 0, 0.293f, 0.414f, 0), (0, 1.538f, 0, 0, 0.293f, 0),
        (0, 1.538f, 2, 0, 0.293f, 0.5f), (1.538f, 2.174f, 2, 0.293f, 0.414f, 0.5f), (3.732f, 1.538f, 2, 0.707f, 0.293f, 0.5f),
    ];

    private Vector3 _hl_center;
    private Vector2Int[] _hl_rc_list = [];
    private readonly HashSet<Vector2Int> _hl_set = new();
    private readonly Dictionary<Vector2Int, List<int>> _hl_border_dic = new();
    private readonly List<Vector2Int> _hl_border_keys = new();
    private int _hl_border_cnt;
    private int _hl_last_border_cnt = -1;
    private int _hl_last_blink_cnt = -1;
    private bool _hl_show;
    private bool _hl_dirty;
    private bool _hl_blink_range;
    private float _highlightScaleMin = 1f;
    private float _highlightScaleMax = 1.05f;
    private float _highlightFadeSpeed = 0.1f;
    private bool _need_hlscale = true;
    private Vector3[] _hl_vertices = [];
    private Vector2[] _hl_uvs = [];
    private Color[] _hl_colors = [];
    private int[] _hl_triangles = [];

    internal Mesh? HighLightMesh => _hl_go?.GetComponent<MeshFilter>()?.sharedMesh;

    internal SceneObject? HighLightObject => _hl_go;

    public void ShowHighLight(int center_r, int center_c, Vector2Int[]? hl_rc_list, bool blink_range)
    {
        _hl_blink_range = blink_range;
        _hl_show = true;
        _hl_dirty = true;
        _hl_center = HexBase.RCToHPos(center_r, center_c);
        // The caller's array is kept by reference and read again when the mesh is built, while
        // _hl_set is filled now; changing the array in between would make the two disagree. A null
        // or empty list falls back to the centre cell.
        _hl_rc_list = hl_rc_list is { Length: > 0 } ? hl_rc_list : [new Vector2Int(center_r, center_c)];
        // Larger groups swell less: one cell gives 1.09, and from nine cells on the limit stays at
        // 1.01. The fade speed equals the scale span, so a sweep from minimum to maximum takes one
        // unit of WorldTime.now whatever the span.
        _highlightScaleMax = MathF.Max(1.01f, 1.1f - 0.01f * _hl_rc_list.Length);
        _highlightFadeSpeed = _highlightScaleMax - _highlightScaleMin;
        _hl_set.Clear();
        foreach (var c in _hl_rc_list) _hl_set.Add(c);
    }

    public void ShowHighLightRange(int center_r, int center_c, int range) =>
        ShowHighLight(center_r, center_c, HexBase.GetRangeRC(center_r, center_c, 0, range), true);

    public void ClearHighLight()
    {
        _hl_show = false;
        _hl_dirty = false;
        if (EngineObject.IsAlive(_hl_go)) _hl_go!.SetActive(false);
    }

    public void SetHighLightNeedScale(bool need_scale) => _need_hlscale = need_scale;

    private void Update_HighLight()
    {
        if (!_is_init || !_hl_show || !EngineObject.IsAlive(_hl_go)) return;
        RefrashHighLight();
        if (!_hl_go!.activeSelf) _hl_go.SetActive(true);
        // With the pulse switched off the object keeps the scale it last had.
        if (!_need_hlscale) return;
        var len = _highlightScaleMax - _highlightScaleMin;
        var s = _highlightScaleMin + PingPong(WorldTime.now * _highlightFadeSpeed, len);
        _hl_go.transform.localScale = new Vector3(s, 1, s);
    }

    /// <summary>
    /// Folds t into a triangle wave between 0 and length. With length 0.09, t = 0.12 is past the
    /// peak by 0.03 and gives 0.06; a negative t is first moved up by a full period.
    /// </summary>
    private static float PingPong(float t, float length)
    {
        if (length <= 0) return 0;
        var m = t % (2 * length);
        if (m < 0) m += 2 * length;
        return length - MathF.Abs(m - length);
    }

    private void RefrashHighLight()
    {
        if (!_hl_ready || !_hl_show || !_hl_dirty || !EngineObject.IsAlive(_hl_go)) return;
        _hl_dirty = false;
        var mesh = HighLightMesh!;
        _hl_go!.transform.localPosition = new Vector3(_hl_center.x, 0.11f, _hl_center.z);
        mesh.Clear();
        _hl_border_dic.Clear();
        _hl_border_keys.Clear();
        _hl_border_cnt = 0;
        foreach (var cell in _hl_rc_list)
        {
            var ring = HexBase.GetDistRC(cell.x, cell.y, 1);
            for (var k = 0; k < 6; k++)
            {
                // Testing against the set leaves out sides shared by two cells of the group. A
                // cell listed twice adds its sides twice, and _hl_border_cnt counts them both
                // times.
                if (_hl_set.Contains(ring[k])) continue;
                if (!_hl_border_dic.TryGetValue(cell, out var sides))
                {
                    sides = new List<int>();
                    _hl_border_dic[cell] = sides;
                    _hl_border_keys.Add(cell);
                }
                sides.Add(5 - k);
                _hl_border_cnt++;
            }
        }
        var h = _hl_blink_range ? _hl_rc_list.Length : 0;
        var b = _hl_border_cnt;
        // The arrays are remade whenever either count changes, so they fit exactly and the loops
        // below overwrite every slot; no old quad can remain at the end.
        if (h != _hl_last_blink_cnt || b != _hl_last_border_cnt)
        {
            var n = h + b;
            _hl_vertices = new Vector3[n * 4];
            _hl_uvs = new Vector2[n * 4];
            _hl_colors = new Color[n * 4];
            _hl_triangles = new int[n * 6];
            _hl_last_blink_cnt = h;
            _hl_last_border_cnt = b;
        }
        var order = 0;
        for (var q = 0; q < h; q++)
        {
            var cell = _hl_rc_list[q];
            var bz = BoxZ(cell.x, cell.y);
            HlQuad(order++, 4f * cell.y, 5.25f, bz, 4f, (0, 1, 0, 1));
        }
        foreach (var cell in _hl_border_keys)
        {
            var bz = BoxZ(cell.x, cell.y);
            foreach (var side in _hl_border_dic[cell])
            {
                (float x, float w, float z, float u, float uw, float v) t = side is >= 0 and < 6 ? HlSides[side] : (0f, 0f, 0f, 0f, 1f, 0f);
                // A strip is 2 deep, half of the cell's box, and therefore takes 0.5 of the
                // texture's height.
                HlQuad(order++, 4f * cell.y + t.x, t.w, bz + t.z, 2f, (t.u, t.uw, t.v, 0.5f));
            }
        }
        mesh.SetVertices(_hl_vertices, 0, _hl_vertices.Length);
        mesh.SetUVs(0, _hl_uvs, 0, _hl_uvs.Length);
        mesh.SetTriangles(_hl_triangles, 0, _hl_triangles.Length);
        mesh.SetColors(_hl_colors, 0, _hl_colors.Length);
    }

    private static float BoxZ(int r, int c) => c % 2 == 0 ? 4f * r + 2f : 4f * r;

    private void HlQuad(int order, float x0, float w, float z0, float depth, (float u, float uw, float v, float vh) tex)
    {
        var o = 4 * order;
        for (var i = 0; i < 2; i++)
        {
            for (var j = 0; j < 2; j++)
            {
                _hl_vertices[o + 2 * i + j] = new Vector3(x0 + w * j - _hl_center.x, 0.01f, z0 + depth * i - _hl_center.z);
                _hl_uvs[o + 2 * i + j] = new Vector2(tex.u + tex.uw * j, tex.v + tex.vh * i);
                _hl_colors[o + 2 * i + j] = hlColor;
            }
        }
        var t = 6 * order;
        _hl_triangles[t] = o;
        _hl_triangles[t + 1] = o + 3;
        _hl_triangles[t + 2] = o + 1;
        _hl_triangles[t + 3] = o;
        _hl_triangles[t + 4] = o + 2;
        _hl_triangles[t + 5] = o + 3;
    }
}
