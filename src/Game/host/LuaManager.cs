using Engine.Core;
using GameEngine.UI;
using GameEngine.UI.Animation;
using Plugins;

namespace LuaHost;

/// <summary>
/// Component base of the game's Lua host: runs the entry module "Main", binds the Lua globals "Main",
/// "OnDestroy", "OnApplicationPause" and "OnApplicationFocus", forwards pause, focus and destruction to Lua,
/// and on destruction closes the Lua environment and the chunk loader.
/// </summary>
public class LuaManager : Behaviour
{
    protected Action? m_LuaMain;
    protected Action<bool>? m_LuaOnApplicationPause;
    protected Action<bool>? m_LuaOnApplicationFocus;
    protected Action? m_LuaOnDestroy;

    // The handlers given to the platform facade, kept so destruction removes the very same delegates.
    private Action<bool>? m_FocusHandler;
    private Action<bool>? m_PauseHandler;

    /// <summary>
    /// Requires "Main" and binds the four globals (plain lookups). A module that fails to load or raises is
    /// logged with its traceback; whatever globals it defined before the error are still bound.
    /// </summary>
    public void InitLua()
    {
        var mgr = LuaScriptMgr.Instance;
        try
        {
            mgr.DoString("require('Main')");
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "LuaManager: require('Main')");
        }
        m_LuaMain = mgr.Get<Action>("Main");
        m_LuaOnDestroy = mgr.Get<Action>("OnDestroy");
        m_LuaOnApplicationPause = mgr.Get<Action<bool>>("OnApplicationPause");
        m_LuaOnApplicationFocus = mgr.Get<Action<bool>>("OnApplicationFocus");
        if (mgr.IsValid() && m_LuaMain == null) EngineLog.Error("LuaManager: Lua global 'Main' is missing");
        RemoveStateHandlers();
        m_FocusHandler = OnApplicationFocus;
        m_PauseHandler = OnApplicationPause;
        WXSDKHelper.AddOnApplicationFocus(m_FocusHandler);
        WXSDKHelper.AddOnApplicationPause(m_PauseHandler);
    }

    private void RemoveStateHandlers()
    {
        if (m_FocusHandler != null) WXSDKHelper.RemoveOnApplicationFocus(m_FocusHandler);
        if (m_PauseHandler != null) WXSDKHelper.RemoveOnApplicationPause(m_PauseHandler);
        m_FocusHandler = m_PauseHandler = null;
    }

    /// <summary>Calls Lua "Main" when it is bound; a Lua error is logged with its traceback.</summary>
    protected void CallLuaMain() => CallLua(m_LuaMain, "Main");

    protected override void OnApplicationPause(bool pause)
    {
        EngineLog.Log("LuaManager: OnApplicationPause = " + (pause ? "True" : "False"));
        CallLua(m_LuaOnApplicationPause, pause, "OnApplicationPause");
    }

    protected override void OnApplicationFocus(bool focus)
    {
        EngineLog.Log("LuaManager: OnApplicationFocus = " + (focus ? "True" : "False"));
        CallLua(m_LuaOnApplicationFocus, focus, "OnApplicationFocus");
    }

    /// <summary>Lua "OnDestroy" first, then the Lua environment and the chunk loader are released.</summary>
    protected override void OnDestroy()
    {
        EngineLog.Log("LuaManager: OnDestroy");
        RemoveStateHandlers();
        CallLua(m_LuaOnDestroy, "OnDestroy");
        m_LuaMain = null;
        m_LuaOnDestroy = null;
        m_LuaOnApplicationPause = null;
        m_LuaOnApplicationFocus = null;
        UIAnimationHelper.ReleaseLuaFunctions();
        LuaScriptMgr.Release();
        LuaLoader.Release();
    }

    private static void CallLua(Action? fn, string name)
    {
        if (fn == null) return;
        try { fn(); }
        catch (Exception e) { EngineLog.Exception(e, "Lua " + name); }
    }

    private static void CallLua(Action<bool>? fn, bool value, string name)
    {
        if (fn == null) return;
        try { fn(value); }
        catch (Exception e) { EngineLog.Exception(e, "Lua " + name); }
    }
}
