/*
 * Stores idle unit models and shadows under one hidden container object and hands them out again
 * instead of loading anew. A model goes in through pushToPool and out through getModelFormPool,
 * which returns an empty SLGUnitModelObj when none is stored. Shadows keep their bundle reference
 * while queued. ReleaseUnuseRes drops models by comparing BattleCnt and GCCnt with the stamps on
 * each entry, and HandleInstModels works off the actions that AddInstAct queued. Pushing and
 * collecting need the live container, which isModelExsit and getModelFormPool create.
 */
using Engine.Core;
using Engine.Mathematics;
using GameEngine.ResNS;
using GameEngine.Utils;
using Plugins.Base;

namespace GameEngine.CharaSLG;

/// <summary>
/// Inactive shadows by name and unit models by key (model id, negated for a real shadow), with an age rule on
/// the battle and clean-up counters Lua advances, and a queue of deferred instantiation actions.
/// </summary>
public sealed class SLGUnitModelPool
{
    /// <summary>
    /// Limit for one key's queue, whereas pool_cnt_limit below is compared with the number of keys.
    /// </summary>
    public const int MAX_POOL_OBJ_NUM = 50;
    public const int pool_cnt_limit = 20;
    public const string POOL_NAME = "UnitModelPool";
    public const string SHADOW_PATH = "Model/Shadow/";

    private static SLGUnitModelPool? s_Instance;

    public bool use_by_test;
    public int BattleCnt;
    public int GCCnt;

    private readonly Dictionary<int, ModelQueueInfo> _pool = new();
    /// <summary>
    /// Each queued shadow stands for one held bundle reference, so whoever discards one must also
    /// release it.
    /// </summary>
    private readonly Dictionary<string, Queue<SceneObject>> _shadowPool = new(StringComparer.Ordinal);
    private readonly Dictionary<SLGUnitModelObj, List<InstHandler>> _instActListDict = new();
    private readonly List<int> _tempKeys = new();
    private readonly List<SLGUnitModelObj> _tempObjs = new();
    private SceneObject? _poolObj;
    private bool _clearing;

    public static SLGUnitModelPool Instance => s_Instance ??= new SLGUnitModelPool();

    public static bool ExistsInstance => s_Instance != null;

    /// <summary>
    /// A container already marked for destruction counts as gone, so nothing is parented to an
    /// object about to disappear.
    /// </summary>
    private bool PoolObjAlive => _poolObj != null && EngineObject.IsAlive(_poolObj) && !_poolObj.IsPendingDestroy;

    public static string ShadowBundle(string shadow_name) => SHADOW_PATH + shadow_name + ".assetbundle";

    private void EnsurePoolObj()
    {
        if (PoolObjAlive) return;
        _poolObj = new SceneObject(POOL_NAME);
        _poolObj.AddComponent<UnitModelPoolContainer>();
    }

    // ---- shadows ---------------------------------------------------------------------------------------------

    public SceneObject? getShadow(string shadow_name)
    {
        if (!_shadowPool.TryGetValue(shadow_name, out var q))
        {
            q = new Queue<SceneObject>();
            _shadowPool[shadow_name] = q;
        }
        while (q.Count > 0)
        {
            var s = q.Dequeue();
            if (EngineObject.IsAlive(s)) return s;
            // The shadow was destroyed while queued but its reference is still held, so it is
            // released before the next one is tried. Null at the end tells the caller to load.
            ResManager.Instance.ReleaseResRef(ShadowBundle(shadow_name));
        }
        return null;
    }

    public void collectShadow(string shadow_name, SceneObject? shadow)
    {
        if (shadow == null || !EngineObject.IsAlive(shadow)) return;
        // Without a usable container the shadow cannot be kept, so it is destroyed and its
        // reference goes with it.
        if (!PoolObjAlive || shadow.IsPendingDestroy)
        {
            EngineObject.Destroy(shadow);
            ResManager.Instance.ReleaseResRef(ShadowBundle(shadow_name));
            return;
        }
        if (!_shadowPool.TryGetValue(shadow_name, out var q))
        {
            q = new Queue<SceneObject>();
            _shadowPool[shadow_name] = q;
        }
        q.Enqueue(shadow);
        shadow.transform.SetParent(_poolObj!.transform, false);
        shadow.transform.rotation = Quaternion.identity;
        shadow.transform.localScale = Vector3.one;
        shadow.SetActive(false);
    }

