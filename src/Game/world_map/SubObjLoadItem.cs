/*
 * Carries one map-object request from StartLoad through SubObjResHelper to OK, which either copies
 * the template and reports success or reports failure. Cancel withdraws a pending request, and
 * Dispose ends the item for good. Subclasses can replace the request step and the copy step.
 */
using Engine.Core;

namespace GameEngine.SceneNS;

/// <summary>One map-object request of the renderer: asks for the template, makes its own copy, and can be cancelled and disposed.</summary>
public class SubObjLoadItem
{
    public int main_type;
    public int sub_type;
    public int level;
    public bool isDispose;
    public bool loading;
    public bool ok;
    private Action<SceneObject?>? success;
    private Action? fail;
    public EngineObject? item;
    public SceneObject? go;
    private readonly LoadCallback _ok;

    public SubObjLoadItem(int main_type, int sub_type, int level, Action<SceneObject?>? success, Action? fail)
    {
        this.main_type = main_type;
        this.sub_type = sub_type;
        this.level = level;
        this.success = success;
        this.fail = fail;
        // The same delegate serves the request and its cancellation, since the helper finds a
        // waiting request by its callback.
        _ok = OK;
    }

    public void StartLoad()
    {
        if (isDispose || loading) return;
        // Raised before the request because the helper may answer inside the call, and OK lowers
        // it again.
        loading = true;
        _startLoad();
    }

    protected virtual void _startLoad() => SubObjResHelper.instance.LoadGridObj(main_type, sub_type, level, _ok);

    public void OK(EngineObject? template)
    {
        loading = false;
        if (template != null)
        {
            ok = true;
            item = template;
            _OK();
        }
        else
        {
            ok = false;
            fail?.Invoke();
        }
    }

    protected virtual void _OK()
    {
        var template = GameEngine.ResNS.ResObjects.AsSceneObject(item);
        // A template that is not a scene object still reaches success, with null.
        go = template != null ? EngineObject.Instantiate(template) : null;
        success?.Invoke(go);
    }

    public void Cancel()
    {
        if (!loading) return;
        loading = false;
        SubObjResHelper.instance.CancelLoad(main_type, sub_type, level, _ok);
    }

    public void Destroy()
    {
        if (!ok) return;
        ok = false;
        // Only the item's own copy is destroyed; the template stays with its package.
        if (EngineObject.IsAlive(go)) EngineObject.DestroyNow(go);
        go = null;
    }

    public virtual void Dispose()
    {
        if (isDispose) return;
        Cancel();
        Destroy();
        isDispose = true;
        success = null;
        fail = null;
    }
}
