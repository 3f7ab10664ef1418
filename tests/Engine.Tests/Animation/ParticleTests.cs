/*
 * Checks particle emission, lifetime, playback control and quad building, and then the ribbon a
 * trail renderer leaves behind. The particle tests get a predictable system from Make, change the
 * settings they need, and advance it in one of two ways: Simulate moves that system alone, while
 * engine.StepFrames runs the whole engine loop. Results are read from the particle count and state
 * flags, or from the renderer's mesh after Build has turned particles into quads. Settings must be
 * in place before the system is played, simulated or activated, because the expected counts are
 * worked out from them.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

public sealed class ParticleTests : EngineTestBase
{
    /// <summary>A seeded system that emits from a point straight along +z, with no emission until a test asks.</summary>
    private static ParticleSystem Make(string name = "fx", Transform? parent = null, bool active = true)
    {
        var o = new SceneObject(name);
        // The object stays inactive while the component is added and configured, so activation at
        // the end already sees playOnAwake as false and starts nothing.
        o.SetActive(false);
        if (parent != null) o.transform.SetParent(parent, false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.useAutoRandomSeed = false;
        // With the automatic seed off, each run draws the same random sequence, which the test
        // that compares two runs of a child system depends on.
        ps.randomSeed = 42;
        ps.main.playOnAwake = false;
        ps.main.startSpeed = new CurveValue(1f);
        // Ten seconds outlasts the simulated time of tests that keep this value, so their particle
        // count equals the number emitted. It also makes ages easy to convert: age 3 is 0.3 of the
        // life.
        ps.main.startLifetime = new CurveValue(10f);
        ps.main.duration = 2f;
        ps.main.loop = false;
        ps.shape.enabled = false;
        ps.emission.rateOverTime = new CurveValue(0f);
        // Passing active as false leaves activation to the caller, who can then change settings
        // that are read at that moment, such as playOnAwake.
        if (active) o.SetActive(true);
        return ps;
    }

    /// <summary>
    /// A burst is given as time, count, cycles and interval. Three cycles from 0.5 s at 0.1 s apart
    /// fire at 0.5, 0.6 and 0.7, giving 15. In the looping case the burst fires at 0.2, 1.2 and 2.2
    /// s, giving 3 × 4 = 12. The mixed case is 10 from the rate, 7 at the start and 2 × 3 later, so
    /// 23. Zero cycles means repeating without a limit: 0, 0.25, 0.5, 0.75 and 1 s give 5, so a
    /// burst due exactly at the simulated end counts.
    /// </summary>
    public static TheoryData<string, float, ParticleBurst[], bool, float, float, int> EmissionCases => new()
    {
        // name, rate, bursts, loop, duration, simulated seconds, expected count
        { "rate alone", 10f, [], false, 2f, 1f, 10 },
        { "rate stops at the end of a non-looping cycle", 10f, [], false, 1f, 3f, 10 },
        { "burst with three cycles", 0f, [new ParticleBurst(0.5f, 5, 3, 0.1f)], false, 2f, 1f, 15 },
        { "burst not reached yet", 0f, [new ParticleBurst(1.5f, 5)], false, 2f, 1f, 0 },
        { "burst fires again every loop", 0f, [new ParticleBurst(0.2f, 4)], true, 1f, 2.5f, 12 },
        { "rate and bursts add up", 10f, [new ParticleBurst(0f, 7), new ParticleBurst(0.5f, 3, 2, 0.25f)], false, 2f, 1f, 23 },
        { "endless cycles", 0f, [new ParticleBurst(0f, 1, 0, 0.25f)], false, 2f, 1f, 5 },
    };

    [Theory]
    [MemberData(nameof(EmissionCases))]
    public void Emission_counts_with_rates_bursts_and_cycles(string name, float rate, ParticleBurst[] bursts, bool loop, float duration,
        float seconds, int expected)
    {
        var ps = Make(name);
        ps.emission.rateOverTime = new CurveValue(rate);
        ps.emission.bursts = bursts;
        ps.main.loop = loop;
        ps.main.duration = duration;
        ps.Simulate(seconds);
        Assert.Equal(expected, ps.particleCount);
        // Simulate leaves the system paused, so later engine frames would not carry it on without
        // a call to Play.
        Assert.True(ps.isPaused);
    }

    [Fact]
    public void Particles_expire_after_their_lifetime_and_a_finished_system_is_not_alive()
    {
        var ps = Make();
        ps.main.startLifetime = new CurveValue(1f);
        // Emission ends at 0.5 s but the particles live to 1 s, so at 0.9 s the system counts as
        // alive because of its particles alone.
        ps.main.duration = 0.5f;
        ps.emission.bursts = [new ParticleBurst(0f, 10)];
        ps.Simulate(0.9f);
        Assert.Equal(10, ps.particleCount);
        Assert.True(ps.IsAlive());
        // Without a restart the clock goes on from 0.9 to 1.1 s, past the lifetime of 1 s. A
        // restart would fire the burst again and leave ten young particles.
        ps.Simulate(0.2f, restart: false);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Colour_and_size_over_lifetime_reach_the_vertex_stream()
    {
        var ps = Make();
        ps.main.startLifetime = new CurveValue(2f);
        ps.main.startSize = new CurveValue(2f);
        ps.main.startColor = new GradientValue(new Color(1f, 0.5f, 1f, 1f));
        ps.emission.bursts = [new ParticleBurst(0f, 1)];
        var fade = new Gradient();
        fade.SetKeys([new(Color.white, 0f), new(Color.red, 1f)], [new(1f, 0f), new(0f, 1f)]);
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new GradientValue(fade);
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = new CurveValue(1f, AnimCurve.Linear(0, 1, 1, 0));
        // One second is half of the two-second life, so both curves are read at 0.5. The gradient
        // gives (1, 0.5, 0.5) with alpha 0.5, and multiplying by the start colour (1, 0.5, 1, 1)
        // gives the expected (1, 0.25, 0.5, 0.5).
        ps.Simulate(1f);

        var r = ps.GetComponent<ParticleSystemRenderer>()!;
        r.Build(ps, null);
        var mesh = r.builtMesh;
        // A particle is one quad of four vertices. They run bottom left, top left, top right,
        // bottom right, so 0 to 3 is the width and 0 to 2 a diagonal.
        Assert.Equal(4, mesh.vertexCount);
        var c = mesh.colors[0];
        Assert.Equal(1f, c.r, 3);
        Assert.Equal(0.25f, c.g, 3);
        Assert.Equal(0.5f, c.b, 3);
        Assert.Equal(0.5f, c.a, 3);
        var v = mesh.vertices;
        Assert.Equal(1f, Vector3.Distance(v[0], v[3]), 3);   // size 2 halved by the size curve
        // The midpoint of a diagonal is the particle's centre: speed 1 for one second along +z.
        Assert.Equal(new Vector3(0, 0, 1), (v[0] + v[2]) * 0.5f);
    }

    /// <summary>
    /// The last two columns are the expected centre x and quad width. Hierarchy mode applies the
    /// parent's scale, so a travel of 1 becomes −2 and a width of 1 becomes 2, since the sign
    /// mirrors the position but a width stays positive. Local and Shape modes leave both at 1 here.
    /// </summary>
    public static TheoryData<ParticleScalingMode, ParticleSimulationSpace, float, float> ScalingCases => new()
    {
        // Under a parent scaled (−2, 2, 2), a particle moving along local +x for 1 s.
        { ParticleScalingMode.Hierarchy, ParticleSimulationSpace.Local, -2f, 2f },
        { ParticleScalingMode.Hierarchy, ParticleSimulationSpace.World, -2f, 2f },
        { ParticleScalingMode.Local, ParticleSimulationSpace.Local, 1f, 1f },
        { ParticleScalingMode.Shape, ParticleSimulationSpace.Local, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(ScalingCases))]
    public void Hierarchy_scaling_scales_and_mirrors_positions_and_sizes(ParticleScalingMode mode, ParticleSimulationSpace space, float x, float width)
    {
        var parent = new SceneObject("parent");
        parent.transform.localScale = new Vector3(-2f, 2f, 2f);
        var ps = Make(parent: parent.transform);
        ps.main.scalingMode = mode;
        ps.main.simulationSpace = space;
        // Make switches the shape off, so it has to be enabled again for its rotation to steer the
        // emission.
        ps.shape.enabled = true;
        ps.shape.shapeType = ParticleShapeType.Point;
        ps.shape.rotation = new Vector3(0f, 90f, 0f);   // emit along +x
        ps.emission.bursts = [new ParticleBurst(0f, 1)];
        ps.Simulate(1f);
        var r = ps.GetComponent<ParticleSystemRenderer>()!;
        r.Build(ps, null);
        var v = r.builtMesh.vertices;
        var center = (v[0] + v[2]) * 0.5f;
        Assert.Equal(x, center.x, 3);
        Assert.Equal(width, Vector3.Distance(v[0], v[3]), 3);
        // Unmirrored, vertex 0 has the smaller u. A negative scale has to swap the two sides so
        // that the picture is mirrored along with the positions.
        if (x < 0) Assert.True(r.builtMesh.uv[0].x > r.builtMesh.uv[3].x, "a mirrored system flips its quads");
    }

    [Fact]
    public void At_time_scale_zero_systems_freeze_unless_simulated_by_hand()
    {
        var ps = Make();
        ps.emission.rateOverTime = new CurveValue(30f);
        ps.main.loop = true;
        // The system is already playing when time stops, so the zero count comes from the time
        // scale and not from a system that was never started.
        ps.Play();
        Time.timeScale = 0f;
        engine.StepFrames(10);
        Assert.Equal(0, ps.particleCount);
        // Six steps of 1/60 s make 0.1 s, and 0.1 × 30 per second gives 3 particles. Each step
        // adds only half a particle, so the fraction has to carry over, and a restart would
        // discard it.
        for (var i = 0; i < 6; i++) ps.Simulate(1f / 60f, restart: false);
        Assert.Equal(3, ps.particleCount);
        // The time scale is static and outlives this test's objects, so it is set back to normal
        // speed.
        Time.timeScale = 1f;
    }

    [Fact]
    public void Set_active_restarts_a_play_on_awake_system_and_deactivating_clears_it()
    {
        // The object must still be inactive here, because playOnAwake takes effect on activation
        // and Make turns it off.
        var ps = Make(active: false);
        ps.main.playOnAwake = true;
        ps.main.duration = 0.5f;
        ps.main.startLifetime = new CurveValue(0.25f);
        ps.emission.bursts = [new ParticleBurst(0f, 5)];
        ps.sceneObject.SetActive(true);
        Assert.True(ps.isPlaying);
        engine.StepFrames(2);
        Assert.Equal(5, ps.particleCount);
        // This runs past both the 0.5 s duration and the 0.25 s lifetime, so the system ends by
        // itself before the object is switched off.
        engine.StepFrames(60);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());

        ps.sceneObject.SetActive(false);
        Assert.True(ps.isStopped);
        ps.sceneObject.SetActive(true);
        engine.StepFrames(2);
        // The burst at time zero fires a second time, which shows that activation starts the cycle
        // from the beginning instead of resuming a finished one.
        Assert.Equal(5, ps.particleCount);
        ps.sceneObject.SetActive(false);
        // The five particles were still living a moment ago, so it is the deactivation that
        // removes them.
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Stop_lets_particles_live_out_while_stop_and_clear_removes_them()
    {
        var ps = Make();
        ps.main.loop = true;
        ps.main.startLifetime = new CurveValue(0.5f);
        ps.emission.rateOverTime = new CurveValue(20f);
        ps.Play();
        engine.StepFrames(20);
        // This count is the upper bound for the check after Stop: no new particles may appear,
        // though some may already have expired.
        var count = ps.particleCount;
        Assert.True(count > 0);
        ps.Stop();
        Assert.False(ps.isEmitting);
        // Stopped describes emission, not particles, so isStopped and IsAlive are both true until
        // the last particle has expired.
        Assert.True(ps.isStopped);
        Assert.True(ps.IsAlive());
        engine.StepFrames(5);
        Assert.InRange(ps.particleCount, 1, count);
        // The loop setting is still on, so reaching zero also shows that a stopped system does not
        // start a new cycle.
        engine.StepFrames(40);
        Assert.Equal(0, ps.particleCount);

        ps.Play();
        engine.StepFrames(20);
        Assert.True(ps.particleCount > 0);
        // The first argument includes child systems. Clearing drops the particles at once, with no
        // frame needed in between.
        ps.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Play_and_stop_cover_child_systems_and_fixed_seeds_repeat()
    {
        var root = Make("root");
        var child = Make("child", root.transform);
        child.emission.rateOverTime = new CurveValue(10f);
        child.shape.enabled = true;
        // A sphere picks random start points and directions. With the shape off, particles would
        // leave one point in one direction and the comparison below would say nothing about the
        // seed.
        child.shape.shapeType = ParticleShapeType.Sphere;
        root.Play();
        Assert.True(child.isPlaying);
        engine.StepFrames(30);
        var first = new Particle[child.particleCount];
        child.GetParticles(first);
        // The child must be cleared as well as stopped, so that its second run begins from an
        // empty system and the start of its random sequence.
        root.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, child.particleCount);
        // Playing the root alone must leave the child idle, and the child is then started by
        // itself to show that its result does not depend on how it was started.
        root.Play(withChildren: false);
        Assert.False(child.isPlaying);
        child.Play();
        engine.StepFrames(30);
        var again = new Particle[child.particleCount];
        child.GetParticles(again);
        // The sequences are compared in order and length, so an extra, missing or reordered
        // particle fails too.
        Assert.Equal(first.Select(p => p.position), again.Select(p => p.position));
    }

    /// <summary>
    /// The expected count is rate × distance, rounded down: 2 × 0.5 × 10 = 10, while 1 × 0.25 × 10
    /// = 2.5 leaves 2. Rounding each frame separately would give 0 in the second case.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, 10, 10)]
    [InlineData(1f, 0.25f, 10, 2)]      // fractions carry over between frames
    [InlineData(5f, 0f, 10, 0)]         // standing still emits nothing
    public void Rate_over_distance_emits_by_the_distance_the_system_moved(float rate, float stepPerFrame, int frames, int expected)
    {
        var ps = Make();
        ps.emission.rateOverDistance = new CurveValue(rate);
        ps.main.loop = true;
        ps.Play();
        // One frame runs before the first move, so the system already has a position from which
        // that move can be measured.
        engine.StepFrames(1);
        for (var i = 0; i < frames; i++)
        {
            ps.transform.position += new Vector3(stepPerFrame, 0, 0);
            engine.StepFrames(1);
        }
        Assert.Equal(expected, ps.particleCount);
    }

    /// <summary>
    /// The sheet is 2 × 2 and a life is 10 s. Age 3 gives 0.3 × 4 = 1.2, so frame 1, and age 6
    /// gives 2.4, so frame 2. A single row has two frames: 0.6 × 2 = 1.2 gives its frame 1, and the
    /// two frames of the row before it make that 3 overall. Rows count from the top while v grows
    /// upwards, so row 0 has its top edge at 1.
    /// </summary>
    [Theory]
    [InlineData(TextureSheetAnimationMode.WholeSheet, 0, 3f, 1, 0.5f, 1f)]     // 4 frames: age 0.3 → frame 1 (top right)
    [InlineData(TextureSheetAnimationMode.WholeSheet, 0, 6f, 2, 0f, 0.5f)]     // age 0.6 → frame 2 (bottom left)
    [InlineData(TextureSheetAnimationMode.SingleRow, 1, 6f, 3, 0.5f, 0.5f)]    // row 1 of 2 frames: age 0.6 → its frame 1
    public void Sheet_frames_follow_the_age_and_pick_the_tile_uvs(TextureSheetAnimationMode mode, int row, float age, int frame, float u0, float vTop)
    {
        var ps = Make();
        ps.textureSheetAnimation.enabled = true;
        ps.textureSheetAnimation.numTilesX = 2;
        ps.textureSheetAnimation.numTilesY = 2;
        ps.textureSheetAnimation.animation = mode;
        ps.textureSheetAnimation.rowIndex = row;
        ps.Emit(1);
        // No restart here, so the particle emitted by hand is the one that ages.
        ps.Simulate(age, restart: false);
        var particles = new Particle[1];
        ps.GetParticles(particles);
        Assert.Equal(frame, ps.GetCurrentFrame(particles[0]));
        var r = ps.GetComponent<ParticleSystemRenderer>()!;
        r.Build(ps, null);
        var uv = r.builtMesh.uv;
        // A tile covers half the sheet each way, so vertex 0 holds its bottom left corner and
        // vertex 2 its top right.
        Assert.Equal(new Vector2(u0, vTop - 0.5f), uv[0]);
        Assert.Equal(new Vector2(u0 + 0.5f, vTop), uv[2]);
    }

    [Fact]
    public void Stretched_billboards_lie_along_the_velocity_with_length_from_size_and_speed()
    {
        var camObj = new SceneObject("cam");
        camObj.transform.position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        var ps = Make();
        ps.transform.rotation = Quaternion.Euler(0, 90, 0);   // the system emits along +z, now world +x
        ps.main.startSpeed = new CurveValue(2f);
        ps.main.startSize = new CurveValue(0.5f);
        var r = ps.GetComponent<ParticleSystemRenderer>()!;
        r.renderMode = ParticleRenderMode.StretchedBillboard;
        r.lengthScale = 3f;
        r.velocityScale = 0.25f;
        // The mesh is built right after the emission, with no time passing, so size and speed
        // still have their start values.
        ps.Emit(1);
        r.Build(ps, cam);
        var v = r.builtMesh.vertices;
        var along = v[1] - v[0];
        var across = v[3] - v[0];
        Assert.Equal(0.5f * 3f + 2f * 0.25f, along.magnitude, 4);   // size × lengthScale + speed × velocityScale
        // The sign is dropped because either end of the quad may come first; only the axis
        // matters.
        Assert.Equal(1f, MathF.Abs(along.normalized.x), 4);
        Assert.Equal(0.5f, across.magnitude, 4);
        Assert.Equal(0f, across.z, 4);                             // the width faces the camera
    }

    [Fact]
    public void Billboards_face_the_camera_and_draw_through_the_render_step()
    {
        var camObj = new SceneObject("cam");
        camObj.transform.position = new Vector3(0, 0, -10);
        camObj.AddComponent<Camera>();
        var ps = Make();
        ps.emission.bursts = [new ParticleBurst(0f, 3)];
        var r = ps.GetComponent<ParticleSystemRenderer>()!;
        r.sharedMaterial = new Material(BuiltinShaders.unlit) { name = "fx" };
        ps.Play();
        // The test never calls Build, so a filled mesh shows that the engine's own render step
        // found the camera and built it.
        engine.StepFrames(3);
        // Three particles at four vertices each.
        Assert.Equal(12, r.builtMesh.vertexCount);
        var v = r.builtMesh.vertices;
        // The camera is not rotated and looks along world forward, so a quad facing it has both
        // edges at right angles to that direction.
        Assert.Equal(0f, Vector3.Dot(v[1] - v[0], Vector3.forward), 4);
        Assert.Equal(0f, Vector3.Dot(v[3] - v[0], Vector3.forward), 4);
        Assert.True(r.isVisible);
    }
}

/// <summary>
/// Covers the trail's point list and the strip built from it. A trail records points from its
/// object's movement, so these tests move the transform and step the engine once per move.
/// </summary>
public sealed class TrailTests : EngineTestBase
{
    [Fact]
    public void Points_are_added_by_distance_and_expire_after_the_trail_time()
    {
        var o = new SceneObject("trail");
        var trail = o.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.1f;
        // The first step records the starting point, which is why the count is 1 before anything
        // has moved.
        engine.Step();
        Assert.Equal(1, trail.positionCount);
        for (var i = 0; i < 10; i++)
        {
            o.transform.position += new Vector3(0.06f, 0, 0);
            engine.Step();
        }
        // 0.6 units moved in steps of 0.06: a point every second frame.
        Assert.Equal(6, trail.positionCount);
        // Points run from oldest to newest. One move of 0.06 is short of the 0.1 minimum and two
        // make 0.12, so index 1 lies there; five such points and the start give 6.
        Assert.Equal(0.12f, trail.GetPosition(1).x, 4);
        engine.StepFrames(40);
        // While emitting, a resting trail keeps one point at the object. That point goes only
        // after emission is switched off and the trail time has passed.
        Assert.Equal(1, trail.positionCount);
        trail.emitting = false;
        engine.StepFrames(40);
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void The_strip_narrows_and_fades_towards_the_tail_and_autodestruct_removes_the_object()
    {
        var o = new SceneObject("trail");
        var trail = o.AddComponent<TrailRenderer>();
        trail.time = 1f;
        // Far below the 0.1 moved per frame, so the distance limit does not hold back a point.
        trail.minVertexDistance = 0.01f;
        trail.startWidth = 1f;
        trail.endWidth = 0f;
        var g = new Gradient();
        g.SetKeys([new(Color.white, 0f), new(Color.white, 1f)], [new(1f, 0f), new(0f, 1f)]);
        trail.colorGradient = g;
        for (var i = 0; i < 30; i++)
        {
            o.transform.position = new Vector3(i * 0.1f, 0, 0);
            engine.Step();
        }
        trail.Build(null);
        var mesh = trail.builtMesh;
        var v = mesh.vertices;
        var c = mesh.colors;
        // The strip has two vertices per point and starts at the newest one, so the first pair has
        // the full start width and alpha.
        Assert.Equal(1f, Vector3.Distance(v[0], v[1]), 3);
        Assert.Equal(1f, c[0].a, 3);
        // The last pair is the oldest point. The limit asks for a clear narrowing and not for
        // zero, because that point has not yet reached the end of its life.
        Assert.True(Vector3.Distance(v[^2], v[^1]) < 0.6f);
        Assert.True(c[^1].a < 0.6f);

        trail.autodestruct = true;
        trail.emitting = false;
        // Autodestruct waits for the trail to run empty, so emission must be off and the
        // one-second trail time must pass before the object goes.
        engine.StepFrames(80);
        Assert.False(EngineObject.IsAlive(o));
    }
}
