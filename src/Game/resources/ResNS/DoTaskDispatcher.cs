/*
 * Moves requests from the task batch through loading and content setting to their callbacks.
 * Update takes tasks while a slot is idle: a fresh load runs through a loader into OnLoaded, which
 * wraps the asset in a ResItem, while a content upgrade reuses the pooled item; both paths meet in
 * OnResSetted. That repeats the set until the item has the content type the batch wants or its
 * object is gone, then TaskOnLoaded caches the item, frees the slot and calls back. A slot stays
 * taken until TaskOnLoaded or Reset, which cuts off older loads through the generation number.
 */
using Engine.Core;
using Plugins.Base;

namespace GameEngine.ResNS;

/// <summary>
/// Starts queued tasks on five loader slots, turns deliveries into items, raises content types when merged
/// requests want more, and answers every merged request with one reference each.
/// </summary>
public class DoTaskDispatcher
{
    public const int BRLOADER_MAX_COUNT = 5;

    private readonly LoadTaskBatch m_LoadTaskBatch;
    private readonly ResCachePool m_CachePool;
    private readonly BasicResLoader[] m_ResLoaders;
    /// <summary>
    /// The set being answered, kept as a field so that CancelTask can reach its requests while
    /// TaskOnLoaded runs the callbacks.
    /// </summary>
    private LoadTaskSetInfo m_TaskSetInfo;
    private string? m_AnsweringPath;
    /// <summary>
    /// Raised by Reset; a load carries the value it started with, so an older one is recognised
    /// when it delivers.
    /// </summary>
    private int m_Generation;

    public DoTaskDispatcher(LoadTaskBatch batch, ResCachePool pool)
    {
        m_LoadTaskBatch = batch;
        m_CachePool = pool;
        m_ResLoaders = new BasicResLoader[BRLOADER_MAX_COUNT];
        for (var i = 0; i < BRLOADER_MAX_COUNT; i++) m_ResLoaders[i] = new BasicResLoader();
    }

    internal int busySlots => m_ResLoaders.Count(l => l.isInLoad);

    public void Update()
    {
        while (GetIdleBasicRes() is { } slot)
        {
            var task = m_LoadTaskBatch.PopTask();
            if (task == null) return;
            var path = task.loadParam.resPath!;
            slot.isInLoad = true;
            slot.inLoadResPath = path;
            if (task.isUpRICTypeLoad)
            {
                // An upgrade needs no loader, only the pooled item's live object; without one the
                // task goes on to OnResSetted carrying its own content type.
                var item = m_CachePool.OnlyGetResItem(path);
                if (item?.basicRes is { IsDestroyed: false } basic)
                    item.ResSet(basic, new ResSetParam(item, path, m_LoadTaskBatch.GetCurUpestRICType(path), true), OnResSetted);
                else
                    OnResSetted(new ResSetParam(item, path, task.loadParam.contentType, true));
                continue;
            }
            if (slot.resLoad == null || slot.resLoad.ResLoadType != Normalise(task.loadParam.brType))
                slot.resLoad = ResManagerConfig.GetResLoad(task.loadParam.brType);
            // A loader is reused for later tasks of the slot, so a second delivery for an answered
            // ticket must be dropped, not reported.
            slot.resLoad.answersOnce = true;
            BeginLoad(slot.resLoad, path, task.loadParam);
        }
    }

    // Apart from Update: the closure's state would otherwise be made on every frame's pass, also with nothing queued.
    private void BeginLoad(BasicResLoad load, string path, LoadParam loadParam)
    {
        // The local copy fixes the number at the start; a lambda reading the field would see the
        // current value and never detect a reset.
        var generation = m_Generation;
        load.BeginLoad(path, (ResManager.SimLoadWithParamFinished)((asset, p) => OnLoaded(asset, p, generation)), loadParam);
    }

    private static BaseResLoadType Normalise(BaseResLoadType t) => t switch
    {
        BaseResLoadType.ABCacheLoad or BaseResLoadType.ABCrcLoad => BaseResLoadType.ABCrcLoad,
        BaseResLoadType.ABLoad => BaseResLoadType.ABLoad,
        _ => BaseResLoadType.ResourceLoad,
    };

    public BasicResLoader? GetIdleBasicRes()
    {
        foreach (var l in m_ResLoaders)
            if (!l.isInLoad) return l;
        return null;
    }

    private void OnLoaded(EngineObject? asset, object? param, int generation)
    {
        if (generation != m_Generation || param is not LoadParam request)
        {
            // A load of a session the pipeline was reset after: nobody waits for it.
            BaseContent.UnloadDelivered(asset);
            return;
        }
        var path = request.resPath!;
        if (asset != null)
        {
            var item = new ResItem(path, false);
            item.UpdateRequestTime();
            item.permanentHold = request.permanentHold;
            item.ResSet(asset, new ResSetParam(item, path, m_LoadTaskBatch.GetCurUpestRICType(path), false), OnResSetted);
            return;
        }
        BaseLogger.Error($"{path} load error!!!");
        TaskOnLoaded(new ResSetParam(null, path, request.contentType, false));
    }

