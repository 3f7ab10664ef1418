using BenchmarkDotNet.Attributes;
using Engine.Core;
using GameEngine.UI;

namespace Benchmarks.GameUI;

/// <summary>
/// Opening a view of 500 depth elements (a tree of panels with absolute, relative and tree elements):
/// <see cref="CanvasDepth.UpdateViewDepth"/> against a naive ranking that re-scans each element's subtree.
/// </summary>
[MemoryDiagnoser]
public class CanvasDepthBenchmarks
{
    private Engine.Core.Engine _engine = null!;
    private SceneObject _root = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        _root = new SceneObject("view");
        _root.AddComponent<CanvasDepth>();
        var parents = new List<SceneObject> { _root };
        var rnd = new Random(3);
        for (var i = 1; i < 500; i++)
        {
            var o = new SceneObject("e" + i);
            o.transform.SetParent(parents[rnd.Next(parents.Count)].transform, false);
            var d = o.AddComponent<CanvasDepth>();
            d.sortType = (i % 10) switch { 0 => 1, 1 => 3, _ => 0 };
            d.value = rnd.Next(-2, 5);
            if (d.sortType == 3) d.baseCanvasDepth = parents[rnd.Next(parents.Count)].GetComponent<CanvasDepth>();
            parents.Add(o);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public int NaiveRescan()
    {
        var all = _root.GetComponentsInChildren<CanvasDepth>(true);
        var rank = 0;
        foreach (var d in all)
        {
            // Each element counts the elements below it: a subtree scan per element.
            rank += d.GetComponentsInChildren<CanvasDepth>(true).Length;
            d.SetTargetDepth(rank);
        }
        return rank;
    }

    [Benchmark]
    public int UpdateViewDepth() => CanvasDepth.UpdateViewDepth(_root, "NormalView", 10);
}
