/*
 * Pins down the behaviour of LuaHost itself: which Lua globals remain, how require finds and
 * caches modules, how errors carry their position, and how function handles live and die. Modules
 * come from a callback that maps a slash-separated path to bytes, or to null when there is none,
 * so the tests feed it from memory. Several tests read State.GetTop() after calls, since a value
 * left on the Lua stack would pile up over time. Tests that provoke errors first switch off
 * console output.
 */
using System.Text;
using Engine.Core;
using Engine.Lua;
using NLua.Exceptions;

namespace Engine.Tests.Lua;

public class LuaHostTests
{
    /// <summary>
    /// Without a dictionary, or for an unknown path, the callback answers null, which the host
    /// treats as a module that does not exist.
    /// </summary>
    private static LuaHost NewHost(Dictionary<string, string>? modules = null) =>
        LuaHost.Create(path => modules != null && modules.TryGetValue(path, out var text) ? Encoding.UTF8.GetBytes(text) : null);

    [Theory]
    [InlineData("io")]
    [InlineData("dofile")]
    [InlineData("loadfile")]
    [InlineData("luanet")]
    [InlineData("os.execute")]
    [InlineData("os.remove")]
    [InlineData("os.rename")]
    [InlineData("os.exit")]
    [InlineData("os.getenv")]
    [InlineData("os.tmpname")]
    [InlineData("package.loadlib")]
    [InlineData("package.searchpath")]
    [InlineData("package.path")]
    [InlineData("package.cpath")]
    [InlineData("import_type")]
    [InlineData("load_assembly")]
    public void Removed_globals_are_gone(string name)
    {
        using var host = NewHost();
        // The dotted names also show that os and package themselves remain: indexing a missing
        // table would raise an error instead of comparing equal to nil.
        var r = host.DoString($"return {name} == nil");
        Assert.Equal(true, r[0]);
    }

    [Fact]
    public void Kept_libraries_and_NLua_object_access_still_work_after_the_removal()
    {
        using var host = NewHost();
        var r = host.DoString("return load('return 1 + 1')(), os.time() > 0, string.format('%d', 7), type(debug.traceback)");
        Assert.Equal([2L, true, "7", "function"], r);
        // NLua's own machinery (object metatables, method dispatch) must not depend on the removed globals.
        host.Interpreter["probe"] = new StringBuilder("ab");
        var s = host.DoString("probe:Append('c') return probe:ToString(), probe.Length");
        Assert.Equal(["abc", 3L], s);
    }

    [Fact]
    public void Load_accepts_text_and_refuses_precompiled_chunks()
    {
        using var host = NewHost();
        // \27 is the ESC byte that opens a precompiled chunk. The last load passes mode 'b', with
        // which standard Lua would refuse source text; getting 2 back shows that the script's mode
        // does not decide what is accepted.
        var r = host.DoString("local f, err = load('\\27Lua\\84\\0') return f == nil, err, load('return 2', 'x', 'b')()");
        Assert.Equal(true, r[0]);
        Assert.Contains("attempt to load a binary chunk", (string)r[1]!);
        Assert.Equal(2L, r[2]);
    }

    [Fact]
    public void Require_returns_the_module_value_and_the_chunk_name_and_caches_the_module()
    {
        // The chunk receives the module name as its first vararg, so name becomes ui.Main. The
        // global count rises each time the chunk runs and would reach 2 without caching.
        var modules = new Dictionary<string, string> { ["ui/Main"] = "count = (count or 0) + 1 return { name = ... }" };
        var asked = new List<string>();
        using var host = LuaHost.Create(p => { asked.Add(p); return modules.TryGetValue(p, out var t) ? Encoding.UTF8.GetBytes(t) : null; });
        var r = host.DoString("local m, where = require('ui.Main') local again = require('ui.Main') return m.name, where, m == again, count");
        Assert.Equal(["ui.Main", "ui/Main.lua", true, 1L], r);
        // The dot has become a slash and no extension is added when the host is asked; the single
        // entry shows that the second require never got as far as the callback.
        Assert.Equal(["ui/Main"], asked);
    }

    [Fact]
    public void Require_of_a_missing_module_shows_the_host_text_once_after_the_preload_line()
    {
        using var host = NewHost();
        var e = Assert.Throws<LuaScriptException>(() => host.DoString("require('a.b')"));
        Assert.Contains("module 'a.b' not found:\n\tno field package.preload['a.b']\n\tno chunk 'a/b' in the host's chunk source", e.Message);
        // A doubled separator would mean that the host's text and require both added one.
        Assert.DoesNotContain("\n\t\n\t", e.Message);
        // Two searchers are left, matching the two reasons in the message: the preload table and
        // the host's chunk source.
        Assert.Equal(2L, host.DoString("return #package.searchers")[0]);
    }

