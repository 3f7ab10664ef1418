/*
 * Loads a material through ResManager, keeps its own copy, and draws a frame unit by swapping
 * cached flat meshes into one MeshFilter. The constructor calls Init, which hides the model and
 * requests the material; OnMatLoaded copies it, and CheckLoadSuccess puts in frame 0 of the
 * current animation and shows the model. SetFrame and PlayAni then pick meshes through SetMesh,
 * while Update moves a running alpha fade. Queue and sorting values given too early wait in cache
 * fields. Dispose settles the resource request first, then destroys the material copy and the
 * meshes.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.ResNS;
using Plugins.Base;
using Plugins.Utils;

namespace GameEngine.CharaSLG;

/// <summary>
/// The mesh model of one frame unit: loads the model's material, builds one flat polygon mesh per frame name on
/// first use (cached for the model's life) and swaps it into the model's mesh slot; render queue, sorting order
/// and the alpha fade of "_MainCol".
/// </summary>
public sealed class SLGFrameModelObj
{
    public const float TILE_BASE = 4 * 1.4142135f * 0.5f;

    private SceneObject? _model;
    private int _model_id;
    private FrameAniData? _curData;
    private MeshFilter? _meshFilter;
    private MeshRenderer? _meshRenderer;
    private BetterList<Vector3>? _verts_single = new();
    private BetterList<Vector2>? _uv1s_single = new();
    private string _matPath = "";
    private Material? _mat;
    private int _heroOffset;
    private List<string>? _loadList = new();
    private string _curr_ani = "idle";
    /// <summary>
    /// Starts at 1 although the first mesh shown is frame 0, so a first SetFrame("idle", 0) is not
    /// skipped as a repeat.
    /// </summary>
    private int _curr_frame = 1;
    private readonly Dictionary<string, Mesh> _mesh_dic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> _frameNames = new(StringComparer.Ordinal);
    private bool _isInited;
    private bool _isDisposed;
    private bool _is_setting_mat;
    /// <summary>
    /// 0 means that no value is waiting; CheckLoadSuccess applies the queue and the sorting order
    /// when they differ from 0.
    /// </summary>
    private int _cache_renderQueue;
    private int _cache_sortingOrder;
    private ResManager.LoadFinished? _onMatLoaded;
    public AniState ani_state;
    public string cur_ani_name = "";
    private float _alphaFadeTimer, _alphaFadeValueStart, _alphaFadeValueEnd, _alphaFadeTime;

    public SLGFrameModelObj(SceneObject model, int model_id)
    {
        _model = model;
        _model_id = model_id;
        Init();
    }

    public bool IsInited => _isInited;

    public Material? material => _mat;

    public MeshFilter? meshFilter => _meshFilter;

    public MeshRenderer? meshRenderer => _meshRenderer;

    public int CachedMeshCount => _mesh_dic.Count;

    public string MatPath => _matPath;

    public void Init()
    {
        if (_model == null) return;
        _meshFilter = _model.GetComponent<MeshFilter>() ?? _model.AddComponent<MeshFilter>();
        _meshRenderer = _model.GetComponent<MeshRenderer>() ?? _model.AddComponent<MeshRenderer>();
        _curData = CharaSLGAniDataMgr.Instance.GetFrameAniData(_model_id);
        _matPath = "Model/Frame/" + _model_id + "_comb_1_mat.assetbundle";
        _loadList ??= new List<string>();
        _loadList.Clear();
        _heroOffset = 0;
        _model.SetActive(false);
        if (_mat != null)
        {
            CheckLoadSuccess();
            return;
        }
        _onMatLoaded = OnMatLoaded;
        _loadList.Add(_matPath);
        ResManager.Instance.LoadRes(_matPath, _onMatLoaded, null, LoadPriority.High, false);
    }

    private void OnMatLoaded(LoadResult result)
    {
        // A null _onMatLoaded tells DisposeRes that the request is no longer pending, so there is
        // nothing to cancel.
        _onMatLoaded = null;
        if (result.item == null)
        {
            BaseLogger.Error("获取材质球失败，请检查路径或者资源是否正确：" + _matPath);
            return;
        }
        if (_isDisposed)
        {
            ResManager.Instance.ReleaseResRef(_matPath);
            return;
        }
        if (result.item.res is not Material m)
        {
            // The reference is kept (and given back on dispose) like any arrival; the model stays hidden.
            BaseLogger.Error("获取材质球失败，请检查路径或者资源是否正确：" + _matPath);
            _mat = null;
            _matArrivedWithoutMaterial = true;
            return;
        }
        // The copy is this model's own, so its queue and fade colour do not touch the loaded
        // material, and Dispose may destroy it.
        _mat = new Material(m);
        CheckLoadSuccess();
    }

    private bool _matArrivedWithoutMaterial;

    public void CheckLoadSuccess()
    {
        if (_mat == null || _meshRenderer == null || _model == null) return;
        _meshRenderer.sharedMaterial = _mat;
        _is_setting_mat = true;
        if (_curData == null)
        {
            BaseLogger.Error("获取FrameInfo失败，请检查ID或者导出数据是否正确：{0}", _model_id);
            return;
        }
        // Without a record for frame 0 the method stops here: the model stays hidden and _isInited
        // stays false, which also holds back the fade in Update.
        if (!_curData.frame_dic.TryGetValue(FrameName(_curr_ani, 0), out var first)) return;
        _isInited = SetMesh(_meshFilter, first, 1, _heroOffset);
        _model.SetActive(true);
        if (_cache_renderQueue != 0) _mat.renderQueue = _cache_renderQueue;
        if (_cache_sortingOrder != 0) _meshRenderer.sortingOrder = _cache_sortingOrder;
    }

    /// <summary>"ani_index", from a table built once per animation instead of a string built per advance.</summary>
    private string FrameName(string ani, int idx)
    {
        if (!_frameNames.TryGetValue(ani, out var names))
        {
            var count = 1;
            var i = _curData?.ani_name_list.IndexOf(ani) ?? -1;
            if (i >= 0 && i < _curData!.frame_cnt_list.Count) count = Math.Max(1, _curData.frame_cnt_list[i]);
            names = new string[Math.Min(count, 1024)];
            for (var k = 0; k < names.Length; k++) names[k] = ani + "_" + k;
            _frameNames[ani] = names;
        }
        // The cast to uint turns a negative index into a huge one, so a single comparison catches
        // both ends. An index outside the table, which holds at most 1024 names, gets a freshly
        // built string.
        return (uint)idx < (uint)names.Length ? names[idx] : ani + "_" + idx;
    }

    public void SetFrame(string ani_name, int frameIdx)
    {
        // Repeats are dropped before any lookup. A frame name without data is still recorded as
        // current, and the mesh shown before it stays in the slot.
        if (_curData == null || (frameIdx == _curr_frame && ani_name == _curr_ani)) return;
        _curr_ani = ani_name;
        _curr_frame = frameIdx;
        if (_curData.frame_dic.TryGetValue(FrameName(ani_name, frameIdx), out var f)) SetMesh(_meshFilter, f, 1, _heroOffset);
    }

    /// <summary>
    /// Asking for the running animation passes its current frame and so changes nothing; another
    /// animation starts at frame 0.
    /// </summary>
    public void PlayAni(string ani_name) => SetFrame(ani_name, ani_name == _curr_ani ? _curr_frame : 0);

    /// <summary>Puts the frame's mesh into the slot, building and caching it on first use. A frame whose data cannot make a mesh is refused with an error and the last mesh stays.</summary>
    public bool SetMesh(MeshFilter? slot, FrameInfo? f, int tile_size, int offset_y)
    {
        if (f == null || slot == null) return false;
        // The cache key is the frame name alone, so tile_size and offset_y count only when the
        // mesh is first built.
        if (_mesh_dic.TryGetValue(f.frame_name, out var cached))
        {
            slot.sharedMesh = cached;
            return true;
        }
        if (!f.IsMeshValid(out var reason))
        {
            BaseLogger.Error("frame {0} of model {1} cannot make a mesh: {2}", f.frame_name, _model_id, reason);
            return false;
        }
        var mesh = BuildMesh(f, tile_size, offset_y, _verts_single ??= new(), _uv1s_single ??= new());
        slot.sharedMesh = mesh;
        _mesh_dic[f.frame_name] = mesh;
        return true;
    }

    internal static Mesh BuildMesh(FrameInfo f, int tile_size, int offset_y, BetterList<Vector3> verts, BetterList<Vector2> uvs)
    {
        float w = f.spriteSourceSize.x, h = f.spriteSourceSize.y;
        float tx = f.texSize.x, ty = f.texSize.y;
        var b = tile_size * TILE_BASE;
        verts.Clear();
        uvs.Clear();
        for (var i = 0; i < f.vertices.Count; i++)
        {
            var v = f.vertices[i];
            var u = f.verticesUV[i];
            // Sizes are divided by the sprite height, so height spans b units along z and y is
            // constant. For a 100 x 200 sprite with pivot (0.5, 0.5) and tile_size 1, b is about
            // 2.83: vertex (0, 0) gives (-0.71, 1.41, 2.83) and vertex (100, 200) gives (0.71,
            // 1.41, 0).
            verts.Add(new Vector3(b * v.x / h - b * w / h * f.pivot.x, b * h / h * f.pivot.y, b * (h - v.y) / h));
            // Pixel rows count downwards and v counts upwards, hence the 1 minus. Pixel (64, 32)
            // in a 256 x 128 texture with offset 0 becomes (0.25, 0.75).
            uvs.Add(new Vector2(u.x / tx, 1 - (offset_y + u.y) / ty));
        }
        var tris = new int[f.triangles.Count * 3];
        for (var i = 0; i < f.triangles.Count; i++)
        {
            tris[3 * i] = f.triangles[i].x;
            tris[3 * i + 1] = f.triangles[i].y;
            tris[3 * i + 2] = f.triangles[i].z;
        }
        var mesh = new Mesh { name = f.frame_name };
        // The lists are reused between builds, so the count is passed along with the buffer to
        // hand over just this frame's entries.
        mesh.SetVertices(verts.buffer!, 0, verts.size);
        mesh.SetUVs(0, uvs.buffer!, 0, uvs.size);
        mesh.SetTriangles(tris, 0);
        mesh.RecalculateNormals();
        return mesh;
    }

    public void SetRenderQueue(int queue)
    {
        if (_meshRenderer != null && _is_setting_mat && _mat != null) _mat.renderQueue = queue;
        else _cache_renderQueue = queue;
    }

    public void SetSortingOrder(int order)
    {
        if (_meshRenderer != null && _is_setting_mat) _meshRenderer.sortingOrder = order;
        else _cache_sortingOrder = order;
    }

    public List<MeshRenderer> GetMeshRenderers()
    {
        var l = new List<MeshRenderer>();
        if (_meshRenderer != null) l.Add(_meshRenderer);
        return l;
    }

    public void beginAlphaFade(float fadeTime, float startValue, float endValue)
    {
        if (fadeTime > 0)
        {
            _alphaFadeValueStart = startValue;
            _alphaFadeValueEnd = endValue;
            _alphaFadeTime = _alphaFadeTimer = fadeTime;
            setFrameAlpha(startValue, false);
        }
        else
        {
            setFrameAlpha(endValue, false);
        }
    }

    public void setFrameAlpha(float value, bool origin)
    {
        if (_isDisposed || _mat == null) return;
        // The colour comes from "_Color" and the result goes to "_MainCol", so repeated fades do
        // not build on their own output. With origin set, alpha is 1 and value is ignored.
        var c = _mat.GetColor("_Color");
        _mat.SetColor("_MainCol", new Color(c.r, c.g, c.b, origin ? 1 : value));
    }

    public void Update(float elapsedTime)
    {
        if (!_isInited || _isDisposed || !(_alphaFadeTimer > 0)) return;
        _alphaFadeTimer -= elapsedTime;
        float value;
        if (_alphaFadeTimer <= 0)
        {
            value = _alphaFadeValueEnd;
            _alphaFadeTimer = 0;
        }
        else
        {
            // The share of time already spent picks the point between start and end. A 2 s fade
            // from 1 to 0 has 1.5 s left after 0.5 s, so alpha is 1 + 0.25 * (0 - 1) = 0.75.
            value = _alphaFadeValueStart + (1 - _alphaFadeTimer / _alphaFadeTime) * (_alphaFadeValueEnd - _alphaFadeValueStart);
        }
        setFrameAlpha(value, false);
    }

    public void Dispose()
    {
        if (_isDisposed) return;
        // Must run before the fields below are cleared, because it reads _matPath, _mat and
        // _loadList to decide what to give back.
        DisposeRes();
        _model_id = 0;
        _isDisposed = true;
        _isInited = false;
        _curData = null;
        _verts_single = null;
        _uv1s_single = null;
        _matPath = "";
        if (_mat != null) EngineObject.Destroy(_mat);
        _mat = null;
        _loadList?.Clear();
        _loadList = null;
        foreach (var m in _mesh_dic.Values) EngineObject.Destroy(m);
        _mesh_dic.Clear();
    }

    public void DisposeRes()
    {
        if (_loadList == null || !_loadList.Contains(_matPath)) return;
        // A material that arrived holds a reference to release; a request still pending is
        // cancelled with the same delegate it was made with. A load that failed without an item
        // needs neither.
        if (_mat != null || _matArrivedWithoutMaterial) ResManager.Instance.ReleaseResRef(_matPath);
        else if (_matPath.Length > 0 && _onMatLoaded != null) ResManager.Instance.CancelLoadRes(_matPath, _onMatLoaded);
        _onMatLoaded = null;
    }
}
