using BenchmarkDotNet.Attributes;
using Engine.Lua;
using global::LuaHost;

namespace Benchmarks.Host;

/// <summary>
/// 100 000 calls of a two-float Lua global from game code: NLua's function call against the script
/// manager's cached delegate and its call by name (one cache lookup per call).
/// </summary>
[MemoryDiagnoser]
public class HostLuaCallBenchmarks
{
    private const int Calls = 100_000;
    private LuaScriptMgr _mgr = null!;
    private NLua.LuaFunction _nlua = null!;
    private Action<float, float> _cached = null!;

    [GlobalSetup]
    public void Setup()
    {
        _mgr = LuaScriptMgr.Instance;
        _mgr.Init(null);
        _mgr.DoString("acc = 0 function Tick(dt, udt) acc = acc + dt + udt end");
        _nlua = _mgr.luaEnv!.Interpreter.GetFunction("Tick");
        _cached = _mgr.GetAction<float, float>("Tick")!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        LuaScriptMgr.Release();
        LuaLoader.Release();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void NLuaFunctionCall()
    {
        for (var i = 0; i < Calls; i++) _nlua.Call(0.016f, 0.016f);
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void CachedDelegate()
    {
        for (var i = 0; i < Calls; i++) _cached(0.016f, 0.016f);
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void CallActionByName()
    {
        for (var i = 0; i < Calls; i++) _mgr.CallAction("Tick", 0.016f, 0.016f);
    }
}
