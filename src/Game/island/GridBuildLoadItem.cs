using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.ResNS;
using GameEngine.Utils;

namespace GameEngine.SceneNS;

/// <summary>
/// A building picture on the island that Lua owns: a scene object with a sprite renderer on the sorting layer
/// and order Lua gives, filled by a cancellable sprite load, optionally drawn with a material from a bundle.
/// </summary>
public class GridBuildLoadItem
{
    public static Vector3 FAR_AWAY_POS = new(20000, 20000, 0);

    private readonly SceneObject _go;
    private readonly SpriteRenderer _sprite;
    private LoadSpriteItem? _load_item;
    private bool _start_load;
    private readonly Action<object?>? _success_cb;
    private readonly Action? _fail_cb;
    private readonly ResManager.LoadFinished _on_material;

    public bool load_finish;

    public GridBuildLoadItem(string obj_name, int order_layer, string layerName, Action<object?>? success, Action? fail)
    {
        _go = new SceneObject(obj_name);
        _sprite = UIObjectTools.AddMissingComponent<SpriteRenderer>(_go);
        _sprite.sortingOrder = order_layer;
        _sprite.sortingLayerName = layerName;
        _success_cb = success;
        _fail_cb = fail;
        _on_material = OnMaterial;
    }

    public SceneObject gameObject => _go;

    private bool alive => EngineObject.IsAlive(_go) && EngineObject.IsAlive(_sprite);

    public void StartLoad(string path)
    {
        if (_start_load) ReleaseLoad();
        _start_load = true;
        load_finish = false;
        LoadSpriteItem? item = null;
        item = new LoadSpriteItem(path, o =>
        {
            if (!ReferenceEquals(item, _load_item)) return;
            if (alive && o is Sprite s) _sprite.sprite = s;
            load_finish = true;
            _success_cb?.Invoke(EngineObject.IsAlive(_go) ? _go : null);
        }, () =>
        {
            if (!ReferenceEquals(item, _load_item)) return;
            load_finish = true;
            _fail_cb?.Invoke();
        }, null);
        _load_item = item;
        item.StartLoad();
    }

    /// <summary>Requests a material bundle; on arrival the renderer draws with its own copy. The reference stays held.</summary>
    public void ChangeMaterial(string path)
    {
        if (!alive) return;
        ResManager.Instance.LoadRes(path, _on_material);
    }

    private void OnMaterial(LoadResult r)
    {
        if (!alive || r.item?.res is not Material m) return;
        _sprite.sharedMaterial = new Material(m);
    }

    private void ReleaseLoad()
    {
        if (_start_load && load_finish && alive) _sprite.sprite = null;
        if (_start_load && load_finish) load_finish = false;
        _start_load = false;
        var item = _load_item;
        _load_item = null;
        item?.Dispose();
    }

    public void Dispose()
    {
        ReleaseLoad();
        if (EngineObject.IsAlive(_go)) EngineObject.Destroy(_go);
    }
}
