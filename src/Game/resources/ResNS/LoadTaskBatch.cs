/*
 * Merges load requests by path, so one queued task serves them together. PushTask either queues a
 * new state with its set or adds the request to the set already there; PopTask hands out the task,
 * and PopTaskSetState later removes the set and returns its requests. The set stays between those
 * two calls, so requests that arrive while the load runs still join it.
 */
using Engine.Core;
using Plugins.Base;

namespace GameEngine.ResNS;

/// <summary>Per-path merged task sets and the three first-in-first-out priority queues.</summary>
public class LoadTaskBatch
{
    /// <summary>
    /// Indexed by the numeric LoadPriority; PopTask drains a lower index before it looks at the
    /// next one.
    /// </summary>
    private readonly Queue<LoadTaskState>[] m_TaskFlow =
        Enumerable.Range(0, (int)LoadPriority.TotalNum).Select(_ => new Queue<LoadTaskState>()).ToArray();
    private readonly Dictionary<string, LoadTaskSetState> m_TaskSets = new(StringComparer.Ordinal);

    internal bool HasTaskSet(string resPath) => m_TaskSets.ContainsKey(resPath);

    /// <summary>
    /// Cancelled states count here too, until PopTask dequeues them.
    /// </summary>
    internal int queuedCount => m_TaskFlow.Sum(q => q.Count);

    public void PushTask(LoadParam loadParam, bool isUpRICType)
    {
        var path = loadParam.resPath!;
        if (!m_TaskSets.TryGetValue(path, out var set))
        {
            var state = new LoadTaskState(loadParam, isUpRICType);
            // The first request picks the queue; a later one merged into the set leaves the task
            // where it is.
            m_TaskFlow[QueueOf(loadParam.loadPrior)].Enqueue(state);
            m_TaskSets[path] = new LoadTaskSetState(state, loadParam);
            return;
        }
        (set.reqs ??= []).Add(loadParam);
        // Relies on the numeric order of ResItemContentType: the set keeps the highest type
        // requested, which GetCurUpestRICType reports.
        if (loadParam.contentType > set.curUpestRICType)
        {
            BaseLogger.Warning($"<color=red> {path} need up RICType({set.curUpestRICType}->{loadParam.contentType}) </color>");
            set.curUpestRICType = loadParam.contentType;
        }
        if (loadParam.isNeedCache) set.isNeedCache = true;
    }

    private static int QueueOf(LoadPriority p) => (int)p is >= 0 and < (int)LoadPriority.TotalNum ? (int)p : (int)LoadPriority.Normal;

    public LoadTaskInfo? PopTask()
    {
        foreach (var q in m_TaskFlow)
        {
            while (q.Count > 0)
            {
                var state = q.Dequeue();
                // Cancelling clears isNeedLoad but leaves the state queued, so it is dropped here.
                if (!state.isNeedLoad) continue;
                state.isPopTask = true;
                return new LoadTaskInfo(state.loadParam, state.isUpRICTypeLoad);
            }
        }
        return null;
    }

    public ResItemContentType GetCurUpestRICType(string resPath)
    {
        if (m_TaskSets.TryGetValue(resPath, out var set)) return set.curUpestRICType;
        BaseLogger.Error($"{resPath} not exist in LoadTaskSetState!, return ResItemContentType.Undefined");
        return ResItemContentType.Undefined;
    }

    public LoadTaskSetInfo PopTaskSetState(string resPath)
    {
        if (!m_TaskSets.Remove(resPath, out var set))
        {
            BaseLogger.Warning($"exist not in TaskSet task({resPath})");
            return default;
        }
        return new LoadTaskSetInfo { isNeedCache = set.isNeedCache, reqs = set.reqs };
    }

    public int CancelTask(string resPath, ResManager.LoadFinished? onLoaded)
    {
        if (!m_TaskSets.TryGetValue(resPath, out var set))
        {
            BaseLogger.Warning($"CancelTask not in Task!({resPath}:{Describe(onLoaded)})");
            return 0;
        }
        if (set.reqs == null)
        {
            BaseLogger.Error($"m_TaskSets Data error!({resPath}:{Describe(onLoaded)})");
            return 0;
        }
        var before = set.reqs.Count;
        var removed = 0;
        for (var i = set.reqs.Count - 1; i >= 0; i--)
        {
            if (!SameCallback(set.reqs[i].onLoaded, onLoaded)) continue;
            set.reqs.RemoveAt(i);
            removed++;
        }
        if (set.reqs.Count == 0)
        {
            set.taskState.isNeedLoad = false;
            // A task still queued loses its set, so a new request for the path queues afresh. A
            // popped one keeps its set, now empty, for PopTaskSetState to collect.
            if (!set.taskState.isPopTask) m_TaskSets.Remove(resPath);
            ResUpRICTLoadHelper.Instance.EndUpRICTLoadTask(resPath);
        }
        if (before == 0 || removed == 0)
            BaseLogger.Warning($"CancelTask not in TaskData!({resPath}:{Describe(onLoaded)} - {before}/{removed})");
        else if (removed > 1)
            BaseLogger.Warning($"CancelTask cancel {removed}TaskData!({resPath}:{Describe(onLoaded)})");
        return removed;
    }

    /// <summary>
    /// Withdraws a path only while its task is queued and its merged requests share this callback;
    /// one foreign callback gives 0 and changes nothing. The result counts the path, not the
    /// requests: three merged requests with the same callback also give 1.
    /// </summary>
    public int CancelWaitTask(string resPath, ResManager.LoadFinished? onLoaded)
    {
        if (!m_TaskSets.TryGetValue(resPath, out var set) || set.taskState.isPopTask || set.reqs == null) return 0;
        foreach (var r in set.reqs)
            if (!SameCallback(r.onLoaded, onLoaded)) return 0;
        set.reqs.Clear();
        set.taskState.isNeedLoad = false;
        m_TaskSets.Remove(resPath);
        ResUpRICTLoadHelper.Instance.EndUpRICTLoadTask(resPath);
        return 1;
    }

    /// <summary>Drops every queued task and set without answering anyone.</summary>
    internal void Clear()
    {
        foreach (var q in m_TaskFlow) q.Clear();
        m_TaskSets.Clear();
    }

    /// <summary>Callbacks are equal when they have the same target and method.</summary>
    internal static bool SameCallback(Delegate? a, Delegate? b) => DelegateIdentity.Equals(a, b);

    internal static string Describe(Delegate? d) => d == null ? "null" : d.Method.Name;
}
