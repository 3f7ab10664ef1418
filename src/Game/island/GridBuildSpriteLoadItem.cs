/*
 * Loads one sprite at a time into the Image component of a caller's object and reports through the
 * success or failure callback. StartLoad drops any earlier load first, and Dispose cancels the
 * current one without touching the object or the sprite it shows.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GameEngine.ResNS;

namespace GameEngine.SceneNS;

/// <summary>A building picture in a UI image of an object the caller owns, filled by a cancellable sprite load.</summary>
public class GridBuildSpriteLoadItem
{
    private readonly SceneObject? _go;
    private LoadSpriteItem? _load_item;
    private bool _start_load;
    private readonly Action<object?>? _success_cb;
    private readonly Action? _fail_cb;

    public bool load_finish;

    public GridBuildSpriteLoadItem(SceneObject? go, Action<object?>? success, Action? fail)
    {
        _go = go;
        _success_cb = success;
        _fail_cb = fail;
    }

    public void StartLoad(string path)
    {
        if (_start_load) Dispose();
        _start_load = true;
        load_finish = false;
        LoadSpriteItem? item = null;
        item = new LoadSpriteItem(path, o =>
        {
            // Only the load held in _load_item may act; a late answer from a replaced or disposed
            // load is ignored.
            if (!ReferenceEquals(item, _load_item)) return;
            var image = _go != null && EngineObject.IsAlive(_go) ? _go.GetComponent<Image>() : null;
            if (image != null && o is Sprite s) image.sprite = s;
            load_finish = true;
            // Success is reported with the loaded asset even when the object is gone or has no
            // Image, so the caller still gets its answer.
            _success_cb?.Invoke(o);
        }, () =>
        {
            if (!ReferenceEquals(item, _load_item)) return;
            load_finish = true;
            _fail_cb?.Invoke();
        }, null);
        // Stored before the load starts, because a callback that ran inside StartLoad would
        // otherwise fail the reference check and be lost.
        _load_item = item;
        item.StartLoad();
    }

    public void Dispose()
    {
        _start_load = false;
        load_finish = false;
        var item = _load_item;
        _load_item = null;
        item?.Dispose();
    }
}
