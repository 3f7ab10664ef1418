/*
 * Checks what Lua scripts can reach through LuaExportList and how the exported statics answer bad
 * arguments. The sweep test registers the list in a new environment and lets Sweeper call each
 * exported static method and member with values of the wrong type. Takes and Accepts decide by
 * reflection which of those values a signature allows, and Classify sets that against the Lua
 * result and the log lines the call caused. The other tests cover name lookup and print. Log
 * handlers sit on a static event, so they are removed in finally blocks.
 */
using System.Reflection;
using Engine.Core;
using GameEngine;
using LuaHost;
using LuaEnv = Engine.Lua.LuaHost;

namespace Game.Tests.Host;

public sealed class LuaExportListTests : HostTestBase
{
    [Fact]
    public void Every_game_class_is_reachable_by_full_and_short_name_without_an_error_line()
    {
        var errors = new List<string>();
        // Kept in a variable so that the same delegate can be removed again after registration.
        LogHandler onLog = (m, _, kind) => { if (kind is LogKind.Error or LogKind.Exception) errors.Add(m); };
        EngineLog.MessageReceived += onLog;
        using var env = LuaEnv.Create();
        try
        {
            LuaExportList.Register(env);
        }
        finally
        {
            EngineLog.MessageReceived -= onLog;
        }
        Assert.Empty(errors);
        foreach (var t in LuaExportList.Types)
        {
            // Comparing the two names shows that they lead to the same Lua value. It would also
            // catch two exported types that share a short name, since one of them would then fail
            // the comparison.
            Assert.Equal(true, env.DoString($"return {t.FullName} ~= nil and {t.FullName} == {t.Name}")[0]);
        }
        // Script calls reach real code; host-only members stay hidden.
        Assert.Equal(4294967298L, Convert.ToInt64(env.DoString("return MathUtils.ConvertToULONG(1, 2)")[0]));
        Assert.Equal(true, env.DoString("return RectTransformHelper.GetCornerOffset == nil")[0]);
        Assert.Equal("a", env.DoString("return CStringUtils.Trim('  a ')")[0]);
    }

    /// <summary>Lua values no exported member expects in every place.</summary>
    private static readonly string[] BadValues = ["nil", "{}", "function() end", "true", "0/0", "2^63"];

