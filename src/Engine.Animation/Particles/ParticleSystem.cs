/*
 * Simulates particles on the CPU in one packed array and works out the colour, size and sheet
 * frame that each one shows. Both the per-frame FrameStep and the hand-driven Simulate lead to
 * Advance, which first emits through EmitOverTime and Spawn, then ages and moves the live
 * particles in UpdateParticles. Stop, Pause and Clear only change flags, the clock and the live
 * count, and the next step acts on them. Restart must run before timed emission, because it seeds
 * the random source and sets up the start delay and the burst counters.
 */
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Animation;

/// <summary>
/// A CPU particle simulation stepped in the engine animation step with scaled delta × simulation speed
/// (unscaled with <see cref="MainModule.useUnscaledTime"/>), seeded per system. A system with
/// <see cref="MainModule.playOnAwake"/> plays whenever it is enabled; disabling stops and clears it.
/// <see cref="Simulate"/> advances a system by hand and leaves it paused, so it also runs while the time scale is 0.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public MainModule main = new();
    public EmissionModule emission = new();
    public ShapeModule shape = new();
    public VelocityOverLifetimeModule velocityOverLifetime = new();
    public LimitVelocityOverLifetimeModule limitVelocityOverLifetime = new();
    public ForceOverLifetimeModule forceOverLifetime = new();
    public ColorOverLifetimeModule colorOverLifetime = new();
    public SizeOverLifetimeModule sizeOverLifetime = new();
    public RotationOverLifetimeModule rotationOverLifetime = new();
    public TextureSheetAnimationModule textureSheetAnimation = new();
    /// <summary>
    /// Used only when useAutoRandomSeed is false. The same seed repeats a run only with the same
    /// settings and the same steps, because each emitting step also draws from the sequence.
    /// </summary>
    public uint randomSeed;
    public bool useAutoRandomSeed = true;

    /// <summary>
    /// The first _count entries are live, oldest first: Spawn appends at the end and
    /// UpdateParticles closes gaps without reordering. Entries past _count are stale.
    /// </summary>
    private Particle[] _particles = new Particle[16];
    private int _count;
    private RandomSource _random = new(0);
    private bool _playing;
    private bool _paused;
    private bool _emitting;
    private float _time;
    private float _delay;
    /// <summary>
    /// Fraction of a particle still owed. At 10 per second and steps of 0.02 s each step adds 0.2,
    /// so one particle appears about every fifth step.
    /// </summary>
    private float _emitCarry;
    private int _loops;
    /// <summary>
    /// Firings so far in the current cycle, by index into emission.bursts. This count, not the
    /// clock, keeps a burst from firing twice.
    /// </summary>
    private int[] _burstsDone = [];
    private Vector3 _lastPosition;
    private bool _hasLastPosition;

    /// <summary>
    /// Stays true after a non-looping system has run out, since EmitOverTime then clears only
    /// _emitting. Use IsAlive to learn when the effect is over.
    /// </summary>
    public bool isPlaying => _playing && !_paused;
    public bool isPaused => _paused;

    /// <summary>True once stopped (particles left over keep moving until they expire; see <see cref="IsAlive"/>).</summary>
    public bool isStopped => !_playing && !_paused;
    public bool isEmitting => _playing && _emitting;
    public int particleCount => _count;

    /// <summary>Seconds into the current cycle of the system.</summary>
    public float time
    {
        get => _time;
        // There is no upper bound here; the next emitting step wraps or ends a time past the
        // duration. Burst counters are untouched, so moving back does not refire bursts already
        // counted in this cycle.
        set => _time = Math.Max(0f, value);
    }

    /// <summary>True while the system (and, with <paramref name="withChildren"/>, any child system) plays or has live particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        foreach (var s in Systems(withChildren))
            if (s._count > 0 || (s._playing && s._emitting)) return true;
        return false;
    }

    /// <summary>Copies up to <paramref name="into"/>.Length live particles, oldest first; returns how many.</summary>
    public int GetParticles(Particle[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        // A short array receives the oldest particles: with 10 live and room for 4, the 6 newest
        // are left out.
        var n = Math.Min(into.Length, _count);
        Array.Copy(_particles, into, n);
        return n;
    }

    /// <summary>
    /// A view into the live array, to be read at once: a later Spawn may move the particles to a
    /// larger array, and UpdateParticles overwrites entries in place.
    /// </summary>
    internal ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    // ---- control ------------------------------------------------------------------------------------------

    public void Play(bool withChildren = true)
    {
        foreach (var s in Systems(withChildren)) s.PlaySelf();
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting)
    {
        foreach (var s in Systems(withChildren))
        {
            // Clearing the pause as well lets leftover particles move again, because FrameStep
            // skips paused systems. The remaining timers can stay as they are, since the next
            // Restart resets them.
            s._playing = s._paused = false;
            s._emitting = false;
            s._time = 0f;
            if (stopBehavior == ParticleStopBehavior.StopEmittingAndClear) s._count = 0;
        }
    }

    public void Pause(bool withChildren = true)
    {
        foreach (var s in Systems(withChildren))
            if (s._playing || s._count > 0) s._paused = true;
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var s in Systems(withChildren)) s._count = 0;
    }

    /// <summary>
    /// Advances by <paramref name="t"/> seconds (from the start when <paramref name="restart"/>), in fixed steps
    /// of the fixed delta time when <paramref name="fixedTimeStep"/>, and leaves the system paused.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true, bool fixedTimeStep = true)
    {
        foreach (var s in Systems(withChildren))
        {
            // A system that was stopped restarts even with restart false, as its seed, delay and
            // burst counters may not have been set up.
            if (restart || !s._playing && !s._paused) s.Restart();
            // Advance emits only while _playing is set, so this comes before the loop. _paused
            // does not hinder Advance, but it makes FrameStep leave the system alone afterwards.
            s._playing = true;
            s._paused = true;
            var left = Math.Max(0f, t);
            // The lower bound guarantees that the loop ends. With a step of 0.02, a t of 0.05 runs
            // as 0.02, 0.02 and 0.01; without fixed steps it runs as one step. simulationSpeed is
            // not applied here, only in FrameStep.
            var step = fixedTimeStep ? Math.Max(1e-4f, Time.fixedDeltaTime) : left;
            while (left > 1e-7f)
            {
                var dt = Math.Min(step, left);
                s.Advance(dt);
                left -= dt;
            }
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        // Without a running sequence the source needs a seed first; a playing or paused system
        // continues the one it has.
        if (!_playing && !_paused) ReseedIfIdle();
        var m = SimToWorld();
        for (var i = 0; i < count; i++) Spawn(m);
        // Registration lets FrameStep move the new particles even if the system never plays.
        AnimationSystem.Add(AnimationSystem.Particles, this);
    }

    private void PlaySelf()
    {
        // Resumes where it was paused only if emission had not ended; a paused system that had
        // finished emitting goes on to Restart.
        if (_paused && _emitting)
        {
            _paused = false;
            _playing = true;
            return;
        }
        if (_playing && _emitting && !_paused) return;
        Restart();
        _playing = true;
        // Must follow both Restart and the _playing flag, since Prewarm goes through Advance,
        // which emits nothing without them.
        if (main.prewarm && main.loop) Prewarm();
    }

    private void Restart()
    {
        // The unchecked cast wraps seeds above int.MaxValue instead of throwing in a checked
        // build.
        _random = new RandomSource(unchecked((int)(useAutoRandomSeed ? RandomSource.Shared.NextUInt() : randomSeed)));
        _time = 0f;
        _loops = 0;
        _emitCarry = 0f;
        _emitting = true;
        _paused = false;
        // Sized to the bursts present now; FireBursts adjusts it if the array changes length
        // later. Live particles are not touched by a restart.
        _burstsDone = new int[emission.bursts.Length];
        _delay = Math.Max(0f, main.startDelay.Evaluate(0f, _random.value));
        // Forgets the old position, so that a move made while stopped does not count as distance
        // travelled.
        _hasLastPosition = false;
    }

    private void ReseedIfIdle()
    {
        // While particles are alive the sequence goes on, so a second Emit with a fixed seed does
        // not repeat the first one's picks.
        if (_count == 0) _random = new RandomSource(unchecked((int)(useAutoRandomSeed ? RandomSource.Shared.NextUInt() : randomSeed)));
    }

    private void Prewarm()
    {
        var step = Math.Max(1e-3f, Time.fixedDeltaTime);
        // Runs one full duration at once, about 250 steps for 5 s at 0.02 s, so the cost grows
        // with the duration. Any start delay is used up within this time.
        for (var t = 0f; t < main.duration; t += step) Advance(step);
    }

    private List<ParticleSystem> Systems(bool withChildren)
    {
        if (!withChildren) return [this];
        var all = new List<ParticleSystem>();
        sceneObject.GetComponentsInChildren(true, all);
        // Makes sure the calling system is handled even when the search does not return it.
        if (!all.Contains(this)) all.Insert(0, this);
        return all;
    }

    // ---- lifecycle ------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        if (GetComponent<ParticleSystemRenderer>() == null) sceneObject.AddComponent<ParticleSystemRenderer>();
    }

    protected override void OnEnable()
    {
        AnimationSystem.Add(AnimationSystem.Particles, this);
        if (main.playOnAwake)
        {
            // Both flags are cleared so that PlaySelf can take neither its resume path nor its
            // early return, and enabling starts a fresh run.
            _paused = false;
            _emitting = false;
            PlaySelf();
        }
    }

    protected override void OnDisable()
    {
        AnimationSystem.Particles.Remove(this);
        _playing = _paused = _emitting = false;
        _count = 0;
        _time = 0f;
    }

    protected override void ReleaseResources() => AnimationSystem.Particles.Remove(this);

    internal void FrameStep(float dt, float unscaled)
    {
        // A stopped system is still stepped while it has particles, which lets them live out their
        // time after StopEmitting.
        if (!isActiveAndEnabled || _paused || (!_playing && _count == 0)) return;
        Advance((main.useUnscaledTime ? unscaled : dt) * main.simulationSpeed);
    }

    // ---- simulation -------------------------------------------------------------------------------------------

    /// <summary>Simulation space to world: the object's matrix as the scaling mode has it (identity in world space).</summary>
    internal Matrix4x4 SimToWorld()
    {
        // The simulation space is not consulted here. Callers test it themselves: with World,
        // stored positions are already in world space and the matrix serves only to place new
        // particles and to turn local vectors.
        var t = transform;
        return main.scalingMode switch
        {
            ParticleScalingMode.Hierarchy => t.localToWorldMatrix,
            ParticleScalingMode.Local => Matrix4x4.TRS(t.position, t.rotation, t.localScale),
            _ => Matrix4x4.TRS(t.position, t.rotation, Vector3.one),
        };
    }

    /// <summary>The factor sizes are drawn with under the scaling mode.</summary>
    internal float sizeScale => main.scalingMode switch
    {
        ParticleScalingMode.Hierarchy => Math.Abs(transform.lossyScale.x),
        ParticleScalingMode.Local => Math.Abs(transform.localScale.x),
        _ => 1f,
    };

    internal void Advance(float dt)
    {
        // Written as a negation so that NaN is rejected along with zero and negative steps.
        if (!(dt > 0f)) return;
        var m = SimToWorld();
        // Particles born in this step move for the whole step, so a burst at 0 has moved dt after the first step.
        if (_playing && _emitting) EmitOverTime(dt, m);
        UpdateParticles(dt, m);
    }

    private void EmitOverTime(float dt, in Matrix4x4 m)
    {
        // The step that ends the delay emits for its remainder: with 0.01 s of delay left and a
        // step of 0.03, emission covers 0.02.
        if (_delay > 0f)
        {
            var used = Math.Min(_delay, dt);
            _delay -= used;
            dt -= used;
            if (dt <= 0f) return;
        }
        // The lower bound avoids division by zero below and keeps the wrapping loop finite.
        var duration = Math.Max(1e-3f, main.duration);
        var from = _time;
        var to = _time + dt;
        // Without looping, emission stops exactly at the duration: from 0.99 of 1 s, a step of
        // 0.02 emits for only 0.01.
        var end = main.loop ? to : Math.Min(to, duration);
        if (emission.enabled)
        {
            var rate = Math.Max(0f, emission.rateOverTime.Evaluate(Mathx.Clamp01(from / duration), _random.value));
            _emitCarry += rate * (end - from);
            var dist = emission.rateOverDistance.maxValue > 0f ? DistanceMoved() : 0f;
            if (dist > 0f) _emitCarry += Math.Max(0f, emission.rateOverDistance.Evaluate(Mathx.Clamp01(from / duration), _random.value)) * dist;
            // The small bias counts a sum such as 0.999999 as a whole particle, which rounding
            // would otherwise delay by a step.
            var n = (int)MathF.Floor(_emitCarry + 1e-5f);
            _emitCarry -= n;
            for (var i = 0; i < n; i++) Spawn(m);
            FireBursts(from, end, m);
        }
        _time = to;
        // A loop because one step can span several cycles. With a duration of 1, a time of 0.9 and
        // a step of 2.3, the time 3.2 wraps to 2.2, 1.2 and 0.2, and bursts are checked for each
        // new cycle.
        while (_time >= duration)
        {
            if (!main.loop)
            {
                _time = duration;
                // Only emission ends here; _playing stays set and live particles carry on until
                // they expire.
                _emitting = false;
                return;
            }
            _time -= duration;
            _loops++;
            Array.Clear(_burstsDone);
            if (emission.enabled) FireBursts(0f, _time, m);
        }
    }

    private float DistanceMoved()
    {
        var p = transform.position;
        var d = _hasLastPosition ? Vector3.Distance(p, _lastPosition) : 0f;
        _lastPosition = p;
        _hasLastPosition = true;
        return d;
    }

    /// <summary>Bursts whose next firing time falls in (from, to] — or [0, to] at the start of a cycle — fire now.</summary>
    private void FireBursts(float from, float to, in Matrix4x4 m)
    {
        var bursts = emission.bursts;
        // Keeps the counters aligned when bursts are added or removed during play; added slots
        // start at 0.
        if (_burstsDone.Length != bursts.Length) Array.Resize(ref _burstsDone, bursts.Length);
        for (var i = 0; i < bursts.Length; i++)
        {
            var b = bursts[i];
            if (b == null) continue;
            // The minimum interval makes the firing time advance, so that an endless burst reaches
            // the break below.
            var interval = Math.Max(1e-4f, b.repeatInterval);
            while (b.cycleCount <= 0 || _burstsDone[i] < b.cycleCount)
            {
                var at = b.time + _burstsDone[i] * interval;
                if (at > to) break;
                // Counted before the probability roll, so a failed roll uses up its cycle and the
                // loop moves on. With time 0, interval 0.5 and 3 cycles, a step reaching 0.6
                // handles the firings at 0 and 0.5 and leaves the one at 1.0.
                _burstsDone[i]++;
                if (b.probability < 1f && _random.value > b.probability) continue;
                for (var k = 0; k < b.count; k++) Spawn(m);
            }
        }
    }

    private void Spawn(in Matrix4x4 simToWorld)
    {
        // At the limit the particle is dropped silently. The caller has already deducted it from
        // its carry or burst, so it is not made up later.
        if (_count >= Math.Max(0, main.maxParticles)) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, _count * 2);
        var duration = Math.Max(1e-3f, main.duration);
        var nt = Mathx.Clamp01(_time / duration);
        ShapePoint(out var pos, out var dir);
        // The random pick is drawn whatever mode the curve has, so changing a curve's mode does
        // not shift the later picks of a seeded run. Reordering these draws would.
        var speed = main.startSpeed.Evaluate(nt, _random.value);
        var vel = dir * speed;
        if (main.simulationSpace == ParticleSimulationSpace.World)
        {
            pos = simToWorld.MultiplyPoint3x4(pos);
            vel = simToWorld.MultiplyVector(vel);
        }
        var life = Math.Max(1e-3f, main.startLifetime.Evaluate(nt, _random.value));
        var size = main.startSize.Evaluate(nt, _random.value);
        var size3 = main.startSize3D
            ? new Vector3(size, main.startSizeY.Evaluate(nt, _random.value), main.startSizeZ.Evaluate(nt, _random.value))
            : new Vector3(size, size, size);
        // World particles carry the object's scale from birth, so the renderer must not scale them
        // again. Local ones are scaled when drawn.
        if (main.simulationSpace == ParticleSimulationSpace.World) size3 *= sizeScale;
        _particles[_count++] = new Particle
        {
            position = pos,
            velocity = vel,
            startLifetime = life,
            remainingLifetime = life,
            startSize = size3,
            rotation = main.startRotation.Evaluate(nt, _random.value),
            startColor = main.startColor.Evaluate(nt, _random.value),
            random0 = _random.value,
            random1 = _random.value,
            random2 = _random.value,
        };
    }

    /// <summary>A start position and direction in the system's local space from the shape module.</summary>
    private void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        var s = shape;
        if (!s.enabled)
        {
            pos = Vector3.zero;
            dir = Vector3.forward;
            return;
        }
        var r = s.radius;
        switch (s.shapeType)
        {
            case ParticleShapeType.Sphere:
                dir = _random.onUnitSphere;
                pos = dir * (r * _random.value);
                break;
            case ParticleShapeType.Hemisphere:
                dir = _random.onUnitSphere;
                // Folds the lower half of the sphere up onto +z.
                if (dir.z < 0) dir.z = -dir.z;
                pos = dir * (r * _random.value);
                break;
            case ParticleShapeType.Cone:
            {
                var a = _random.value * s.arc * Mathx.Deg2Rad;
                // The square root spreads points evenly over the disc's area; picks up to 0.25
                // fill the inner half of the radius, which is a quarter of the area.
                var d = MathF.Sqrt(_random.value);
                var onBase = new Vector3(MathF.Cos(a) * d, MathF.Sin(a) * d, 0f);
                pos = onBase * r;
                // Directions lean outwards with distance from the axis: at 25 degrees the rim
                // leans 25, a point halfway out about 13 and the centre 0. The clamp stays short
                // of 90, where the tangent has no finite value.
                var spread = MathF.Tan(Mathx.Clamp(s.angle, 0f, 89.9f) * Mathx.Deg2Rad);
                dir = (Vector3.forward + onBase * spread).normalized;
                break;
            }
            case ParticleShapeType.Box:
                // A unit cube about the origin, sized only by the shape's scale; radius plays no
                // part.
                pos = new Vector3(_random.value - 0.5f, _random.value - 0.5f, _random.value - 0.5f);
                dir = Vector3.forward;
                break;
            case ParticleShapeType.Circle:
            {
                var a = _random.value * s.arc * Mathx.Deg2Rad;
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = dir * (r * MathF.Sqrt(_random.value));
                break;
            }
            case ParticleShapeType.Edge:
                pos = new Vector3((_random.value * 2f - 1f) * r, 0f, 0f);
                dir = Vector3.up;
                break;
            default:
                pos = Vector3.zero;
                dir = Vector3.forward;
                break;
        }
        if (s.randomDirectionAmount > 0f) dir = Vector3.Lerp(dir, _random.onUnitSphere, Mathx.Clamp01(s.randomDirectionAmount)).normalized;
        var shapeMatrix = Matrix4x4.TRS(s.position, Quaternion.Euler(s.rotation.x, s.rotation.y, s.rotation.z), s.scale);
        pos = shapeMatrix.MultiplyPoint3x4(pos);
        // Directions are rotated but not scaled, so the shape's scale does not alter the start
        // speed.
        dir = Quaternion.Euler(s.rotation.x, s.rotation.y, s.rotation.z) * dir;
    }

    private void UpdateParticles(float dt, in Matrix4x4 simToWorld)
    {
        var gravity = new Vector3(0f, -9.81f, 0f);
        var worldSpace = main.simulationSpace == ParticleSimulationSpace.World;
        Matrix4x4 worldToSim = worldSpace ? Matrix4x4.identity : simToWorld.inverse;
        var write = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.remainingLifetime -= dt;
            // Skipping the write removes the particle. write never passes i, so survivors slide
            // down in order without overwriting unread entries. A particle whose life is no longer
            // than its first step goes here before it is ever drawn.
            if (p.remainingLifetime <= 0f) continue;
            var age = p.normalizedAge;
            var g = main.gravityModifier.Evaluate(age, p.random0);
            // World-down gravity is turned into simulation space, so local particles fall the
            // right way under a rotated object.
            if (g != 0f) p.velocity += (worldSpace ? gravity : worldToSim.MultiplyVector(gravity)) * (g * dt);
            if (forceOverLifetime.enabled)
            {
                // The three stored picks are shared: random1 also drives size and spin, random0
                // gravity, added velocity and frame, and random2 the speed limit and colour.
                // Values using the same pick vary together.
                var f = forceOverLifetime.Evaluate(age, p.random1);
                p.velocity += ToSpace(f, forceOverLifetime.space, worldSpace, simToWorld, worldToSim) * dt;
            }
            if (limitVelocityOverLifetime.enabled)
            {
                var limit = Math.Max(0f, limitVelocityOverLifetime.limit.Evaluate(age, p.random2));
                var speed = p.velocity.magnitude;
                // speed exceeds a limit of at least 0, so the division is defined. Speed 10 with
                // limit 4 and dampen 0.5 becomes 7.
                if (speed > limit) p.velocity *= Mathx.Lerp(speed, limit, Mathx.Clamp01(limitVelocityOverLifetime.dampen)) / speed;
            }
            // Added velocity goes into this copy only. It therefore does not build up from step to
            // step and is not subject to the speed limit above.
            var v = p.velocity;
            if (velocityOverLifetime.enabled)
            {
                var extra = velocityOverLifetime.Evaluate(age, p.random0);
                v += ToSpace(extra, velocityOverLifetime.space, worldSpace, simToWorld, worldToSim);
            }
            p.position += v * dt;
            // The module replaces the particle's own spin rather than adding to it.
            var spin = rotationOverLifetime.enabled ? rotationOverLifetime.angularVelocity.Evaluate(age, p.random1) : p.angularVelocity;
            p.rotation += spin * dt;
            _particles[write++] = p;
        }
        _count = write;
    }

    private static Vector3 ToSpace(Vector3 v, ParticleSimulationSpace given, bool worldSpace, in Matrix4x4 simToWorld, in Matrix4x4 worldToSim)
    {
        // Equal spaces need no conversion. Otherwise a local vector goes to world for a world
        // simulation, and a world vector goes to local for a local one.
        if ((given == ParticleSimulationSpace.World) == worldSpace) return v;
        return worldSpace ? simToWorld.MultiplyVector(v) : worldToSim.MultiplyVector(v);
    }

    // ---- per-particle values for drawing --------------------------------------------------------------------

    /// <summary>The particle's colour now: start colour times colour over lifetime.</summary>
    public Color GetCurrentColor(in Particle p)
    {
        var c = p.startColor;
        if (colorOverLifetime.enabled) c *= colorOverLifetime.color.Evaluate(p.normalizedAge, p.random2);
        return c;
    }

    /// <summary>The particle's size now in simulation units: start size times size over lifetime.</summary>
    public Vector3 GetCurrentSize(in Particle p)
    {
        var s = p.startSize;
        if (sizeOverLifetime.enabled) s *= sizeOverLifetime.size.Evaluate(p.normalizedAge, p.random1);
        return s;
    }

    /// <summary>The sheet frame (0-based) the particle shows now.</summary>
    public int GetCurrentFrame(in Particle p)
    {
        var sheet = textureSheetAnimation;
        if (!sheet.enabled) return 0;
        var tx = Math.Max(1, sheet.numTilesX);
        var frames = sheet.animation == TextureSheetAnimationMode.SingleRow ? tx : tx * Math.Max(1, sheet.numTilesY);
        var cycles = Math.Max(1, sheet.cycleCount);
        // The start frame becomes a fraction of the sequence. On a 4 by 2 sheet, a curve value of
        // 0.5 with start frame 2 gives 0.5 + 2/8 = 0.75, which is frame 6.
        var f = sheet.frameOverTime.Evaluate(Mathx.Repeat(p.normalizedAge * cycles, 1f), p.random0) + sheet.startFrame.Evaluate(0f, p.random0) / frames;
        // Repeating at slightly over 1 keeps a value of exactly 1 from wrapping to the first
        // frame; the clamp then turns it into the last.
        var frame = Math.Clamp((int)MathF.Floor(Mathx.Repeat(f, 1.0001f) * frames), 0, frames - 1);
        return sheet.animation == TextureSheetAnimationMode.SingleRow ? Math.Max(0, sheet.rowIndex) * tx + frame : frame;
    }
}
