/*
 * Pins down what happens to numbers, byte strings, arrays, out parameters and delegates when they
 * pass between C# and Lua. Most tests create a LuaHost, run a short chunk with DoString and
 * compare the returned array, in which Lua integers are long. HostWithProbe makes the static Probe
 * methods callable as Lua globals; the delegate tests use GetDelegate, LuaDelegates and
 * DelegateIdentity instead. Probe.LastBytes and Sink.Stored are static slots that bring an
 * argument received from Lua back to the assertions, so they must be read after the test's own
 * call.
 */
using System.Reflection;
using System.Text;
using Engine.Core;
using Engine.Lua;
using NLua.Exceptions;

namespace Engine.Tests.Lua;

/// <summary>How values cross between the host and Lua through NLua's own method dispatch and the host handles.</summary>
public class LuaConversionTests
{
    public struct Pair
    {
        public int A;
        public string B;
    }

    public static class Probe
    {
        /// <summary>
        /// Each TakeBytes call overwrites this. Tests of one xUnit class run one after another by
        /// default, so the value still belongs to the test that reads it.
        /// </summary>
        public static byte[]? LastBytes;

        public static int TakeInt(int v) => v;
        public static long TakeLong(long v) => v;
        public static long ReturnLong() => 1L << 40;
        public static float ReturnFloat() => 3f;
        public static int ReturnInt() => 3;
        public static int TakeBytes(byte[] b) { LastBytes = b; return b.Length; }
        public static byte[] ReturnBytes() => [0x00, 0xFF, 0x41];
        public static int[] ReturnArray() => [10, 20, 30];
        public static int Outs(int a, out int b, out string c, out Pair p) { b = a + 1; c = "c" + a; p = new Pair { A = a * 3, B = "p" }; return a * 2; }
        public static void RefInc(ref int v) => v++;
        public static int SumArray(int[] a) => a.Sum();
        public static string Count() => "0";
        public static string Count(object a) => "1";
        public static string Count(object a, object b) => "2";
        public static string Count(object a, object b, object c) => "3";
        public static string Text(string s) => "string";
        public static string Text(string[] s) => "string[]";
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. Looking a method up by name alone
    /// works only while that name has a single overload; an overloaded one such as Count would
    /// throw AmbiguousMatchException.
    /// </summary>
    private static LuaHost HostWithProbe()
    {
        var host = LuaHost.Create();
        host.Interpreter.RegisterFunction("TakeInt", typeof(Probe).GetMethod(nameof(Probe.TakeInt)));
        host.Interpreter.RegisterFunction("TakeLong", typeof(Probe).GetMethod(nameof(Probe.TakeLong)));
        host.Interpreter.RegisterFunction("ReturnLong", typeof(Probe).GetMethod(nameof(Probe.ReturnLong)));
        host.Interpreter.RegisterFunction("ReturnFloat", typeof(Probe).GetMethod(nameof(Probe.ReturnFloat)));
        host.Interpreter.RegisterFunction("ReturnInt", typeof(Probe).GetMethod(nameof(Probe.ReturnInt)));
        host.Interpreter.RegisterFunction("TakeBytes", typeof(Probe).GetMethod(nameof(Probe.TakeBytes)));
        host.Interpreter.RegisterFunction("ReturnBytes", typeof(Probe).GetMethod(nameof(Probe.ReturnBytes)));
        host.Interpreter.RegisterFunction("ReturnArray", typeof(Probe).GetMethod(nameof(Probe.ReturnArray)));
        host.Interpreter.RegisterFunction("Outs", typeof(Probe).GetMethod(nameof(Probe.Outs)));
        host.Interpreter.RegisterFunction("RefInc", typeof(Probe).GetMethod(nameof(Probe.RefInc)));
        host.Interpreter.RegisterFunction("SumArray", typeof(Probe).GetMethod(nameof(Probe.SumArray)));
        return host;
    }

    /// <summary>
    /// Truncation goes toward zero: -3.5 becomes -3, where a floor would give -4. In Lua 2^40 is a
    /// float and 1 &lt;&lt; 40 an integer, and both must arrive as 1099511627776. The last case is
    /// 2^53 + 1, which a double cannot hold, so it exposes a detour through floating point.
    /// </summary>
    [Theory]
    [InlineData("TakeInt(3.5)", 3L)]
    [InlineData("TakeInt(-3.5)", -3L)]
    [InlineData("TakeInt(7)", 7L)]
    [InlineData("TakeInt(7.0)", 7L)]
    [InlineData("TakeLong(2^40)", 1099511627776L)]
    [InlineData("TakeLong(1 << 40)", 1099511627776L)]
    [InlineData("TakeLong(9007199254740993)", 9007199254740993L)]
    public void Integer_parameters_accept_integers_and_truncate_floats(string call, long expected)
    {
        using var host = HostWithProbe();
        Assert.Equal(expected, host.DoString("return " + call)[0]);
    }

