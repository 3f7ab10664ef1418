using BenchmarkDotNet.Attributes;
using Engine.Lua;

namespace Benchmarks.Lua;

// The game code has a namespace of the same name; inside this namespace the name means the engine type.
using LuaHost = Engine.Lua.LuaHost;

/// <summary>Cost of making a host value type in Lua and reading its fields, against a plain Lua table of the same shape.</summary>
[MemoryDiagnoser]
public class LuaValueTypes
{
    private const int Count = 10_000;
    private LuaHost _host = null!;
    private LuaCallable _table = null!;
    private LuaCallable _construct = null!;
    private LuaCallable _read = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = LuaHost.Create();
        _host.Exports.RegisterValueTypes();
        _host.DoString($$"""
            local v = Vector3(1, 2, 3)
            function TableConstructAndRead() local s = 0 for i = 1, {{Count}} do local t = { x = i, y = 2, z = 3 } s = s + t.x end return s end
            function Vector3Construct() for i = 1, {{Count}} do local _ = Vector3(i, 2, 3) end end
            function Vector3FieldRead() local s = 0 for i = 1, {{Count}} do s = s + v.x end return s end
            """);
        _table = _host.GetFunction("TableConstructAndRead")!;
        _construct = _host.GetFunction("Vector3Construct")!;
        _read = _host.GetFunction("Vector3FieldRead")!;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
    public void LuaTableConstructAndRead() => _table.Invoke();

    [Benchmark(OperationsPerInvoke = Count)]
    public void Vector3Construct() => _construct.Invoke();

    [Benchmark(OperationsPerInvoke = Count)]
    public void Vector3FieldRead() => _read.Invoke();
}
