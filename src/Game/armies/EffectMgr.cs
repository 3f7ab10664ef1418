using Engine.Core;
using Engine.Mathematics;
using GameEngine.Utils;
using Plugins.Base;
using Plugins.Utils;

namespace GameEngine.CharaSLG;

/// <summary>
/// The registry of live effects: creates every effect, files it in one of five buckets under
/// <c>uniID = type + 10 × id</c>, removes effects only in its own step, and offers a filtered creation that
/// refuses requests when too many effects live, when a unit just started the same effect, or when the effect
/// would appear far outside the screen.
/// </summary>
public sealed class EffectMgr
{
    public const string NODE_NAME = "EffectNode";
    private const int BucketCount = (int)EFF_MGR_TYPE.MAX_EFF_MGR_TYPE;

    public static int name_filter_num = 20;
    public static int total_filter_num = 80;
    public static SceneObject? effectNode;

    private static EffectMgr? s_Instance;

    private readonly UniqueIDHelper m_UniqueIDHelper = new(1, 10000, true);
    private readonly Dictionary<int, Effect>[] m_Effects = new Dictionary<int, Effect>[BucketCount];
    private readonly List<int> m_CacheRemoveList = new();
    private readonly Dictionary<long, Dictionary<string, float>> m_UidFilterDict = new();
    private readonly Dictionary<string, int> m_NameFilterDict = new(StringComparer.Ordinal);
    private readonly List<string> m_TempList = new(20);
    private readonly List<long> m_TempUids = new(20);
    private readonly List<Effect> m_Walk = new();

    public event LuaLoadEffectCallFunc? lua_load_event;

    private EffectMgr()
    {
        // Effect templates carry particle systems and trails: their component types must be known by name
        // before the first effect bundle is read.
        TypeRegistry.RegisterAssembly(typeof(Engine.Animation.ParticleSystem).Assembly);
        for (var i = 0; i < BucketCount; i++) m_Effects[i] = new Dictionary<int, Effect>();
        effectNode = new SceneObject(NODE_NAME);
        Scenes.MarkPersistent(effectNode);
    }

    public static EffectMgr instance => s_Instance ??= new EffectMgr();

    public static bool ExistsInstance => s_Instance != null;

    /// <summary>The effect root (same as <see cref="effectNode"/>).</summary>
    public SceneObject? node => effectNode;

    /// <summary>Effects filed in a bucket, disposed ones waiting for removal included.</summary>
    public int BucketCountOf(EFF_MGR_TYPE type) => (uint)type < BucketCount ? m_Effects[(int)type].Count : 0;

    /// <summary>Live effects started through the filter under a resource name.</summary>
    public int NameCount(string name) => m_NameFilterDict.TryGetValue(name, out var n) ? n : 0;

    /// <summary>Units that have a cooldown entry.</summary>
    internal int FilterUnitCount => m_UidFilterDict.Count;

    // ---- creation -----------------------------------------------------------------------------------------

    public Effect AddEffect(EFF_MGR_TYPE mgrType, EffectResType resType, string? effectIdStr, float lifeTime = 0, bool initExec = false,
        int layer = 0, int detailLevel = 3, float update_delta_time = -1) =>
        Create(mgrType, resType, effectIdStr, lifeTime, initExec, layer, detailLevel, null, update_delta_time);

    public Effect AddEffectWithCallFunc(EFF_MGR_TYPE mgrType, EffectResType resType, string? effectIdStr, float lifeTime = 0,
        bool initExec = false, int layer = 0, int detailLevel = 3, LoadEffectCallFunc? func = null, float update_delta_time = -1) =>
        Create(mgrType, resType, effectIdStr, lifeTime, initExec, layer, detailLevel, func, update_delta_time);

    /// <summary>Filtered creation at one world position; none when refused.</summary>
    public Effect? AddEffectFilter(EFF_MGR_TYPE mgrType, EffectResType resType, string? effectIdStr, Vector3 pos, long uid,
        bool usedByMainRole, float lifeTime, int layer = 0, LoadEffectCallFunc? func = null)
    {
        if (!usedByMainRole && !PassesUnitTest(mgrType, effectIdStr, uid)) return null;
        if (mgrType != EFF_MGR_TYPE.Battle && !InViewport(pos)) return null;
        return CreateFiltered(mgrType, resType, effectIdStr, uid, lifeTime, layer, func);
    }