    private void OnResSetted(ResSetParam rsParam)
    {
        var path = rsParam.resPath!;
        if (!m_LoadTaskBatch.HasTaskSet(path))
        {
            // The pipeline was reset while this set ran; the item has nobody to go to.
            if (rsParam.resItem is { refCount: <= 0 } orphan && m_CachePool.OnlyGetResItem(path) != orphan) orphan.Destroy();
            return;
        }
        // The wanted type is read again because requests can merge while a set runs: if it
        // finished as ABOnly and the batch now wants ABMainAssetAsync, the same object is set once
        // more.
        var want = m_LoadTaskBatch.GetCurUpestRICType(path);
        if (want == rsParam.contentType)
        {
            TaskOnLoaded(rsParam);
            return;
        }
        if (rsParam.resItem?.basicRes is { IsDestroyed: false } basic)
        {
            rsParam.contentType = want;
            rsParam.resItem.ResSet(basic, rsParam, OnResSetted);
            return;
        }
        BaseLogger.Error($"Up RICType Failed, AB already unload({path}:{rsParam.contentType}->{want}), Logic continue");
        TaskOnLoaded(rsParam);
    }

    private void TaskOnLoaded(ResSetParam rsParam)
    {
        var path = rsParam.resPath!;
        var item = rsParam.resItem;
        ResUpRICTLoadHelper.Instance.EndUpRICTLoadTask(path);
        m_TaskSetInfo = m_LoadTaskBatch.PopTaskSetState(path);
        m_AnsweringPath = path;
        // Cached before the callbacks run, so they can find the item in the pool; an upgraded item
        // came from there already.
        if (item != null && m_TaskSetInfo.isNeedCache && !rsParam.isUpRICTypeLoad) m_CachePool.AddResItem(path, item);
        FreeSlot(path, rsParam.isUpRICTypeLoad);
        var reqs = m_TaskSetInfo.reqs;
        if (reqs == null) BaseLogger.Warning($"{path} reqs should not be null");
        else
        {
            // The count is fixed first, so requests appended by a callback are not answered here,
            // and the second bound covers a shrinking list.
            var n = reqs.Count;
            for (var i = 0; i < n && i < reqs.Count; i++)
            {
                var req = reqs[i];
                var cb = req.onLoaded;
                if (cb == null) continue;
                // Each receiver gets its own reference to release: three live callbacks add three
                // references, while a failed load passes a null item.
                item?.AddRef();
                try
                {
                    cb(new LoadResult(item, req.param));
                }
                catch (Exception e)
                {
                    BaseLogger.Error($"{path}: {LoadTaskBatch.Describe(cb)}({req.param}) run error({e.Message})!\n{e.StackTrace}");
                }
            }
        }
        // Destroys the item only if nobody asked for it, holds it or can find it in the pool.
        if ((reqs == null || reqs.Count == 0) && !m_TaskSetInfo.isNeedCache && item is { refCount: 0 } && m_CachePool.OnlyGetResItem(path) == null)
            item.Destroy();
        m_TaskSetInfo.Reset();
        m_AnsweringPath = null;
    }

    private void FreeSlot(string path, bool up)
    {
        foreach (var l in m_ResLoaders)
        {
            if (l.inLoadResPath != path) continue;
            BaseLogger.Assert(l.isInLoad, $"{path} TaskOnLoad brLoader not in load");
            l.SetIdle();
            return;
        }
        BaseLogger.Assert(false, $"{path} TaskOnLoad not has brLoader(isUpRICTypeLoad:{up})");
    }

    /// <summary>Clears matching callbacks of the answer in progress; 0 outside an answer.</summary>
    public int CancelTask(string resPath, ResManager.LoadFinished? onLoaded)
    {
        if (m_TaskSetInfo.reqs == null || m_AnsweringPath != resPath) return 0;
        var n = 0;
        foreach (var r in m_TaskSetInfo.reqs)
        {
            if (r.resPath != resPath || r.onLoaded == null || !LoadTaskBatch.SameCallback(r.onLoaded, onLoaded)) continue;
            // Cleared rather than removed, so the indexes of the running answer loop stay valid
            // and it skips this entry.
            r.onLoaded = null;
            BaseLogger.Warning($"[RM] on res({resPath}) Callback has cancel request({LoadTaskBatch.Describe(onLoaded)})");
            n++;
        }
        return n;
    }

    /// <summary>
    /// Forgets every load in flight without answering it: slots idle with no loader, and anything those loads
    /// still deliver is unloaded.
    /// </summary>
    internal void Reset()
    {
        // From here on OnLoaded rejects loads started earlier, even if their slot is busy again.
        m_Generation++;
        foreach (var l in m_ResLoaders)
        {
            l.SetIdle();
            l.resLoad = null;
        }
        m_TaskSetInfo.Reset();
        m_AnsweringPath = null;
    }
}
