namespace Engine.Mathematics;

/// <summary>How a curve is read before its first key or after its last.</summary>
public enum CurveWrap
{
    /// <summary>The value of the nearest end key.</summary>
    Clamp,

    /// <summary>The key range repeats.</summary>
    Loop,

    /// <summary>The key range repeats, every other repetition backwards.</summary>
    PingPong,
}
