using Engine.Core;

namespace LuaHost;

/// <summary>
/// Calls the Lua globals "Update" and "LateUpdate" for the frame dispatcher. A global that is missing is
/// skipped (reported once when bound); an error raised in Lua is logged with its traceback once per call and
/// never stops the dispatcher's later steps.
/// </summary>
public sealed class LuaLooper : IDisposable
{
    private Action<float, float>? m_LuaUpdate;
    private Action? m_LuaLateUpdate;

    public bool hasUpdate => m_LuaUpdate != null;
    public bool hasLateUpdate => m_LuaLateUpdate != null;

    /// <summary>Binds the two Lua globals (plain lookups, not cached).</summary>
    public void Start()
    {
        EngineLog.Log("LuaManager: Add LuaLooper");
        var mgr = LuaScriptMgr.Instance;
        m_LuaUpdate = mgr.Get<Action<float, float>>("Update");
        m_LuaLateUpdate = mgr.Get<Action>("LateUpdate");
        if (mgr.IsValid())
        {
            if (m_LuaUpdate == null) EngineLog.Warning("[LuaLooper] Lua global 'Update' is missing; the Lua per-frame step is skipped");
            if (m_LuaLateUpdate == null) EngineLog.Warning("[LuaLooper] Lua global 'LateUpdate' is missing; the Lua late step is skipped");
        }
    }

    /// <summary>Calls Lua "Update" with the engine's scaled and unscaled frame deltas.</summary>
    public void Update()
    {
        var update = m_LuaUpdate;
        if (update == null) return;
        try
        {
            update(Engine.Core.Time.deltaTime, Engine.Core.Time.unscaledDeltaTime);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "Lua Update");
        }
    }

    /// <summary>Calls Lua "LateUpdate".</summary>
    public void LateUpdate()
    {
        var late = m_LuaLateUpdate;
        if (late == null) return;
        try
        {
            late();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "Lua LateUpdate");
        }
    }

    public void Dispose()
    {
        EngineLog.Log("LuaLooper dispose");
        m_LuaUpdate = null;
        m_LuaLateUpdate = null;
    }
}
