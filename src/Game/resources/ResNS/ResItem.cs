using Engine.Core;

using Plugins.Base;

namespace GameEngine.ResNS;

/// <summary>
/// One loaded bundle with a manual reference count. <see cref="AddRef"/> and <see cref="ReleaseRef"/> recurse
/// through the items it depends on, so a holder's reference counts on every bundle below it; a bundle holds
/// one reference on each direct dependency from <see cref="SetDependedResItems"/> until <see cref="Destroy"/>.
/// </summary>
public class ResItem
{
    private readonly string? m_ResPath;
    private int m_RefCount;
    private float m_RequestTime;
    private bool m_PermanentHold;
    private ResItem[]? m_DependedResItems;
    private BaseContent? m_Content;
    private BaseContent? m_PreviousContent;
    private ResSetParam? m_ResSetParam;
    private ResSetFinished? m_OnResSetFinished;
    private LoadResult? m_HitResult;

    public ResItem(string? resPath, bool permanentHold)
    {
        m_ResPath = resPath;
        m_PermanentHold = permanentHold;
    }

    public string? resPath => m_ResPath;

    /// <summary>The result of a cached answer: the last one made when its caller's value is the same (results never change).</summary>
    internal LoadResult HitResult(object? param)
    {
        var r = m_HitResult;
        if (r != null && ReferenceEquals(r.param, param)) return r;
        return m_HitResult = new LoadResult(this, param);
    }
    public int refCount => m_RefCount;
    public float requestTime => m_RequestTime;
    public bool permanentHold { get => m_PermanentHold; set => m_PermanentHold = value; }
    public BaseContent? content => m_Content;
    public EngineObject? basicRes => m_Content?.GetBasicRes();
    public EngineObject? res => m_Content?.GetObj();

    /// <summary>The items this bundle depends on; null when none are linked.</summary>
    public IReadOnlyList<ResItem>? dependedResItems => m_DependedResItems;

    /// <summary>True while a content set runs (the item must then not be swept).</summary>
    public bool isSettingContent => m_ResSetParam != null;

    public ResItemContentType GetContentType() => m_Content?.ContentType ?? ResItemContentType.Undefined;

    /// <summary>Links the dependencies (the array is kept, not copied) and takes one reference on each.</summary>
    public void SetDependedResItems(ResItem[]? items)
    {
        m_DependedResItems = items;
        if (items == null) return;
        foreach (var d in items) d?.AddRef();
    }

    public void RequestUse()
    {
        m_RefCount++;
        m_RequestTime = ResClock.now;
        Hook("RequestUse");
        if (m_DependedResItems != null) foreach (var d in m_DependedResItems) d?.RequestUse();
    }

    public void AddRef()
    {
        m_RefCount++;
        Hook("AddRef");
        if (m_DependedResItems != null) foreach (var d in m_DependedResItems) d?.AddRef();
    }

    public void ReleaseRef()
    {
        m_RefCount--;
        Hook("ReleaseRef");
        if (m_DependedResItems != null) foreach (var d in m_DependedResItems) d?.ReleaseRef();
    }

    public void AddRefSelf()
    {
        m_RefCount++;
        Hook("AddRefSelf");
    }

    public void ReleaseRefSelf()
    {
        m_RefCount--;
        Hook("ReleaseRefSelf");
    }

    public void UpdateRequestTime()
    {
        m_RequestTime = ResClock.now;
        if (m_DependedResItems != null) foreach (var d in m_DependedResItems) d?.UpdateRequestTime();
    }

    /// <summary>
    /// Sets the content from a delivered object; <paramref name="onResSetFinished"/> reports the end, at once or
    /// after the main-asset load. A failed raise keeps the content the item had before.
    /// </summary>
    public void ResSet(EngineObject? obj, ResSetParam resSetParam, ResSetFinished onResSetFinished)
    {
        m_PreviousContent = m_Content;
        m_Content = null;
        m_ResSetParam = resSetParam;
        m_OnResSetFinished = onResSetFinished;
        var content = BaseContent.CreateResItemContent(resSetParam.contentType);
        if (content != null)
        {
            m_Content = content;
            content.BasicResSet(resSetParam.resPath, obj, ContentSetFinished);
            return;
        }
        BaseLogger.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ResSet({0}) contentType({1}, {2}) Error",
            resSetParam.resPath, resSetParam.contentType, resSetParam.isUpRICTypeLoad));
        BaseLogger.Error($"{resSetParam.resPath} m_Content is null, delete load resource");
        // A raise shares the bundle with the content the item keeps; only a fresh object is unloaded.
        if (!resSetParam.isUpRICTypeLoad) BaseContent.UnloadDelivered(obj);
        ContentSetFinished(false);
    }

    private void ContentSetFinished(bool setResult)
    {
        var param = m_ResSetParam;
        var cb = m_OnResSetFinished;
        m_ResSetParam = null;
        m_OnResSetFinished = null;
        if (param == null) return;
        if (!setResult)
        {
            param.resItem = null;
            var failed = m_Content;
            if (param.isUpRICTypeLoad)
            {
                failed?.Abandon();
                m_Content = m_PreviousContent;
            }
            else
            {
                failed?.Destroy();
                m_Content = null;
            }
        }
        m_PreviousContent = null;
        BaseLogger.Assert(cb != null, $"ResItem {m_ResPath} content set without a callback");
        cb?.Invoke(param);
    }

    /// <summary>
    /// Gives back the reference on each dependency and destroys the content. A content set still running ends
    /// as failed, so whoever waits on it is answered.
    /// </summary>
    public virtual void Destroy()
    {
        if (m_DependedResItems != null) foreach (var d in m_DependedResItems) d?.ReleaseRef();
        var setting = m_ResSetParam;
        var cb = m_OnResSetFinished;
        m_ResSetParam = null;
        m_OnResSetFinished = null;
        if (m_PreviousContent != null && !ReferenceEquals(m_PreviousContent, m_Content))
        {
            // The content being raised shares the bundle; destroying both would unload it twice, harmlessly.
            m_PreviousContent.Destroy();
        }
        m_PreviousContent = null;
        m_Content?.Destroy();
        m_Content = null;
        ResManagerDebugger.RemoveDisplayItem(this);
        if (setting != null)
        {
            setting.resItem = null;
            cb?.Invoke(setting);
        }
    }

    private void Hook(string op)
    {
        ResManagerDebugger.UpdateDisplayItem(this);
        ResManagerDebugger.Log(op, this);
    }
}
