using BenchmarkDotNet.Attributes;
using DrelkNS;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;

namespace Benchmarks.GameUI;

/// <summary>
/// One frame of the touch-gesture component over a scripted stream of ten fingers that go down together, circle
/// for a second and lift: with a listener on every one of its events against the same stream with none.
/// </summary>
[MemoryDiagnoser]
public class GestureFrameBenchmarks
{
    private const int Fingers = 10;
    private const int Cycle = 60;
    private Engine.Core.Engine _engine = null!;
    private Drelk _drelk = null!;
    private readonly Stream _touches = new();
    private int _frame;
    private long _heard;

    [GlobalSetup(Target = nameof(NoListeners))]
    public void SetupBare() => Setup(false);

    [GlobalSetup(Target = nameof(AllListeners))]
    public void SetupListening() => Setup(true);

    private void Setup(bool listen)
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        Screen.Reset(720, 1280);
        var cam = new SceneObject("3DCamera").AddComponent<Camera>();
        _drelk = new SceneObject("Launcher").AddComponent<Drelk>();
        _drelk.input.source = _touches;
        Drelk.SetCamera(cam);
        if (!listen) return;
        DrelkHandler h = _ => _heard++;
        for (var e = EventName.On_Cancel; e <= EventName.On_SwipeEnd2Fingers; e++) Drelk.AddEventListener(e, h);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        for (var e = EventName.On_Cancel; e <= EventName.On_SwipeEnd2Fingers; e++) Drelk.SetEventListener(e, null);
        Drelk.Release();
        _engine.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int NoListeners() => Frame();

    [Benchmark]
    public int AllListeners() => Frame();

    private int Frame()
    {
        _touches.Set(_frame++ % Cycle);
        _drelk.Step();
        return Drelk.GetTouchCount();
    }

    // Ten fingers on a ring: down at step 0, moving round it, up at the last step of the cycle.
    private sealed class Stream : ITouchSource
    {
        private readonly Touch[] _touches = new Touch[Fingers];

        public int touchCount => Fingers;

        public Touch GetTouch(int index) => _touches[index];

        public Vector2 pointerPosition => _touches[0].position;

        public void Set(int step)
        {
            var phase = step == 0 ? TouchPhase.Began : step == Cycle - 1 ? TouchPhase.Ended : TouchPhase.Moved;
            for (var i = 0; i < Fingers; i++)
            {
                var a = i * MathF.Tau / Fingers + step * 0.05f;
                var p = new Vector2(360 + MathF.Cos(a) * (150 + step), 640 + MathF.Sin(a) * (150 + step));
                var delta = step == 0 ? Vector2.zero : p - _touches[i].position;
                _touches[i] = new Touch { fingerId = i, position = p, deltaPosition = delta, tapCount = 1, phase = phase, deltaTime = 1f / 60 };
            }
        }
    }
}
