using Engine.Mathematics;

namespace Engine.Input;

/// <summary>One finger on the surface this frame, in surface pixels with the origin at the bottom left.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 rawPosition;
    /// <summary>Movement since the finger's previous update.</summary>
    public Vector2 deltaPosition;
    /// <summary>Seconds since the finger's previous update (0 when it began).</summary>
    public float deltaTime;
    public int tapCount;
    public TouchPhase phase;
}
