using Engine.Core;
using Plugins.Base;

namespace GameEngine.ResNS;

/// <summary>
/// One cancellable load of one bundle. The item owns the reference its load receives until it is disposed;
/// disposing it while loading cancels the request and calls only the cancel callback. This variant hands the
/// success callback a copy of a delivered scene object (null for anything else) and destroys the copy on dispose.
/// </summary>
public class LoadGoItem
{
    protected bool m_IsDisposed;
    protected readonly string? m_ResPath;
    protected ResItem? m_ResItem;
    protected bool m_IsLoading;
    protected bool m_LoadSuccess;
    protected Action<EngineObject?>? m_OnSucceed;
    protected Action? m_OnFailed;
    protected Action? m_OnCanceled;
    protected EngineObject? m_Resource;
    private readonly ResManager.LoadFinished m_OnLoadFinished;

    public LoadGoItem(string? path, Action<EngineObject?>? successCallback, Action? failCallBack, Action? cancelCallback)
    {
        m_ResPath = path;
        m_OnSucceed = successCallback;
        m_OnFailed = failCallBack;
        m_OnCanceled = cancelCallback;
        m_OnLoadFinished = OnLoadFinished;
    }

    public bool isDisposed => m_IsDisposed;
    public bool isLoading => m_IsLoading;
    public bool loadSuccess => m_LoadSuccess;

    /// <summary>The received item's object; null when nothing was received.</summary>
    public EngineObject? GetRes() => m_ResItem?.res;

    /// <summary>Starts the load; ignored once disposed, while loading, and after a load succeeded.</summary>
    public void StartLoad(bool permanentHold = false)
    {
        if (m_IsDisposed || m_IsLoading || m_LoadSuccess) return;
        m_IsLoading = true;
        StartLoadImplement(permanentHold);
    }

    protected virtual void StartLoadImplement(bool permanentHold) =>
        ResManager.Instance.LoadRes(m_ResPath, m_OnLoadFinished, null, LoadPriority.Normal, permanentHold);

    /// <summary>The screens' request: high priority, main asset.</summary>
    protected void StartUILoad(bool permanentHold) =>
        ResManager.Instance.LoadRes(LoadParam.UINormalLoadParam(m_ResPath, m_OnLoadFinished, null, permanentHold));

    private void OnLoadFinished(LoadResult lr)
    {
        if (!m_IsLoading)
        {
            // Not waiting any more (cancelled or disposed): the reference is not ours to keep.
            lr.item?.ReleaseRef();
            return;
        }
        m_IsLoading = false;
        if (lr.item != null)
        {
            m_LoadSuccess = true;
            m_ResItem = lr.item;
            OnLoadFinishedImplement();
        }
        else
        {
            m_LoadSuccess = false;
            m_OnFailed?.Invoke();
        }
    }

    protected virtual void OnLoadFinishedImplement()
    {
        var template = ResObjects.AsSceneObject(m_ResItem?.res);
        if (template != null) m_Resource = EngineObject.Instantiate(template);
        m_OnSucceed?.Invoke(m_Resource);
    }

    /// <summary>Cancels a running load, or destroys the copy and gives the reference back; once only.</summary>
    public virtual void Dispose()
    {
        if (m_IsDisposed) return;
        Cancel();
        Destroy();
        m_IsDisposed = true;
        m_OnSucceed = null;
        m_OnFailed = null;
        m_OnCanceled = null;
    }

    private void Cancel()
    {
        if (!m_IsLoading) return;
        m_IsLoading = false;
        ResManager.Instance.CancelLoadRes(m_ResPath, m_OnLoadFinished);
        m_OnCanceled?.Invoke();
    }

    private void Destroy()
    {
        if (!m_LoadSuccess) return;
        m_LoadSuccess = false;
        if (m_Resource != null)
        {
            EngineObject.Destroy(m_Resource);
            m_Resource = null;
        }
        BaseLogger.Assert(m_ResItem != null, "LoadGoItem.Destroy: no item for {0}", m_ResPath ?? "");
        m_ResItem?.ReleaseRef();
        m_ResItem = null;
    }
}
