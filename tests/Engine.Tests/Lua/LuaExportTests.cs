/*
 * Runs Lua snippets through a LuaHost to pin down what scripts see of registered C# types: names,
 * conversions, overload choice, hidden members and errors. A typical test builds a host, evaluates
 * an expression and compares the value that comes back to .NET. Tests of rejected calls and writes
 * also subscribe to the static EngineLog event, drain the main thread and detach again before they
 * judge the collected lines. The static members of Api outlive each host, so the test that writes
 * them puts them back. A second class repeats argument conversions inside coroutines.
 */
using Engine.Core;
using Engine.Lua;
using Engine.Mathematics;
using Engine.Tests.Lua.Exported;
using NLua.Exceptions;

namespace Engine.Tests.Lua;

public class LuaExportTests
{
    /// <summary>
    /// Registration decides the names the scripts below may use: Api, Widget and Mood go by their
    /// short type names, SpecialWidget only gets the alias Special besides its full name, and
    /// RegisterValueTypes supplies constructors such as Vector3 and Color. The caller owns the host
    /// and disposes it.
    /// </summary>
    private static LuaHost NewHost()
    {
        var host = LuaHost.Create();
        host.Exports.Register(typeof(Api));
        host.Exports.Register<Widget>();
        host.Exports.Register<Mood>();
        host.Exports.Register(typeof(SpecialWidget), "Special");
        host.Exports.RegisterValueTypes();
        return host;
    }

    /// <summary>
    /// Takes the first result only, so an expression with several results needs select to reach a
    /// later one. Lua integers arrive as long and floats as double, which is why expected values
    /// are written 6L or 1.0; nil arrives as null.
    /// </summary>
    private static object? Eval(LuaHost host, string expr) => host.DoString("return " + expr)[0];

    [Fact]
    public void Exported_types_are_reachable_by_full_name_and_alias_and_nothing_else_is()
    {
        using var host = NewHost();
        Assert.Equal(true, Eval(host, "Engine.Tests.Lua.Exported.Api == Api"));
        Assert.Equal(6L, Eval(host, "Engine.Tests.Lua.Exported.Api.Sum({1, 2, 3})"));
        // An unregistered type is simply absent from the globals, and so are NLua's own entry
        // points for loading CLR types, so registration is the way in that scripts are given.
        Assert.Equal(true, Eval(host, "NotExported == nil and luanet == nil and import_type == nil and CLRPackage == nil"));
        Assert.True(host.Exports.IsExported(typeof(Widget)));
        Assert.False(host.Exports.IsExported(typeof(NotExported)));
    }

