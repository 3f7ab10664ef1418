using Engine.Core;
using global::LuaMon;
using LuaHost;
using Console = global::LuaMon.LuaMon;

namespace Game.Tests.Host.LuaMon;

/// <summary>Remote runs: test chunks, hot reloads under the source folder, result texts, the test-level gate and the profiler switch.</summary>
public sealed class LuaMonRunTests : LuaMonTestBase
{
    private const string Reloader = """
        local M = {}
        reloaded = {}
        function M.hotReload(name) reloaded[#reloaded + 1] = name end
        return M
        """;

    private const string Profiler = """
        local P = {}
        profiled = {}
        function P:init(n) assert(self == P) profiled[#profiled + 1] = 'init ' .. n end
        function P:destroy() assert(self == P) profiled[#profiled + 1] = 'destroy' end
        return P
        """;

    private readonly LuaScriptMgr _lua;
    private readonly string _root;

    public LuaMonRunTests()
    {
        _lua = LuaWith(("libutil/LuaHotReload", Reloader), ("LuaMonProfiler", Profiler));
        _root = App.persistentDataPath + LuaMonSettings.luaSourceFolder;
        Global.TestLevel = Global.TEST_LEVEL_ALL;
    }

    private string Run(string path, string code, bool hotload) =>
        Console.LuaMonRunFunImplement("change", path, code, new ClientController("c1", null) { hotload = hotload });

    private string Reloaded() => string.Join(",", (object?[])(_lua.DoString("return table.concat(reloaded or {}, ',')") ?? []));

    public static TheoryData<string, string, bool, string> RunCases => new()
    {
        // path, content, hot reload -> result
        { "tests/X@TEST.LUA", "return 1 + 1, 'a', nil, true, 2.5", true, "03@ 2  a  nil  true  2.5 " },
        { "tests\\\\y@Test.lua", "local x = 1", false, "03@" },
        { "/elsewhere/ui/main.lua", "ignored", true, "03@" },
        { "tests/plain.lua", "return 1", false, "03@" },
        { "a.lua", "return 1", false, "00@path shorter than 9 characters: 'a.lua'" },
    };

    [Theory]
    [MemberData(nameof(RunCases))]
    public void Test_files_run_as_chunks_and_other_files_run_nothing(string path, string code, bool hotload, string expected)
    {
        Assert.Equal(expected, Run(path, code, hotload));
        Assert.Equal("", Reloaded());
    }

    [Fact]
    public void A_Lua_error_answers_its_full_text()
    {
        var result = Run("t/boom@test.lua", "error('boom')", false);
        Assert.StartsWith("00@", result, StringComparison.Ordinal);
        Assert.Contains("boom", result, StringComparison.Ordinal);
        Assert.Contains("stack traceback:", result, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ui/main.lua", "ui.main")]
    [InlineData("ui\\\\battle\\\\hud.lua", "ui.battle.hud")]
    [InlineData("ui/it's.lua", "ui.it's")]
    [InlineData("ui/a')os.exit('.lua", "ui.a')os.exit('")]
    public void Files_under_the_source_folder_are_hot_reloaded_by_dotted_module_name(string relative, string module)
    {
        Assert.Equal("03@", Run(_root + relative, "content is not run", true));
        Assert.Equal(module, Reloaded());
    }

    [Fact]
    public void Without_hot_reload_a_source_file_runs_nothing()
    {
        Assert.Equal("03@", Run(_root + "ui/main.lua", "return 1", false));
        Assert.Equal("", Reloaded());
    }

    [Theory]
    [InlineData("../outside/x@test.lua")]
    [InlineData("tests/../../x@test.lua")]
    public void Paths_with_a_parent_step_are_refused(string path)
    {
        Assert.StartsWith("00@path with a parent folder step", Run(path, "ran = true", true), StringComparison.Ordinal);
        Assert.Null(_lua.DoString("return ran")![0]);
    }

    [Theory]
    [InlineData(Global.TEST_LEVEL_NONE)]
    [InlineData(Global.TEST_LEVEL_LIMITED)]
    public void Below_the_full_test_level_nothing_runs(int level)
    {
        Global.TestLevel = level;

        Assert.StartsWith("00@remote runs need test level 2", Run("t/x@test.lua", "ran = true", false), StringComparison.Ordinal);
        Assert.StartsWith("00@remote runs need test level 2", Run(_root + "ui/main.lua", "", true), StringComparison.Ordinal);
        Console.LuaMonProfilerSettingImplement(3);

        Assert.Null(_lua.DoString("return ran")![0]);
        Assert.Equal("", Reloaded());
        Assert.Equal(0L, _lua.DoString("return #(profiled or {})")![0]);
    }

    [Theory]
    [InlineData(5, "init 5")]
    [InlineData(0, "destroy")]
    [InlineData(-1, "destroy")]
    public void The_profiler_switch_inits_or_destroys_the_Lua_profiler(int time, string call)
    {
        Console.LuaMonProfilerSettingImplement(time);

        Assert.Equal(call, _lua.DoString("return table.concat(profiled, ',')")![0]);
        Assert.Contains("[LuaMon 2.1.1] ===luamon=LuaMonProfilerSettingImplement=" + time, Lines(LogKind.Log));
    }

    [Fact]
    public void A_missing_profiler_module_is_logged()
    {
        LuaScriptMgr.Release();
        LuaWith(("libutil/LuaHotReload", Reloader));
        Console.LuaMonProfilerSettingImplement(1);
        Assert.Contains(Errors, l => l.StartsWith("[LuaMon 2.1.1] profiler switch failed -> ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_component_runs_one_session_per_frame_and_answers_its_client()
    {
        var (client, sent) = OpenClient("c1", null);
        Console.LuaMonRunFun = Console.LuaMonRunFunImplement;
        var mon = new SceneObject("Mon").AddComponent<Console>();
        Console.queue.Enqueue(new Session("change", "a/one@test.lua", "return 1", client));
        Console.queue.Enqueue(new Session("change", "a/two@test.lua", "return 2", client));

        engine.Step();
        Assert.Single(Console.queue);
        engine.Step();
        Assert.Empty(Console.queue);

        Assert.Equal(["03@ 1 " + Console.delimiter, "03@ 2 " + Console.delimiter], SentUntilMarker(client, sent));
        Assert.NotNull(mon);
    }
}
