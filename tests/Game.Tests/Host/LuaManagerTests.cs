using Plugins;
using Engine.Core;
using LuaHost;

namespace Game.Tests.Host;

public sealed class LuaManagerTests : HostTestBase
{
    private sealed class TestHost : LuaManager
    {
        public void RunMain() => CallLuaMain();
    }

    private const string MainLua = """
        seen = {}
        local function rec(s) seen[#seen + 1] = s end
        function Main() rec("main") end
        function OnApplicationPause(p) rec("pause:" .. tostring(p)) end
        function OnApplicationFocus(f) rec("focus:" .. tostring(f)) end
        function OnDestroy() rec("destroy"); marker.destroyed = true end
        function Seen() return table.concat(seen, ",") end
        """;

    private (TestHost Host, LuaScriptMgr Mgr) Start(string main)
    {
        var mgr = LuaWith(("Main", main));
        var host = new SceneObject("MonoObject").AddComponent<TestHost>();
        host.InitLua();
        return (host, mgr);
    }

    [Fact]
    public void Pause_and_focus_reach_Lua_after_the_entry_module_ran()
    {
        var (host, mgr) = Start(MainLua);
        host.RunMain();
        var window = (NullWindowBackend)engine.window;
        window.SetFocused(false);
        engine.Step();
        window.SetFocused(true);
        engine.Step();
        window.SetMinimized(true);
        engine.Step();

        Assert.Equal("main,focus:false,focus:true,pause:true", mgr.CallFunc<string>("Seen"));
        Assert.Contains("LuaManager: OnApplicationFocus = False", Lines());
        Assert.Contains("LuaManager: OnApplicationPause = True", Lines());
    }

    [Fact]
    public void The_platform_facade_gets_the_focus_and_pause_handlers_until_destruction()
    {
        var focusBefore = WXSDKHelper.OnApplicationFocusListeners.Count;
        var pauseBefore = WXSDKHelper.OnApplicationPauseListeners.Count;
        var (host, mgr) = Start(MainLua);
        Assert.Equal(focusBefore + 1, WXSDKHelper.OnApplicationFocusListeners.Count);
        Assert.Equal(pauseBefore + 1, WXSDKHelper.OnApplicationPauseListeners.Count);
        WXSDKHelper.OnApplicationFocusListeners[^1](false);
        WXSDKHelper.OnApplicationPauseListeners[^1](true);
        Assert.Equal("focus:false,pause:true", mgr.CallFunc<string>("Seen"));

        EngineObject.Destroy(host);
        engine.Step();
        Assert.Equal(focusBefore, WXSDKHelper.OnApplicationFocusListeners.Count);
        Assert.Equal(pauseBefore, WXSDKHelper.OnApplicationPauseListeners.Count);
    }

    [Fact]
    public void Destruction_calls_Lua_OnDestroy_before_the_environment_closes()
    {
        var (host, mgr) = Start(MainLua);
        var env = mgr.luaEnv!;
        mgr.DoString("marker = {}");
        EngineObject.Destroy(host);
        var destroyedSeen = false;
        EngineLog.MessageReceived += Watch;
        try { engine.Step(); }
        finally { EngineLog.MessageReceived -= Watch; }

        Assert.True(destroyedSeen);
        Assert.True(env.IsDisposed);
        Assert.Null(LuaLoader.instance);
        Assert.False(LuaScriptMgr.ExistsInstance());
        Assert.Empty(Errors);

        void Watch(string message, string stack, LogKind kind)
        {
            // At the release line Lua's OnDestroy has already run in the still open environment.
            if (message == "release LuaHost.LuaScriptMgr") destroyedSeen = !env.IsDisposed && env.DoString("return marker.destroyed")[0] is true;
        }
    }

    [Fact]
    public void A_failing_entry_module_is_logged_with_its_traceback_and_the_globals_it_defined_stay_bound()
    {
        var (host, mgr) = Start("""
            seen = {}
            function Main() seen[#seen + 1] = "main" end
            local t = nil
            t.x = 1
            """);
        Assert.Contains(Errors, e => e.Contains("Main.lua:4", StringComparison.Ordinal) && e.Contains("stack traceback:", StringComparison.Ordinal));
        host.RunMain();
        Assert.Equal(1L, mgr.DoString("return #seen")![0]);
    }

    [Fact]
    public void A_missing_entry_module_is_reported_with_the_files_tried()
    {
        var mgr = LuaWith(("Other", "return 1"));
        var host = new SceneObject("MonoObject").AddComponent<TestHost>();
        host.InitLua();
        host.RunMain();
        Assert.Contains(Errors, e => e.Contains("module 'Main' not found", StringComparison.Ordinal)
            && e.Contains("no file 'Assets/Luac/Config/Main.bytes'", StringComparison.Ordinal));
        Assert.Contains("LuaManager: Lua global 'Main' is missing", Errors);
        Assert.True(mgr.IsValid());
    }
}