    /// <summary>Filtered creation between two world positions; none when refused.</summary>
    public Effect? AddEffectFilter(EFF_MGR_TYPE mgrType, EffectResType resType, string? effectIdStr, Vector3 start_pos, Vector3 end_pos,
        long uid, bool usedByMainRole, float lifeTime, int layer = 0)
    {
        if (!usedByMainRole && !PassesUnitTest(mgrType, effectIdStr, uid)) return null;
        // A battle effect never has its position tested, whichever form asks for it.
        if (mgrType != EFF_MGR_TYPE.Battle && !InViewport(start_pos) && !InViewport(end_pos)) return null;
        return CreateFiltered(mgrType, resType, effectIdStr, uid, lifeTime, layer, null);
    }

    private bool PassesUnitTest(EFF_MGR_TYPE mgrType, string? name, long uid)
    {
        if ((uint)mgrType < BucketCount && m_Effects[(int)mgrType].Count > total_filter_num) return false;
        var key = name ?? "";
        if (m_NameFilterDict.TryGetValue(key, out var n) && n >= name_filter_num) return false;
        return !(m_UidFilterDict.TryGetValue(uid, out var inner) && inner.TryGetValue(key, out var until) && until > 0);
    }

    private static bool InViewport(Vector3 pos)
    {
        var cam = CameraUtils.GetCurCamera();
        if (cam == null) return true;
        var v = cam.WorldToViewportPoint(pos);
        return v.x > -0.3f && v.x < 1.3f && v.y > -0.3f && v.y < 1.3f;
    }

    private Effect CreateFiltered(EFF_MGR_TYPE mgrType, EffectResType resType, string? name, long uid, float lifeTime, int layer, LoadEffectCallFunc? func)
    {
        var key = name ?? "";
        if (!m_UidFilterDict.TryGetValue(uid, out var inner))
        {
            inner = new Dictionary<string, float>(StringComparer.Ordinal);
            m_UidFilterDict[uid] = inner;
        }
        inner[key] = TimeHelper.curTime + Math.Max(0.5f, lifeTime * 0.5f);
        m_NameFilterDict[key] = (m_NameFilterDict.TryGetValue(key, out var n) ? n : 0) + 1;
        var effect = Create(mgrType, resType, name, lifeTime, false, layer, 3, func, -1);
        effect.countedByFilter = true;
        return effect;
    }

    private Effect Create(EFF_MGR_TYPE mgrType, EffectResType resType, string? effectIdStr, float lifeTime, bool initExec, int layer,
        int detailLevel, LoadEffectCallFunc? func, float update_delta_time)
    {
        if (string.IsNullOrEmpty(effectIdStr)) BaseLogger.Error("effect create null:{0} {1} {2}", mgrType, resType, lifeTime);
        var id = m_UniqueIDHelper.GetUniqueID();
        var uniID = (int)mgrType + 10 * id;
        var effect = Effect.CreateEffect(mgrType, uniID, resType, effectIdStr, lifeTime, initExec, layer, detailLevel, func, update_delta_time);
        if ((uint)mgrType >= BucketCount)
        {
            // A type outside the buckets cannot be filed or stepped: it is ended at once.
            BaseLogger.Error("effect type out of range:{0} {1}", (int)mgrType, effectIdStr ?? "");
            m_UniqueIDHelper.RemoveUniqueID(id);
            effect.dispose();
            return effect;
        }
        var bucket = m_Effects[(int)mgrType];
        if (bucket.TryGetValue(uniID, out var old))
        {
            BaseLogger.Error("特效UID重复{0} {1} old:{2}", uniID, effectIdStr ?? "", old.idStr);
            if (EngineObject.IsAlive(old)) old.dispose();
        }
        bucket[uniID] = effect;
        return effect;
    }

    /// <summary>Lowers the filtered count of a name when one of its filtered effects ends; never below zero.</summary>
    internal static void DecreaseNameCount(string name)
    {
        var mgr = s_Instance;
        if (mgr == null || !mgr.m_NameFilterDict.TryGetValue(name, out var n)) return;
        if (n <= 1) mgr.m_NameFilterDict.Remove(name);
        else mgr.m_NameFilterDict[name] = n - 1;
    }

    // ---- lookup and removal ---------------------------------------------------------------------------------

    private static bool TryBucket(int uniID, out int bucket)
    {
        bucket = uniID % 10;
        return uniID >= 0 && bucket < BucketCount;
    }

    public Effect? GetEffect(int uniID)
    {
        if (m_CacheRemoveList.Contains(uniID)) return null;
        if (!TryBucket(uniID, out var b) || !m_Effects[b].TryGetValue(uniID, out var e)) return null;
        if (EngineObject.IsAlive(e) && !e.is_dispose) return e;
        m_CacheRemoveList.Add(uniID);
        return null;
    }

