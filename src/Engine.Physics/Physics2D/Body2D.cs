using Engine.Core;
using Engine.Mathematics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Engine.Physics;

/// <summary>
/// A rigid body of the 2D world (the x-y plane). Its pose comes from the transform: writing the transform
/// teleports the body before the next step; after each step dynamic and kinematic bodies write their position
/// (world x, y) and z rotation back, keeping the other axes. Velocities are in engine units (and degrees) per second.
/// </summary>
public sealed class Body2D : Component
{
    [Serialized] private BodyKind2D _bodyType;
    public float mass;
    public float gravityScale = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public bool freezeRotation;
    public bool simulated = true;

    internal AetherBody? body;
    internal int syncedVersion = int.MinValue;
    internal Vector2? pendingVelocity;
    internal float? pendingAngularVelocity;
    internal Vector2 pendingForce;
    internal float pendingTorque;
    internal Vector2? movePosition;
    internal float? moveRotation;
    private Vector2 _velocity;
    private float _angularVelocity;

    public Body2D() => Physics2D.Register(this);

    public BodyKind2D bodyType
    {
        get => _bodyType;
        set => _bodyType = value;
    }

    public Vector2 velocity
    {
        get => body != null ? Physics2D.ToEngine(body.LinearVelocity) : pendingVelocity ?? _velocity;
        set
        {
            _velocity = value;
            if (body != null) body.LinearVelocity = Physics2D.ToAether(value);
            else pendingVelocity = value;
        }
    }

    public float angularVelocity
    {
        get => body != null ? body.AngularVelocity * Mathx.Rad2Deg : pendingAngularVelocity ?? _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (body != null) body.AngularVelocity = value * Mathx.Deg2Rad;
            else pendingAngularVelocity = value;
        }
    }

    /// <summary>World position of the body in the plane (the transform's until the body exists).</summary>
    public Vector2 position => body != null ? Physics2D.ToEnginePoint(body.Position) : (Vector2)transform.position;

    /// <summary>Rotation about z in degrees.</summary>
    public float rotation => body != null ? body.Rotation * Mathx.Rad2Deg : transform.eulerAngles.z;

    /// <summary>A force in engine units applied over the next step.</summary>
    public void AddForce(Vector2 f) => pendingForce += f;

    public void AddTorque(float t) => pendingTorque += t;

    /// <summary>Moves the body to <paramref name="p"/> over the next step (sweeping through what lies between).</summary>
    public void MovePosition(Vector2 p) => movePosition = p;

    public void MoveRotation(float deg) => moveRotation = deg;

    internal bool isLive => simulated && !IsPendingDestroy && !IsDestroyed && !sceneObject.isTemplateObject && sceneObject.activeInHierarchy;

    protected override void ReleaseResources() => Physics2D.Unregister(this);
}
