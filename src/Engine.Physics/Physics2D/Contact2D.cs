using Engine.Core;
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>
/// A 2D contact as one side sees it: <see cref="collider"/> is the receiving side's collider, the
/// <c>other…</c> members describe the collider it touches.
/// </summary>
public sealed class Contact2D
{
    public Collider2D collider = null!;
    public Collider2D otherCollider = null!;
    public SceneObject sceneObject = null!;
    public SceneObject otherObject = null!;
    public Body2D? body;
    public Body2D? otherBody;
    public ContactPoint2D[] contacts = [];

    /// <summary>The other side's velocity relative to this side's, in engine units per second.</summary>
    public Vector2 relativeVelocity;
}
