/*
 * Compares refreshing one long-lived grid layer with building, filling, refreshing and destroying
 * a new one each time. Both layers hold the same 100 cells and use the same bounds, so the
 * difference is the cost of setting up a layer.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using GameEngine.SceneNS;

namespace Benchmarks.Island;

/// <summary>
/// The editor grid layer refreshing the portrait grid window (79 × 46 = 3,634 cells): its grow-only buffers
/// refilled in place against a fresh layer (fresh buffers) for every refresh.
/// </summary>
[MemoryDiagnoser]
public class GridLayerBenchmarks
{
    /// <summary>
    /// Both corners are inclusive: 69 - (-9) + 1 = 79 and 62 - 17 + 1 = 46.
    /// </summary>
    private static readonly Vector2Int Lt = new(-9, 17), Rb = new(69, 62);
    private Engine.Core.Engine _engine = null!;
    private SceneObject _parent = null!;
    private WRectShowImpl_Island _layer = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        _parent = new SceneObject("RectShow_Normal");
        _layer = new WRectShowImpl_Island();
        _layer.Init(_parent, 100, true);
        for (var r = 20; r < 30; r++)
            for (var c = 30; c < 40; c++) _layer.PushOneHexInfo(r, c, 1, 2, 1);
        // The first refresh sizes the buffers here, so RefreshInPlace measures only refilling
        // them.
        _layer.RefrashBound(Lt, Rb);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public int FreshLayerPerRefresh()
    {
        var layer = new WRectShowImpl_Island();
        layer.Init(_parent, 101, true);
        for (var r = 20; r < 30; r++)
            for (var c = 30; c < 40; c++) layer.PushOneHexInfo(r, c, 1, 2, 1);
        layer.RefrashBound(Lt, Rb);
        var n = layer.capacity;
        // Capacity is read before this call, and destroying the layer keeps discarded ones from
        // piling up over many invocations.
        layer.Destroy();
        return n;
    }

    [Benchmark]
    public int RefreshInPlace()
    {
        _layer.RefrashBound(Lt, Rb);
        return _layer.capacity;
    }
}
