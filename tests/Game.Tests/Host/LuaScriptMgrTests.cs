using Engine.Core;
using Engine.Lua;
using LuaHost;
using NLua.Exceptions;

namespace Game.Tests.Host;

public sealed class LuaScriptMgrTests : HostTestBase
{
    private const string Tables = """
        UIManager = { UICallFunc = function(a, b) return a + b end, Count = 7 }
        A = {}
        NotATable = 5
        function Plain() return "plain" end
        function Add(a, b) return a + b end
        function Num(kind)
          if kind == "float" then return 3.9 elseif kind == "neg" then return -3.9
          elseif kind == "int" then return 3 elseif kind == "pair" then return 1, "two" end
        end
        """;

    private LuaScriptMgr Lua()
    {
        var mgr = LuaWith(("Main", Tables));
        mgr.DoString("require('Main')");
        return mgr;
    }

    [Theory]
    [InlineData("Plain", true)]
    [InlineData("UIManager.UICallFunc", true)]
    [InlineData("A.B", false)]
    [InlineData("Missing.B", false)]
    [InlineData("NotATable.B", false)]
    [InlineData("UIManager.Count", false)]
    [InlineData("UIManager.UICallFunc.X", false)]
    public void Dotted_paths_resolve_table_by_table_and_any_miss_gives_null(string path, bool found)
    {
        var mgr = Lua();
        Assert.Equal(found, mgr.GetLuaFunction(path) != null);
        Assert.Equal(found, mgr.Get<LuaCallable>(path) != null);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Calls_by_dotted_path_convert_arguments_and_results()
    {
        var mgr = Lua();
        Assert.Equal(5L, mgr.CallLuaFunction("UIManager.UICallFunc", 2, 3)![0]);
        Assert.Equal(5, mgr.CallFunc<int, int, int>("Add", 2, 3));
        Assert.Equal(7, mgr.Get<int>("UIManager.Count"));
        Assert.Equal("plain", mgr.CallFunc<string>("Plain"));
    }

    [Fact]
    public void A_cached_miss_stays_null_until_the_name_is_disposed()
    {
        var mgr = Lua();
        Assert.Null(mgr.GetLuaFunction("A.B"));
        mgr.DoString("A.B = function() return 1 end");
        Assert.Null(mgr.GetLuaFunction("A.B"));
        Assert.NotNull(mgr.Get<LuaCallable>("A.B"));
        mgr.DisposeDelegate("A.B");
        Assert.NotNull(mgr.GetLuaFunction("A.B"));
    }

    [Fact]
    public void Cached_delegates_are_reused_and_one_cache_serves_every_kind()
    {
        var mgr = Lua();
        var first = mgr.GetAction("Plain");
        Assert.NotNull(first);
        Assert.Same(first, mgr.GetAction("Plain"));
        Assert.Throws<InvalidCastException>(() => mgr.GetLuaFunction("Plain"));
        // A plain lookup never goes through the cache and sees redefinitions.
        mgr.DoString("function Plain() return 'new' end");
        Assert.Equal("new", mgr.Get<LuaCallable>("Plain")!.Call()![0]);
    }

    [Theory]
    [InlineData("float", 3)]
    [InlineData("neg", -3)]
    [InlineData("int", 3)]
    [InlineData("none", 0)]
    public void CallLuaFunctionEx_as_int_truncates_floats_and_accepts_integers(string kind, int expected)
    {
        Assert.Equal(expected, Lua().CallLuaFunctionEx<int>("Num", kind));
    }

    [Fact]
    public void CallLuaFunctionEx_converts_numbers_to_other_types_and_reads_pairs()
    {
        var mgr = Lua();
        Assert.Equal(3f, mgr.CallLuaFunctionEx<float>("Num", "int"));
        Assert.Equal(3.9, mgr.CallLuaFunctionEx<double>("Num", "float"));
        Assert.Equal((1L, "two"), mgr.CallLuaFunctionEx<long, string>("Num", "pair"));
        Assert.Throws<InvalidCastException>(() => mgr.CallLuaFunctionEx<string>("Num", "int"));
    }

    [Fact]
    public void Missing_functions_log_the_name_and_give_defaults()
    {
        var mgr = Lua();
        Assert.Null(mgr.CallLuaFunction("Nope.Fn"));
        Assert.Equal(0, mgr.CallLuaFunctionEx<int>("Nope"));
        mgr.CallAction("Nope2", 1);
        Assert.Null(mgr.CallFunc<string>("Nope3"));
        Assert.Equal(new[]
        {
            "[LuaScriptMgr] cannot find function Nope.Fn", "[LuaScriptMgr] cannot find function Nope",
            "[LuaScriptMgr] cannot find function Nope2", "[LuaScriptMgr] cannot find function Nope3",
        }, Errors);
    }

    [Fact]
    public void Lua_errors_reach_callers_with_their_traceback()
    {
        var mgr = LuaWith(("Main", "function Boom() local x = nil; return x.y end"));
        mgr.DoString("require('Main')");
        var run = Assert.Throws<LuaScriptException>(() => mgr.CallLuaFunction("Boom"));
        Assert.Contains("Main.lua:1", run.Message, StringComparison.Ordinal);
        Assert.Contains("stack traceback:", run.Message, StringComparison.Ordinal);
        var syntax = Assert.Throws<LuaScriptException>(() => mgr.DoString("function ("));
        Assert.Contains("chunk:1", syntax.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_module_with_a_syntax_error_fails_its_require_with_the_chunk_name()
    {
        var mgr = LuaWith(("Main", "return {"), ("ok", "return { v = 1 }"));
        var e = Assert.Throws<LuaScriptException>(() => mgr.DoString("require('Main')"));
        Assert.Contains("Main.lua", e.Message, StringComparison.Ordinal);
        Assert.Equal(1L, mgr.RequireFile("ok.lua")!["v"] is double d ? (long)d : mgr.RequireFile("ok.lua")!["v"]);
    }

    [Fact]
    public void A_missing_module_lists_every_file_tried()
    {
        var mgr = LuaWith(("Main", "return 1"));
        var e = Assert.Throws<LuaScriptException>(() => mgr.DoString("require('ui/absent')"));
        Assert.Contains("\n\tno file 'Assets/Luac/Config/CHN/ui/absent.bytes'\n\tno file 'Assets/Luac/Config/ui/absent.bytes'",
            e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("\n\t\n\t", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void RequireFile_turns_backslashes_and_the_extension_into_a_module_name()
    {
        var mgr = LuaWith(("ui/main", "return { name = 'ui main' }"));
        Assert.Equal("ui main", mgr.RequireFile("ui\\main.lua")!["name"]);
        Assert.True(mgr.CheckFileMemory("ui\\main.lua") >= 0);
    }

    [Fact]
    public void Without_an_environment_every_call_answers_a_default_quietly()
    {
        var mgr = LuaScriptMgr.Instance;
        Assert.False(mgr.IsValid());
        Assert.Null(mgr.DoString("return 1"));
        Assert.Null(mgr.RequireFile("x"));
        Assert.Equal(0, mgr.CheckFileMemory("x"));
        Assert.Null(mgr.GetAction("Main"));
        Assert.Null(mgr.CallLuaFunction("Main"));
        Assert.Equal(0, mgr.CallLuaFunctionEx<int>("Main"));
        mgr.CallAction("Main");
        mgr.LuaGC(true);
        Assert.Equal(0, mgr.GetRefQueueCount());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Plain_lookups_leave_the_per_frame_handles_of_the_environment_cached()
    {
        var mgr = LuaWith(("Main", "function Update() end function Other() return 1 end"));
        mgr.DoString("require('Main')");
        var env = mgr.luaEnv!;
        var update = env.GetFunction("Update");
        Assert.NotNull(mgr.Get<Engine.Lua.LuaCallable>("Other"));
        mgr.DisposeDelegate("Other");
        Assert.Same(update, env.GetFunction("Update"));
        // A global replaced by Lua is seen by the next plain lookup.
        mgr.DoString("function Other() return 2 end");
        Assert.Equal(2L, mgr.Get<Engine.Lua.LuaCallable>("Other")!.Call()![0]);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void DropHandles(LuaScriptMgr mgr)
    {
        for (var i = 0; i < 50; i++) _ = mgr.DoString("return function() end")![0];
    }

    [Fact]
    public void The_resource_manager_steps_the_Lua_collection_and_reads_the_real_release_count()
    {
        var mgr = LuaWith(("Main", "function Drop() end"));
        DropHandles(mgr);
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.True(GameEngine.ResNS.ResManager.GetLuaRefQueueCount() > 0);
        Assert.Equal(mgr.GetRefQueueCount(), GameEngine.ResNS.ResManager.GetLuaRefQueueCount());
        GameEngine.ResNS.ResManager.LuaGC(true);
        Assert.Equal(0, GameEngine.ResNS.ResManager.GetLuaRefQueueCount());
    }

    [Fact]
    public void Native_calls_reach_Lua_and_their_errors_are_logged_with_the_json()
    {
        LuaScriptMgr.HandleNativeCall("{\"early\":1}");
        Assert.Contains("HandleNativeCall() cannot call lua (luaEnv is null): {\"early\":1}", Lines(LogKind.Warning));

        var mgr = LuaWith(("Main", """
            got = nil
            NativeInterface = { HandleNativeCall = function(json) if json == "bad" then error("no way") end got = json end }
            """));
        mgr.DoString("require('Main')");
        LuaScriptMgr.HandleNativeCall("{\"a\":1}");
        Assert.Equal("{\"a\":1}", mgr.DoString("return got")![0]);
        LuaScriptMgr.HandleNativeCall("bad");
        Assert.Contains(Errors, e => e.StartsWith("HandleNativeCall() call lua error: bad (", StringComparison.Ordinal) && e.Contains("no way", StringComparison.Ordinal));
    }

    [Fact]
    public void Text_crosses_the_boundary_as_utf8()
    {
        var mgr = LuaWith(("Main", "function Echo(s) return s .. '初始化' end"));
        mgr.DoString("require('Main')");
        Assert.Equal("音效文件不存在初始化", mgr.CallFunc<string, string>("Echo", "音效文件不存在"));
    }

    [Fact]
    public void Release_closes_the_environment_and_the_next_instance_starts_without_one()
    {
        var mgr = LuaWith(("Main", "return 1"));
        var env = mgr.luaEnv!;
        LuaScriptMgr.Release();
        Assert.True(env.IsDisposed);
        Assert.Contains("release LuaHost.LuaScriptMgr", Lines());
        Assert.NotSame(mgr, LuaScriptMgr.Instance);
        Assert.False(LuaScriptMgr.Instance.IsValid());
    }
}
