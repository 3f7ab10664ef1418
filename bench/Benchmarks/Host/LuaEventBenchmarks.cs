/*
 * Compares raising an event through LuaEventController with calling the same Lua function straight
 * from host delegates. Setup registers one listener per owner table on both sides, so the two
 * benchmarks differ only in how the calls are dispatched.
 */
using BenchmarkDotNet.Attributes;
using Engine.Lua;
using GameEngine.Utils;
using global::LuaHost;

namespace Benchmarks.Host;

/// <summary>
/// One Lua event with 50 listeners, raised 1 000 times and drained once per raise, against a plain loop over
/// 50 host delegates that each call the same Lua function.
/// </summary>
[MemoryDiagnoser]
public class LuaEventBenchmarks
{
    private const int Raises = 1_000;
    private const int Listeners = 50;
    private LuaEventController _ctl = null!;
    private Action<object?>[] _plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        var mgr = LuaScriptMgr.Instance;
        mgr.Init(null);
        // The literal 50 in the script must match Listeners, because the loop below reads one
        // owner table for each listener.
        mgr.DoString("hits = 0 function OnEvt(self, a) hits = hits + 1 end owners = {} for i = 1, 50 do owners[i] = {} end");
        _ctl = new LuaEventController();
        var fn = mgr.Get<LuaCallable>("OnEvt")!;
        var owners = (NLua.LuaTable)mgr.luaEnv!.Interpreter["owners"];
        _plain = new Action<object?>[Listeners];
        for (var i = 0; i < Listeners; i++)
        {
            // Lua arrays start at 1, hence i + 1. Declaring owner inside the loop gives each
            // lambda its own captured table.
            var owner = owners[(long)(i + 1)];
            _ctl.AddEventLuaListener("Evt", fn, owner);
            _plain[i] = a => fn.Call(owner, a);
        }
        _ctl.UpdateLuaEvent();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        LuaScriptMgr.Release();
        LuaLoader.Release();
    }

    /// <summary>
    /// One operation is one raise, that is 50 Lua calls. Passing the int r as object boxes it for
    /// each delegate, so those boxes count in the baseline's allocations.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Raises)]
    public void PlainDelegateLoop()
    {
        for (var r = 0; r < Raises; r++)
            foreach (var d in _plain) d(r);
    }

    [Benchmark(OperationsPerInvoke = Raises)]
    public void TriggerAndDrain()
    {
        for (var r = 0; r < Raises; r++)
        {
            _ctl.TriggerLuaEvent("Evt", r, null);
            _ctl.UpdateLuaEvent();
        }
    }
}
