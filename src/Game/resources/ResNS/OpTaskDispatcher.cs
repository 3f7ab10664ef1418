/*
 * Decides for each request whether it is answered from the cache, joins a wait or goes to the
 * batch. CheckDepend walks down the dependency table and stores one entry per waiting path;
 * OnDependTypeResLoaded removes that entry and passes the outcome up, through Loaded or Failed. An
 * item delivered to it carries one reference, which must be stored in a wait or released. Loads
 * are only queued here, so a missing dependency is answered by a later call.
 */
using Plugins.Base;

namespace GameEngine.ResNS;

/// <summary>
/// The front end of every load: answers from the cache (raising the content type when needed), joins waits,
/// requests missing dependencies first and links a loaded bundle to them, and fails every bundle above a
/// failed dependency.
/// </summary>
public class OpTaskDispatcher
{
    private readonly ResDepender m_ResDepender;
    private readonly LoadTaskBatch m_LoadTaskBatch;
    private readonly ResCachePool m_CachePool;
    /// <summary>
    /// Keyed by the path being waited for. An entry joins the bundles above it (upDatas), its own
    /// wait for dependencies (dnData) and the callers to answer (requestLoadParams).
    /// </summary>
    private readonly Dictionary<string, DependTypeLoadData> m_DependLoadDatas = new(StringComparer.Ordinal);

    public OpTaskDispatcher(ResDepender depender, LoadTaskBatch batch, ResCachePool pool)
    {
        m_ResDepender = depender;
        m_LoadTaskBatch = batch;
        m_CachePool = pool;
    }

    internal int waitingCount => m_DependLoadDatas.Count;

    public void AddTask(LoadParam loadParam)
    {
        BaseLogger.Assert(loadParam.contentType != ResItemContentType.Undefined, $"{loadParam.resPath} request without a content type");
        var cached = m_CachePool.OnlyGetResItem(loadParam.resPath);
        if (cached != null) OpCacheResItemTask(loadParam, cached);
        else CheckDepend(loadParam, null);
    }

    public void OpCacheResItemTask(LoadParam loadParam, ResItem resItem)
    {
        if (!AnswerFromCache(loadParam.resPath!, resItem, loadParam.contentType, loadParam.permanentHold, loadParam.onLoaded, loadParam.param))
            m_LoadTaskBatch.PushTask(loadParam, true);
    }

    /// <summary>
    /// Answers a request from the cached item (one reference for the receiver); false when the item's content
    /// must first be raised to <paramref name="contentType"/> (the raise is then registered; the caller queues
    /// the request). A repeated answer with the same caller's value reuses the item's result object.
    /// </summary>
    internal bool AnswerFromCache(string path, ResItem resItem, ResItemContentType contentType, bool permanentHold,
        ResManager.LoadFinished? cb, object? param)
    {
        resItem.permanentHold = permanentHold;
        var have = resItem.GetContentType();
        // Content types are compared by their numeric order, so an item with equal or higher
        // content answers at once.
        if (have < contentType)
        {
            BaseLogger.Warning($"<color=red> {path} cache res need up RICType({have}->{contentType}) </color>");
            ResUpRICTLoadHelper.Instance.AddUpRICTLoadTask(path, resItem);
            return false;
        }
        if (cb == null) return true;
        // Taken before the callback runs, so the receiver gets the item with a reference it must
        // release itself.
        resItem.AddRef();
        try
        {
            cb(resItem.HitResult(param));
        }
        catch (Exception e)
        {
            BaseLogger.Error($"{path}: {LoadTaskBatch.Describe(cb)}({param}) run error({e.Message})!");
        }
        return true;
    }

    /// <summary>
    /// Queues a path once its dependencies are present. upData is the wait of the bundle above, or
    /// null for a caller's request. If A needs B and C and only B is cached, A's wait stands at 1
    /// of 2, C is requested with that wait, and A is queued when C arrives.
    /// </summary>
    public void CheckDepend(LoadParam loadParam, DependLoadedData? upData)
    {
        var path = loadParam.resPath!;
        if (m_DependLoadDatas.TryGetValue(path, out var existing))
        {
            // Only the wait is kept, since the running request already answers for this path. A
            // dependency listed twice adds the same wait twice, which matches its count of
            // deps.Length.
            if (upData != null) (existing.upDatas ??= []).Add(upData);
            else (existing.requestLoadParams ??= []).Add(loadParam);
            return;
        }
        if (loadParam.isDirectLoad)
        {
            m_LoadTaskBatch.PushTask(loadParam, false);
            return;
        }
        var deps = m_ResDepender.GetResDepList(path);
        if (deps != null)
        {
            // The copy reports to this dispatcher instead of the caller, whose own request is kept
            // in the entry until the bundle is linked.
            var load = upData == null
                ? new LoadParam(loadParam) { onLoaded = OnDependTypeResLoaded, param = new DependTypeParam(path) }
                : loadParam;
            var wait = new DependLoadedData(load, deps.Length);
            List<string>? missing = null;
            foreach (var dep in deps)
            {
                // RequestResItem takes a reference, so the pool cannot sweep this dependency while
                // the others load.
                var item = m_CachePool.RequestResItem(dep);
                if (item != null) wait.dependResItems![wait.curDependResCount++] = item;
                else (missing ??= []).Add(dep);
            }
            // Stored before the missing dependencies are requested, so a request for this path
            // made further down joins the entry instead of starting another walk.
            m_DependLoadDatas[path] = new DependTypeLoadData(upData, wait, upData == null ? loadParam : null);
            if (missing != null)
            {
                foreach (var dep in missing) CheckDepend(DependRequest(dep, loadParam.loadPrior), wait);
                return;
            }
            m_LoadTaskBatch.PushTask(load, false);
            return;
        }
        // A dependency without dependencies of its own still needs an entry, or its answer could
        // not find the wait above. A caller's request needs none, as the batch holds its callback.
        if (upData != null) m_DependLoadDatas[path] = new DependTypeLoadData(upData, null, null);
        m_LoadTaskBatch.PushTask(loadParam, false);
    }

