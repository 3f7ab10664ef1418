using BenchmarkDotNet.Attributes;
using Engine.Mathematics;
using GameEngine.CharaSLG;

namespace Benchmarks.Armies;

/// <summary>
/// One manager step over 1,000 moving frame forces (mover, jump check, 0.1 s unit cadence) against a plain
/// loop over a list of the same forces: the cost of the manager's snapshot and liveness check.
/// </summary>
[MemoryDiagnoser]
public class ForceManagerUpdateBenchmarks
{
    private Engine.Core.Engine _engine = null!;
    private readonly List<CharaSLGForce> _forces = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = ArmiesBench.Start();
        var mgr = CharaSLGForceMgr.Instance;
        for (var i = 0; i < 1000; i++)
        {
            var f = mgr.AddFrameForce(i + 1, 1001, 0, "Hero", false);
            f.setMoveSpeed(0.001f);
            f.goToPosition(new Vector3(1000 + i, 0, 1000));
            _forces.Add(f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => ArmiesBench.Stop(_engine);

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        foreach (var f in _forces) f.Update(1f / 60);
        _frame++;
    }

    [Benchmark]
    public void ManagerUpdate()
    {
        CharaSLGForceMgr.Instance.Update(1f / 60);
        _frame++;
    }
}