    /// <summary>
    /// Lua keeps integer and float apart even for whole numbers, so 3f prints as "3.0". The shift
    /// binds tighter than ==, so the second case compares with 2^40.
    /// </summary>
    [Theory]
    [InlineData("math.type(ReturnLong())", "integer")]
    [InlineData("ReturnLong() == 1 << 40", true)]
    [InlineData("math.type(ReturnInt())", "integer")]
    [InlineData("tostring(ReturnFloat())", "3.0")]
    [InlineData("math.type(ReturnFloat())", "float")]
    public void Host_integers_arrive_as_Lua_integers_and_floats_as_floats(string expr, object expected)
    {
        using var host = HostWithProbe();
        Assert.Equal(expected, host.DoString("return " + expr)[0]);
    }

    [Fact]
    public void Large_uids_cross_both_ways_exactly()
    {
        using var host = HostWithProbe();
        // A double would round this value to 2^53, so an exact echo shows that it stays an integer
        // in both directions.
        const long uid = (1L << 53) + 1;
        host.DoString("function Echo(v) return v, math.type(v) end");
        Assert.Equal([uid, "integer"], host.GetFunction("Echo")!.Call(uid));
    }

    /// <summary>
    /// Each row pairs a Lua expression with the bytes it yields: an embedded zero, bytes that are
    /// not valid UTF-8, a broken two-byte sequence, and 1 MiB made of a two-byte pattern repeated
    /// 524288 times. Decoding them as text on the way would damage them.
    /// </summary>
    public static TheoryData<string, byte[]> ByteStrings => new()
    {
        { "'a\\0b'", [0x61, 0x00, 0x62] },
        { "'\\255\\254'", [0xFF, 0xFE] },
        { "'\\xC3\\x28'", [0xC3, 0x28] },
        { "string.rep('\\0\\255', 512 * 1024)", Enumerable.Range(0, 1024 * 1024).Select(i => (byte)(i % 2 == 0 ? 0x00 : 0xFF)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(ByteStrings))]
    public void Lua_strings_reach_byte_array_parameters_intact(string luaExpr, byte[] expected)
    {
        using var host = HostWithProbe();
        // TakeBytes returns an int, but it comes back from Lua as a long, so the expected length
        // needs the cast.
        Assert.Equal((long)expected.Length, host.DoString($"return TakeBytes({luaExpr})")[0]);
        Assert.Equal(expected, Probe.LastBytes);
    }

    [Theory]
    [MemberData(nameof(ByteStrings))]
    public void Byte_arrays_passed_to_Lua_arrive_as_identical_strings(string luaExpr, byte[] bytes)
    {
        using var host = HostWithProbe();
        // The comparison runs inside Lua, so a faulty conversion back to C# cannot hide or cause a
        // difference.
        host.DoString($"function Same(s) return type(s) == 'string' and s == {luaExpr}, #s end");
        Assert.Equal([true, (long)bytes.Length], host.GetFunction("Same")!.Call(bytes));
    }

    [Fact]
    public void LuaBytes_moves_raw_bytes_on_the_stack()
    {
        using var host = LuaHost.Create();
        var L = host.State;
        byte[] data = [0x00, 0xFF, 0xC3, 0x28];
        LuaBytes.Push(L, data);
        Assert.Equal(data, LuaBytes.Read(L, -1));
        // The boolean is now on top at index -1, so this Read checks that a value that is not a
        // string gives null.
        L.PushBoolean(true);
        Assert.Null(LuaBytes.Read(L, -1));
        // Clears what the two pushes left on the stack of the shared state.
        L.SetTop(0);
    }

    [Fact]
    public void NLua_hands_byte_array_returns_and_host_arrays_to_Lua_as_zero_based_userdata()
    {
        using var host = HostWithProbe();
        // The host array keeps C# indexing: a[0] is 10, a[2] is 30 and Length is 3. A byte array
        // returned by a registered method stays userdata, while one passed to LuaFunction.Call
        // arrives as a string.
        Assert.Equal(["userdata", "userdata", 10L, 30L, 3L], host.DoString("local a = ReturnArray() return type(ReturnBytes()), type(a), a[0], a[2], a.Length"));
    }

    [Fact]
    public void Out_parameters_follow_the_return_value_in_declaration_order()
    {
        using var host = HostWithProbe();
        // Outs(5) returns 10, then b = 6, c = "c5" and p with A = 15. The count for Outs(1) is 4:
        // the return value plus three out values.
        var r = host.DoString("local r, b, c, p = Outs(5) return r, b, c, p.A, p.B, select('#', Outs(1))");
        Assert.Equal([10L, 6L, "c5", 15L, "p", 4L], r);
        // RefInc returns nothing itself, so the updated ref value is the only result.
        Assert.Equal([8L], host.DoString("return RefInc(7)"));
    }

    [Fact]
    public void NLua_does_not_convert_tables_to_arrays_by_itself()
    {
        using var host = HostWithProbe();
        // The call is rejected while its arguments are matched, so a table has to be turned into
        // an array before it is passed to such a method.
        var e = Assert.Throws<LuaScriptException>(() => host.DoString("return SumArray({1, 2, 3})"));
        Assert.Contains("Invalid arguments", e.Message);
    }

    [Fact]
    public void Delegates_made_from_the_same_Lua_function_are_identical_to_the_listener_lists()
    {
        using var host = LuaHost.Create();
        // OnHit and M.OnHit are two paths to one Lua function, while Other is a different function
        // with the same shape.
        host.DoString("hits = 0 function OnHit(n) hits = hits + n end function Other(n) end M = { OnHit = OnHit }");
        var a = host.GetDelegate<Action<int>>("OnHit")!;
        var b = LuaDelegates.Create<Action<int>>(host.GetFunction("M.OnHit")!)!;
        var other = host.GetDelegate<Action<int>>("Other")!;
        // Each lookup gives its own C# wrapper, so neither references nor Delegate.Equals can tell
        // that a and b run the same function. DelegateIdentity can, and the listener list depends
        // on it.
        Assert.NotSame(host.GetFunction("OnHit"), host.GetFunction("M.OnHit"));
        Assert.False(a.Equals(b));
        Assert.True(DelegateIdentity.Equals(a, b));
        Assert.False(DelegateIdentity.Equals(a, other));
        // Delegates that count as equal must have equal hashes, or hashed lookups would miss them.
        // The next line checks that the hash also varies with the function.
        Assert.Equal(DelegateIdentity.GetHashCode(a), DelegateIdentity.GetHashCode(b));
        Assert.NotEqual(DelegateIdentity.GetHashCode(a), DelegateIdentity.GetHashCode(other));

        var list = new ListenerList<Action<int>>();
        list.Add(a);
        list.Add(other);
        Assert.True(list.Contains(b));
        // b was never added, yet removing it takes out a. The dispatch then reaches only Other, so
        // hits stays 0.
        Assert.True(list.Remove(b));
        list.Dispatch(d => d(2));
        Assert.Equal(0L, host.DoString("return hits")[0]);
        Assert.Equal(1, list.Count);
        // Leaving the list does not disable the delegate: a direct call still runs the Lua
        // function and raises hits to 3.
        a(3);
        Assert.Equal(3L, host.DoString("return hits")[0]);
    }

    public static class Sink
    {
        /// <summary>
        /// Store is registered without a target object, so the delegate NLua builds for it is
        /// passed to the test through this static field.
        /// </summary>
        public static Action<int>? Stored;
        public static void Store(Action<int> d) => Stored = d;
    }

    [Fact]
    public void Delegates_NLua_makes_for_delegate_parameters_are_identified_by_their_function_too()
    {
        using var host = LuaHost.Create();
        host.Interpreter.RegisterFunction("Store", typeof(Sink).GetMethod(nameof(Sink.Store)));
        host.DoString("got = 0 function F(n) got = n end Store(F)");
        var viaNLua = Sink.Stored!;
        // The second Store call replaces Sink.Stored, so the first delegate is kept here for the
        // comparison.
        var first = viaNLua;
        host.DoString("Store(F)");
        Assert.NotSame(first, Sink.Stored);
        Assert.False(first.Equals(Sink.Stored));
        Assert.True(DelegateIdentity.Equals(first, Sink.Stored));
        Assert.True(DelegateIdentity.Equals(first, host.GetDelegate<Action<int>>("F")));
        viaNLua(4);
        Assert.Equal(4L, host.DoString("return got")[0]);
    }

    [Theory]
    [InlineData(typeof(Action), "", "")]
    [InlineData(typeof(Action<bool>), "true", "true")]
    [InlineData(typeof(Action<int>), "7", "7")]
    [InlineData(typeof(Action<float, float>), "1.5,2", "1.5,2.0")]
    [InlineData(typeof(Action<string>), "hi", "hi")]
    [InlineData(typeof(Action<int, string, string>), "3,a,b", "3,a,b")]
    public void Built_in_adapters_pass_their_arguments(Type type, string args, string expected)
    {
        using var host = LuaHost.Create();
        // select(i, ...) returns everything from position i on; the extra parentheses cut that to
        // one value. Using select('#', ...) counts the arguments even if some are nil.
        host.DoString("function F(...) local t = {} for i = 1, select('#', ...) do t[i] = tostring((select(i, ...))) end seen = table.concat(t, ',') end");
        var d = LuaDelegates.Create(type, host.GetFunction("F")!)!;
        var parts = args.Length == 0 ? [] : args.Split(',');
        var ps = type.GetMethod("Invoke")!.GetParameters();
        // The arguments are given as text and converted to the delegate's own parameter types,
        // which DynamicInvoke needs. Invariant culture makes "1.5" parse the same on every
        // machine. For two floats, "1.5,2" becomes 1.5f and 2f, and Lua prints 2f as "2.0".
        var values = ps.Select((p, i) => Convert.ChangeType(parts[i], p.ParameterType, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        d.DynamicInvoke(values);
        Assert.Equal(expected, host.DoString("return seen")[0]);
    }

    public delegate void ScoreChanged(int score, string who);

    [Fact]
    public void Upper_layers_register_adapters_for_their_own_delegate_types()
    {
        using var host = LuaHost.Create();
        // The factory receives the Lua function and returns a delegate of the registered type that
        // forwards to it. It has to be registered before GetDelegate asks for that type.
        LuaDelegates.Register<ScoreChanged>(fn => (score, who) => fn.Call(score, who));
        host.DoString("function F(s, w) last = w .. s end");
        host.GetDelegate<ScoreChanged>("F")!(9, "p");
        Assert.Equal("p9", host.DoString("return last")[0]);
        // Both sides are separate delegates from the custom factory, so identity by Lua function
        // holds for registered adapters too.
        Assert.True(DelegateIdentity.Equals(host.GetDelegate<ScoreChanged>("F"), LuaDelegates.Create<ScoreChanged>(host.GetFunction("F")!)));
    }

    [Fact]
    public void A_delegate_type_without_adapter_gives_null_and_an_error_line()
    {
        // The error is expected here, so it is kept off the console; the assertion finds it in
        // EngineLog.recent.
        EngineLog.consoleEnabled = false;
        using var host = LuaHost.Create();
        host.DoString("function F() end");
        // This delegate type returns a value and has no adapter, so the result is null, not an
        // exception.
        Assert.Null(host.GetDelegate<Func<int, int, int, int>>("F"));
        Assert.Contains(EngineLog.recent, e => e.Condition.Contains("No Lua delegate adapter"));
    }

    /// <summary>
    /// Mixes object, int, float and string parameters, a combination for which the test registers
    /// no adapter.
    /// </summary>
    public delegate void Arrived(object? param, int step, float share, string where);

    [Fact]
    public void A_delegate_type_returning_nothing_works_without_an_adapter_of_its_own()
    {
        using var host = LuaHost.Create();
        host.DoString("function F(p, step, share, where) last = string.format('%s %s %s %.2f %s', tostring(p), math.type(step), step, share, where) end");
        var d = host.GetDelegate<Arrived>("F");
        Assert.NotNull(d);
        d!("ok", 7, 0.25f, "gate");
        // "integer 7" shows that the int did not become a float on its way into Lua.
        Assert.Equal("ok integer 7 0.25 gate", host.DoString("return last")[0]);
        // The type counts as registered once a delegate has been made, though the test never
        // called Register for it.
        Assert.True(LuaDelegates.IsRegistered(typeof(Arrived)));
        Assert.True(DelegateIdentity.Equals(d, LuaDelegates.Create<Arrived>(host.GetFunction("F")!)));
    }
}
