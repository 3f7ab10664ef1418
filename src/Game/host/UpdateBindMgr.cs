using Engine.Core;
using LuaHost;

namespace GameEngine.Utils;

/// <summary>
/// The one per-frame dispatcher of the game: refreshes <see cref="TimeHelper"/>, then calls every manager's
/// per-frame step and Lua "Update" in a fixed order, and after all per-frame steps the late steps with Lua
/// "LateUpdate" and <see cref="ITBatchLateUpdate"/>. Lives on "MonoObject" from the end of start-up until
/// shut-down. A disabled dispatcher runs no step, so neither the managers nor Lua nor the time snapshot move.
/// </summary>
public sealed class UpdateBindMgr : Behaviour
{
    private static UpdateBindMgr? s_instance;

    private LuaLooper? m_LuaLooper;

    /// <summary>The dispatcher, or null.</summary>
    public static UpdateBindMgr? instance => s_instance;

    /// <summary>An optional late-step hook Lua may set or clear at any time.</summary>
    public LateUpdateHandler? ITBatchLateUpdate { get; set; }

    /// <summary>Adds the dispatcher to "MonoObject" when there is none; the argument is not used.</summary>
    public static void initMgr(bool tool_use)
    {
        if (s_instance != null && !s_instance.IsDestroyed) return;
        var host = SceneObject.Find("MonoObject");
        if (host == null)
        {
            EngineLog.Warning("[UpdateBindMgr] no \"MonoObject\"; created one");
            host = new SceneObject("MonoObject");
        }
        s_instance = host.AddComponent<UpdateBindMgr>();
    }

    /// <summary>Destroys the dispatcher.</summary>
    public static void Release()
    {
        var mgr = s_instance;
        s_instance = null;
        if (mgr != null && !mgr.IsDestroyed) Destroy(mgr);
    }

    public void SetEnabled(bool enable) => enabled = enable;

    protected override void Awake()
    {
        ManagerSteps.current.SetTargetFps(60);
    }

    protected override System.Collections.IEnumerator? Start()
    {
        if (m_LuaLooper == null)
        {
            m_LuaLooper = new LuaLooper();
            m_LuaLooper.Start();
        }
        return null;
    }

    protected override void Update()
    {
        TimeHelper.Update();
        var dt = TimeHelper.curDeltaTime;
        var ut = TimeHelper.curUnscaledDeltaTime;
        var steps = ManagerSteps.current;
        steps.CKorvWorldUpdate(dt);
        steps.CharaSLGForceUpdate(dt);
        steps.EffectUpdate(dt);
        steps.BezierUpdate(dt);
        steps.EffectObjPoolUpdate();
        steps.CsTweenUpdate(ut);
        steps.WRectShowUpdate();
        steps.TouchSceneUpdate(ut);
        steps.HexShowUpdate();
        steps.FOWUpdate(dt);
        steps.PieceSceneFOGUpdate(dt);
        steps.PieceSceneTerrainUpdate(dt);
        steps.LingMaiTextureUpdate();
        m_LuaLooper?.Update();
    }

    protected override void LateUpdate()
    {
        var d = Engine.Core.Time.deltaTime;
        var steps = ManagerSteps.current;
        steps.CharaSLGForceLateUpdate(d);
        m_LuaLooper?.LateUpdate();
        steps.CKorvWorldLateUpdate();
        steps.UIFollowTargetLateUpdate();
        var hook = ITBatchLateUpdate;
        if (hook != null)
        {
            try { hook(); }
            catch (Exception e) { EngineLog.Exception(e, "ITBatchLateUpdate"); }
        }
        steps.TextImageRebuildLateUpdate();
        steps.SoundLateUpdate(d);
    }

    protected override void OnDestroy()
    {
        if (m_LuaLooper != null)
        {
            m_LuaLooper.Dispose();
            m_LuaLooper = null;
        }
        if (s_instance == this) s_instance = null;
    }
}
