using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Lua;
using GameEngine;

namespace Benchmarks.Host;

// The game code has a namespace of the same name; here the name means the engine type.
using LuaHost = Engine.Lua.LuaHost;

/// <summary>
/// 100 000 calls from a Lua loop of an exported helper (<c>GameObjectHelper.localPosition(go, x, y, z)</c>)
/// beside the binding library's own call of an empty host method of the same shape and a native function
/// registered through the low-level API.
/// </summary>
[MemoryDiagnoser]
public class ExportedHelperCallBenchmarks
{
    private const int Calls = 100_000;
    private static readonly KeraLua.LuaFunction Native = NativeEmpty;
    private Engine.Core.Engine _engine = null!;
    private LuaHost _host = null!;
    private LuaCallable _bare = null!, _native = null!, _exported = null!;

    public static void Empty(object o, float x, float y, float z) { }

    private static int NativeEmpty(IntPtr state) => 0;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        _host = LuaHost.Create();
        _host.Exports.Register(typeof(GameObjectHelper));
        _host.Interpreter.RegisterFunction("BareEmpty", typeof(ExportedHelperCallBenchmarks).GetMethod(nameof(Empty)));
        _host.State.PushCFunction(Native);
        _host.State.SetGlobal("NativeEmpty");
        _host.Interpreter["go"] = new SceneObject("target");
        _host.DoString($$"""
            function Bare() local f, o = BareEmpty, go for i = 1, {{Calls}} do f(o, 1.0, 2.0, 3.0) end end
            function Native() local f, o = NativeEmpty, go for i = 1, {{Calls}} do f(o, 1.0, 2.0, 3.0) end end
            function Exported() local f, o = GameObjectHelper.localPosition, go for i = 1, {{Calls}} do f(o, 1.0, 2.0, 3.0) end end
            """);
        _bare = _host.GetFunction("Bare")!;
        _native = _host.GetFunction("Native")!;
        _exported = _host.GetFunction("Exported")!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _engine.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void BareLibraryCall() => _bare.Invoke();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void NativeFunction() => _native.Invoke();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void ExportedHelper() => _exported.Invoke();
}
