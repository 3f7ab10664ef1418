/*
 * Asks RigidResHelper for a template, instantiates it and hands the object to the success
 * callback. The answer may come inside StartLoad or later, and Dispose withdraws a pending request
 * or destroys the object already made.
 */
using Engine.Core;

namespace GameEngine.RigidObjNS;

/// <summary>A cancellable request for one item object made from its skin's template.</summary>
public sealed class RigidObjLoadItem
{
    private readonly int _skin_type, _item_type;
    private bool _isDispose, _loading, _ok;
    private Action<SceneObject>? _success;
    private Template? _item;
    private Action? _fail;
    private SceneObject? _go;
    /// <summary>
    /// Kept so that StartLoad and Cancel pass the same callback, by which the helper finds the
    /// request.
    /// </summary>
    private readonly Action<Template?> _onLoaded;

    public RigidObjLoadItem(int skin_type, int item_type, Action<SceneObject>? success, Action? fail)
    {
        _skin_type = skin_type;
        _item_type = item_type;
        _success = success;
        _fail = fail;
        _onLoaded = OnLoaded;
    }

    public void StartLoad()
    {
        if (_isDispose || _loading) return;
        // Set before the call, since an immediate answer resets it; set afterwards, it would stay
        // true and block another StartLoad.
        _loading = true;
        RigidResHelper.instance.LoadItemObj(_skin_type, _item_type, _onLoaded);
    }

    private void OnLoaded(Template? template)
    {
        _loading = false;
        if (_isDispose) return;
        if (template == null)
        {
            _ok = false;
            _fail?.Invoke();
            return;
        }
        _ok = true;
        _item = template;
        _go = template.Instantiate();
        _success?.Invoke(_go);
    }

    public void Cancel()
    {
        if (!_loading) return;
        _loading = false;
        RigidResHelper.instance.CancelLoad(_skin_type, _item_type, _onLoaded);
    }

    public void Dispose()
    {
        if (_isDispose) return;
        Cancel();
        // The instantiated object belongs to this request, but its item may have been disposed
        // first, hence the alive test.
        if (_ok && _go != null && EngineObject.IsAlive(_go)) EngineObject.Destroy(_go);
        _go = null;
        _item = null;
        _isDispose = true;
        _success = null;
        _fail = null;
    }
}
