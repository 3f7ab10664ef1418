using Engine.Mathematics;

namespace Engine.Animation;

/// <summary>One live particle, positioned in its system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public Vector3 startSize;

    /// <summary>Degrees.</summary>
    public float rotation;

    /// <summary>Degrees per second.</summary>
    public float angularVelocity;
    public Color startColor;

    /// <summary>Per-particle random picks in [0, 1] for the two-value modes of the lifetime modules.</summary>
    public float random0, random1, random2;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float normalizedAge => startLifetime > 0f ? 1f - remainingLifetime / startLifetime : 1f;
}
