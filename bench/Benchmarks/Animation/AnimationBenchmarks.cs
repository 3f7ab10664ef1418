/*
 * Times two hand-driven simulations on a headless engine, one of particle systems and one of 2D
 * physics bodies, each in its own benchmark class. A global setup builds the scene once and keeps
 * the engine in a field, which cleanup disposes. The measured methods then step that scene without
 * rebuilding it, so every invocation starts from the state the previous one left.
 */
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;

namespace Benchmarks.Animation;

/// <summary>
/// One animation step of 50 particle systems holding 200 particles each, against a bare loop integrating the
/// same number of positions (the floor any particle step pays).
/// </summary>
[MemoryDiagnoser]
public class ParticleStepBenchmarks
{
    private const int Systems = 50;
    private const int PerSystem = 200;
    private Engine.Core.Engine _engine = null!;
    private readonly List<ParticleSystem> _systems = new();
    private Vector3[] _positions = [];
    private Vector3[] _velocities = [];

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        for (var i = 0; i < Systems; i++)
        {
            var o = new SceneObject("fx" + i);
            // The object stays inactive until the component is configured, so the seed and
            // playOnAwake are already set when it is activated.
            o.SetActive(false);
            var ps = o.AddComponent<ParticleSystem>();
            ps.useAutoRandomSeed = false;
            ps.randomSeed = (uint)i;
            ps.main.playOnAwake = false;
            // Particles must outlive the run: 1000 s at 1/60 s per step is 60,000 steps. Emission
            // over time is zero below, so the single Emit call is the source of particles and
            // expired ones would not be replaced.
            ps.main.startLifetime = new CurveValue(1000f);
            ps.main.maxParticles = PerSystem;
            ps.main.gravityModifier = new CurveValue(0.5f);
            ps.emission.rateOverTime = new CurveValue(0f);
            ps.colorOverLifetime.enabled = true;
            ps.sizeOverLifetime.enabled = true;
            o.SetActive(true);
            ps.Emit(PerSystem);
            ps.Play();
            _systems.Add(ps);
        }
        _positions = new Vector3[Systems * PerSystem];
        _velocities = Enumerable.Repeat(new Vector3(0, 1, 0), _positions.Length).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public float BareIntegration()
    {
        const float dt = 1f / 60f;
        for (var i = 0; i < _positions.Length; i++) _positions[i] += _velocities[i] * dt;
        // Returning a result keeps the computed values in use, so the loop cannot be discarded as
        // dead code.
        return _positions[0].y;
    }

    [Benchmark]
    public int ParticleSystemsStep()
    {
        var n = 0;
        foreach (var ps in _systems)
        {
            ps.Simulate(1f / 60f, withChildren: false, restart: false, fixedTimeStep: false);
            n += ps.particleCount;
        }
        return n;
    }
}

/// <summary>One 2D physics step with 300 circles settled on a floor, against the call with nothing to advance (sync-free floor).</summary>
[MemoryDiagnoser]
public class Physics2DStepBenchmarks
{
    private Engine.Core.Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        // With automatic simulation off, the world advances by the explicit Step calls below.
        Physics2D.autoSimulation = false;
        var ground = new SceneObject("ground").AddComponent<BoxCollider2D>();
        ground.size = new Vector2(40f, 1f);
        for (var i = 0; i < 300; i++)
        {
            var o = new SceneObject("c" + i);
            // The remainder picks the column and the integer division the row: i = 31 gives x = 1
            // - 15 = -14 and y = 1 + 1 * 1.1 = 2.1. With radius 0.5, neighbours in a row just
            // touch and rows start 0.1 apart.
            o.transform.position = new Vector3(i % 30 - 15f, 1f + i / 30 * 1.1f, 0f);
            o.AddComponent<Body2D>();
            o.AddComponent<CircleCollider2D>().radius = 0.5f;
        }
        // Runs 120 * 0.02 = 2.4 simulated seconds, so the fall and first impacts are over before
        // measuring starts.
        for (var i = 0; i < 120; i++) Physics2D.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyWorldStep() => Physics2D.Step(0f);

    [Benchmark]
    public void ThreeHundredCircles() => Physics2D.Step(0.02f);
}