    // ---- model queues -----------------------------------------------------------------------------------------

    public bool isModelExsit(int model_id)
    {
        EnsurePoolObj();
        if (!_pool.TryGetValue(model_id, out var info) || info.model_queue.Count == 0) return false;
        // Asking counts as use: the entry and its models get the current counters, which postpones
        // their removal by ReleaseUnuseRes.
        info.last_battle_cnt = BattleCnt;
        info.last_gc_cnt = GCCnt;
        foreach (var m in info.model_queue)
        {
            m._battle_cnt = BattleCnt;
            m._gc_cnt = GCCnt;
        }
        return true;
    }

    public SLGUnitModelObj getModelFormPool(int model_id, bool real_shadow)
    {
        EnsurePoolObj();
        // Negating keeps both kinds apart in one dictionary: model 1001 is stored under 1001, its
        // real shadow under -1001.
        var key = real_shadow ? -model_id : model_id;
        if (_pool.TryGetValue(key, out var info))
        {
            info.last_update_time = TimeHelper.curTime;
            info.update_count += 1;
            if (info.model_queue.Count > 0)
            {
                var m = info.model_queue.Dequeue();
                if (info.model_queue.Count == 0) _pool.Remove(key);
                m.reset();
                m._battle_cnt = BattleCnt;
                m._gc_cnt = GCCnt;
                return m;
            }
        }
        return new SLGUnitModelObj { key = key, _battle_cnt = BattleCnt, _gc_cnt = GCCnt };
    }

    /// <summary>
    /// False means the pool did not take the object and the caller still owns it: no live
    /// container, no live model, or 50 already queued under the key.
    /// </summary>
    public bool pushToPool(SLGUnitModelObj? cmo)
    {
        if (cmo == null || !PoolObjAlive) return false;
        if (cmo._model == null || !EngineObject.IsAlive(cmo._model))
        {
            BaseLogger.Warning("pushToPool Err" + cmo.key);
            return false;
        }
        if (!_pool.TryGetValue(cmo.key, out var info))
        {
            info = new ModelQueueInfo();
            _pool[cmo.key] = info;
        }
        info.last_update_time = TimeHelper.curTime;
        info.update_count += 1;
        // The entry keeps the newest stamp, so returning an older model does not make the whole
        // queue look older.
        if (cmo._battle_cnt > info.last_battle_cnt) info.last_battle_cnt = cmo._battle_cnt;
        if (cmo._gc_cnt > info.last_gc_cnt) info.last_gc_cnt = cmo._gc_cnt;
        if (info.model_queue.Count >= MAX_POOL_OBJ_NUM) return false;
        cmo._model.transform.SetParent(_poolObj!.transform, false);
        cmo._model.SetActive(false);
        // A second push of the same object is logged and not queued, or two users could later
        // receive one model; the result is still true.
        if (info.model_queue.Contains(cmo)) BaseLogger.Error("@@@@@@@@@@@@ 真的重复将SLGUnitModelObj放入队列, key: {0}", cmo.key);
        else info.model_queue.Enqueue(cmo);
        return true;
    }

    public void clearPool()
    {
        // A nested call returns at once, since it would change the dictionaries that the outer
        // call is enumerating.
        if (_clearing) return;
        _clearing = true;
        try
        {
            foreach (var info in _pool.Values)
            {
                while (info.model_queue.Count > 0) info.model_queue.Dequeue().totalDestroy();
            }
            _pool.Clear();
            foreach (var (name, q) in _shadowPool)
            {
                while (q.Count > 0)
                {
                    var s = q.Dequeue();
                    if (EngineObject.IsAlive(s) && !s.IsPendingDestroy) EngineObject.DestroyNow(s);
                    // Released for dead shadows as well, because the reference belongs to the
                    // queue entry and not to the object's life.
                    ResManager.Instance.ReleaseResRef(ShadowBundle(name));
                }
            }
            _shadowPool.Clear();
        }
        finally
        {
            _clearing = false;
        }
    }

