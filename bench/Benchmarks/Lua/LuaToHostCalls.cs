/*
 * Compares two routes from Lua into the same C# sum. Setup registers Sum3 by its MethodInfo and
 * NativeSum as a raw C function, then defines one Lua loop for each. A benchmark enters Lua once
 * and the loop makes the calls back, so the cost of entering is spread over all of them.
 */
using BenchmarkDotNet.Attributes;
using Engine.Lua;
using KeraLua;

namespace Benchmarks.Lua;

// The game code has a namespace of the same name; inside this namespace the name means the engine type.
using LuaHost = Engine.Lua.LuaHost;

/// <summary>100 000 Lua-to-host calls of a static three-float method: NLua's reflection dispatch against a hand-registered native function.</summary>
[MemoryDiagnoser]
public class LuaToHostCalls
{
    private const int Calls = 100_000;
    /// <summary>
    /// The static field keeps the delegate reachable; Lua holds only a native pointer, which would
    /// dangle if the delegate were collected.
    /// </summary>
    private static readonly KeraLua.LuaFunction Native = NativeSum;
    private static double _sink;
    private LuaHost _host = null!;
    private LuaCallable _viaReflection = null!;
    private LuaCallable _viaNative = null!;

    public static float Sum3(float a, float b, float c)
    {
        // Storing the sum in a static field gives the call a lasting effect, so the addition
        // cannot be dropped as unused.
        _sink = a + b + c;
        return (float)_sink;
    }

    private static int NativeSum(IntPtr state)
    {
        var L = KeraLua.Lua.FromIntPtr(state);
        // Lua numbers stack slots from 1, so the arguments are slots 1 to 3, and the sum is pushed
        // above them.
        L.PushNumber(Sum3((float)L.ToNumber(1), (float)L.ToNumber(2), (float)L.ToNumber(3)));
        // The return value is the number of results on the stack; 0 would hand nothing back to
        // Lua.
        return 1;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = LuaHost.Create();
        _host.Interpreter.RegisterFunction("Sum3", typeof(LuaToHostCalls).GetMethod(nameof(Sum3)));
        // Leaves the function on top of the stack, where SetGlobal pops it, so these two calls
        // must stay together and in this order.
        _host.State.PushCFunction(Native);
        _host.State.SetGlobal("NativeSum3");
        // Each loop first copies the function to a local, which keeps a global lookup out of every
        // iteration.
        _host.DoString($$"""
            function ViaReflection() local f = Sum3 for i = 1, {{Calls}} do f(1.0, 2.0, 3.0) end end
            function ViaNative() local f = NativeSum3 for i = 1, {{Calls}} do f(1.0, 2.0, 3.0) end end
            """);
        _viaReflection = _host.GetFunction("ViaReflection")!;
        _viaNative = _host.GetFunction("ViaNative")!;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void NLuaReflectionDispatch() => _viaReflection.Invoke();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void HandRegisteredNative() => _viaNative.Invoke();
}
