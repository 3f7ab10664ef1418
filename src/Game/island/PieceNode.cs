/*
 * Shows one background piece and can be reused for another without rebuilding its scene object. A
 * load either starts directly through StartLoad or is recorded by WaitLoad and started later by
 * StartWaitLoad. Success and failure both end in Report, which runs the callback. Dispose cancels
 * the load, settles a callback still owed and moves the object far away instead of destroying it.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.ResNS;
using Plugins.Base;

namespace GameEngine.SceneNS;

/// <summary>
/// One pooled background piece: a sprite renderer on the sorting layer "PieceBase" that loads its piece's
/// sprite. A load reports to its callback once; a piece disposed before its load reported counts as reported.
/// </summary>
public class PieceNode
{
    public static Vector3 FAR_AWAY_POS = new(20000, 20000, 0);

    private readonly SceneObject _go;
    private readonly SpriteRenderer _sprite;
    private LoadSpriteItem? _load_item;
    private Action? _finish_cb;
    private bool _start_load;
    private string? _wait_path;
    private string? _path;

    public bool load_finish;

    public PieceNode(SceneObject parent)
    {
        _go = new SceneObject("piece");
        _go.transform.SetParent(parent.transform, false);
        _sprite = _go.AddComponent<SpriteRenderer>();
        _sprite.sortingLayerName = "PieceBase";
    }

    internal SceneObject gameObject => _go;

    internal SpriteRenderer renderer => _sprite;

    private bool alive => EngineObject.IsAlive(_go) && EngineObject.IsAlive(_sprite);

    public void StartLoad(string path, Action? cb)
    {
        // Cleared before Dispose, so a recorded callback that StartWaitLoad passes in as cb is not
        // reported as abandoned when the previous load has already finished.
        _wait_path = null;
        if (_start_load) Dispose();
        // Set after Dispose, which clears the field.
        _finish_cb = cb;
        _start_load = true;
        load_finish = false;
        _path = path;
        LoadSpriteItem? item = null;
        item = new LoadSpriteItem(path, o => OnLoaded(item!, o), () => OnFailed(item!), null);
        _load_item = item;
        item.StartLoad();
    }

    /// <summary>Records the load for <see cref="StartWaitLoad"/> (the opening starts all pieces together).</summary>
    public void WaitLoad(string path, Action? cb)
    {
        _wait_path = path;
        _finish_cb = cb;
    }

    public void StartWaitLoad()
    {
        if (_wait_path == null) return;
        StartLoad(_wait_path, _finish_cb);
        ChangeMaterial();
    }

    private void OnLoaded(LoadSpriteItem item, EngineObject? asset)
    {
        // Answers of a load that was replaced or disposed are ignored.
        if (!ReferenceEquals(item, _load_item)) return;
        if (alive && asset is Sprite s) _sprite.sprite = s;
        Report();
    }

    private void OnFailed(LoadSpriteItem item)
    {
        if (!ReferenceEquals(item, _load_item)) return;
        BaseLogger.Error("load sprite fail:" + _path);
        Report();
    }

    private void Report()
    {
        load_finish = true;
        var cb = _finish_cb;
        // Cleared before the call, so a callback that starts a new load on this node keeps the
        // callback it sets.
        _finish_cb = null;
        cb?.Invoke();
    }

    public void SetPos(Vector3 pos)
    {
        if (EngineObject.IsAlive(_go)) _go.transform.localPosition = pos;
    }

    public void Dispose()
    {
        // Worked out before the state below is reset. A recorded or unfinished load still owes its
        // callback; after Report the field is null and nothing is owed.
        var owed = _finish_cb != null && (_wait_path != null || (_start_load && !load_finish));
        _wait_path = null;
        if (_start_load)
        {
            if (load_finish && alive) _sprite.sprite = null;
            _start_load = false;
        }
        var item = _load_item;
        _load_item = null;
        item?.Dispose();
        SetPos(FAR_AWAY_POS);
        var cb = _finish_cb;
        _finish_cb = null;
        // Runs last, when the node is already reset and can be loaded again from within the
        // callback.
        if (owed) cb?.Invoke();
    }

    public void SetShowName(string show_name)
    {
        if (EngineObject.IsAlive(_go)) _go.name = show_name;
    }

    /// <summary>
    /// Outside the editor the terrain material is allowed; in the editor only while one of the two
    /// preview flags is set.
    /// </summary>
    private static bool TerrainAllowed =>
        !CPieceSceneMgr.instance.EDITOR_USE || RectBuildCfgItem.instance.isPreviewIsland || RectBuildTerrainItem.instance.isPreviewIsland;

    public void ChangeMaterial()
    {
        if (TerrainAllowed) ChangeMaterialForEditor();
    }

    public void ChangeMaterialForEditor()
    {
        var mat = CPieceSceneMgr.instance.GetTerrainMat();
        if (alive && mat != null) _sprite.sharedMaterial = mat;
    }

    public void SetMaterialInfo()
    {
        if (!CPieceSceneMgr.instance.EDITOR_USE) SetMaterialInfoForEditor();
    }

    public void SetMaterialInfoForEditor()
    {
        // Writes to the shared material, so the mask changes for every renderer drawing with it.
        if (alive && _sprite.sharedMaterial is { } m && EngineObject.IsAlive(m))
            m.SetTexture("_WeightMask", PieceSceneTerrainManager.instance.mask_tex1);
    }
}
