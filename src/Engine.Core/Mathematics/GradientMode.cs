namespace Engine.Mathematics;

public enum GradientMode
{
    /// <summary>Linear blend between the neighbouring keys.</summary>
    Blend,

    /// <summary>The first key at or after the time, unblended.</summary>
    Fixed,
}