    public void RemoveEffect(Effect? effect)
    {
        if (effect != null) m_CacheRemoveList.Add(effect.uniID);
    }

    public void RemoveEffectByID(int uniID) => m_CacheRemoveList.Add(uniID);

    public void RemoveTypeEffect(EFF_MGR_TYPE mgrType)
    {
        m_UidFilterDict.Clear();
        m_NameFilterDict.Clear();
        if ((uint)mgrType >= BucketCount) return;
        var bucket = m_Effects[(int)mgrType];
        m_Walk.Clear();
        m_Walk.AddRange(bucket.Values);
        foreach (var e in m_Walk)
        {
            m_CacheRemoveList.Remove(e.uniID);
            m_UniqueIDHelper.RemoveUniqueID(e.uniID / 10);
            if (EngineObject.IsAlive(e)) e.dispose();
        }
        m_Walk.Clear();
        bucket.Clear();
    }

    public void RemoveAllEffect()
    {
        m_UidFilterDict.Clear();
        m_NameFilterDict.Clear();
        foreach (var bucket in m_Effects)
        {
            m_Walk.Clear();
            m_Walk.AddRange(bucket.Values);
            foreach (var e in m_Walk)
                if (EngineObject.IsAlive(e)) e.dispose();
            bucket.Clear();
        }
        m_Walk.Clear();
        m_UniqueIDHelper.RemoveAllUniqueID();
        m_CacheRemoveList.Clear();
    }

    public void printLiveEff()
    {
        foreach (var bucket in m_Effects)
            foreach (var (id, e) in bucket)
                if (EngineObject.IsAlive(e) && !e.is_dispose) BaseLogger.Warning("printLiveEff:{0} {1}", id, e.sceneObject.name);
    }

    // ---- step -------------------------------------------------------------------------------------------

    /// <summary>Carries out the removals asked for since the last step, ends and steps the filed effects, clears expired cooldowns.</summary>
    public void update(float elapsedTime)
    {
        if (effectNode != null && EngineObject.IsAlive(effectNode))
        {
            foreach (var id in m_CacheRemoveList)
            {
                if (!TryBucket(id, out var b)) continue;
                var bucket = m_Effects[b];
                if (!bucket.TryGetValue(id, out var e)) continue;
                m_UniqueIDHelper.RemoveUniqueID(id / 10);
                if (EngineObject.IsAlive(e) && !e.is_dispose) e.dispose();
                bucket.Remove(id);
            }
            m_CacheRemoveList.Clear();
            foreach (var bucket in m_Effects)
            {
                m_Walk.Clear();
                m_Walk.AddRange(bucket.Values);
                foreach (var e in m_Walk)
                {
                    if (!EngineObject.IsAlive(e) || e.is_dispose)
                    {
                        m_CacheRemoveList.Add(e.uniID);
                        continue;
                    }
                    e.CheckDispose();
                    if (EngineObject.IsAlive(e) && !e.is_dispose) e.update(elapsedTime);
                }
            }
            m_Walk.Clear();
        }
        FilterStep();
    }

    // Expired cooldowns are deleted, and units left without any: an absent entry means no cooldown, as 0 does.
    private void FilterStep()
    {
        if (m_UidFilterDict.Count == 0) return;
        var now = TimeHelper.curTime;
        m_TempUids.Clear();
        foreach (var (uid, inner) in m_UidFilterDict)
        {
            m_TempList.Clear();
            foreach (var (name, until) in inner)
                if (until < now) m_TempList.Add(name);
            foreach (var name in m_TempList) inner.Remove(name);
            if (inner.Count == 0) m_TempUids.Add(uid);
        }
        foreach (var uid in m_TempUids) m_UidFilterDict.Remove(uid);
        m_TempList.Clear();
        m_TempUids.Clear();
    }

    /// <summary>Raises <see cref="lua_load_event"/> with the given Lua table.</summary>
    public void OnLuaEffectLoadCompleted(object? effect) => lua_load_event?.Invoke(effect);

    /// <summary>Ends every effect, destroys the effect root at once, forgets the manager and releases the effect pool.</summary>
    public static void Release()
    {
        var old = s_Instance;
        if (old != null)
        {
            old.RemoveAllEffect();
            if (effectNode != null && EngineObject.IsAlive(effectNode)) EngineObject.DestroyNow(effectNode);
            effectNode = null;
            s_Instance = null;
        }
        EffectObjPool.Release();
    }
}