    public void ReleaseUnuseRes()
    {
        var n = _pool.Count;
        // With 19 keys an entry stamped at battle 3 stays at battle 4 (difference 1) and goes at
        // 5. With 20 keys the limit is 0, so it already goes at 4. Either counter passing its
        // limit is enough.
        var battleLimit = n < pool_cnt_limit ? 1 : 0;
        var gcLimit = n < pool_cnt_limit ? 2 : 1;
        _tempKeys.Clear();
        foreach (var (key, info) in _pool)
        {
            if (info.model_queue.Count == 0) continue;
            if (use_by_test || BattleCnt - info.last_battle_cnt > battleLimit || GCCnt - info.last_gc_cnt > gcLimit)
            {
                while (info.model_queue.Count > 0) info.model_queue.Dequeue().totalDestroy();
                // Noted here and removed after the loop, so the dictionary is not altered during
                // enumeration.
                _tempKeys.Add(key);
            }
        }
        foreach (var k in _tempKeys) _pool.Remove(k);
        _tempKeys.Clear();
    }

    // ---- deferred instantiation actions -----------------------------------------------------------------

    public void AddInstAct(SLGUnitModelObj mpo, LoadResult? result, Action<LoadResult?>? handler)
    {
        if (!_instActListDict.TryGetValue(mpo, out var list))
        {
            list = new List<InstHandler>();
            _instActListDict[mpo] = list;
        }
        list.Add(new InstHandler { loadResult = result, handler = handler });
        // Keeps the loaded item referenced while the action waits; HandleInstModels or
        // RemoveInstActList gives it back.
        result?.item?.AddRef();
    }

    /// <summary>Handles the first pending action of each model object, at most ten per call.</summary>
    public void HandleInstModels()
    {
        if (_instActListDict.Count == 0) return;
        _tempObjs.Clear();
        // Works on a copy of the keys, because a handler may add or remove entries. That is also
        // why each object is looked up again below.
        _tempObjs.AddRange(_instActListDict.Keys);
        var handled = 0;
        var found = false;
        foreach (var mpo in _tempObjs)
        {
            if (handled >= 10) break;
            if (!_instActListDict.TryGetValue(mpo, out var list) || list.Count == 0) continue;
            found = true;
            var act = list[0];
            // Taken out before it runs, so a throwing handler is not retried and a handler that
            // destroys its model cannot cause a second release.
            list.RemoveAt(0);
            handled++;
            try
            {
                act.handler?.Invoke(act.loadResult);
            }
            catch (Exception e)
            {
                BaseLogger.Error("HandleInstModels: {0}", e);
            }
            act.loadResult?.item?.ReleaseRef();
        }
        _tempObjs.Clear();
        // Emptied lists stay until a pass finds nothing. With 12 objects holding one action each,
        // the calls handle 10, then 2, and the third clears the dictionary.
        if (!found) _instActListDict.Clear();
    }

    public void RemoveInstActList(SLGUnitModelObj mpo)
    {
        if (!_instActListDict.Remove(mpo, out var list)) return;
        foreach (var act in list) act.loadResult?.item?.ReleaseRef();
        list.Clear();
    }

    /// <summary>Empties the pool, destroys its object and forgets the instance.</summary>
    public static void Release()
    {
        var old = s_Instance;
        if (old == null) return;
        // Runs while s_Instance is still set, because totalDestroy goes through Instance and would
        // otherwise create a new pool.
        old.clearPool();
        // Covers objects that were never pooled; the keys are copied because each call removes
        // one.
        foreach (var mpo in old._instActListDict.Keys.ToList()) old.RemoveInstActList(mpo);
        if (old.PoolObjAlive) EngineObject.DestroyNow(old._poolObj);
        old._poolObj = null;
        s_Instance = null;
    }
}
