using BenchmarkDotNet.Attributes;
using Engine.Lua;

namespace Benchmarks.Lua;

// The game code has a namespace of the same name; inside this namespace the name means the engine type.
using LuaHost = Engine.Lua.LuaHost;

/// <summary>100 000 host-to-Lua calls of a two-float function: NLua's call against the host's direct path.</summary>
[MemoryDiagnoser]
public class LuaHostToLuaCalls
{
    private const int Calls = 100_000;
    private LuaHost _host = null!;
    private NLua.LuaFunction _nlua = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = LuaHost.Create();
        _host.DoString("acc = 0 function Update(dt, udt) acc = acc + dt + udt end");
        _nlua = _host.Interpreter.GetFunction("Update");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void NLuaFunctionCall()
    {
        for (var i = 0; i < Calls; i++) _nlua.Call(0.016f, 0.016f);
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void DirectUpdate()
    {
        for (var i = 0; i < Calls; i++) _host.Update(0.016f, 0.016f);
    }
}
