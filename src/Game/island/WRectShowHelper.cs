/*
 * Draws the coloured cell overlays of the island grid. Init builds the scene objects and requests
 * the materials, whose callbacks let drawing begin. The grid itself is delegated to one
 * WRectShowImpl_Island per island id, refreshed over the window that RefrashBound stores, with
 * EditorFeed pushing area marks beforehand. The highlight, range and item layers work differently:
 * their Show calls only record cells and raise the show and dirty flags, and Update later rebuilds
 * the mesh and activates the object. Destroy gives back the resource references taken by the
 * loads.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.ResNS;
using Plugins.Base;

namespace GameEngine.SceneNS;

/// <summary>
/// The island grid overlays under "WRECT_ROOT": the editor's per-island grid layers ("RectShow_Normal"), the
/// highlight, the build range with per-cell colours and the build-item layer. Each Lua layer rebuilds at most
/// once per frame, only when shown and dirty and once its material has arrived.
/// </summary>
public sealed class WRectShowHelper
{
    /// <summary>
    /// Grid and build range name the same material, and so do border and highlight. Init loads once
    /// per use and Destroy releases once per use, so a shared path takes two loads and two
    /// releases.
    /// </summary>
    public static string grid_mat_name = "scene/InnerScene/mat/rect_mat.assetbundle";
    public static string grid_br_mat_name = "scene/InnerScene/mat/rect_mat.assetbundle";
    public static string grid_border_mat_name = "scene/InnerScene/mat/rect_mat_hl.assetbundle";
    public static string grid_rl_mat_name = "scene/InnerScene/mat/rect_mat_hl.assetbundle";
    public static string grid_bi_mat_name = "scene/InnerScene/mat/rect_mat_bi.assetbundle";

    public static Color DefaultRectColor = new(0.62f, 0.79f, 0.94f, 0.3f);
    public static Color NormalColor = new(1, 0, 0, 0.3f);
    public static Color HightLightColor = new(0, 1, 0, 0.3f);
    public static Color defaultHighLightColor = new(1, 1, 0.86f, 1);
    public static Color defaultBuildRangeColor = new(1, 1, 0.86f, 0.1f);
    public static Color defaultBuildItemColor = new(1, 1, 0.86f, 0.1f);

    /// <summary>
    /// Palette for per-cell colours, addressed from 1: CellColor reads entry k - 1, so index 1
    /// gives the opaque pale blue and index 7 the half-transparent yellow.
    /// </summary>
    private static readonly Color[] BuildRectColor =
    [
        new(0.62f, 0.79f, 0.94f, 1), new(0, 1, 0, 1), new(1, 0, 0, 1), new(1, 1, 0, 1),
        new(0, 1, 0, 0.5f), new(0, 0, 1, 0.5f), new(1, 1, 0, 0.5f),
    ];

    private static WRectShowHelper? s_Instance;

    public static WRectShowHelper instance => s_Instance ??= new WRectShowHelper();

    public static bool ExistsInstance => s_Instance != null;

    /// <summary>One overlay mesh layer (highlight, build range, build items).</summary>
    private sealed class Layer
    {
        public readonly string path;
        public readonly float z;
        public SceneObject? go;
        public Mesh? mesh;
        public MeshRenderer? renderer;
        public Vector3[] vertices = [];
        public Vector2[] uvs = [];
        public Color[] colors = [];
        public int[] triangles = [];
        public bool init;
        public bool requested;
        public bool refHeld;
        public bool show;
        public bool dirty;
        public int island_id;
        /// <summary>
        /// With 1, CellColor looks each cell up in colorDic; with any other value the whole layer
        /// takes its single colour.
        /// </summary>
        public int type;
        public List<long>? rc_list;
        /// <summary>
        /// Maps a cell's IRC index, built with this layer's island_id, to a palette index counted
        /// from 1. ColourList refills it together with rc_list.
        /// </summary>
        public readonly Dictionary<long, int> colorDic = new();
        public int rc_cnt;
        public int last_rc_cnt;
        public readonly ResManager.LoadFinished onLoaded;

        public Layer(string path, float z, Action<Layer, LoadResult> loaded)
        {
            this.path = path;
            this.z = z;
            onLoaded = r => loaded(this, r);
        }
    }

    public bool EDITOR_USE;
    private SceneObject? _root_go;
    /// <summary>
    /// True while a window refresh is owed. RefrashBound sets it when it cannot draw yet, and
    /// Update then tries again on each call until the refresh goes through.
    /// </summary>
    private bool _need_update = true;
    private Vector2Int _lt_rc;
    private Vector2Int _rb_rc;

    private SceneObject? _normal_go;
    private Material? _normal_mat;
    private Material? _normal_bord_mat;
    private bool _is_normal_init;
    private bool _is_normal_bord_init;
    private bool _is_normal_visible = true;
    private readonly Dictionary<int, WRectShowImpl_Island> _normal_impl_dic = new();

    private readonly Layer _hl;
    private readonly Layer _br;
    private readonly Layer _bi;
    private readonly Layer[] _layers;
    private Color hlColor = defaultHighLightColor;
    private Color brColor = defaultBuildRangeColor;
    private readonly List<BuildItem> all_build_item_list = new();
    private readonly ResManager.LoadFinished _on_normal;
    private readonly ResManager.LoadFinished _on_border;
    private readonly Dictionary<long, int> _marks = new();

    private WRectShowHelper()
    {
        _hl = new Layer(grid_rl_mat_name, -0.1f, OnLayerMat);
        _br = new Layer(grid_br_mat_name, -0.1f, OnLayerMat);
        _bi = new Layer(grid_bi_mat_name, -0.01f, OnLayerMat);
        _layers = [_hl, _br, _bi];
        _on_normal = OnNormalMat;
        _on_border = OnBorderMat;
    }

    public bool is_normal_visible => _is_normal_visible;

    internal SceneObject? root => _root_go;
    internal Mesh? highlightMesh => _hl.mesh;
    internal Mesh? buildRangeMesh => _br.mesh;
    internal Mesh? buildItemMesh => _bi.mesh;
    internal SceneObject? buildItemObject => _bi.go;
    internal WRectShowImpl_Island? Island(int id) => _normal_impl_dic.GetValueOrDefault(id);

    // ---- set-up --------------------------------------------------------------------------------------------

    public void Init()
    {
        // A live root means the set-up is done, so a repeated call does nothing. If the root has
        // been destroyed, the island grids parented under it went with it, so the dictionary is
        // emptied before new objects are made.
        if (_root_go != null && EngineObject.IsAlive(_root_go)) return;
        _normal_impl_dic.Clear();
        _root_go = new SceneObject("WRECT_ROOT");
        _normal_go = LayerObject("RectShow_Normal", Vector3.zero, false);
        _normal_go.layer = Layers.NameToLayer("HexGrid");
        MakeLayer(_hl, "RectShow_HL");
        MakeLayer(_br, "RectShow_BR");
        MakeLayer(_bi, "RectShow_bi");
        ResManager.Instance.LoadRes(grid_mat_name, _on_normal);
        ResManager.Instance.LoadRes(grid_border_mat_name, _on_border);
        foreach (var l in _layers)
        {
            l.requested = true;
            ResManager.Instance.LoadRes(l.path, l.onLoaded);
        }
    }

    /// <summary>
    /// The object starts inactive. The three mesh layers are activated by Update once they can be
    /// drawn, and RectShow_Normal by the first WRectShowImpl_Island.Init beneath it. It needs
    /// _root_go, so Init creates that first.
    /// </summary>
    private SceneObject LayerObject(string name, Vector3 pos, bool turned)
    {
        var go = new SceneObject(name);
        go.transform.SetParent(_root_go!.transform, false);
        go.transform.localPosition = pos;
        if (turned) go.transform.localRotation = RectQuad.LayerRotation;
        go.SetActive(false);
        return go;
    }

    private void MakeLayer(Layer l, string name)
    {
        l.go = LayerObject(name, new Vector3(0, 0, l.z), true);
        l.mesh = new Mesh { name = name };
        l.go.AddComponent<MeshFilter>().sharedMesh = l.mesh;
        l.renderer = l.go.AddComponent<MeshRenderer>();
    }

    private void OnNormalMat(LoadResult r)
    {
        if (r.item?.res is not Material m)
        {
            BaseLogger.Error("no Rect normal mat");
            return;
        }
        // The copy goes to the grids that already exist, and MakeSureImpl binds it to those made
        // later, so it does not matter whether the load or the grid comes first.
        _normal_mat = new Material(m);
        foreach (var impl in _normal_impl_dic.Values) impl.BindMat(_normal_mat);
        _is_normal_init = true;
    }

    private void OnBorderMat(LoadResult r)
    {
        if (r.item?.res is not Material m)
        {
            BaseLogger.Error("no Rect normal mat");
            return;
        }
        _normal_bord_mat = new Material(m);
        foreach (var impl in _normal_impl_dic.Values) impl.BindBordMat(_normal_bord_mat);
        _is_normal_bord_init = true;
    }

    private void OnLayerMat(Layer l, LoadResult r)
    {
        l.requested = false;
        // Recorded before the material check, because Destroy must release a loaded item even when
        // it turns out not to be a material or the renderer is gone.
        if (r.item != null) l.refHeld = true;
        if (l.renderer == null || !EngineObject.IsAlive(l.renderer) || r.item?.res is not Material m) return;
        l.renderer.sharedMaterial = new Material(m);
        l.init = true;
        Rebuild(l);
    }

    // ---- normal layer --------------------------------------------------------------------------------------

    public void RefrashBound(Vector2Int lt_rc, Vector2Int rb_rc)
    {
        // The window is stored even when nothing can be drawn, since Update repeats the call with
        // these values once both materials are in and the grid is visible.
        _lt_rc = lt_rc;
        _rb_rc = rb_rc;
        if (!_is_normal_init || !_is_normal_bord_init || !_is_normal_visible)
        {
            _need_update = true;
            return;
        }
        _need_update = false;
        // Marks must be pushed first, because the grid reads them while it builds its meshes. Both
        // calls work on island id 100, while the areas themselves are looked up under island 1.
        EditorFeed(lt_rc, rb_rc);
        RefrashBound_Normal(100, lt_rc, rb_rc, false);
    }

    public void CheckRefrashBound() => RefrashBound(_lt_rc, _rb_rc);

    public void ForceRefrash() => _need_update = true;

    /// <summary>
    /// Finds the island's grid or makes it on first use, binding whichever materials have arrived.
    /// Returns null for a new id when RectShow_Normal does not exist, as before Init, so callers
    /// must check. EDITOR_USE is handed over at creation, so changing it later does not affect
    /// grids already made.
    /// </summary>
    private WRectShowImpl_Island? MakeSureImpl(int id)
    {
        if (_normal_impl_dic.TryGetValue(id, out var impl)) return impl;
        if (_normal_go == null || !EngineObject.IsAlive(_normal_go)) return null;
        impl = new WRectShowImpl_Island();
        impl.Init(_normal_go, id, EDITOR_USE);
        if (_is_normal_init) impl.BindMat(_normal_mat);
        if (_is_normal_bord_init) impl.BindBordMat(_normal_bord_mat);
        _normal_impl_dic[id] = impl;
        return impl;
    }

    public void RefrashBound_Normal(int use_island_id, Vector2Int lt_rc, Vector2Int rb_rc, bool reset_data_pos)
    {
        var impl = MakeSureImpl(use_island_id);
        if (impl == null) return;
        if (reset_data_pos) impl.Reinit();
        impl.RefrashBound(lt_rc, rb_rc);
    }

    public void PushOneHexInfo(int island_id, int r, int c, byte grid_type, byte main_color_type, byte sub_color_type) =>
        MakeSureImpl(island_id)?.PushOneHexInfo(r, c, grid_type, main_color_type, sub_color_type);

    public void RemoveImpl_Normal(int use_island_id)
    {
        if (!_normal_impl_dic.Remove(use_island_id, out var impl)) return;
        impl.Destroy();
    }

    public void ReInit_Normal()
    {
        foreach (var impl in _normal_impl_dic.Values) impl.Reinit();
    }

    public void EditorChangeLogicData()
    {
        ReInit_Normal();
        _need_update = true;
    }

    /// <summary>
    /// While the flag is false Update returns at once, so the highlight, range and item layers stop
    /// being rebuilt along with the grid.
    /// </summary>
    public void SetNormalVisible(bool is_visible) => _is_normal_visible = is_visible;

    /// <summary>Marks the cells of the areas being edited (scene 1) and pushes the window, upper ends excluded.</summary>
    private void EditorFeed(Vector2Int lt, Vector2Int rb)
    {
        if (!CPieceSceneMgr.ExistsInstance || !CPieceSceneMgr.instance.EDITOR_USE) return;
        _marks.Clear();
        if (BuildAreaItem.instance._is_build_area)
            Mark(BuildAreaDataMgr.instance.GetData(1)?.buildAreaList, a => a.id, a => a.rc_list, BuildAreaItem.instance.curSelectBuildAreaId);
        else if (RectBuildFogItem.instance._is_build_fog_area)
            Mark(BuildAreaFogDataMgr.instance.GetData(1)?.buildAreaList, a => a.id, a => a.rc_list, RectBuildFogItem.instance.curSelectBuildAreaId);
        else if (RectBuildTerrainItem.instance._is_build_terrain_area)
            Mark(BuildAreaTerrainDataMgr.instance.GetData(1)?.buildAreaList, a => a.id, a => a.rc_list, RectBuildTerrainItem.instance.curSelectBuildAreaId);
        else return;
        // Unmarked cells are pushed as 0 as well, which overwrites marks left by an earlier feed.
        // For lt (0, 0) and rb (2, 3) this covers rows 0 to 1 and columns 0 to 2, six cells.
        for (var r = lt.x; r < rb.x; r++)
            for (var c = lt.y; c < rb.y; c++)
                if (_marks.TryGetValue(RectBase.GetIRCIndex(1, r, c), out var m)) PushOneHexInfo(100, r, c, 1, (byte)m, 1);
                else PushOneHexInfo(100, r, c, 1, 0, 0);
    }

    private void Mark<T>(List<T>? areas, Func<T, int> id, Func<T, List<Vector2Int>> cells, int selected)
    {
        if (areas == null) return;
        foreach (var a in areas)
        {
            // The selected area gets 2 and the others 1, which the grid turns into different
            // border colours. Where areas overlap, the later one in the list decides the cell's
            // mark.
            var m = id(a) == selected ? 2 : 1;
            foreach (var rc in cells(a)) _marks[RectBase.GetIRCIndex(1, rc.x, rc.y)] = m;
        }
    }

    // ---- Lua layers ----------------------------------------------------------------------------------------

    public void ShowHighLight(int use_island_id, List<long>? hl_rc_list)
    {
        _hl.island_id = use_island_id;
        // The list is kept by reference and read when the layer is rebuilt, so changes made to it
        // before then show up as well.
        _hl.rc_list = hl_rc_list;
        _hl.show = _hl.dirty = true;
    }

    public void ShowHighLightRange(int use_island_id, int center_r, int center_c, int range)
    {
        // The range is close to a side length, not a radius: 3 gives half 1 and 3 × 3 = 9 cells,
        // while 4 gives half 2 and 25 cells. A negative range gives an empty list, which draws
        // nothing.
        var cells = RectCoord_World.instance.GetRectRangeRC(center_r, center_c, 0, range);
        var list = new List<long>(cells.Length);
        foreach (var v in cells) list.Add(RectBase.GetIRCIndex(use_island_id, v.x, v.y));
        _hl.rc_list = list;
        _hl.island_id = use_island_id;
        _hl.show = _hl.dirty = true;
        _hl.type = 0;
    }

    public void ShowHighLightList(int use_island_id, int center_r, int center_c, long[]? rc_table)
    {
        _hl.rc_list = ColourList(use_island_id, rc_table, _hl.colorDic);
        _hl.island_id = use_island_id;
        _hl.show = _hl.dirty = true;
        _hl.type = 1;
    }

    public void ShowHighLightList(int use_island_id, Vector3Int[]? irc_list)
    {
    }

    public void ShowHighLightArray(int use_island_id, int center_r, int center_c, Dictionary<int, Color>? rc_dic)
    {
    }

    public void ClearHighLight() => Hide(_hl);

    /// <summary>
    /// The colour is read while the layer is rebuilt, and setting it does not raise dirty. A
    /// highlight already drawn therefore keeps its old colour until the next Show call.
    /// </summary>
    public void SetHighLightColor(Color c) => hlColor = c;

    public void SetHighLightDefaultColor() => hlColor = defaultHighLightColor;

    public void ShowBuildRangeList(int use_island_id, long[]? rc_table)
    {
        _br.rc_list = ColourList(use_island_id, rc_table, _br.colorDic);
        _br.island_id = use_island_id;
        _br.show = _br.dirty = true;
        _br.type = 1;
    }

    public void ShowBuildRangeRange(int use_island_id, int center_r, int center_c, int range)
    {
    }

    public void ClearBuildRange() => Hide(_br);

    public void SetBuildRangeColor(Color c) => brColor = c;

    public void SetBuildRangeDefaultColor() => brColor = defaultBuildRangeColor;

    public void ShowBuildItem(int use_island_id)
    {
        _bi.island_id = use_island_id;
        _bi.show = _bi.dirty = true;
    }

    public void ShowBuildItemList(int use_island_id, object? build_item_table)
    {
    }

    public void ClearBuildItem() => Hide(_bi);

    /// <summary>
    /// Hides the object at once but keeps the cells and buffers. The next Show call raises the
    /// flags again and Update brings the object back.
    /// </summary>
    private static void Hide(Layer l)
    {
        l.show = l.dirty = false;
        if (l.go != null && EngineObject.IsAlive(l.go)) l.go.SetActive(false);
    }

    /// <summary>Entries are IRC indices of (colour index, r, c); keys are re-made for the island.</summary>
    private static List<long> ColourList(int island, long[]? table, Dictionary<long, int> colors)
    {
        colors.Clear();
        var list = new List<long>(table?.Length ?? 0);
        if (table == null) return list;
        foreach (var v in table)
        {
            // The island slot of an entry carries a palette index. An entry packed from (3, 5, 7)
            // for island 1 becomes the key of (1, 5, 7) with colour 3, opaque red. A cell listed
            // twice gets two quads, both in the colour of its last entry.
            RectBase.GetIRC(v, out var k, out var r, out var c);
            var key = RectBase.GetIRCIndex(island, r, c);
            list.Add(key);
            colors[key] = k;
        }
        return list;
    }

    private void Rebuild(Layer l)
    {
        // A layer whose material is still missing returns with dirty set, so the request is kept
        // until OnLayerMat or a later Update can serve it.
        if (!l.init || !l.show || !l.dirty) return;
        if (l != _hl && l.island_id == 0) return;
        if (l.go == null || !EngineObject.IsAlive(l.go) || l.mesh == null || !EngineObject.IsAlive(l.mesh)) return;
        l.dirty = false;
        l.go.transform.localPosition = new Vector3(0, 0, l.z);
        l.mesh.Clear();
        var n = l == _bi ? all_build_item_list.Count : l.rc_list?.Count ?? 0;
        // The whole arrays go to the mesh, so they must hold exactly n quads; spare room would
        // draw quads of an earlier list.
        if (n != l.last_rc_cnt)
        {
            RectQuad.Alloc(n, out l.vertices, out l.uvs, out l.colors, out l.triangles);
            l.last_rc_cnt = n;
        }
        l.rc_cnt = n;
        for (var i = 0; i < n; i++)
        {
            if (l == _bi)
            {
                var b = all_build_item_list[i];
                // A quarter turn swaps the footprint: offset (2, 3) covers 2 cells across and 3 up
                // at 0 or 180, but 3 across and 2 up at any other angle.
                var straight = b.rotation == 0 || b.rotation == 180;
                var bw = (straight ? b.offset.x : b.offset.y) * RectBase.hex_draw_w;
                var bh = (straight ? b.offset.y : b.offset.x) * RectBase.hex_draw_h;
                RectQuad.Write(i, b.r, b.c, bw, bh, b.item_color, l.vertices, l.uvs, l.colors, l.triangles);
                continue;
            }
            RectBase.GetIRC(l.rc_list![i], out _, out var r, out var c);
            RectQuad.Write(i, r, c, RectBase.hex_draw_w, RectBase.hex_draw_h, CellColor(l, r, c), l.vertices, l.uvs, l.colors, l.triangles);
        }
        l.mesh.SetVertices(l.vertices);
        l.mesh.SetUVs(0, l.uvs);
        l.mesh.SetTriangles(l.triangles, 0);
        l.mesh.SetColors(l.colors);
    }

    private Color CellColor(Layer l, int r, int c)
    {
        var fallback = l == _hl ? hlColor : brColor;
        if (l.type != 1 || !l.colorDic.TryGetValue(RectBase.GetIRCIndex(l.island_id, r, c), out var k)) return fallback;
        // Entries outside 1..7 (a plain RC index, say) take the layer's colour instead of failing every frame.
        return k is >= 1 and <= 7 ? BuildRectColor[k - 1] : fallback;
    }

    public void Update()
    {
        if (!_is_normal_visible) return;
        if (_need_update) RefrashBound(_lt_rc, _rb_rc);
        foreach (var l in _layers)
        {
            if (!l.init || !l.show) continue;
            // Rebuilding comes before activation, so the object does not appear with an outdated
            // mesh.
            Rebuild(l);
            if (l.go != null && EngineObject.IsAlive(l.go) && !l.go.activeSelf) l.go.SetActive(true);
        }
    }

    // ---- teardown ------------------------------------------------------------------------------------------

    public void Release()
    {
        // Empties what is drawn but keeps the layer objects, materials and references, so drawing
        // can resume: MakeSureImpl makes new grids on demand, and a layer still shown is rebuilt
        // by the next Update because dirty is raised.
        if (_is_normal_init && _is_normal_bord_init)
        {
            foreach (var impl in _normal_impl_dic.Values) impl.Destroy();
            _normal_impl_dic.Clear();
        }
        foreach (var l in _layers)
            if (l.init && l.mesh != null && EngineObject.IsAlive(l.mesh))
            {
                l.mesh.Clear();
                l.dirty = true;
            }
    }

    public void Destroy()
    {
        // Runs once both grid materials have arrived, as it releases both references; clearing the
        // two flags at the end keeps a second call from releasing them again.
        if (_is_normal_init && _is_normal_bord_init)
        {
            foreach (var impl in _normal_impl_dic.Values) impl.Destroy();
            _normal_impl_dic.Clear();
            if (_normal_go != null && EngineObject.IsAlive(_normal_go)) EngineObject.Destroy(_normal_go);
            _normal_go = null;
            ResManager.Instance.ReleaseResRef(grid_mat_name);
            ResManager.Instance.ReleaseResRef(grid_border_mat_name);
            _is_normal_init = _is_normal_bord_init = false;
        }
        foreach (var l in _layers)
        {
            if (!l.refHeld) continue;
            // Cleared so that a second Destroy does not release the same reference twice. A layer
            // that holds no reference is skipped whole.
            l.refHeld = false;
            if (l.go != null && EngineObject.IsAlive(l.go)) EngineObject.Destroy(l.go);
            l.go = null;
            l.renderer = null;
            l.mesh = null;
            l.last_rc_cnt = 0;
            ResManager.Instance.ReleaseResRef(l.path);
            l.init = false;
        }
    }

    /// <summary>Drops the instance after destroying its layers (tests and a fresh start).</summary>
    public static void InstanceDestroy()
    {
        s_Instance?.Destroy();
        s_Instance = null;
    }
}
