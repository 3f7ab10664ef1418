using Engine.Core;
using Engine.Mathematics;
using GameEngine.ResNS;
using GameEngine.Utils;
using Plugins.Base;

namespace GameEngine.CharaSLG;

/// <summary>
/// Inactive asset objects of ended effects, per bundle path (at most 30 each), so the next effect of the same
/// resource takes one instead of instantiating its template. Every pooled object carries one reference on its
/// bundle, given back when the pool destroys the object.
/// </summary>
public sealed class EffectObjPool
{
    public const int MAX_POOL_OBJ_NUM = 30;
    public const int POOL_COUNT_LIMIT = 20;
    public const float CHECK_TIME = 20f;
    public const float CLEAR_TIME = 40f;
    public const string POOL_NAME = "EffectPool";

    private static EffectObjPool? s_Instance;

    private readonly Dictionary<string, RecycledEffectInfo> m_Pool = new(StringComparer.Ordinal);
    private readonly List<string> m_TempList = new(20);
    private SceneObject? m_PoolObj;
    private float m_LastClearTime;

    public int BattleCnt;
    public int GCCnt;

    private EffectObjPool()
    {
        m_PoolObj = new SceneObject(POOL_NAME);
        Scenes.MarkPersistent(m_PoolObj);
    }

    public static EffectObjPool Instance => s_Instance ??= new EffectObjPool();

    public static bool ExistsInstance => s_Instance != null;

    /// <summary>Paths with an entry (tests and diagnostics).</summary>
    internal int PathCount => m_Pool.Count;

    /// <summary>Objects pooled under a path.</summary>
    public int PooledCount(string path) => m_Pool.TryGetValue(path, out var info) ? info.objs.Count : 0;

    private bool RootAlive => m_PoolObj != null && EngineObject.IsAlive(m_PoolObj);

    /// <summary>The oldest pooled object of the path, still inactive and under the pool root; none when there is none.</summary>
    public SceneObject? GetObj(string key)
    {
        if (!RootAlive || !m_Pool.TryGetValue(key, out var info)) return null;
        info.Touch(TimeHelper.curRealtime);
        while (info.objs.Count > 0)
        {
            var o = info.objs.Dequeue();
            if (EngineObject.IsAlive(o)) return o;
            // Something destroyed a pooled object behind the pool's back: its reference still has to go.
            ResManager.Instance.ReleaseResRef(key);
        }
        return null;
    }

    /// <summary>Hands an object back; true when it was kept. A refused object is destroyed and its reference given back.</summary>
    public bool PushToPool(string resPath, SceneObject effectGO, Vector3 scale, Quaternion rotation, int battleCount, int gcCount)
    {
        if (RootAlive)
        {
            if (!m_Pool.TryGetValue(resPath, out var info))
            {
                info = new RecycledEffectInfo();
                m_Pool[resPath] = info;
            }
            info.Touch(TimeHelper.curRealtime);
            if (battleCount > info.lastBattleCount) info.lastBattleCount = battleCount;
            if (gcCount > info.lastGCCount) info.lastGCCount = gcCount;
            if (info.objs.Count < MAX_POOL_OBJ_NUM)
            {
                if (info.objs.Contains(effectGO))
                {
                    BaseLogger.Error("@@@@@@@@@@@@ 真的重复将EffObj放入队列, key: {0}", resPath);
                    return true;
                }
                effectGO.transform.SetParent(m_PoolObj!.transform, false);
                effectGO.transform.localScale = scale;
                effectGO.transform.localRotation = rotation;
                effectGO.SetActive(false);
                info.objs.Enqueue(effectGO);
                return true;
            }
        }
        ResManager.Instance.ReleaseResRef(resPath);
        EngineObject.Destroy(effectGO);
        return false;
    }

    /// <summary>Every 20 s of real time: empties the paths nobody used for 40 s.</summary>
    public void update()
    {
        var now = TimeHelper.curRealtime;
        if (now - m_LastClearTime < CHECK_TIME) return;
        m_LastClearTime = now;
        m_TempList.Clear();
        foreach (var (path, info) in m_Pool)
            if (info.objs.Count > 0 && now - info.lastUpdateTime >= CLEAR_TIME) m_TempList.Add(path);
        DropPaths();
    }

    /// <summary>Destroys the pooled objects of paths that are stale by the battle and clean-up counters.</summary>
    public void ReleaseUnuseRes()
    {
        var n = m_Pool.Count;
        var b = n < POOL_COUNT_LIMIT ? 1 : 0;
        var g = n < POOL_COUNT_LIMIT ? 2 : 1;
        m_TempList.Clear();
        foreach (var (path, info) in m_Pool)
            if (info.objs.Count > 0 && (BattleCnt - info.lastBattleCount > b || GCCnt - info.lastGCCount > g)) m_TempList.Add(path);
        DropPaths();
    }

    private void DropPaths()
    {
        foreach (var path in m_TempList)
        {
            DestroyAll(path, m_Pool[path]);
            m_Pool.Remove(path);
        }
        m_TempList.Clear();
    }

    private static void DestroyAll(string path, RecycledEffectInfo info)
    {
        while (info.objs.Count > 0)
        {
            var o = info.objs.Dequeue();
            ResManager.Instance.ReleaseResRef(path);
            if (EngineObject.IsAlive(o)) EngineObject.DestroyNow(o);
        }
    }

    /// <summary>Destroys every pooled object at once, giving back one reference per object.</summary>
    public void ClearPool()
    {
        var now = TimeHelper.curRealtime;
        foreach (var (path, info) in m_Pool)
        {
            DestroyAll(path, info);
            info.updateCount = 0;
            info.lastUpdateTime = now;
        }
        m_Pool.Clear();
        m_LastClearTime = now;
    }

    /// <summary>Clears the pool, destroys its root at once and forgets the instance.</summary>
    public static void Release()
    {
        var old = s_Instance;
        if (old == null) return;
        old.ClearPool();
        if (old.m_PoolObj != null && EngineObject.IsAlive(old.m_PoolObj)) EngineObject.DestroyNow(old.m_PoolObj);
        old.m_PoolObj = null;
        s_Instance = null;
    }
}