    [Fact]
    public void Every_exported_static_member_answers_a_wrong_typed_call_with_an_error_a_logged_nil_or_an_accepted_value()
    {
        using var env = LuaEnv.Create();
        LuaExportList.Register(env);
        // Shared with the sweeper: the handler appends to this list during a call, and Classify
        // empties it before the next one.
        var lines = new List<string>();
        LogHandler onLog = (m, _, kind) => { if (kind is LogKind.Error or LogKind.Warning or LogKind.Exception) lines.Add(m); };
        var faults = new List<string>();
        var calls = 0;
        // The calls reach real setters; the one process-wide name they change is put back afterwards, as is
        // every static property and field the sweep writes.
        var themePack = Plugins.Common.ThemePackManager.ThemePackName;
        EngineLog.MessageReceived += onLog;
        try
        {
            var sweep = new Sweeper(env, lines, faults);
            foreach (var t in LuaExportList.Types.Distinct().Where(t => !t.IsEnum))
            {
                calls += sweep.Methods(t);
                calls += sweep.Members(t);
            }
        }
        finally
        {
            EngineLog.MessageReceived -= onLog;
            Plugins.Common.ThemePackManager.SetThemePackName(themePack);
        }
        MainThread.Drain();
        // Guards against a sweep that finds nothing to call and would pass without testing
        // anything.
        Assert.NotEqual(0, calls);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Calls each exported static with every bad value after a good call, and classifies each answer: a Lua error
    /// with a message, nil with a log line, or a value the member legitimately takes (a boolean for a boolean, NaN
    /// for a number). Anything else, a silent answer to a wrong-typed value in particular, is a fault.
    /// </summary>
    private sealed class Sweeper(LuaEnv env, List<string> lines, List<string> faults)
    {
        /// <summary>
        /// Overloads are tested as one family, because a Lua call names the method and not a
        /// signature. Special names are left out, which keeps property accessors away from this
        /// sweep; Members handles the properties.
        /// </summary>
        public int Methods(Type t)
        {
            var calls = 0;
            var methods = t.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
                .Where(m => !m.IsSpecialName && !m.IsGenericMethodDefinition && m.GetCustomAttribute<NoLuaExportAttribute>() == null)
                .GroupBy(m => m.Name);
            foreach (var family in methods)
            {
                // Uses the longest overload's parameter count, but at least 1. A method without
                // parameters is therefore given one surplus argument, which no signature takes, so
                // it must raise an error or log something.
                var width = Math.Max(1, family.Max(m => m.GetParameters().Length));
                // The shortest overload is called once with plain values before the bad ones. The
                // result goes unchecked, and pcall keeps an error from ending the sweep.
                var good = family.OrderBy(m => m.GetParameters().Length).First();
                var name = $"{t.FullName}.{family.Key}";
                if (good.GetParameters().Length > 0)
                    env.DoString($"pcall({name}, {string.Join(", ", good.GetParameters().Select(p => GoodValue(p.ParameterType)))})");
                foreach (var bad in BadValues)
                {
                    var args = string.Join(", ", Enumerable.Repeat(bad, width));
                    Classify($"{name}({args})", $"return pcall({name}, {args})", family.Any(m => Takes(m, bad, width)));
                    calls++;
                }
            }
            return calls;
        }

        /// <summary>
        /// Covers static properties and fields alike. Indexers, unreadable properties and members
        /// marked as not exported are skipped; read-only members are read but not written. Returns
        /// the number of checks made.
        /// </summary>
        public int Members(Type t)
        {
            var calls = 0;
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly;
            var members = t.GetProperties(flags).Where(p => p.GetIndexParameters().Length == 0 && p.CanRead)
                .Select(p => (p.Name, p.PropertyType, writable: p.SetMethod is { IsPublic: true }, (MemberInfo)p))
                .Concat(t.GetFields(flags).Select(f => (f.Name, f.FieldType, writable: !f.IsInitOnly && !f.IsLiteral, (MemberInfo)f)))
                .Where(m => m.Item4.GetCustomAttribute<NoLuaExportAttribute>() == null);
            foreach (var (memberName, type, writable, member) in members)
            {
                var name = $"{t.FullName}.{memberName}";
                // A read lives whatever the getter does (it may throw into a caught Lua error).
                Assert.Equal(true, env.DoString($"return pcall(function() return {name} end) ~= nil")[0]);
                calls++;
                if (!writable) continue;
                // Read before the first write and put back in the finally block, so values the
                // sweep manages to store do not leak into later members or tests.
                var original = Read(member);
                try
                {
                    // Assigns the member its own value first, as the good write that comes before
                    // the bad ones.
                    env.DoString($"pcall(function() {name} = {name} end)");
                    foreach (var bad in BadValues)
                    {
                        Classify($"{name} = {bad}", $"return pcall(function() {name} = {bad} end)", Accepts(type, bad));
                        calls++;
                    }
                }
                finally
                {
                    Write(member, original);
                }
            }
            return calls;
        }

        /// <summary>
        /// Passes a Lua error that has a message, an answer of any kind that came with a log line,
        /// or a silent answer to a value the signature accepts. An error needs its message even
        /// where the value would have been acceptable.
        /// </summary>
        private void Classify(string call, string chunk, bool accepted)
        {
            lines.Clear();
            object?[] r;
            try
            {
                r = env.DoString(chunk);
            }
            catch (Exception e)
            {
                // The chunk wraps its call in pcall, so an exception that reaches this point was
                // not turned into a Lua error and counts as a fault.
                faults.Add($"{call}: escaped the script's pcall ({e.GetType().Name}: {e.Message})");
                return;
            }
            // Runs work posted to the main thread before judging, so that a line logged by that
            // work counts for this call and not for the next.
            MainThread.Drain();
            var ok = r.Length > 0 && r[0] is true;
            if (!ok)
            {
                if (r.Length < 2 || r[1] == null || string.IsNullOrEmpty(r[1]!.ToString()))
                    faults.Add($"{call}: a Lua error without a message");
                return;
            }
            if (lines.Count > 0 || accepted) return;
            faults.Add($"{call}: answered {(r.Length > 1 ? r[1] ?? "nil" : "nothing")} without a log line");
        }

        /// <summary>
        /// Reflection wraps an exception from a property getter, and Try turns it into null. A
        /// field read runs no getter, so it needs no such guard.
        /// </summary>
        private static object? Read(MemberInfo m) => m is PropertyInfo p ? Try(() => p.GetValue(null)) : ((FieldInfo)m).GetValue(null);

        private static void Write(MemberInfo m, object? v)
        {
            try
            {
                if (m is PropertyInfo p) p.SetValue(null, v);
                else ((FieldInfo)m).SetValue(null, v);
            }
            catch (TargetInvocationException)
            {
                // a setter that refuses its own earlier value keeps what it has
            }
        }

        private static object? Try(Func<object?> f)
        {
            try { return f(); }
            catch (TargetInvocationException) { return null; }
        }
    }

    /// <summary>Whether <paramref name="m"/> takes <paramref name="width"/> copies of the Lua value <paramref name="bad"/>.</summary>
    private static bool Takes(MethodInfo m, string bad, int width)
    {
        // Pure out parameters are dropped, since the script passes nothing for them, and a params
        // array is split off as an element type that may repeat. With overloads F(bool) and
        // F(bool, int) the width is 2: for "true" the first fails because 2 exceeds its one
        // parameter, the second because an int does not take a boolean, so neither accepts the
        // call.
        var ps = m.GetParameters().Where(p => !(p.IsOut && p.ParameterType.IsByRef)).ToArray();
        var rest = ps.Length > 0 && ps[^1].IsDefined(typeof(ParamArrayAttribute), false) ? ps[^1].ParameterType.GetElementType() : null;
        var fixedCount = rest == null ? ps.Length : ps.Length - 1;
        var required = ps.Take(fixedCount).Count(p => !p.HasDefaultValue);
        if (width < required || width > fixedCount && rest == null) return false;
        for (var i = 0; i < width; i++)
            if (!Accepts(i < fixedCount ? ps[i].ParameterType : rest!, bad)) return false;
        return true;
    }

    /// <summary>Whether a parameter or member of type <paramref name="t"/> legitimately takes the Lua value <paramref name="bad"/>.</summary>
    private static bool Accepts(Type t, string bad)
    {
        // A ref parameter is judged by the type it refers to. Plain object takes anything, so it
        // is settled before the individual values are looked at.
        if (t.IsByRef) t = t.GetElementType()!;
        if (t == typeof(object)) return true;
        var nullable = Nullable.GetUnderlyingType(t);
        var core = nullable ?? t;
        var number = core == typeof(float) || core == typeof(double);
        // NaN fits float, double and string, but no integer type. 2^63 is one more than the
        // largest signed 64-bit value, so ulong is the one integer type that takes it. A concrete
        // delegate type can wrap a Lua function, whereas the abstract Delegate and
        // MulticastDelegate cannot.
        return bad switch
        {
            "nil" => !t.IsValueType || nullable != null,
            "{}" => t.IsArray || t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) || t == typeof(NLua.LuaTable),
            "function() end" => typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate)
                                || t == typeof(Engine.Lua.LuaCallable) || t == typeof(NLua.LuaFunction),
            "true" => core == typeof(bool),
            // Numbers read as text where a string is asked for; 2^63 still fits an unsigned 64-bit integer.
            "0/0" => number || t == typeof(string),
            "2^63" => number || t == typeof(string) || core == typeof(ulong),
            _ => false,
        };
    }

    public static TheoryData<string, string> Prints => new()
    {
        // print's arguments, the log line
        { "'lobby shown'", "lobby shown" },
        { "", "" },
        { "nil", "nil" },
        { "12, true, nil, 'x'", "12\ttrue\tnil\tx" },
        { "setmetatable({}, { __tostring = function() return 'shown' end })", "shown" },
        { "'a', setmetatable({}, { __tostring = function() return 'b' end })", "a\tb" },
        { string.Join(", ", Enumerable.Range(1, 40)), string.Join("\t", Enumerable.Range(1, 40)) },
    };

    /// <summary>
    /// An empty argument list must still write one empty line, and nil in the middle must keep its
    /// place. The returned 'after' shows that the chunk goes on past print, and comparing the whole
    /// list shows that each call logs exactly one line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Prints))]
    public void Print_writes_its_arguments_to_the_log_through_tostring_joined_by_tabs(string args, string line)
    {
        var lines = new List<string>();
        LogHandler onLog = (m, _, kind) => { if (kind == LogKind.Log) lines.Add(m); };
        using var env = LuaEnv.Create();
        LuaExportList.Register(env);
        EngineLog.MessageReceived += onLog;
        try
        {
            Assert.Equal("after", env.DoString($"print({args}) return 'after'")[0]);
        }
        finally
        {
            EngineLog.MessageReceived -= onLog;
        }
        Assert.Equal([line], lines);
    }

    /// <summary>
    /// Gives Lua text for a harmless value of the type. Enums and the remaining primitives get 0,
    /// and anything else gets nil, so the call may still fail inside the method; the caller wraps
    /// it in pcall.
    /// </summary>
    private static string GoodValue(Type t)
    {
        if (t.IsByRef) t = t.GetElementType()!;
        if (t == typeof(bool)) return "false";
        if (t == typeof(string)) return "''";
        if (t.IsEnum || t.IsPrimitive) return "0";
        return "nil";
    }
}
