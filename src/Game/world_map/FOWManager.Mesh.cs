/*
 * Builds and drives the visible cloud sheet that is drawn from the fog mask. Attach creates an
 * inactive mesh object and requests its material; OnMatLoaded then shows the object and replays a
 * window that arrived too early. RefrashBound records a row and column window and rebuilds the
 * quads, which needs enabled fog, a loaded material and a recorded window. While fog is enabled,
 * _UpdateMesh passes the mask, blend factor, battle range and changed colours to the shaders.
 * _DestroyMesh destroys the objects and releases or cancels what was loaded.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.ResNS;
using Plugins.Base;

namespace GameEngine.SceneNS;

/// <summary>The fog's cloud layer: brick-laid 8 × 8 quads over the window, a cloud material per land type, and the battle range.</summary>
public sealed partial class FOWManager
{
    public const string _mat_name = "scene/common/VolumetricCloud_New.assetbundle";
    public const string CLOUD_TEX_PATH = "scene/common/cloud{0}.assetbundle";
    public const float _battle_range_timelimit = 2f;

    private SceneObject? _grid_go;
    private Mesh? _mesh;
    private MeshRenderer? _renderer;
    private Material? _material;
    private Vector3[]? _vertices;
    private Vector2[]? _uvs;
    private Vector2[]? _uv2s;
    private int[]? _triangles;
    /// <summary>
    /// Counts the quads the arrays can hold, not the quads last drawn; it only grows, so a smaller
    /// window reuses the larger arrays.
    /// </summary>
    private int _last_update_count;
    private float _grid_uv_size = 1f / 400f;
    private bool _is_mat_ready;
    private bool _mat_requested;
    /// <summary>
    /// Set when a rebuild is asked for before the material is ready or while fog is off;
    /// OnMatLoaded consumes it.
    /// </summary>
    private bool _need_update;
    private bool _has_mesh_window;
    private int last_min_r = -1, last_min_c = -1, last_max_r = -1, last_max_c = -1;
    private float _battle_range_param = 31f;
    private float _battle_range_target = 10f;
    private float _battle_range_timer;
    private bool _battle_range_change;
    private Dictionary<int, Texture>? _skyTextures;
    private List<LoadTextureItem>? _texLoad_items;
    private Color liangbu, anbu, bukezou;
    private bool _changeColor;
    private int landType;
    /// <summary>
    /// Kept in a field so that _DestroyMesh can cancel the pending load with the same delegate that
    /// started it.
    /// </summary>
    private ResManager.LoadFinished? _onMatLoaded;

    internal SceneObject? MeshObject => _grid_go;

    internal Mesh? CloudMesh => _mesh;

    internal Material? CloudMaterial => _material;

    internal int QuadCapacity => _last_update_count;

    internal float BattleRange => _battle_range_param;

    public void Attach(SceneObject parent)
    {
        if (!EngineObject.IsAlive(_grid_go))
        {
            _grid_go = new SceneObject("FOW_MESH");
            _grid_go.SetActive(false);
            _mesh = new Mesh();
            _mesh.MarkDynamic();
            _grid_go.AddComponent<MeshFilter>().sharedMesh = _mesh;
            _renderer = _grid_go.AddComponent<MeshRenderer>();
            _is_mat_ready = false;
            _mat_requested = true;
            _onMatLoaded = OnMatLoaded;
            ResManager.Instance.LoadRes(_mat_name, _onMatLoaded, null, LoadPriority.Normal, false);
            Shader.SetGlobalFloat("_BattleRange", _battle_range_param);
        }
        var t = _grid_go!.transform;
        t.SetParent(parent.transform, false);
        t.localPosition = new Vector3(0, 0.1f, 0);
        t.localScale = Vector3.one;
        t.localRotation = Quaternion.identity;
        _skyTextures ??= new Dictionary<int, Texture>();
        _texLoad_items ??= new List<LoadTextureItem>();
        _mesh?.Clear();
        // Forgetting the old window stops RefrashBound from skipping an identical one after the
        // mesh was cleared, and the flag below keeps these -1 placeholders from being built as a
        // real window.
        last_min_r = last_min_c = last_max_r = last_max_c = -1;
        _has_mesh_window = false;
    }

    private void OnMatLoaded(LoadResult lr)
    {
        _mat_requested = false;
        // The object can die while the load is pending; the reference that came with the result is
        // then given back here, because nothing will use it.
        if (!EngineObject.IsAlive(_renderer))
        {
            if (lr.item != null) ResManager.Instance.ReleaseResRef(_mat_name);
            return;
        }
        if (lr.item?.res is Material m)
        {
            // Works on a copy so that the colours and floats set later do not alter the shared
            // loaded material. The loaded resource stays referenced until _DestroyMesh.
            _material = new Material(m);
            _renderer!.sharedMaterial = _material;
            _is_mat_ready = true;
            _changeColor = true;
        }
        else if (lr.item != null) ResManager.Instance.ReleaseResRef(_mat_name);
        if (enable_fow) _grid_go!.SetActive(true);
        if (_need_update)
        {
            _need_update = false;
            _RefrashBound_Mesh(last_min_r, last_min_c, last_max_r, last_max_c);
        }
    }

    private void _SetEnable(bool value)
    {
        _enable_fow = value;
        // Before BeginFOW only the wish is stored. EndFOW therefore has to disable fog before it
        // clears _is_begin, or this return would leave the cloud object visible.
        if (!_is_begin) return;
        if (value)
        {
            if (change_rc_list.Count > 0) _update_state = FOW_State.NeedUpdate;
            // Rebuilds from the remembered window, since windows that arrived while fog was off
            // were recorded but not meshed.
            _RefrashBound_Mesh(last_min_r, last_min_c, last_max_r, last_max_c);
            if (EngineObject.IsAlive(_grid_go) && _is_mat_ready) _grid_go!.SetActive(true);
        }
        else if (EngineObject.IsAlive(_grid_go)) _grid_go!.SetActive(false);
    }

    public void RefrashBound(int min_r, int min_c, int max_r, int max_c, bool force)
    {
        if (!force && min_r == last_min_r && min_c == last_min_c && max_r == last_max_r && max_c == last_max_c) return;
        (last_min_r, last_min_c, last_max_r, last_max_c) = (min_r, min_c, max_r, max_c);
        _has_mesh_window = true;
        _RefrashBound_Mesh(min_r, min_c, max_r, max_c);
    }

    /// <summary>
    /// Rounds towards negative infinity, unlike integer division, so negative bounds also widen
    /// outwards: -3 gives -4, and 5 gives 4.
    /// </summary>
    private static int FloorEven(int v) => (int)Math.Floor(v / 2.0) * 2;

    private static int CeilEven(int v) => (int)Math.Ceiling(v / 2.0) * 2;

    private void _RefrashBound_Mesh(int min_r, int min_c, int max_r, int max_c)
    {
        if (!_is_mat_ready || !enable_fow || _mesh == null)
        {
            _need_update = true;
            return;
        }
        if (!_has_mesh_window) return;
        _mesh.Clear();
        min_r = FloorEven(min_r);
        min_c = FloorEven(min_c);
        max_r = CeilEven(max_r);
        max_c = CeilEven(max_c);
        // A quad is two columns wide and there is one per row. Rows 3 to 9 and columns 5 to 12
        // widen to 2..10 and 4..12, giving 4 × 8 = 32 quads, 128 vertices and 192 indices. An
        // inverted window counts as zero.
        var quads = Math.Max((max_c - min_c) / 2 * (max_r - min_r), 0);
        if (_vertices == null || _last_update_count < quads)
        {
            _vertices = new Vector3[quads * 4];
            _uvs = new Vector2[quads * 4];
            _uv2s = new Vector2[quads * 4];
            _triangles = new int[quads * 6];
            _last_update_count = quads;
        }
        var order = 0;
        for (var j = 0; j < max_r - min_r; j++)
        {
            var row = max_r - j;
            // Columns step by two cells, so neighbours in a row just touch; odd rows shift by one
            // cell, which is half a quad. The unshifted col is passed too, for the first UV set.
            for (var col = max_c; col >= min_c + 2; col -= 2) _CreateOneGrid(row, col + j % 2, order++, 1f, 7f, 2f, 8f, col);
        }
        // Zeroed indices form triangles with no area, so quads left over from a larger window are
        // not drawn although their vertices are still uploaded.
        Array.Clear(_triangles!, order * 6, _triangles!.Length - order * 6);
        _mesh.SetVertices(_vertices, 0, _vertices.Length);
        _mesh.SetUVs(0, _uvs!, 0, _uvs!.Length);
        _mesh.SetUVs(1, _uv2s!, 0, _uv2s!.Length);
        _mesh.SetTriangles(_triangles, 0, _triangles.Length);
        _mesh.RecalculateNormals();
    }

    private void _CreateOneGrid(int start_Z, int start_X, int order, float start_height, float end_height, float scale, float offset, int start_X_Ori)
    {
        // With scale 2 a quad is 8 units wide and deep. Row 10, column 12 spans x 40 to 48 and z
        // 40 to 48, rising from height 1 at the near edge to 7 at the far one. Rows are only 4
        // units apart, so each overlaps the next by half.
        var s = scale * 4f;
        var ox = 4f * start_X - offset;
        var bz = 4f * start_Z;
        var a = _grid_uv_size;
        var v = 4 * order;
        _vertices![v] = new Vector3(ox + s, end_height, bz + s);
        _vertices[v + 1] = new Vector3(ox, end_height, bz + s);
        _vertices[v + 2] = new Vector3(ox + s, start_height, bz);
        _vertices[v + 3] = new Vector3(ox, start_height, bz);
        // The first UV set counts in cells and spans exactly one unit per quad, ignoring the row
        // shift; the second follows the world position scaled by _grid_uv_size.
        _uvs![v] = new Vector2(start_X_Ori + 1, start_Z + 1);
        _uvs[v + 1] = new Vector2(start_X_Ori, start_Z + 1);
        _uvs[v + 2] = new Vector2(start_X_Ori + 1, start_Z);
        _uvs[v + 3] = new Vector2(start_X_Ori, start_Z);
        _uv2s![v] = new Vector2((ox + s) * a, (bz + s) * a);
        _uv2s[v + 1] = new Vector2(ox * a, (bz + s) * a);
        _uv2s[v + 2] = new Vector2((ox + s) * a, bz * a);
        _uv2s[v + 3] = new Vector2(ox * a, bz * a);
        var t = 6 * order;
        _triangles![t] = v;
        _triangles[t + 1] = v + 3;
        _triangles[t + 2] = v + 1;
        _triangles[t + 3] = v;
        _triangles[t + 4] = v + 2;
        _triangles[t + 5] = v + 3;
    }

    public void _SetCloudData(int land, Color lb, Color ab, Color bk)
    {
        landType = land;
        liangbu = lb;
        anbu = ab;
        bukezou = bk;
        _changeColor = true;
    }

    private void _UpdateMesh(float delta_time)
    {
        if (!_is_mat_ready || _material == null) return;
        // Converts world units to mask UV and is the inverse of world_size: 100 cells give 1/404.
        // The mask painting uses the same extent, so both must change together.
        var a = 1f / (_world_rc_size * 4f + 4f);
        Shader.SetGlobalVector("_Params", new Vector4(0, 0, a, _blend_factor));
        Shader.SetGlobalTexture("_FogMask", _mask_tex);
        _material.SetFloat("_FixAlpha", fix_alpha);
        // Maps a view scale of 0.818 to 1 and of 1 or more to 0; 0.909 gives 0.5. Scales below
        // 0.818 give more than 1, as only the upper end is limited.
        _material.SetFloat("_ViewScale", 1f - (MathF.Min(CKorvWorldMgr.instance.view_scale, 1f) - 0.818f) / 0.182f);
        StepBattleRange(delta_time);
        var see = CKorvWorldMgr.instance.GetPos();
        _material.SetVector("_BattlePosUV", new Vector4(a * see.x, a * (see.z + 5f), 0, 0));
        // Colours and the land texture are sent only after a change. OnMatLoaded raises the same
        // flag, so _SetCloudData may be called before the material exists.
        if (!_changeColor) return;
        _material.SetColor("_MainColor1", liangbu);
        _material.SetColor("_MainColor2", anbu);
        _material.SetColor("_MainColor3", bukezou);
        SetCloudObj(landType);
        _changeColor = false;
    }

    /// <summary>
    /// Eases the range towards its target by shrinking the remaining gap by the fraction of time
    /// left. From 31 to 10 with steps of 0.5 s, the fraction 0.75 gives 25.75, then 0.5 gives
    /// 17.875. The gap shrinks from its current size, so the curve is steeper than a straight line,
    /// and the target is set exactly once the timer drops below zero.
    /// </summary>
    internal void StepBattleRange(float delta_time)
    {
        if (!_battle_range_change) return;
        _battle_range_timer -= delta_time;
        if (_battle_range_timer < 0)
        {
            _battle_range_change = false;
            _battle_range_param = _battle_range_target;
        }
        else _battle_range_param = _battle_range_target + Math.Clamp(_battle_range_timer * 0.5f, 0f, 1f) * (_battle_range_param - _battle_range_target);
        Shader.SetGlobalFloat("_BattleRange", _battle_range_param);
    }

    private void SetCloudObj(int land)
    {
        if (_skyTextures != null && _skyTextures.TryGetValue(land, out var tex))
        {
            _material?.SetTexture("_RandomObjectTex", tex);
            return;
        }
        // Asset names count from 1, so land 0 loads cloud1.
        var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, CLOUD_TEX_PATH, land + 1);
        var item = new LoadTextureItem(path, res =>
        {
            if (res is not Texture t) return;
            // The cache and the material may already be gone when the load ends, hence both null
            // checks.
            if (_skyTextures != null) _skyTextures[land] = t;
            _material?.SetTexture("_RandomObjectTex", t);
        }, () => BaseLogger.Error("加载" + path + "失败!"), null);
        _texLoad_items?.Add(item);
        item.StartLoad(false);
    }

    public void StartBattleRange()
    {
        if (!_is_begin) return;
        _battle_range_timer = _battle_range_timelimit;
        _battle_range_target = 10f;
        _battle_range_change = true;
    }

    public void EndBattleRange()
    {
        // Without a begun fog Update never reaches StepBattleRange, so the resting value is
        // written at once instead of being eased.
        if (!_is_begin)
        {
            _battle_range_param = 31f;
            _battle_range_change = false;
            Shader.SetGlobalFloat("_BattleRange", _battle_range_param);
            return;
        }
        _battle_range_timer = _battle_range_timelimit;
        _battle_range_target = 31f;
        _battle_range_change = true;
    }

    /// <summary>
    /// Overrides only the shader global and leaves _battle_range_param alone, which is how
    /// ExitEliminateInLua can restore the range.
    /// </summary>
    public void EnterEliminateInLua() => Shader.SetGlobalFloat("_BattleRange", 5f);

    public void ExitEliminateInLua() => Shader.SetGlobalFloat("_BattleRange", _battle_range_param);

    private void _DestroyMesh()
    {
        if (EngineObject.IsAlive(_grid_go)) EngineObject.DestroyNow(_grid_go);
        _grid_go = null;
        _renderer = null;
        if (_mesh != null) EngineObject.DestroyNow(_mesh);
        _mesh = null;
        if (_material != null) EngineObject.DestroyNow(_material);
        _material = null;
        // A finished load holds a reference to release, while a pending one has to be cancelled;
        // the two flags tell them apart and are therefore reset only afterwards.
        if (_is_mat_ready) ResManager.Instance.ReleaseResRef(_mat_name);
        else if (_mat_requested && _onMatLoaded != null) ResManager.Instance.CancelLoadRes(_mat_name, _onMatLoaded);
        _is_mat_ready = false;
        _mat_requested = false;
        if (_texLoad_items != null)
        {
            foreach (var i in _texLoad_items) i.Dispose();
        }
        _texLoad_items = null;
        _skyTextures = null;
    }
}
