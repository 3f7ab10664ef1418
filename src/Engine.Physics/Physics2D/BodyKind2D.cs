/*
 * Selects how a body is simulated; Dynamic, being zero, is the default.
 */
namespace Engine.Physics;

public enum BodyKind2D
{
    Dynamic,
    Kinematic,
    Static,
}
