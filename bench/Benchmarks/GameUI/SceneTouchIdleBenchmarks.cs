using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using GameEngine.UI;

namespace Benchmarks.GameUI;

/// <summary>
/// The scene touch helper's frame step with no finger down, enabled with a drag callback and a hover callback
/// (as the lobby leaves it), beside the same step's earlier shape: the drag callback called through a lambda
/// over the step's locals, which is made on every step whether it runs or not. Allocated bytes are the figure.
/// </summary>
[MemoryDiagnoser]
public class SceneTouchIdleBenchmarks
{
    private Engine.Core.Engine _engine = null!;
    private TouchSceneHelper _helper = null!;
    private TouchSceneHelper.TouchUpdateFunc _onUpdate = null!;
    // No finger is down in the idle step; a field, so the branch is not folded away.
    public bool fingerDown { get; set; }
    private int _hovers;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        _helper = TouchSceneHelper.instance;
        _onUpdate = (_, _) => { };
        _helper.EnableTouch(null, false, null, _onUpdate, null, null, null, null, null, null, false);
        _helper.BindHover(() => _hovers++);
        _engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        TouchSceneHelper.Release();
        _engine.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void LambdaOverTheStepLocals() => StepWithLambda(0.016f);

    [Benchmark]
    public void IdleStep() => _helper.Update(0.016f);

    // The earlier shape: the locals a lambda captures live in an object made when the method starts.
    private void StepWithLambda(float dt)
    {
        var delta = new Vector3(dt, 0, 0);
        var canClick = dt < 1f;
        _hovers++;
        if (!fingerDown) return;
        Call(() => _onUpdate(delta, canClick));
    }

    private static void Call(Action a)
    {
        try { a(); }
        catch (Exception e) { EngineLog.Exception(e); }
    }
}
