/*
 * Compares two ways of getting an effect object: copying a template and destroying the copy, or
 * borrowing one instance from a pool. Setup builds the template and puts one copy in the pool
 * under a fixed path, which the pool benchmark takes and returns on each call.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using GameEngine.CharaSLG;

namespace Benchmarks.Armies;

/// <summary>An effect's asset object taken from the effect pool and handed back, against instantiating its 30-node template and destroying the copy.</summary>
[MemoryDiagnoser]
public class EffectCreationBenchmarks
{
    private const string Path = "effect/common/bench.assetbundle";
    private Engine.Core.Engine _engine = null!;
    private Template _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = ArmiesBench.Start();
        var data = new TemplateData();
        var root = data.AddObject("fx");
        var parent = root;
        for (var i = 1; i < 30; i++)
        {
            var n = parent.AddChild(i % 5 == 0 ? "H" : "part" + i);
            // Every third node becomes the next parent, so nodes 1 to 3 hang under the root, 4 to
            // 6 under node 3, and so on.
            if (i % 3 == 0) parent = n;
        }
        _template = Template.FromData("fx", data, null);
        EffectObjPool.Instance.PushToPool(Path, _template.Instantiate(), Vector3.one, Quaternion.identity, 0, 0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EffectObjPool.Release();
        ArmiesBench.Stop(_engine);
    }

    [Benchmark(Baseline = true)]
    public void InstantiateTemplate()
    {
        var go = _template.Instantiate();
        EngineObject.DestroyNow(go);
    }

    [Benchmark]
    public void PoolTakeAndHandBack()
    {
        var pool = EffectObjPool.Instance;
        // Relies on the instance pushed in Setup; returning it below leaves the pool ready for the
        // next invocation.
        var go = pool.GetObj(Path)!;
        pool.PushToPool(Path, go, Vector3.one, Quaternion.identity, 0, 0);
    }
}
