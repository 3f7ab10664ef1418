using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine.Core;

namespace Benchmarks.Core;

/// <summary>Cost of resuming a routine once per frame, against stepping the bare enumerators by hand.</summary>
[MemoryDiagnoser]
public class RoutineBenchmarks
{
    public const int Routines = 1_000;

    private Engine.Core.Engine? _engine;
    private IEnumerator[] _bare = [];

    public sealed class Host : Behaviour;

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [GlobalSetup(Target = nameof(BareMoveNext))]
    public void SetupBare()
    {
        _bare = new IEnumerator[Routines];
        for (var i = 0; i < Routines; i++) _bare[i] = Forever();
    }

    [GlobalSetup(Target = nameof(ResumeOncePerFrame))]
    public void SetupRoutines()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        var host = new SceneObject("host").AddComponent<Host>();
        for (var i = 0; i < Routines; i++) host.StartRoutine(Forever());
        _engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Routines)]
    public void BareMoveNext()
    {
        foreach (var e in _bare) e.MoveNext();
    }

    /// <summary>A frame resuming 1 000 routines; time per routine (includes the frame's fixed cost / 1 000).</summary>
    [Benchmark(OperationsPerInvoke = Routines)]
    public void ResumeOncePerFrame() => _engine!.Step();
}
