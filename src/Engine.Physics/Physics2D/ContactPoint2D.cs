using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>A point of a 2D contact in world space (engine units); the normal points from this side to the other.</summary>
public struct ContactPoint2D
{
    public Vector2 point;
    public Vector2 normal;
    public float separation;
}