    [Fact]
    public void Require_never_reads_the_working_directory()
    {
        var dir = Directory.GetCurrentDirectory();
        var file = Path.Combine(dir, "wd_probe_module.lua");
        // The file really exists in the working directory, where Lua's standard search path would
        // find it, so a failing require proves that the disk is not consulted.
        File.WriteAllText(file, "return 'from disk'");
        try
        {
            using var host = NewHost();
            var e = Assert.Throws<LuaScriptException>(() => host.DoString("return require('wd_probe_module')"));
            Assert.Contains("not found", e.Message);
            // The standard file searcher lists each path it tried in quotes; the closing quote in
            // the pattern targets such an entry.
            Assert.DoesNotContain("wd_probe_module.lua'", e.Message);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Preloaded_modules_still_win_over_the_chunk_source()
    {
        using var host = NewHost(new() { ["m"] = "return 'chunk'" });
        // The chunk source knows m as well, so the answer tells which searcher came first.
        Assert.Equal("preload", host.DoString("package.preload.m = function() return 'preload' end return require('m')")[0]);
    }

    [Theory]
    [InlineData("return 1 +", "error loading module 'bad' from 'bad.lua':\n\tbad.lua:1:")]
    [InlineData(null, "attempt to load a binary chunk")]
    public void A_chunk_that_does_not_load_as_text_fails_require_with_its_position(string? source, string expected)
    {
        // A binary chunk is recognised by its first byte (ESC); text-only loading refuses it before parsing.
        var bytes = source != null ? Encoding.UTF8.GetBytes(source) : [0x1B, (byte)'L', (byte)'u', (byte)'a', 0x54, 0x00];
        // The chunk name is the path plus .lua, which is how the syntax error can point to
        // bad.lua:1.
        using var host = LuaHost.Create(p => p == "bad" ? bytes : null);
        var e = Assert.Throws<LuaScriptException>(() => host.DoString("require('bad')"));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Errors_carry_module_positions_and_a_traceback()
    {
        using var host = NewHost(new() { ["game/Boom"] = "local M = {}\nfunction M.go()\n  error('boom')\nend\nreturn M" });
        var e = Assert.Throws<LuaScriptException>(() => host.DoString("local b = require('game.Boom')\nb.go()", "Main.lua"));
        Assert.Contains("game/Boom.lua:3: boom", e.Message);
        Assert.Contains("stack traceback:", e.Message);
        Assert.Contains("Main.lua:2:", e.Message);
    }

    [Fact]
    public void Syntax_errors_in_DoString_name_the_chunk()
    {
        using var host = NewHost();
        var e = Assert.Throws<LuaScriptException>(() => host.DoString("x = = 1", "Broken.lua"));
        Assert.Contains("Broken.lua:1:", e.Message);
    }

    /// <summary>
    /// Each miss fails for its own reason: Number.x indexes a number, Name exists but is a string,
    /// Throwing.x raises an error inside __index, and the last two paths hold no name at all.
    /// Derived.Inherited is found only if the lookup honours __index.
    /// </summary>
    public static TheoryData<string, bool> Paths => new()
    {
        { "Main", true },
        { "UIManager.UICallFunc", true },
        { "UIManager.Deep.Leaf", true },
        { "Derived.Inherited", true },
        { "no.such.path", false },
        { "NoSuchGlobal", false },
        { "UIManager.Missing", false },
        { "UIManager.Number.x", false },
        { "UIManager.Name", false },
        { "Throwing.x", false },
        { "", false },
        { "...", false },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void GetFunction_resolves_dotted_paths_table_by_table_and_misses_give_null(string path, bool found)
    {
        EngineLog.consoleEnabled = false;
        using var host = NewHost();
        host.DoString("""
            function Main() end
            UIManager = { UICallFunc = function() end, Deep = { Leaf = function() end }, Number = 5, Name = 'x' }
            Base = { Inherited = function() end }
            Derived = setmetatable({}, { __index = Base })
            Throwing = setmetatable({}, { __index = function() error('no') end })
            """);
        var fn = host.GetFunction(path);
        Assert.Equal(found, fn != null);
        // Asking again for the same path gives the same handle object, not a new one.
        if (found) Assert.Same(fn, host.GetFunction(path));
    }

    [Fact]
    public void Per_frame_calls_pass_both_deltas_and_survive_errors()
    {
        EngineLog.consoleEnabled = false;
        using var host = NewHost();
        host.Update(0.1f, 0.2f); // no Update yet: nothing happens
        // Update records its arguments before it raises, so the failing frame with dt = 2 still
        // shows up as the second entry, and the third proves that later frames keep running.
        host.DoString("""
            calls = {}
            function Update(dt, udt) calls[#calls + 1] = string.format('%.2f/%.2f', dt, udt); if dt > 1 then error('bad frame') end end
            function LateUpdate() late = (late or 0) + 1 end
            """);
        // The counter is static and may already hold exceptions from elsewhere, so the test
        // compares the difference.
        var before = EngineLog.exceptionCount;
        host.Update(0.5f, 0.25f);
        host.Update(2f, 2f);
        host.Update(0.5f, 0.5f);
        host.LateUpdate();
        Assert.Equal(["0.50/0.25", "2.00/2.00", "0.50/0.50", 1L], host.DoString("return calls[1], calls[2], calls[3], late"));
        Assert.Equal(before + 1, EngineLog.exceptionCount);
        Assert.Contains(EngineLog.recent, e => e.Kind == LogKind.Exception && e.Condition.Contains("bad frame"));
        // Zero means that neither the good frames nor the failing one left a value on the Lua
        // stack.
        Assert.Equal(0, host.State.GetTop());
    }

    [Fact]
    public void Handles_and_NLua_functions_fail_cleanly_after_dispose()
    {
        EngineLog.consoleEnabled = false;
        // Not a using declaration, because the host is disposed halfway and the handles are used
        // afterwards.
        var host = NewHost();
        host.DoString("function F() return 1 end");
        var fn = host.GetFunction("F")!;
        var nlua = host.Interpreter.GetFunction("F");
        var d = LuaDelegates.Create<Action>(fn)!;
        Assert.Equal([1L], fn.Call());
        host.Dispose();
        // From here on nothing may throw: calls give null, the delegate does nothing, and Update,
        // Step and even disposing the leftover handle must be harmless on a closed host.
        Assert.False(fn.IsValid);
        Assert.Null(fn.Call());
        d(); // inert: warning only
        Assert.Null(nlua.Call());
        Assert.Null(host.GetFunction("F"));
        host.Update(0, 0);
        host.Step();
        fn.Dispose();
    }

    [Fact]
    public void Two_handles_of_one_function_are_the_same_function_and_other_functions_are_not()
    {
        using var host = NewHost();
        host.DoString("function f() end function g() end t = { f = f }");
        var f1 = host.GetFunction("f")!;
        // A lookup through t.f yields a second handle object for the same Lua function, so
        // SameFunction has to compare what the handles refer to and not the handles.
        var f2 = host.LookupFunction("t.f")!;
        var g = host.GetFunction("g")!;
        Assert.NotSame(f1, f2);
        Assert.True(f1.SameFunction(f2));
        Assert.True(f1.SameFunction(f1));
        Assert.False(f1.SameFunction(g));
        Assert.False(f1.SameFunction(null));
        using var other = NewHost();
        other.DoString("function f() end");
        // Same name and same source, but a function of another host is a different function.
        Assert.False(f1.SameFunction(other.GetFunction("f")));
        f2.Dispose();
        // A disposed handle matches nothing, even though it stood for the same function a moment
        // ago.
        Assert.False(f1.SameFunction(f2));
    }

    [Fact]
    public void Call_returns_all_results_with_Lua_number_subtypes()
    {
        using var host = NewHost();
        // math.type gives nil for anything but a number, and type then fills in. Looping up to
        // select('#', ...) counts the null argument, which # on a table might miss.
        host.DoString("function F(...) local out = {} for i = 1, select('#', ...) do local v = select(i, ...) out[i] = math.type(v) or type(v) end return table.concat(out, ','), 2^40, 3.0, 7 end");
        var r = host.GetFunction("F")!.Call(1, 2L, 3f, 4.5, "s", true, null, (byte)1, DayOfWeek.Monday)!;
        // The subtype survives both ways: byte and enum arguments count as integers, while 2^40
        // and 3.0 come back as double although they are whole numbers.
        Assert.Equal(["integer,integer,float,float,string,boolean,nil,integer,integer", 1099511627776.0, 3.0, 7L], r);
    }

    [Fact]
    public void Call_errors_raise_with_traceback_and_leave_the_stack_clean()
    {
        using var host = NewHost();
        // F raises a table and G a string, so the exception type must hold for error values that
        // are not text; Lua adds the position only to the string.
        host.DoString("function F() error({ code = 1 }) end function G() error('plain') end", "Errs.lua");
        Assert.Throws<LuaScriptException>(() => host.GetFunction("F")!.Call());
        var e = Assert.Throws<LuaScriptException>(() => host.GetFunction("G")!.Invoke());
        Assert.Contains("Errs.lua:1: plain", e.Message);
        Assert.Contains("stack traceback:", e.Message);
        Assert.Equal(0, host.State.GetTop());
    }

    [Fact]
    public void Memory_counts_the_Lua_heap_and_Step_collects_incrementally()
    {
        using var host = NewHost();
        var before = host.MemoryKB;
        host.DoString("big = {} for i = 1, 100000 do big[i] = i end");
        // 100000 integers take about 780 KB at 8 bytes each, comfortably past the margin of 500.
        Assert.True(host.MemoryKB > before + 500);
        Assert.Equal((double)host.DoString("return collectgarbage('count')")[0]!, host.MemoryKB, 1);
        host.DoString("big = nil");
        // One Step does part of a collection, so it takes many of them before the dropped table is
        // gone from the count.
        for (var i = 0; i < 200; i++) host.Step();
        Assert.True(host.MemoryKB < before + 500);
    }
}