    private LoadParam DependRequest(string path, LoadPriority prior) =>
        new(path, OnDependTypeResLoaded, new DependTypeParam(path), prior, BaseResLoadType.ABCrcLoad, ResItemContentType.ABOnly);

    public void OnDependTypeResLoaded(LoadResult result)
    {
        var item = result.item;
        if (result.param is not DependTypeParam dp)
        {
            BaseLogger.Assert(false, "dependency answer without its path");
            item?.ReleaseRef();
            return;
        }
        var path = dp.resPath;
        // Removed before anyone is answered, so a callback that requests the path again does not
        // join a finished entry. After Clear, a late answer finds no entry and gives its reference
        // back.
        if (!m_DependLoadDatas.Remove(path, out var entry))
        {
            BaseLogger.Info($"{path} has cancel load");
            item?.ReleaseRef();
            return;
        }
        if (item != null) Loaded(path, item, entry);
        else Failed(entry);
    }

    private void Loaded(string path, ResItem item, DependTypeLoadData entry)
    {
        // Linking adds the bundle's own reference on each dependency. Those collected during the
        // wait stay and match the reference delivered with the item, because ReleaseRef recurses
        // into the dependencies once they are linked.
        if (entry.dnData != null) item.SetDependedResItems(entry.dnData.dependResItems!);
        var ups = entry.upDatas;
        if (ups is { Count: > 0 })
        {
            // The delivered reference serves the first waiting bundle and each further one needs
            // its own: three waits take two more.
            for (var i = 1; i < ups.Count; i++) item.AddRef();
            foreach (var up in ups)
            {
                if (up.failed)
                {
                    // The bundle waiting on this one failed already: give its reference back.
                    item.ReleaseRef();
                    continue;
                }
                if (up.dependResItems == null || up.curDependResCount >= up.dependResCount)
                {
                    BaseLogger.Assert(false, $"{path} stored into a full dependency wait");
                    item.ReleaseRef();
                    continue;
                }
                up.dependResItems[up.curDependResCount++] = item;
                if (up.curDependResCount < up.dependResCount) continue;
                var upPath = up.upResLoadParam.resPath!;
                // The bundle above may have been cached meanwhile, for instance by a direct load;
                // it is then answered at once instead of being queued.
                var cachedUp = m_CachePool.RequestResItem(upPath);
                if (cachedUp != null) OnDependTypeResLoaded(new LoadResult(cachedUp, up.upResLoadParam.param));
                else m_LoadTaskBatch.PushTask(up.upResLoadParam, false);
            }
        }
        else item.ReleaseRef();

        if (entry.requestLoadParams == null) return;
        foreach (var req in entry.requestLoadParams)
        {
            try
            {
                // Treated like a cache hit: the request takes its own reference, or is queued as a
                // raise when the item's content is too low for it.
                OpCacheResItemTask(req, item);
            }
            catch (Exception e)
            {
                BaseLogger.Error($"{path}: {LoadTaskBatch.Describe(req.onLoaded)}({req.param}) run error({e.Message})!");
            }
        }
    }

    /// <summary>
    /// Carries a failure upwards. If A needs B, C and D, B is stored and C fails, then C's entry
    /// calls A's callback with a null item; A's own entry is marked failed and B is released. When
    /// D arrives later, Loaded sees the mark and releases it.
    /// </summary>
    private void Failed(DependTypeLoadData entry)
    {
        if (entry.dnData is { } dn)
        {
            dn.failed = true;
            for (var i = 0; i < dn.curDependResCount; i++) dn.dependResItems![i]?.ReleaseRef();
        }
        if (entry.upDatas != null)
        {
            foreach (var up in entry.upDatas)
            {
                if (up.failed) continue;
                up.upResLoadParam.onLoaded?.Invoke(new LoadResult(null, up.upResLoadParam.param));
            }
        }
        if (entry.requestLoadParams == null) return;
        foreach (var req in entry.requestLoadParams)
        {
            var cb = req.onLoaded;
            if (cb == null) continue;
            try
            {
                cb(new LoadResult(null, req.param));
            }
            catch (Exception e)
            {
                BaseLogger.Error($"{req.resPath}: {LoadTaskBatch.Describe(cb)}({req.param}) run error({e.Message})!");
            }
        }
    }

    /// <summary>
    /// While the path waits here, only callers' requests are removed; the entry and its dependency
    /// loads go on, even with no request left. Otherwise the batch does the cancelling.
    /// </summary>
    public int CancelTask(string resPath, ResManager.LoadFinished? onLoaded)
    {
        if (!m_DependLoadDatas.TryGetValue(resPath, out var entry)) return m_LoadTaskBatch.CancelTask(resPath, onLoaded);
        var list = entry.requestLoadParams;
        if (list == null) return 0;
        var n = 0;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!LoadTaskBatch.SameCallback(list[i].onLoaded, onLoaded)) continue;
            list.RemoveAt(i);
            n++;
        }
        return n;
    }

    public int CancelWaitTask(string resPath, ResManager.LoadFinished? onLoaded) =>
        m_DependLoadDatas.ContainsKey(resPath) ? 0 : m_LoadTaskBatch.CancelWaitTask(resPath, onLoaded);

    /// <summary>Forgets every dependency wait without answering anyone (pipeline reset).</summary>
    internal void Clear() => m_DependLoadDatas.Clear();
}
