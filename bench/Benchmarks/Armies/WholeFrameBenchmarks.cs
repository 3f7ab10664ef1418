/*
 * Measures a whole engine frame with and without the game's force and effect managers being
 * stepped. Setup fills one scene with frame forces, skeletal riders on horses and effects, and
 * pumps the resource manager and engine until the skeletons are ready. Both benchmarks then run on
 * that scene, refreshing the clock before stepping the engine.
 */
using BenchmarkDotNet.Attributes;
using Engine.Mathematics;
using GameEngine.CharaSLG;
using GameEngine.Utils;

namespace Benchmarks.Armies;

/// <summary>
/// One headless frame with 1,000 moving forces (900 frame forces, 50 skeletal heroes each riding a skeletal
/// horse force) and 300 live effects stepped by their managers, against the same engine frame without them (the
/// budget at 60 fps is 16.7 ms).
/// </summary>
[MemoryDiagnoser]
public class WholeFrameBenchmarks
{
    private Engine.Core.Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = ArmiesBench.Start();
        // Has to precede the skeletal forces, whose bundles are resolved through the override it
        // installs.
        SkeletalBenchBundles.Serve();
        var mgr = CharaSLGForceMgr.Instance;
        mgr.Init();
        for (var i = 0; i < 900; i++)
        {
            var f = mgr.AddFrameForce(i + 1, 1001, 0, "Hero", false);
            f.setMoveSpeed(0.001f);
            f.goToPosition(new Vector3(1000 + i, 0, 1000));
        }
        var heroes = new List<CharaSLGSpineForce>();
        for (var i = 0; i < 50; i++)
        {
            var hero = (CharaSLGSpineForce)mgr.AddHeroSpineForce(5000 + i, 2, SkeletalBenchBundles.Hero, null, "Hero", null, null)!;
            hero.CreateHorseForce(SkeletalBenchBundles.Horse, null, null);
            hero.SetOrderUpdate(true);
            hero.setMoveSpeed(0.001f);
            hero.GoToPosition(new Vector3(1000 + i, 0, 1000), null, true, null, null);
            heroes.Add(hero);
        }
        // Ends as soon as every hero and its horse report ready, or after 600 rounds, so a failed
        // load cannot hang the setup.
        for (var i = 0; i < 600 && heroes.Exists(h => !h.IsInited() || !h.GetHorseForce()!.IsInited()); i++)
        {
            GameEngine.ResNS.ResManager.Instance.Update();
            _engine.Step();
        }
        if (heroes.Exists(h => !h.IsInited())) throw new InvalidOperationException("the skeletal forces did not load");
        foreach (var h in heroes) h.PlayAni("run", true, 1);
        for (var i = 0; i < 300; i++) EffectMgr.instance.AddEffect(EFF_MGR_TYPE.Battle, EffectResType.Common, "", 0, false, 0, 3, i % 2 == 0 ? -1 : 0.2f);
        // Lets the new animations and effects go through a few frames before measuring.
        for (var i = 0; i < 5; i++) _engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ArmiesBench.Stop(_engine);
        SkeletalBenchBundles.Stop();
    }

    /// <summary>
    /// The forces and effects are still in the scene here; only the manager and pool updates are
    /// left out.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void EngineFrameOnly()
    {
        TimeHelper.Update();
        _engine.Step();
    }

    [Benchmark]
    public void FrameWithForcesAndEffects()
    {
        // Comes first because the managers below take their time step from curDeltaTime.
        TimeHelper.Update();
        CharaSLGForceMgr.Instance.Update(TimeHelper.curDeltaTime);
        EffectMgr.instance.update(TimeHelper.curDeltaTime);
        EffectObjPool.Instance.update();
        CharaSLGForceMgr.Instance.LateUpdate(TimeHelper.curDeltaTime);
        _engine.Step();
    }
}
