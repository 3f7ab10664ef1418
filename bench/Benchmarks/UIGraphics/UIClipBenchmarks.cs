/*
 * Measures one update of an animation player holding 50 curve-driven tracks against a plain loop
 * over the same tracks. Setup builds one object per track under a common view, gives the player
 * the same action array that the loop reads, starts the clip and steps the engine once. Both
 * benchmarks therefore write to the same objects, and the player's clip must already be started
 * when its update is timed.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using GameEngine.UI.Animation;

namespace Benchmarks.UIGraphics;

/// <summary>
/// One frame of a UI clip of 50 tracks with curves, all running, (moves, scales and fades of 50 objects) through
/// the clip player, against a direct loop evaluating the same curves and writing the same fields.
/// </summary>
[MemoryDiagnoser]
public class UIClipBenchmarks
{
    private Engine.Core.Engine _engine = null!;
    private UIAnimationHelper _player = null!;
    private UIAction[] _actions = [];
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        var view = new SceneObject("view", typeof(RectTransform));
        _player = view.AddComponent<UIAnimationHelper>();
        _player.unscale = true;
        _actions = new UIAction[50];
        for (var i = 0; i < _actions.Length; i++)
        {
            var o = new SceneObject("o" + i, typeof(RectTransform));
            o.transform.SetParent(view.transform, false);
            o.AddComponent<CanvasGroup>();
            // The remainder spreads the 50 tracks as 17 moves, 17 scales and 16 fades.
            var type = (i % 3) switch { 0 => UIAnimationType.Position, 1 => UIAnimationType.Scale, _ => UIAnimationType.CanvasAlpha };
            _actions[i] = new UIAction
            {
                bind_obj = o, action_type = type, start_time = 0f, last_time = 100f,
                f_arg1 = 0, f_arg2 = 0, f_arg3 = 0, f_arg4 = 1, f_arg5 = 1, f_arg6 = 1,
                curve = AnimCurve.EaseInOut(0, 0, 1, 1),
            };
        }
        _player.playable_list = [new UIAnimationInfo { name = "open", last_time = 100f, isLoop = true, action_list = _actions }];
        _player.StartPlayMulti("open", null);
        _engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public float DirectCurves()
    {
        // The time is set rather than advanced, so each call evaluates the curves at the same
        // point: (1/60) / 100, about 0.00017 of the track.
        _t = 1f / 60f;
        foreach (var a in _actions)
        {
            var local = _t - a.start_time;
            // The range is half open: a track runs at local time 0 and no longer at last_time.
            // With a start of 0 and a length of 100 no track is skipped here.
            if (local < 0f || local >= a.last_time) continue;
            var p = a.curve!.Evaluate(local / a.last_time);
            var go = a.bind_obj!;
            switch (a.action_type)
            {
                case UIAnimationType.Position: ((RectTransform)go.transform).anchoredPosition3D = new Vector3(p, p, p); break;
                case UIAnimationType.Scale: go.transform.localScale = new Vector3(p, p, p); break;
                // Takes the fades, and relies on the CanvasGroup that Setup adds to every object.
                default: go.GetComponent<CanvasGroup>()!.alpha = p; break;
            }
        }
        return _t;
    }

    [Benchmark]
    public int ClipPlayerStep()
    {
        _player.UpdateImpl();
        return _player.playingCount;
    }
}
