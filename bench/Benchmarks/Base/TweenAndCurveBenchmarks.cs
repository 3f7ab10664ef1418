/*
 * Compares a frame of the tween and curve managers with direct loops over the same 1,000
 * transforms. Setup starts one tween and one curve move on each transform, and the two managers
 * are advanced separately by their own benchmarks. Cleanup releases the tweens and curves before
 * the engine that owns the transforms is disposed.
 */
using BenchmarkDotNet.Attributes;
using CsTween;
using Engine.Core;
using Engine.Mathematics;
using GameEngine.Utils;

namespace Benchmarks.Base;

/// <summary>
/// One frame of 1 000 live tweens and of 1 000 curve moves (half following a target), against hand-written
/// loops writing the same values. Durations are long enough that nothing ends during the run.
/// </summary>
[MemoryDiagnoser]
public class TweenAndCurveBenchmarks
{
    private const int Count = 1000;
    private Engine.Core.Engine? _engine;
    private Transform[] _targets = [];
    private Transform _follow = null!;
    private BezierLevel2[] _curves = [];

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        _targets = Enumerable.Range(0, Count).Select(i => new SceneObject("t" + i).transform).ToArray();
        _follow = new SceneObject("follow").transform;
        var manager = CsTweenManager.Instance;
        for (var i = 0; i < Count; i++)
        {
            var t = _targets[i];
            // The remainder splits the targets into 334 moves, 333 scales and 333 rotations. At
            // 0.016 s per step, a duration of 1e9 s takes over 60 billion steps, so the number of
            // live tweens stays constant.
            if (i % 3 == 0) CsTweenManager.DOLocalMove(t, 1e9f, 10, 0, 0, null);
            else if (i % 3 == 1) CsTweenManager.DOLocalScale(t, 1e9f, 2, 2, 2, null);
            else CsTweenManager.DORotate(t, 1e9f, 0, 90, 0, null);
        }
        for (var i = 0; i < Count; i++)
        {
            // Even targets follow a fixed curve and odd ones a curve that is given the follow
            // transform, 500 of each.
            if (i % 2 == 0) BezierMgr.StartBezierLever2(_targets[i], Vector3.zero, Vector3.one, new Vector3(5, 0, 0), 1e9f, null, 1, false);
            else BezierMgr.StartBezierMoveC(_targets[i], Vector3.zero, Vector3.one, 1e9f, null, _follow, 0, 0, 30, 60, 10, 20, 1, false, false);
        }
        // Built ahead, so DirectCurveEvaluation times only the evaluation and the position write.
        _curves = Enumerable.Range(0, Count).Select(_ => new BezierLevel2(Vector3.zero, Vector3.one, new Vector3(5, 0, 0), false)).ToArray();
        _ = manager;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        CsTweenManager.Release();
        BezierMgr.RemoveAllBezier();
        _engine?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void HandWrittenLoop()
    {
        for (var i = 0; i < Count; i++) _targets[i].localPosition = new Vector3(i * 0.001f, 0, 0);
    }

    [Benchmark]
    public void TweenStep() => CsTweenManager.Instance.Update(0.016f);

    [Benchmark]
    public void DirectCurveEvaluation()
    {
        for (var i = 0; i < Count; i++) _targets[i].position = _curves[i].GetPointAtTime(0.5f);
    }

    [Benchmark]
    public void CurveMoveStep() => BezierMgr.Update(0.016f);
}
