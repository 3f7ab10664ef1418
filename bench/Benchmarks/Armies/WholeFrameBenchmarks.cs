using BenchmarkDotNet.Attributes;
using Engine.Mathematics;
using GameEngine.CharaSLG;
using GameEngine.Utils;

namespace Benchmarks.Armies;

/// <summary>
/// One headless frame with 1,000 moving frame forces and 300 live effects stepped by their managers, against
/// the same engine frame without them (the budget at 60 fps is 16.7 ms).
/// </summary>
[MemoryDiagnoser]
public class WholeFrameBenchmarks
{
    private Engine.Core.Engine _engine = null!;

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
        }
        for (var i = 0; i < 300; i++) EffectMgr.instance.AddEffect(EFF_MGR_TYPE.Battle, EffectResType.Common, "", 0, false, 0, 3, i % 2 == 0 ? -1 : 0.2f);
        for (var i = 0; i < 5; i++) _engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => ArmiesBench.Stop(_engine);

    [Benchmark(Baseline = true)]
    public void EngineFrameOnly()
    {
        TimeHelper.Update();
        _engine.Step();
    }

    [Benchmark]
    public void FrameWithForcesAndEffects()
    {
        TimeHelper.Update();
        CharaSLGForceMgr.Instance.Update(TimeHelper.curDeltaTime);
        EffectMgr.instance.update(TimeHelper.curDeltaTime);
        EffectObjPool.Instance.update();
        CharaSLGForceMgr.Instance.LateUpdate(TimeHelper.curDeltaTime);
        _engine.Step();
    }
}
