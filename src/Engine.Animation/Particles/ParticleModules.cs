using Engine.Core;
using Engine.Mathematics;

namespace Engine.Animation;

/// <summary>Start values and timing of a particle system.</summary>
[SerializedType]
public sealed class MainModule
{
    public float duration = 5f;
    public bool loop = true;
    public bool prewarm;
    public CurveValue startDelay = new(0f);
    public CurveValue startLifetime = new(5f);
    public CurveValue startSpeed = new(5f);
    public bool startSize3D;
    public CurveValue startSize = new(1f);
    public CurveValue startSizeY = new(1f);
    public CurveValue startSizeZ = new(1f);

    /// <summary>Degrees about the view axis.</summary>
    public CurveValue startRotation = new(0f);
    public GradientValue startColor = new(Color.white);
    public CurveValue gravityModifier = new(0f);
    public ParticleSimulationSpace simulationSpace;
    public float simulationSpeed = 1f;
    public ParticleScalingMode scalingMode = ParticleScalingMode.Local;
    public bool playOnAwake = true;
    public int maxParticles = 1000;
    public bool useUnscaledTime;
}

/// <summary>A timed emission of <see cref="count"/> particles, repeated <see cref="cycleCount"/> times (0: forever).</summary>
[SerializedType]
public sealed class ParticleBurst
{
    public float time;
    public int count = 30;
    public int cycleCount = 1;
    public float repeatInterval = 0.01f;
    public float probability = 1f;

    public ParticleBurst() { }

    public ParticleBurst(float time, int count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycleCount = cycleCount;
        this.repeatInterval = repeatInterval;
    }
}

[SerializedType]
public sealed class EmissionModule
{
    public bool enabled = true;

    /// <summary>Particles per second, over the system's normalised time.</summary>
    public CurveValue rateOverTime = new(10f);

    /// <summary>Particles per unit the object moved.</summary>
    public CurveValue rateOverDistance = new(0f);
    public ParticleBurst[] bursts = [];
}

[SerializedType]
public sealed class ShapeModule
{
    public bool enabled = true;
    public ParticleShapeType shapeType = ParticleShapeType.Cone;

    /// <summary>Cone half-angle in degrees.</summary>
    public float angle = 25f;
    public float radius = 1f;

    /// <summary>Degrees of the circle or cone base used.</summary>
    public float arc = 360f;
    public Vector3 position;
    public Vector3 rotation;
    public Vector3 scale = Vector3.one;
    public float randomDirectionAmount;
}

/// <summary>A vector over particle lifetime, one curve per axis, in local or world space.</summary>
public abstract class AxisCurvesModule
{
    public bool enabled;
    public CurveValue x = new(0f);
    public CurveValue y = new(0f);
    public CurveValue z = new(0f);
    public ParticleSimulationSpace space;

    internal Vector3 Evaluate(float age, float lerp) => new(x.Evaluate(age, lerp), y.Evaluate(age, lerp), z.Evaluate(age, lerp));
}

/// <summary>Velocity added to each particle's own (not accumulated).</summary>
[SerializedType]
public sealed class VelocityOverLifetimeModule : AxisCurvesModule
{
}

[SerializedType]
public sealed class LimitVelocityOverLifetimeModule
{
    public bool enabled;
    public CurveValue limit = new(1f);

    /// <summary>Fraction of the excess speed removed per step.</summary>
    public float dampen = 1f;
}

/// <summary>Acceleration applied to each particle's velocity.</summary>
[SerializedType]
public sealed class ForceOverLifetimeModule : AxisCurvesModule
{
}

[SerializedType]
public sealed class ColorOverLifetimeModule
{
    public bool enabled;
    public GradientValue color = new(Color.white);
}

[SerializedType]
public sealed class SizeOverLifetimeModule
{
    public bool enabled;
    public CurveValue size = new(1f, AnimCurve.Linear(0, 0, 1, 1));
}

[SerializedType]
public sealed class RotationOverLifetimeModule
{
    public bool enabled;

    /// <summary>Degrees per second.</summary>
    public CurveValue angularVelocity = new(45f);
}

[SerializedType]
public sealed class TextureSheetAnimationModule
{
    public bool enabled;
    public int numTilesX = 1;
    public int numTilesY = 1;
    public TextureSheetAnimationMode animation;
    public int rowIndex;
    public CurveValue frameOverTime = new(1f, AnimCurve.Linear(0, 0, 1, 1));
    public CurveValue startFrame = new(0f);
    public int cycleCount = 1;
}
