using BenchmarkDotNet.Attributes;
using Engine.Core;

namespace Benchmarks.Core;

/// <summary>
/// Cost of one frame: an empty scene, and 10 000 behaviours with an Update (reported per behaviour), against a
/// plain loop of virtual calls over the same number of objects.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    public const int Behaviours = 10_000;

    private Engine.Core.Engine? _engine;
    private PlainTicker[] _plain = [];

    public class PlainTicker
    {
        public int ticks;
        public virtual void Update() => ticks++;
    }

    public sealed class Ticker : Behaviour
    {
        public int ticks;
        protected override void Update() => ticks++;
    }

    /// <summary>Behaviour without a ticked override: must cost nothing per frame.</summary>
    public sealed class Idle : Behaviour;

    [GlobalSetup(Target = nameof(PlainVirtualCalls))]
    public void SetupPlain()
    {
        _plain = new PlainTicker[Behaviours];
        for (var i = 0; i < Behaviours; i++) _plain[i] = new PlainTicker();
    }

    [GlobalSetup(Target = nameof(StepEmptyScene))]
    public void SetupEmpty()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
    }

    [GlobalSetup(Target = nameof(StepTenThousandBehaviours))]
    public void SetupBehaviours()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        for (var i = 0; i < Behaviours / 10; i++)
        {
            var o = new SceneObject("o" + i);
            for (var j = 0; j < 10; j++)
            {
                o.AddComponent<Ticker>();
                o.AddComponent<Idle>();
            }
        }
        _engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Behaviours)]
    public void PlainVirtualCalls()
    {
        var a = _plain;
        for (var i = 0; i < a.Length; i++) a[i].Update();
    }

    [Benchmark]
    public void StepEmptyScene() => _engine!.Step();

    /// <summary>
    /// One frame with 10 000 updating behaviours (plus 10 000 without ticked overrides, which must add nothing);
    /// time per updating behaviour, the frame's fixed cost included.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Behaviours)]
    public void StepTenThousandBehaviours() => _engine!.Step();
}
