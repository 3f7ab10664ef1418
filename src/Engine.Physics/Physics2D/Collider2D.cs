using Engine.Core;
using Engine.Mathematics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Engine.Physics;

/// <summary>
/// A shape of the 2D world, attached to the body of its object or of the nearest ancestor with a
/// <see cref="Body2D"/>, else to a static body of its own. Shapes follow the object's lossy scale. A shape
/// with zero size is logged and takes no part.
/// </summary>
public abstract class Collider2D : Component
{
    public bool enabled = true;
    public bool isTrigger;
    public Vector2 offset;
    public float friction = 0.4f;
    public float bounciness;

    internal readonly List<Fixture> fixtures = new();
    internal Body2D? owner;
    internal AetherBody? ownBody;
    internal int ownBodyVersion = int.MinValue;
    internal int shapeKey;
    internal bool zeroSizeLogged;

    protected Collider2D() => Physics2D.Register(this);

    /// <summary>The body the collider is attached to, or null for a collider with a static body of its own.</summary>
    public Body2D? attachedBody => owner;

    internal bool isLive => enabled && !IsPendingDestroy && !IsDestroyed && !sceneObject.isTemplateObject && sceneObject.activeInHierarchy;

    /// <summary>
    /// The shapes in body space: <paramref name="toBody"/> maps a point of the collider's local space to the
    /// body's frame in Aether metres; <paramref name="scale"/> is the collider object's lossy scale.
    /// Returns false when the shape has no size.
    /// </summary>
    internal abstract bool BuildShapes(Func<Vector2, nkast.Aether.Physics2D.Common.Vector2> toBody, Vector2 scale, List<Shape> into);

    /// <summary>A hash of the fields that shape the collider.</summary>
    internal abstract int ShapeHash();

    protected override void ReleaseResources() => Physics2D.Unregister(this);
}
