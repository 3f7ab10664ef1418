/*
 * Owns the overlay's scene objects, materials and cell data, and decides when its meshes are
 * rebuilt. Attach creates the objects and requests three materials; PushOneHexInfo stores cells,
 * and RefrashBound picks the window to draw. Rebuilds go through _RefrashBound_Normal, which
 * either does the whole job, cells first and borders after, or raises the update flags so that
 * Update or a material's arrival tries again. Release empties the data but keeps objects and
 * materials for another Attach, while Destroy also gives those back.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.ResNS;
using Plugins.Base;

namespace GameEngine.SceneNS;

/// <summary>
/// The hex territory overlay: per-cell information pushed by Lua, drawn as one quad per cell of the window
/// (multi cells add a secondary quad after all main quads) with colours from the game tables or the editor
/// palettes. Rebuilds wait until the material has arrived and the overlay is visible. Colour indices from Lua
/// outside a table read entry 0 with one error line.
/// </summary>
public sealed partial class HexShowHelper
{
    public const string grid_mat_name = "scene/GridScene/mat/hex_mat.assetbundle";
    public const string grid_border_mat_name = "scene/GridScene/mat/hex_border_mat.assetbundle";
    public const string grid_hl_mat_name = "scene/GridScene/mat/hex_mat_hl.assetbundle";
    public const string HEX_SHADER = "GridMap/grid_map_hex";
    public const byte GRID_TYPE_NONE = 0;
    public const byte GRID_TYPE_SINGLE = 1;
    public const byte GRID_TYPE_MULTI = 2;
    public const byte GRID_TYPE_BUILD_SINGLE = 3;
    public const byte GRID_TYPE_BUILD_MULTI = 4;
    public const byte GRID_TYPE_WATER = 5;
    /// <summary>
    /// The UV types double as indices into hex_uv_arr, so these numbers and that array's order must
    /// stay matched.
    /// </summary>
    public const int UV_TYPE_MAIN_BUILD = 0;
    public const int UV_TYPE_MAIN = 1;
    public const int UV_TYPE_SUB = 2;
    public const int UV_TYPE_WATER = 3;

    private static HexShowHelper? s_Instance;

    /// <summary>
    /// The Base_ arrays must stay above the tables built from them: static initialisers run in
    /// textual order, and Thirteen would otherwise receive null.
    /// </summary>
    private static readonly Color[] Base_border = [new(1, 1, 1, 0.5f), new(0.14f, 0.375f, 0, 0.5f), new(0.87f, 0.25f, 0.17f, 0.5f), new(0.14f, 0.48f, 0.8f, 0.6f), new(0.84f, 0.85f, 0.29f, 0.75f), new(0.29f, 0.93f, 0.93f, 0.75f), new(0.96f, 0.63f, 0.08f, 0.75f)];
    private static readonly Color[] Base_color = [new(0.85f, 0.85f, 0.85f, 0.2f), new(0.14f, 0.375f, 0.125f, 0.3f), new(0.96f, 0.4f, 0.33f, 0.3f), new(0.14f, 0.48f, 0.8f, 0.3f), new(0.76f, 0.76f, 0.4f, 0.3f), new(0.11f, 0.35f, 0.35f, 0.3f), new(0.16f, 0.18f, 0.07f, 0.3f)];
    private static readonly Color[] Base_hold = [new(1, 1, 1, 0.06f), new(0.14f, 0.375f, 0.125f, 0.75f), new(0.87f, 0.25f, 0.17f, 0.5f), new(0.14f, 0.48f, 0.8f, 0.5f), new(0.63f, 0.64f, 0.22f, 0.75f), new(0.22f, 0.7f, 0.7f, 0.5f), new(0.96f, 0.63f, 0.08f, 0.5f)];
    /// <summary>
    /// Entries 1 to 6 have alpha 0, and CellColor only multiplies alpha, so outside editor mode
    /// such secondary quads stay fully transparent until SetColorDefine supplies another value.
    /// </summary>
    private static readonly Color[] Base_sub = [new(1, 1, 1, 0.06f), new(0.54f, 1, 0.24f, 0), new(0.96f, 0.2f, 0.12f, 0), new(0.14f, 0.48f, 1, 0), new(0.63f, 0.64f, 0.22f, 0), new(0.22f, 0.7f, 0.7f, 0), new(0.96f, 0.63f, 0.08f, 0)];

    /// <summary>
    /// Entry 0 is kept once and entries 1 to 6 come back as 7 to 12, so entry 8 starts out equal to
    /// entry 2. The slots are independent afterwards: changing entry 2 through SetColorDefine
    /// leaves entry 8 as it was.
    /// </summary>
    private static Color[] Thirteen(Color[] seven) => [seven[0], .. seven[1..], .. seven[1..]];

    /// <summary>
    /// Gives the alpha range for the same 13 slots, x being the factor at _fix_value 0 and y the
    /// factor at 1. It repeats as Thirteen does: e1 and e2 fill slots 1 and 2 and again 7 and 8.
    /// Both tables need equal length, since CellColor and BorderColor read them with one index.
    /// </summary>
    private static Vector2[] Fix(Vector2 e0, Vector2 e1, Vector2 e2, Vector2 rest) => [e0, e1, e2, rest, rest, rest, rest, e1, e2, rest, rest, rest, rest];

    public static readonly Color[] hex_border_color_arr = Thirteen(Base_border);
    public static readonly Vector2[] hex_border_color_arr_fix = Fix(new(1, 1), new(1, 1), new(0.8f, 1), new(0.8f, 1));
    public static readonly Color[] hex_color_arr = Thirteen(Base_color);
    public static readonly Vector2[] hex_color_arr_fix = Fix(new(1, 1), new(0, 1), new(0, 1), new(0, 1));
    public static readonly Color[] hex_hold_color_arr = Thirteen(Base_hold);
    public static readonly Vector2[] hex_hold_color_arr_fix = Fix(new(1, 1), new(0.65f, 1), new(0.8f, 1.3f), new(0.8f, 1.3f));
    public static readonly Color[] hex_sub_color_arr = Thirteen(Base_sub);
    public static readonly Vector2[] hex_sub_color_arr_fix = Fix(new(1, 1), new(1, 1.25f), new(1, 4), new(1, 1));
    public static readonly Color[] water_color_arr = [new(1, 1, 1, 0.06f), new(0.12f, 0.46f, 0.9f, 0.2f)];
    /// <summary>
    /// Each entry is start u, start v, width and height of one quarter of the texture.
    /// </summary>
    public static readonly Vector4[] hex_uv_arr = [new(0, 0, 0.5f, 0.5f), new(0, 0.5f, 0.5f, 0.5f), new(0.5f, 0, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f, 0.5f)];
    public static Color defaultHighLightColor = new(1, 1, 0.86f, 0.1f);

    private readonly Color32[] _editor_area_color_arr = Palette("2080FFFF", "FF2080FF", "FFFF20FF", "4080FFFF", "FF4080FF", "FFFF40FF", "8080FFFF", "FF8080FF", "FFFF80FF", "00FF00FF");
    private readonly Color32[] _editor_color_arr = Palette("37FF46FF", "FF7EFFFF", "C8CBBAFF", "5900FFFF", "FF58FFFF", "6DFF00FF", "FF0000FF", "FF7300FF",
        "00FFFFFF", "8058FFFF", "0058FFFF", "00FF00FF", "FFFF00FF", "0000C3FF", "0000A5FF", "000087FF");

    private bool _is_init;
    /// <summary>
    /// Raised when a rebuild is wanted or had to be put off; _border_need_update is its partner for
    /// the border. While either is set _RefrashBound_Normal does nothing, so callers that want a
    /// rebuild at once clear both first.
    /// </summary>
    private bool _need_update;
    private bool _is_visible;
    private bool _border_is_init;
    private bool _border_need_update;
    private bool _border_is_visible;
    /// <summary>
    /// The window last asked for, with inclusive maxima. Postponed rebuilds reuse it, and Release
    /// sets it back to -1 so that the next real window counts as new.
    /// </summary>
    private int last_min_r = -1, last_min_c = -1, last_max_r = -1, last_max_c = -1;
    private SceneObject? _container_go;
    private SceneObject? _grid_go;
    private SceneObject? _border_grid_go;
    private SceneObject? _hl_go;
    private Mesh? _mesh;
    private MeshRenderer? _renderer;
    private MeshRenderer? _border_renderer;
    private Vector3[]? _vertices;
    private Vector2[]? _uvs;
    private Color[]? _colors;
    private int[]? _triangles;
    /// <summary>
    /// Holds a SetShowTop request made before both materials were ready; _hex_show_top_seted tells
    /// that one is waiting for OnMat to carry out.
    /// </summary>
    private bool _hex_show_top;
    private bool _hex_show_top_seted;
    private readonly Dictionary<int, HEX_RC_INFO> _hex_info_dic = new();
    private readonly BetterList<HEX_RENDER_INFO> _main_hex_list = new();
    private readonly BetterList<HEX_RENDER_INFO> _sub_hex_list = new();
    /// <summary>
    /// The number of quads the cell arrays have room for, which can exceed the number drawn.
    /// </summary>
    private int _last_update_count;
    private bool _water_11_link, _water_12_link;
    private float _fix_value = 1f;
    /// <summary>
    /// The delegates are kept because CancelLoadRes is given the same callback that LoadRes
    /// received.
    /// </summary>
    private ResManager.LoadFinished? _onCellMat, _onBorderMat, _onHlMat;
    private bool _cell_loading, _border_loading, _hl_loading, _hl_ready;
    private Color hlColor = defaultHighLightColor;

    public static HexShowHelper instance => s_Instance ??= new HexShowHelper();

    public static bool ExistsInstance => s_Instance != null;

    /// <summary>
    /// The next read of instance creates a fresh helper, so code that only wants to know whether
    /// one is there should ask ExistsInstance.
    /// </summary>
    public static void InstanceDestroy()
    {
        s_Instance?.Destroy();
        s_Instance = null;
    }

    public bool EDITOR_USE { get; set; }

    internal Mesh? CellMesh => _mesh;

    internal int QuadCapacity => _last_update_count;

    internal int MainCount => _main_hex_list.Count;

    internal int SubCount => _sub_hex_list.Count;

    internal int RebuildCount { get; private set; }

    internal Material? CellMaterial => _renderer?.sharedMaterial;

    /// <summary>
    /// Reads each string as four two-digit hexadecimal bytes in the order red, green, blue, alpha,
    /// so "80" becomes 128. A shorter string or another character throws while the helper is being
    /// created.
    /// </summary>
    private static Color32[] Palette(params string[] hex) =>
        hex.Select(h => new Color32(Convert.ToByte(h[..2], 16), Convert.ToByte(h[2..4], 16), Convert.ToByte(h[4..6], 16), Convert.ToByte(h[6..8], 16))).ToArray();

    /// <summary>
    /// Keeps a bad index from stopping a rebuild halfway. The table must have at least one entry,
    /// as slot 0 is the fallback.
    /// </summary>
    private static T Entry<T>(T[] table, int index, string what)
    {
        if (index >= 0 && index < table.Length) return table[index];
        BaseLogger.Error($"hex overlay: {what} colour index {index} is outside 0..{table.Length - 1}; entry 0 is used");
        return table[0];
    }

    private void Init()
    {
        _container_go = new SceneObject("Container");
        // The container stays inactive until Attach has given it a parent and a place.
        _container_go.SetActive(false);
        _grid_go = MeshChild("HexShow", 0.1f, out _mesh, out _renderer);
        _border_grid_go = MeshChild("HexBorderShow", 0.1f, out _border_mesh, out _border_renderer);
        _hl_go = MeshChild("HexHighLight", 0.15f, out _, out _);
        _onCellMat = r => OnMat(r, 0);
        _onBorderMat = r => OnMat(r, 1);
        _onHlMat = r => OnMat(r, 2);
        // The flags are set before the requests go out, so a callback that ran inside LoadRes
        // would still leave its own flag cleared.
        _cell_loading = _border_loading = _hl_loading = true;
        ResManager.Instance.LoadRes(grid_mat_name, _onCellMat, null, LoadPriority.Normal, false);
        ResManager.Instance.LoadRes(grid_border_mat_name, _onBorderMat, null, LoadPriority.Normal, false);
        ResManager.Instance.LoadRes(grid_hl_mat_name, _onHlMat, null, LoadPriority.Normal, false);
    }

    /// <summary>
    /// The child starts inactive: OnMat shows the cell and border objects once their material is
    /// there, and Update_HighLight shows the highlight. The mesh is marked dynamic because it is
    /// refilled on each rebuild.
    /// </summary>
    private SceneObject MeshChild(string name, float y, out Mesh mesh, out MeshRenderer renderer)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(_container_go!.transform, false);
        o.transform.localPosition = new Vector3(0, y, 0);
        o.SetActive(false);
        mesh = new Mesh();
        mesh.MarkDynamic();
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        renderer = o.AddComponent<MeshRenderer>();
        return o;
    }

    private void OnMat(LoadResult lr, int which)
    {
        var renderer = which switch { 0 => _renderer, 1 => _border_renderer, _ => _hl_go?.GetComponent<MeshRenderer>() };
        if (which == 0) _cell_loading = false;
        else if (which == 1) _border_loading = false;
        else _hl_loading = false;
        // If the renderer is gone by the time the material arrives, nothing here will use it, so
        // its reference is given back at once.
        if (!EngineObject.IsAlive(renderer))
        {
            if (lr.item != null) lr.item.ReleaseRef();
            return;
        }
        // Without a material the ready flag stays false. For the cells or the border that means
        // rebuilds keep being put off.
        if (lr.item?.res is not Material m) return;
        // The renderer gets its own copy, so the render queue that SetShowTop changes is not
        // changed on the loaded material.
        renderer!.sharedMaterial = new Material(m);
        switch (which)
        {
            case 0:
                _is_init = true;
                // Applies the visibility chosen while the material was still loading, when
                // SetVisible could only remember it.
                _grid_go!.SetActive(_is_visible);
                break;
            case 1:
                _border_is_init = true;
                _border_grid_go!.SetActive(_border_is_visible);
                break;
            default:
                _hl_ready = true;
                // A highlight requested before its material came is built now; Update_HighLight
                // makes it visible.
                RefrashHighLight();
                break;
        }
        if (_hex_show_top_seted && _is_init && _border_is_init)
        {
            _hex_show_top_seted = false;
            SetShowTop(_hex_show_top);
        }
        // Whichever of the two materials comes first finds the other missing, so
        // _RefrashBound_Normal raises a flag again and the second arrival does the rebuild.
        if ((which == 0 && _need_update) || (which == 1 && _border_need_update))
        {
            _need_update = _border_need_update = false;
            _RefrashBound_Normal(last_min_r, last_min_c, last_max_r, last_max_c);
        }
    }

    /// <summary>
    /// Attaching again moves the existing objects and, through Release, drops the old scene's
    /// cells, window and highlight. Cell information must therefore be pushed after this call, not
    /// before.
    /// </summary>
    public void Attach(SceneObject parent)
    {
        if (!EngineObject.IsAlive(_container_go)) Init();
        var t = _container_go!.transform;
        t.SetParent(parent.transform, false);
        t.localPosition = new Vector3(0, 0.1f, 0);
        t.localScale = Vector3.one;
        t.localRotation = Quaternion.identity;
        _container_go.SetActive(true);
        Release();
    }

    public void Release()
    {
        // Before the cell material has arrived this does nothing, so cells and a window set during
        // loading are kept, even across another Attach.
        if (!_is_init) return;
        _hex_info_dic.Clear();
        _main_hex_list.Clear();
        _sub_hex_list.Clear();
        _mesh?.Clear();
        _last_update_count = 0;
        _vertices = null;
        _Release_Border();
        ReleaseHighLight();
        last_min_r = last_min_c = last_max_r = last_max_c = -1;
    }

    public void Destroy()
    {
        // Release relies on _is_init and _border_is_init, so it has to run before the flags are
        // reset further down.
        Release();
        foreach (var o in new[] { _grid_go, _border_grid_go, _hl_go })
        {
            if (EngineObject.IsAlive(o)) EngineObject.DestroyNow(o);
        }
        // Give reads the ready and loading flags, so these calls must also come before the resets.
        // A part that is ready returns its resource reference, a part still loading cancels its
        // request, and a part whose load failed does neither.
        Give(grid_mat_name, _is_init, _cell_loading, _onCellMat);
        Give(grid_border_mat_name, _border_is_init, _border_loading, _onBorderMat);
        Give(grid_hl_mat_name, _hl_ready, _hl_loading, _onHlMat);
        _is_init = _border_is_init = _hl_ready = false;
        _cell_loading = _border_loading = _hl_loading = false;
        _grid_go = _border_grid_go = _hl_go = null;
        _renderer = _border_renderer = null;
        if (_mesh != null) EngineObject.DestroyNow(_mesh);
        _mesh = null;
        if (_border_mesh != null) EngineObject.DestroyNow(_border_mesh);
        _border_mesh = null;
        if (EngineObject.IsAlive(_container_go)) EngineObject.DestroyNow(_container_go);
        _container_go = null;
    }

    private static void Give(string path, bool ready, bool loading, ResManager.LoadFinished? cb)
    {
        if (ready) ResManager.Instance.ReleaseResRef(path);
        else if (loading && cb != null) ResManager.Instance.CancelLoadRes(path, cb);
    }

    /// <summary>
    /// A second push for the same cell replaces the first. Nothing is redrawn by this alone; the
    /// change shows at the next rebuild.
    /// </summary>
    public void PushOneHexInfo(int r, int c, byte grid_type, byte main_color_type, byte sub_color_type) =>
        _hex_info_dic[IRCConverter.GetRCIndex(r, c)] = new HEX_RC_INFO(grid_type, main_color_type, sub_color_type);

    public void ClearHexInfo() => _hex_info_dic.Clear();

    /// <summary>
    /// The maxima are exclusive for the cells stored here: 0, 0 to 2, 2 pushes four cells. The same
    /// numbers are then remembered as the drawn window, whose maxima are inclusive.
    /// </summary>
    public void FillHexInfo(int min_r, int min_c, int max_r, int max_c, byte grid_type, byte main_color_type, byte sub_color_type)
    {
        for (var r = min_r; r < max_r; r++)
        {
            for (var c = min_c; c < max_c; c++) PushOneHexInfo(r, c, grid_type, main_color_type, sub_color_type);
        }
        (last_min_r, last_min_c, last_max_r, last_max_c) = (min_r, min_c, max_r, max_c);
        _need_update = _border_need_update = false;
        _RefrashBound_Normal(min_r, min_c, max_r, max_c);
    }

    /// <summary>
    /// Newly pushed cells do not count as a change of window, so after pushing into the same window
    /// the caller must pass force or call ForceRefrash.
    /// </summary>
    public void RefrashBound(int min_r, int min_c, int max_r, int max_c, bool force)
    {
        // The same window again keeps a rebuild that still waits for the materials or visibility.
        if (!force && min_r == last_min_r && min_c == last_min_c && max_r == last_max_r && max_c == last_max_c) return;
        _need_update = _border_need_update = false;
        (last_min_r, last_min_c, last_max_r, last_max_c) = (min_r, min_c, max_r, max_c);
        _RefrashBound_Normal(min_r, min_c, max_r, max_c);
    }

    public void ForceRefrash() => _need_update = true;

    public void Update()
    {
        Update_HighLight();
        if (!_need_update && !_border_need_update) return;
        // Cleared first because _RefrashBound_Normal gives up when a flag is set. If a material or
        // visibility is still missing it raises them again, which repeats the attempt on each
        // Update.
        _need_update = _border_need_update = false;
        _RefrashBound_Normal(last_min_r, last_min_c, last_max_r, last_max_c);
    }

    public void SetVisible(bool is_visible)
    {
        if (_is_visible != is_visible)
        {
            _is_visible = is_visible;
            if (_is_init) _grid_go!.SetActive(is_visible);
        }
        if (_border_is_visible != is_visible)
        {
            _border_is_visible = is_visible;
            if (_border_is_init) _border_grid_go!.SetActive(is_visible);
        }
        // The flags are not cleared here, so if a rebuild is already waiting this call returns
        // without work and the next Update does it.
        if (_is_visible && _border_is_visible) _RefrashBound_Normal(last_min_r, last_min_c, last_max_r, last_max_c);
    }

    public void SetShowTop(bool top_state)
    {
        if (!_is_init || !_border_is_init)
        {
            _hex_show_top = top_state;
            _hex_show_top_seted = true;
            return;
        }
        if (_renderer?.sharedMaterial != null && _border_renderer?.sharedMaterial != null)
        {
            // The border stays one queue step above the cells in both states, which keeps the
            // order between the two layers.
            _renderer.sharedMaterial.renderQueue = top_state ? 3500 : 2449;
            _border_renderer.sharedMaterial.renderQueue = top_state ? 3501 : 2450;
        }
        // The limit is set on the shader object found by name, not on this overlay's own material
        // copies.
        var shader = ShaderMgr.Instance.FindShader(HEX_SHADER);
        if (shader != null) shader.maximumLod = top_state ? 0 : 300;
    }

    /// <summary>
    /// The tables are static, so the new colour holds for later helpers too. It is copied into
    /// vertices only during a rebuild, and none is requested here; an unknown define_name is
    /// ignored without a message.
    /// </summary>
    public static void SetColorDefine(string define_name, int color_type, float r, float g, float b, float a)
    {
        var table = define_name switch
        {
            "hex_border_color" => hex_border_color_arr,
            "hex_color" => hex_color_arr,
            "hex_hold_color" => hex_hold_color_arr,
            "hex_sub_color" => hex_sub_color_arr,
            _ => null,
        };
        if (table == null) return;
        if (color_type < 0 || color_type >= table.Length)
        {
            BaseLogger.Error($"hex overlay: colour entry {color_type} of {define_name} is outside 0..{table.Length - 1}");
            return;
        }
        table[color_type] = new Color(r, g, b, a);
    }

    public void SetEditorColorDefine(int sub_color_type, Color32 color)
    {
        if (sub_color_type < 0 || sub_color_type >= _editor_color_arr.Length)
        {
            BaseLogger.Error($"hex overlay: editor colour entry {sub_color_type} is outside 0..{_editor_color_arr.Length - 1}");
            return;
        }
        _editor_color_arr[sub_color_type] = color;
    }

    /// <summary>
    /// The value is not clamped; 0 and 1 select the two ends of each alpha range. Alpha is stored
    /// in the vertex colours, so a rebuild is needed for it to show, and Update runs it.
    /// </summary>
    public void SetAlphaFixValue(float fix_value)
    {
        _fix_value = fix_value;
        _need_update = true;
    }

    public void SetWaterLink(bool water_11_link, bool water_12_link)
    {
        _water_11_link = water_11_link;
        _water_12_link = water_12_link;
        _need_update = true;
    }

    /// <summary>
    /// HlQuad writes the colour into the vertices, so a highlight already built keeps its old
    /// colour until ShowHighLight makes it dirty again.
    /// </summary>
    public void SetHighLightColor(Color color) => hlColor = color;

    public void SetHighLightDefaultColor() => hlColor = defaultHighLightColor;

    private void ReleaseHighLight()
    {
        ClearHighLight();
        _hl_rc_list = [];
        _hl_set.Clear();
        HighLightMesh?.Clear();
        // With -1 neither count can match, so the next highlight allocates its arrays anew.
        _hl_last_blink_cnt = _hl_last_border_cnt = -1;
    }

    private void _RefrashBound_Normal(int min_r, int min_c, int max_r, int max_c)
    {
        if (!_is_init || !_is_visible) _need_update = true;
        if (!_border_is_init || !_border_is_visible) _border_need_update = true;
        // The flags can be set by the two lines above or by the caller; in either case the old
        // meshes stay as they are until a later attempt succeeds.
        if (_need_update || _border_need_update || _mesh == null || _border_mesh == null) return;
        RebuildCount++;
        // This must come before both meshes are filled: it produces the quad lists and also the
        // border records that _RefrashBound_Border reads at the end.
        _CalcShowHex(min_r, min_c, max_r, max_c);
        _mesh.Clear();
        var n = _main_hex_list.Count + _sub_hex_list.Count;
        // Fewer quads reuse the larger arrays. Going from 10 quads to 6 keeps room for 40 vertices
        // and 60 indices.
        if (_last_update_count == 0 || _last_update_count < n || _vertices == null)
        {
            _vertices = new Vector3[n * 4];
            _uvs = new Vector2[n * 4];
            _colors = new Color[n * 4];
            _triangles = new int[n * 6];
            _last_update_count = n;
        }
        var order = 0;
        for (var i = 0; i < _main_hex_list.Count; i++)
        {
            var h = _main_hex_list[i];
            _CreateOneHex(h.r, h.c, h.uv_type, h.color_type, order++);
        }
        for (var i = 0; i < _sub_hex_list.Count; i++)
        {
            var h = _sub_hex_list[i];
            _CreateOneHex(h.r, h.c, h.uv_type, h.color_type, order++);
        }
        // Whole arrays are handed to the mesh, so indices beyond the last quad are zeroed to stop
        // old cells from being drawn. With room for 10 quads and 6 in use, indices 36 to 59 are
        // cleared.
        Array.Clear(_triangles!, order * 6, _triangles!.Length - order * 6);
        _mesh.SetVertices(_vertices, 0, _vertices.Length);
        _mesh.SetUVs(0, _uvs!, 0, _uvs!.Length);
        _mesh.SetTriangles(_triangles, 0, _triangles.Length);
        _mesh.SetColors(_colors!, 0, _colors!.Length);
        _RefrashBound_Border();
    }

    internal void _CalcShowHex(int min_r, int min_c, int max_r, int max_c)
    {
        _main_hex_list.Clear();
        _sub_hex_list.Clear();
        _CalcClearBorder();
        // Both maxima are included, so a window from 0, 0 to 2, 2 covers nine cells. The rising
        // scan order also decides which cell of an edge first receives the border direction bit.
        for (var r = min_r; r <= max_r; r++)
        {
            for (var c = min_c; c <= max_c; c++)
            {
                var info = _hex_info_dic.TryGetValue(IRCConverter.GetRCIndex(r, c), out var i) ? i : HEX_RC_INFO.nil;
                _CalcOneBorder(r, c, info);
                var mainUv = info.grid_type is 1 or 2 ? UV_TYPE_MAIN : UV_TYPE_MAIN_BUILD;
                switch (info.grid_type)
                {
                    case 0:
                        // A cell without a territory type is still drawn, with colour 0 whatever
                        // main colour it carries.
                        _main_hex_list.Add(new HEX_RENDER_INFO(r, c, UV_TYPE_MAIN, 0));
                        break;
                    case 2:
                    case 4:
                        _sub_hex_list.Add(new HEX_RENDER_INFO(r, c, UV_TYPE_SUB, info.sub_color_type));
                        _main_hex_list.Add(new HEX_RENDER_INFO(r, c, mainUv, info.main_color_type));
                        break;
                    case 5:
                        // Water takes its fill from sub_color_type, while its border is still
                        // decided by main_color_type in _CalcOneBorder.
                        _main_hex_list.Add(new HEX_RENDER_INFO(r, c, UV_TYPE_WATER, info.sub_color_type));
                        break;
                    default:
                        _main_hex_list.Add(new HEX_RENDER_INFO(r, c, mainUv, info.main_color_type));
                        break;
                }
            }
        }
    }

    private Color CellColor(int uv_type, int color_type)
    {
        if (EDITOR_USE)
        {
            if (uv_type == UV_TYPE_WATER)
            {
                // The tens choose the palette entry, wrapping after nine, and the units the shade.
                // Index 57 gives entry 5 darkened by 0.7 per channel, index 95 wraps to entry 0
                // darkened by 0.5, and a last digit of 9 gives the plain colour at alpha 0.4.
                var k = color_type / 10 - 9 * (color_type / 90);
                var e = (Color)Entry(_editor_area_color_arr, k, "editor water");
                var m = color_type % 10;
                return m == 9 ? new Color(e.r, e.g, e.b, 0.4f) : new Color(e.r - 0.1f * m, e.g - 0.1f * m, e.b - 0.1f * m, 0.8f);
            }
            var p = (Color)Entry(_editor_color_arr, color_type, "editor");
            // The secondary quad uses the inverted palette colour, so it stands out from a main
            // quad of the same index.
            return uv_type == UV_TYPE_SUB ? new Color(1 - p.r, 1 - p.g, 1 - p.b, _fix_value) : new Color(p.r, p.g, p.b, 0.5f * _fix_value);
        }
        if (uv_type == UV_TYPE_WATER) return Entry(water_color_arr, color_type, "water");
        var (table, fix) = uv_type switch
        {
            UV_TYPE_SUB => (hex_sub_color_arr, hex_sub_color_arr_fix),
            UV_TYPE_MAIN => (hex_color_arr, hex_color_arr_fix),
            _ => (hex_hold_color_arr, hex_hold_color_arr_fix),
        };
        var c = Entry(table, color_type, "cell");
        var f = Entry(fix, color_type, "cell alpha");
        // For the hold table, entry 2 starts with alpha 0.5 and the range 0.8 to 1.3; a _fix_value
        // of 0.5 gives the factor 1.05 and alpha 0.525.
        return new Color(c.r, c.g, c.b, c.a * (f.x + (f.y - f.x) * _fix_value));
    }

    private void _CreateOneHex(int r, int c, int uv_type, int color_type, int order)
    {
        var o = 4 * order;
        // Even columns are shifted by half a cell. _CreateOneBorder and BoxZ repeat this formula,
        // and strips and highlights only line up with the cells while all three agree.
        var b = c % 2 == 0 ? 4f * r + 2f : 4f * r;
        var rect = hex_uv_arr[uv_type];
        var col = CellColor(uv_type, color_type);
        for (var i = 0; i < 2; i++)
        {
            for (var j = 0; j < 2; j++)
            {
                var v = o + 2 * i + j;
                // A quad is 5.25 wide but columns are only 4 apart, so neighbouring quads overlap
                // by 1.25 where the slanted hex sides interlock. Row 1, column 3 covers x from 12
                // to 17.25 and z from 4 to 8.
                _vertices![v] = new Vector3(4f * c + 5.25f * j, 0, b + 4f * i);
                _uvs![v] = new Vector2(rect.x + rect.z * j, rect.y + rect.w * i);
                _colors![v] = col;
            }
        }
        var t = 6 * order;
        // Vertices are numbered along x first and then z, so both triangles share the diagonal
        // from o to o + 3 and run in the same winding direction.
        _triangles![t] = o;
        _triangles[t + 1] = o + 3;
        _triangles[t + 2] = o + 1;
        _triangles[t + 3] = o;
        _triangles[t + 4] = o + 2;
        _triangles[t + 5] = o + 3;
    }
}