    [Fact]
    public void Registering_types_logs_nothing()
    {
        var lines = new List<string>();
        LogHandler h = (m, _, _) => lines.Add(m);
        // The event is static and outlives the test, so the handler has to come off in the finally
        // block or it would go on collecting lines from later tests.
        EngineLog.MessageReceived += h;
        try
        {
            using var host = NewHost();
            Assert.Equal(6L, Eval(host, "Api.Sum({1, 2, 3})"));
        }
        finally
        {
            EngineLog.MessageReceived -= h;
        }
        // Filters on the export message text, so unrelated log lines that arrive meanwhile do not
        // fail the test.
        Assert.DoesNotContain(lines, l => l.Contains("Lua export of", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Api.Sum({1, 2, 3})", 6L)]
    [InlineData("Api.Sum({})", 0L)]
    [InlineData("Api.Sum({1.9, -1.9})", 0L)]
    [InlineData("Api.SumList({2^40, 1})", 1099511627777L)]
    [InlineData("Api.SumFloats({0.5, 0.25})", 0.75)]
    [InlineData("Api.Join({'a', 'b', 3})", "a|b|3")]
    [InlineData("Api.CountTrue({true, false, true})", 2L)]
    [InlineData("Api.Sum({1, 2, nil, 4})", 3L)]
    public void Lua_tables_convert_to_arrays_and_lists_from_the_array_part(string call, object expected)
    {
        // The expected sums show the element rules. {1.9, -1.9} gives 1 + -1 = 0, where flooring
        // would give 1 + -2 = -1. {1, 2, nil, 4} gives 3 because reading stops at the first nil.
        // 2^40 is a Lua float yet still converts to long, and the number 3 joins as the text "3".
        using var host = NewHost();
        Assert.Equal(expected, Eval(host, call));
    }

    [Fact]
    public void Arguments_that_fit_no_overload_are_logged_with_the_script_place_and_answer_nil()
    {
        var lines = new List<(string text, string stack)>();
        LogHandler h = (m, st, kind) => { if (kind == LogKind.Error) lines.Add((m, st)); };
        EngineLog.MessageReceived += h;
        try
        {
            using var host = NewHost();
            // The string 'x' cannot become an int, so the whole call is dropped: the script runs
            // on and r is nil, rather than a sum of the part that did convert.
            Assert.Null(host.DoString("local r = Api.Sum({1, 'x'}); return r")[0]);
            // Draining comes before the handler is detached, so whatever it delivers still lands
            // in lines.
            MainThread.Drain();
            // Errors raised by the called code itself still reach the script.
            Assert.Throws<LuaScriptException>(() => host.DoString("Api.Throw()"));
        }
        finally
        {
            EngineLog.MessageReceived -= h;
        }
        // Exactly one error is expected, so the exception from Api.Throw must not have reached the
        // handler as a second Error line; it goes to the script instead.
        var (text, stack) = Assert.Single(lines);
        Assert.Contains("Lua call of Sum: ", text);
        Assert.Contains("Invalid arguments", text);
        Assert.Contains("chunk", stack);
    }

    /// <summary>A good call first (the binding once kept the overload it matched), then a wrong-typed one.</summary>
    [Theory]
    [InlineData("Api.Overload(2)", "Api.Overload({})")]
    [InlineData("Api.Overload(2)", "Api.Overload(function() end)")]
    [InlineData("Api.Overload(2)", "Api.Overload(true)")]
    [InlineData("Api.Overload(2)", "Api.Overload(nil)")]
    [InlineData("Api.MoodValue(5)", "Api.MoodValue(0/0)")]
    [InlineData("Api.MoodValue(5)", "Api.MoodValue(2^63)")]
    [InlineData("Api.Sum({1})", "Api.Sum(true)")]
    [InlineData("Api.Sum({1})", "Api.Sum(function() end)")]
    [InlineData("Api.Where(Vector2(1, 2))", "Api.Where({})")]
    [InlineData("Api.Text('a')", "Api.Text(function() end)")]
    [InlineData("Widget():GetMood()", "Widget().GetMood(42)")]
    public void A_wrong_typed_call_after_a_good_one_is_logged_and_answers_nil(string good, string bad)
    {
        var lines = new List<string>();
        // Message and stack are joined into one entry so that the final check can demand the
        // reason and the script place from the same log call.
        LogHandler h = (m, stack, kind) => { if (kind == LogKind.Error) lines.Add(m + "\n" + stack); };
        EngineLog.MessageReceived += h;
        try
        {
            using var host = NewHost();
            // The good call must run first and on the same host, since the bad one is meant to
            // meet whatever the binding remembers from it.
            Assert.NotNull(Eval(host, good));
            // The leading true means pcall caught nothing, and the null is the answer of the
            // rejected call. Among the bad values, 0/0 is NaN and 2^63 is one past the largest
            // long, so neither has an integer form. Widget().GetMood(42) uses a dot instead of a
            // colon, which puts 42 where the widget itself belongs.
            Assert.Equal([true, null], host.DoString($"return pcall(function() return {bad} end)"));
            MainThread.Drain();
        }
        finally
        {
            EngineLog.MessageReceived -= h;
        }
        Assert.Contains(lines, l => l.Contains("Invalid arguments", StringComparison.Ordinal) && l.Contains("chunk", StringComparison.Ordinal));
    }

    /// <summary>A static or instance write of the wrong type is logged and leaves the member as it was; a good write lands.</summary>
    [Theory]
    [InlineData("Api.Level = {}", "Api.Level", 7L, "Invalid value for Api.Level (table)")]
    [InlineData("Api.Level = true", "Api.Level", 7L, "Invalid value for Api.Level (boolean)")]
    [InlineData("Api.Level = nil", "Api.Level", 7L, "Invalid value for Api.Level (nil)")]
    [InlineData("Api.Level = 0/0", "Api.Level", 7L, "Invalid value for Api.Level (number)")]
    [InlineData("Api.Label = function() end", "Api.Label", "label", "Invalid value for Api.Label (function)")]
    [InlineData("Api.CurrentMood = 'x'", "Api.CurrentMood", 0L, "Invalid value for Api.CurrentMood (string)")]
    [InlineData("Api.Level = 3", "Api.Level", 3L, null)]
    [InlineData("Api.Label = nil", "Api.Label", null, null)]
    [InlineData("Api.CurrentMood = 5", "Api.CurrentMood", 5L, null)]
    [InlineData("local w = Widget() w.Count = 4 w.Count = {} last = w", "last.Count", 4L, "Invalid value for Widget.Count (table)")]
    [InlineData("local w = Widget() w.Count = 'x' last = w", "last.Count", 0L, "Invalid value for Widget.Count (string)")]
    [InlineData("local w = Widget() w.Pos = nil last = w", "last.Pos.x", 1.0, "Invalid value for Widget.Pos (nil)")]
    [InlineData("local w = Widget() w.Count = 9 last = w", "last.Count", 9L, null)]
    public void A_wrong_typed_write_is_logged_and_not_written(string write, string read, object? expected, string? logged)
    {
        var lines = new List<string>();
        LogHandler h = (m, _, kind) => { if (kind == LogKind.Error) lines.Add(m); };
        EngineLog.MessageReceived += h;
        try
        {
            using var host = NewHost();
            // Known starting values make a rejected write visible: after Api.Level = {} the read
            // must still give 7. They are set here because Api is static and does not start afresh
            // with a new host.
            Api.Level = 7;
            Api.Label = "label";
            Api.CurrentMood = Mood.Calm;
            // A rejected write does not raise, so pcall reports true for good and bad writes
            // alike. The instance cases store their widget in the global last, because the read
            // below runs as a separate chunk and cannot see the local w.
            Assert.Equal(true, host.DoString($"return pcall(function() {write} end)")[0]);
            MainThread.Drain();
            // Whether nil is accepted depends on the member's type: the string Label becomes null,
            // while the int Level stays 7 and the struct Pos keeps its x of 1.
            Assert.Equal(expected, Eval(host, read));
        }
        finally
        {
            EngineLog.MessageReceived -= h;
            // Restores the shared statics even when an assertion failed, so that other tests do
            // not inherit a written value such as Level = 3.
            Api.Level = 7;
            Api.Label = "label";
            Api.CurrentMood = Mood.Calm;
        }
        // A null in the logged column marks a good write, which must produce no error line at all.
        if (logged == null) Assert.Empty(lines);
        else
        {
            var line = Assert.Single(lines);
            Assert.Contains(logged, line);
            Assert.Contains("not written", line);
        }
    }

    /// <summary>
    /// Contrast with arguments that do not fit: there the call is logged and gives nil, but an
    /// exception thrown by the C# method itself becomes a Lua error. The last evaluation shows that
    /// the host stays usable afterwards.
    /// </summary>
    [Fact]
    public void An_exception_of_the_called_code_is_a_Lua_error_the_script_catches()
    {
        using var host = NewHost();
        var r = host.DoString("local ok, e = pcall(Api.Throw) return ok, tostring(e)");
        Assert.Equal(false, r[0]);
        Assert.Contains("boom", (string)r[1]!);
        Assert.Equal(6L, Eval(host, "Api.Sum({1, 2, 3})"));
    }

    [Theory]
    [InlineData("Api.Text('a')", "string")]
    [InlineData("Api.Text({'a', 'b'})", "string[]")]
    [InlineData("Api.Fire('e')", "1")]
    [InlineData("Api.Fire('e', 1)", "2")]
    [InlineData("Api.Fire('e', 1, 'x')", "3")]
    [InlineData("Api.Where(Vector2(1, 2))", "Vector2")]
    [InlineData("Api.Where(Vector3(1, 2, 3))", "Vector3")]
    [InlineData("Api.Overload(2)", "int")]
    [InlineData("Api.Overload(2.5)", "int")]
    public void Overloads_resolve_by_argument_count_then_Lua_types(string call, string expected)
    {
        // Fire is settled by the number of arguments, Text and Where by the kind of value passed.
        // Overload(2.5) still answers "int", because int and double are both the Lua type number
        // and the fraction does not steer the choice.
        using var host = NewHost();
        Assert.Equal(expected, Eval(host, call));
    }

    [Fact]
    public void Overloads_that_differ_only_by_delegate_type_get_numbered_names()
    {
        using var host = NewHost();
        // Both overloads take what Lua sees as a plain function, so an argument cannot tell them
        // apart and the second gets the name Listen_2. The recorded values prove which delegate
        // ran: Action passes 0 arguments, Action<bool> passes true.
        var r = host.DoString("local seen = {} local a = Api.Listen(function(...) seen[#seen + 1] = select('#', ...) end) local b = Api.Listen_2(function(v) seen[#seen + 1] = tostring(v) end) return a, b, seen[1], seen[2]");
        Assert.Equal(["Action", "Action<bool>", 0L, "true"], r);
    }

    [Theory]
    [InlineData("Api.MoodValue(5)", 5L)]
    [InlineData("Api.MoodValue(Mood.Angry)", 5L)]
    [InlineData("Api.GetMood()", 5L)]
    [InlineData("math.type(Api.GetMood())", "integer")]
    [InlineData("Mood.Angry", 5L)]
    [InlineData("Mood.Calm", 0L)]
    [InlineData("select(2, Api.TryMood(5))", 5L)]
    [InlineData("(function() Api.CurrentMood = 5 return Api.CurrentMood end)()", 5L)]
    [InlineData("Widget().mood", 5L)]
    [InlineData("Widget():GetMood()", 5L)]
    public void Enums_cross_as_integers_both_ways(string expr, object expected)
    {
        // Enum values reach Lua as their number, so Mood.Angry is 5 and not a host object. TryMood
        // returns its bool first and the out parameter second, hence select(2, ...).
        using var host = NewHost();
        Assert.Equal(expected, Eval(host, expr));
    }

    [Fact]
    public void Byte_array_results_of_exported_members_arrive_as_strings()
    {
        using var host = NewHost();
        // The payload 00 FF 41 starts with a zero byte, so a length of 3 proves that the bytes are
        // copied by count and not cut at the first zero.
        Assert.Equal(["string", 3L, 0L, 255L, 65L], host.DoString("local s = Api.Payload() return type(s), #s, s:byte(1, 3)"));
    }

    [Theory]
    [InlineData("Api.Secret")]
    [InlineData("Api.SecretNumber")]
    [InlineData("Widget().hidden")]
    [InlineData("Widget().hiddenByNLua")]
    [InlineData("Widget().Destroy")]
    [InlineData("Special.Make().hidden")]
    [InlineData("Special.Make().Destroy")]
    public void Hidden_members_read_as_nil(string expr)
    {
        // Covers both LuaNoExport and NLua's own LuaHide. The Special cases reach the members
        // through a derived type, so hiding must also hold for what SpecialWidget inherits from
        // Widget.
        using var host = NewHost();
        Assert.Null(Eval(host, expr));
    }

    [Theory]
    [InlineData("Api.SecretNumber = 1")]
    [InlineData("local w = Widget() w.hidden = 'x'")]
    [InlineData("local w = Special.Make() w.hidden = 'x'")]
    public void Hidden_members_cannot_be_written(string code)
    {
        using var host = NewHost();
        // Unlike a value of the wrong type, which is logged, writing a hidden member raises a Lua
        // error.
        var e = Assert.Throws<LuaScriptException>(() => host.DoString(code));
        Assert.Contains("is not exported", e.Message);
        // The first case tries to store 1, so 42 here shows that the write was stopped before it
        // reached the static field.
        Assert.Equal(42, Api.SecretNumber);
    }

    [Fact]
    public void Exposed_objects_offer_no_GetType_but_keep_their_other_members()
    {
        using var host = NewHost();
        // GetType would hand a script the reflection Type of the object; ToString serves as the
        // counterexample, so that a widget without any methods could not pass.
        Assert.Equal(true, Eval(host, "Widget().GetType == nil and Widget().ToString ~= nil"));
    }

    [Fact]
    public void Instance_members_convert_tables_and_functions_assigned_to_delegate_fields_use_the_adapters()
    {
        using var host = NewHost();
        // w and got are globals on purpose: C# fetches the widget by name, and a later chunk reads
        // what the callback stored. The two Add calls give 3 + 3 = 6.
        host.DoString("w = Widget() w:Add({1, 2}) w:Add({3}) got = nil w.onValue = function(v) got = v end");
        var w = (Widget)host.Interpreter["w"];
        Assert.Equal(6, w.Count);
        w.Fire(9);
        Assert.Equal(9L, Eval(host, "got"));
        host.DoString("function Handler(v) end w.onValue = Handler");
        // The delegate made by the assignment and the one requested by name come from the same Lua
        // function, and DelegateIdentity must treat them as equal.
        Assert.True(DelegateIdentity.Equals(w.onValue, host.GetDelegate<Action<int>>("Handler")));
    }

    [Fact]
    public void Value_types_construct_by_call_and_field_writes_change_only_that_copy()
    {
        using var host = NewHost();
        var r = host.DoString("""
            local v = Vector3(1, 2, 3)
            local w = Widget()
            w.Pos.x = 50            -- writes a copy handed out by the getter
            local before = w.Pos.x
            local p = w.Pos
            p.x = 7
            w.Pos = p               -- reassigning stores it
            return v.x, v.z, before, w.Pos.x, Color(1, 0, 0, 1).r, Vector2Int(3, 4).y, Quaternion.identity.w
            """);
        // before is 1 because the write of 50 hit a temporary copy; 7 appears after the whole
        // struct is assigned back. Vector2Int.y is an integer, hence 4L among the doubles.
        Assert.Equal([1.0, 3.0, 1.0, 7.0, 1.0, 4L, 1.0], r);
    }

    [Fact]
    public void A_name_taken_by_a_non_table_is_reported_and_not_overwritten()
    {
        EngineLog.consoleEnabled = false;
        // Uses a bare host, because Engine must already hold a number before the first
        // registration tries to build the path Engine.Tests.Lua.Exported.Widget.
        using var host = LuaHost.Create();
        host.DoString("Engine = 5");
        Assert.False(host.Exports.Register<Widget>());
        Assert.Equal(5L, Eval(host, "Engine"));
        // Register returned false for the full name, yet the short alias is still set.
        Assert.Equal(true, Eval(host, "Widget ~= nil"));
    }
}

/// <summary>
/// A coroutine has a Lua stack of its own, so a binding that read arguments from the main stack
/// would see wrong values there. These tests run the same calls in both places and expect the same
/// answers.
/// </summary>
public class LuaCoroutineBindingTests
{
    [Theory]
    [InlineData("nil", "nil")]
    [InlineData("true", "Boolean")]
    [InlineData("3", "Int64")]
    [InlineData("2.5", "Double")]
    [InlineData("'s'", "String")]
    [InlineData("{}", "LuaTable")]
    [InlineData("coroutine.create(print)", "LuaThread")]
    [InlineData("Vector3(1, 2, 3)", "Vector3")]
    [InlineData("Api.Echo(Api.Payload())", "String")]
    public void An_object_parameter_reads_each_Lua_value_alike_on_the_main_stack_and_in_a_coroutine(string value, string kind)
    {
        using var host = LuaHost.Create();
        host.Exports.Register(typeof(Api));
        host.Exports.RegisterValueTypes();
        // If the call failed inside the coroutine, resume would return false and the error text,
        // so inside would not match the expected kind.
        var r = host.DoString($$"""
            local v = {{value}}
            local co = coroutine.create(function(x) return Api.KindOf(x) end)
            local _, inside = coroutine.resume(co, v)
            return Api.KindOf(v), inside
            """);
        Assert.Equal([kind, kind], r);
    }

    [Fact]
    public void A_host_object_passed_through_an_object_parameter_comes_back_as_the_same_Lua_value()
    {
        using var host = LuaHost.Create();
        host.Exports.Register(typeof(Api));
        // Widget is not registered here; the object enters Lua straight through the interpreter.
        host.Interpreter["w"] = new Widget();
        // rawequal skips any __eq metamethod, so true means the very same userdata or table came
        // back and not a second wrapper around one object.
        var r = host.DoString("""
            local t = {}
            local co = coroutine.create(function() return rawequal(Api.Echo(w), w), rawequal(Api.Echo(t), t) end)
            local _, wInside, tInside = coroutine.resume(co)
            return rawequal(Api.Echo(w), w), rawequal(Api.Echo(t), t), wInside, tInside
            """);
        Assert.Equal([true, true, true, true], r);
    }

    [Fact]
    public void Require_and_binding_conversions_work_inside_coroutines()
    {
        using var host = LuaHost.Create(p => p == "co/mod" ? System.Text.Encoding.UTF8.GetBytes("return { name = 'é' }") : null);
        host.Exports.Register(typeof(Api));
        // The first resume stops at the yield with the module's name, which also carries a
        // non-ASCII character through UTF-8. The second runs the conversions after the switch back
        // into the coroutine: 4 + 5 = 9, mood 5 and 3 payload bytes.
        var r = host.DoString("""
            local co = coroutine.create(function()
              local m = require('co.mod')
              coroutine.yield(m.name)
              return Api.Sum({4, 5}), Api.GetMood(), #Api.Payload(), Api.Listen_2(function(v) end)
            end)
            local _, first = coroutine.resume(co)
            local ok, sum, mood, n, which = coroutine.resume(co)
            return first, ok, sum, mood, n, which
            """);
        Assert.Equal(["é", true, 9L, 5L, 3L, "Action<bool>"], r);
    }
}
