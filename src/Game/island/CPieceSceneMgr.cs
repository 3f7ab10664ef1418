/*
 * Runs one island scene at a time behind a single shared manager. The first Open only records the
 * request and starts the shared loads; when the scene table arrives, OnSceneTableLoaded calls Open
 * again with the recorded request, and that pass loads the scene. _scene_id holds the wanted
 * scene, with 0 meaning none, while _is_open turns true only once the scene reports that it has
 * opened. The terrain material loads separately, and its callback calls InitTerrainMat on the
 * current scene, if there is one.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.ResNS;
using Plugins.Base;

namespace GameEngine.SceneNS;

/// <summary>
/// The island scene manager Lua reaches by name: initialises the island's shared pieces on the first open
/// (scene table, diamond table, "BuildRoot", grid overlays, terrain material), opens and closes scenes by id
/// and forwards view moves to the streamed background.
/// </summary>
public class CPieceSceneMgr
{
    public const string TerrainMatPath = "scene/InnerScene/mat/inner_terrain_mat.assetbundle";

    private static CPieceSceneMgr? s_Instance;

    public bool EDITOR_USE = true;
    private bool _mgr_start_init;
    private bool _mgr_init;
    private int _scene_id;
    private bool _is_open;
    private Vector3 _cur_pos;
    private int _cur_view_size = 10;
    private Action? _open_ready_func;
    private SceneObject? _build_root;
    public string path = TerrainMatPath;
    private Material? terrain_mat;
    private PieceScene? _cur_scene;
    private readonly ResManager.LoadFinished _on_terrain_mat;
    private readonly Action _on_opened;

    private CPieceSceneMgr()
    {
        _on_terrain_mat = OnTerrainMatLoaded;
        _on_opened = OnOpened;
    }

    public static CPieceSceneMgr instance => s_Instance ??= new CPieceSceneMgr();

    public static bool ExistsInstance => s_Instance != null;

    /// <summary>Destroys the manager's scene and forgets it; the next <see cref="instance"/> starts afresh.</summary>
    public static void SafeDestroy()
    {
        if (s_Instance == null) return;
        s_Instance.Destroy();
        s_Instance = null;
    }

    public bool is_open => _is_open;

    /// <summary>The scene table has loaded.</summary>
    public bool is_init => _mgr_init;

    internal PieceScene? scene => _cur_scene;

    /// <summary>
    /// While no scene is open the getter gives 1 and the setter drops the value.
    /// </summary>
    public float view_scale
    {
        get => _is_open && _cur_scene != null ? _cur_scene.view_scale : 1;
        set
        {
            if (_is_open && _cur_scene != null) _cur_scene.view_scale = value;
        }
    }

    private void _InitMgr()
    {
        // Set before the loads start: if the table callback runs inside LoadFullData, the nested
        // Open then passes the start-up check instead of initialising a second time.
        _mgr_start_init = true;
        _mgr_init = false;
        PieceSceneDataMgr.instance.LoadFullData(OnSceneTableLoaded, EDITOR_USE);
        if (!IslandDiamondDataMgr.instance.loadcomplete) IslandDiamondDataMgr.instance.LoadFullData(static () => { }, false);
        CreateBuildRoot();
        WRectShowHelper.instance.EDITOR_USE = EDITOR_USE;
        WRectShowHelper.instance.Init();
        ResManager.Instance.LoadRes(path, _on_terrain_mat);
    }

    private void OnSceneTableLoaded()
    {
        _mgr_init = true;
        // A Close during the load resets the id to 0, so nothing opens; a later Open or SetPos in
        // that time has already replaced the stored values used here.
        if (_scene_id != 0) Open(_scene_id, _cur_pos, _cur_view_size, _open_ready_func);
    }

    private void OnTerrainMatLoaded(LoadResult r)
    {
        // The manager works on its own copy, so changes to it leave the loaded resource alone;
        // while a copy is held, later loads do not replace it.
        if (terrain_mat == null && r.item?.res is Material m) terrain_mat = new Material(m) { name = m.name };
        _cur_scene?.InitTerrainMat();
    }

    public void Open(int scene_id, Vector3 start_pos, int view_size, Action? open_ready_func)
    {
        // Only a change of scene unloads here; opening the current id again goes on to LoadScene
        // with the new position and view size.
        if (_scene_id != 0 && _scene_id != scene_id)
        {
            if (_mgr_init && _cur_scene != null) _cur_scene.UnloadScene();
            _is_open = false;
            _scene_id = 0;
        }
        _open_ready_func = open_ready_func;
        _cur_pos = start_pos;
        _cur_view_size = view_size;
        _scene_id = scene_id;
        if (!_mgr_start_init)
        {
            _InitMgr();
            return;
        }
        // The table is still loading, so the request stays stored and the last one made before the
        // callback wins.
        if (!_mgr_init) return;
        var data = PieceSceneDataMgr.instance.GetData(scene_id);
        if (data == null)
        {
            BaseLogger.Error("not exsit [{0}] layer scene", scene_id);
            return;
        }
        if (data.tile_size <= 0)
        {
            BaseLogger.Error("scene [{0}] has piece size {1}; it cannot be opened", scene_id, data.tile_size);
            return;
        }
        _cur_scene ??= new PieceScene();
        _cur_scene.SetViewSize(view_size);
        _cur_scene.LoadScene(scene_id, start_pos, _on_opened);
    }

    private void OnOpened()
    {
        _is_open = true;
        _open_ready_func?.Invoke();
    }

    public void Close()
    {
        if (_mgr_init && _cur_scene != null) _cur_scene.UnloadScene();
        _is_open = false;
        _scene_id = 0;
    }

    public void Destroy()
    {
        Close();
        _cur_scene?.Destroy();
        _cur_scene = null;
        if (_build_root != null && EngineObject.IsAlive(_build_root)) EngineObject.DestroyNow(_build_root);
        _build_root = null;
    }

    public Vector3 SetPos(Vector3 pos)
    {
        _cur_pos = pos;
        return _cur_scene != null ? _cur_scene.SetPos(pos, false) : pos;
    }

    /// <summary>
    /// Falls back to the last requested position until a scene object exists.
    /// </summary>
    public Vector3 GetPos() => _cur_scene?.GetPos() ?? _cur_pos;

    public Vector4 GetViewWidthAndHeight() => _cur_scene?.GetViewWidthAndHeight() ?? Vector4.zero;

    /// <summary>
    /// The engine can destroy the object while this reference remains, so a dead root is reported
    /// as null.
    /// </summary>
    public SceneObject? GetBuildRoot() => _build_root != null && EngineObject.IsAlive(_build_root) ? _build_root : null;

    public void CreateBuildRoot()
    {
        if (_build_root != null && EngineObject.IsAlive(_build_root)) return;
        _build_root = new SceneObject("BuildRoot");
        _build_root.transform.position = Vector3.zero;
    }

    public Material? GetTerrainMat() => terrain_mat != null && EngineObject.IsAlive(terrain_mat) ? terrain_mat : null;

    public void LoadTerrainMaterial() => ResManager.Instance.LoadRes(path, _on_terrain_mat);

    public void LoadTerrainMaterialForEditor() => _cur_scene?.InitTerrainMatForEditor();

    public void ChangeSceneMatInfo()
    {
        // Needs both a scene and a living material copy; otherwise the call does nothing.
        if (_cur_scene != null && GetTerrainMat() != null) _cur_scene.ChangeTerrainMatInfo();
    }

    public void Update(float delta)
    {
    }
}
