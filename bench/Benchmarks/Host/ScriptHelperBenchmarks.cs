using System.Reflection;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using GameEngine;
using GameEngine.Utils;

namespace Benchmarks.Host;

/// <summary>
/// Re-basing a point from one transform into another: the helper object parented twice per call against the
/// direct matrix product dest⁻¹ · org · offset, under rotated and scaled parents.
/// </summary>
[MemoryDiagnoser]
public class RebindPosBenchmarks
{
    private Engine.Core.Engine _engine = null!;
    private Transform _org = null!;
    private Transform _dest = null!;
    private readonly Vector3 _offset = new(0.5f, -2f, 7f);

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        _org = Chain("org", new Vector3(3, -1, 2), Quaternion.Euler(10, 40, 30), 2f);
        _dest = Chain("dest", new Vector3(-5, 4, 0), Quaternion.Euler(0, 90, 20), 0.5f);
    }

    private static Transform Chain(string name, Vector3 pos, Quaternion rot, float scale)
    {
        var parent = new SceneObject(name + "-parent").transform;
        parent.SetPositionAndRotation(pos, rot);
        parent.localScale = new Vector3(scale, scale, scale);
        var t = new SceneObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = new Vector3(1, 2, 3);
        return t;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public Vector3 MatrixProduct() => _dest.worldToLocalMatrix.MultiplyPoint3x4(_org.localToWorldMatrix.MultiplyPoint3x4(_offset));

    [Benchmark]
    public Vector3 HelperObject() => GameObjectHelper.GetRebindPos(_org, _dest, _offset);
}

/// <summary>Type lookup by name as scripts ask it (a UI toolkit name, an engine name, a miss): cached registries against a fresh search of the assemblies per call.</summary>
[MemoryDiagnoser]
public class TypeByNameBenchmarks
{
    private static readonly string[] Names = ["Image", "Camera", "NoSuchWidget"];
    private static readonly Assembly[] Assemblies =
    [
        typeof(UIObjectTools).Assembly, typeof(Engine.UI.RectTransform).Assembly, typeof(SceneObject).Assembly,
        typeof(Engine.Rendering.Renderer).Assembly,
    ];

    [Benchmark(Baseline = true, OperationsPerInvoke = 3)]
    public int UncachedSearch()
    {
        var found = 0;
        foreach (var name in Names)
            foreach (var a in Assemblies)
            {
                var t = a.GetType(name, false) ?? a.GetType("Engine.UI." + name, false) ?? a.GetType("Engine.Core." + name, false)
                        ?? a.GetType("Engine.Rendering." + name, false);
                if (t == null) continue;
                found++;
                break;
            }
        return found;
    }

    [Benchmark(OperationsPerInvoke = 3)]
    public int CachedRegistries()
    {
        var found = 0;
        foreach (var name in Names)
            if (UIObjectTools.GetTypeFromAssembly(name) != null) found++;
        return found;
    }
}

/// <summary>
/// 10 000 transform writes from a Lua loop through the exported helper against the binding library's bare call
/// of an empty host method of the same shape from the same loop (the baseline), and the same writes made
/// directly in C#.
/// </summary>
[MemoryDiagnoser]
public class LuaHelperCallBenchmarks
{
    private const int Calls = 10_000;
    private Engine.Core.Engine _engine = null!;
    private Engine.Lua.LuaHost _lua = null!;
    private SceneObject _go = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        _go = new SceneObject("go");
        _lua = Engine.Lua.LuaHost.Create();
        _lua.Exports.Register(typeof(GameObjectHelper));
        _lua.Interpreter["go"] = _go;
        _lua.Interpreter.RegisterFunction("BareEmpty", typeof(LuaHelperCallBenchmarks).GetMethod(nameof(Empty)));
        _lua.DoString("function Move(n) for i = 1, n do GameObjectHelper.localPosition(go, i, 0, 0) end end");
        _lua.DoString("function Bare(n) local f = BareEmpty for i = 1, n do f(go, i, 0, 0) end end");
    }

    public static void Empty(object o, float x, float y, float z) { }

    [GlobalCleanup]
    public void Cleanup()
    {
        _lua.Dispose();
        _engine.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void BareLibraryCall() => _lua.DoString("Bare(" + Calls + ")");

    [Benchmark(OperationsPerInvoke = Calls)]
    public void DirectCSharp()
    {
        for (var i = 1; i <= Calls; i++) GameObjectHelper.localPosition(_go, i, 0, 0);
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void FromLuaLoop() => _lua.DoString("Move(" + Calls + ")");
}
