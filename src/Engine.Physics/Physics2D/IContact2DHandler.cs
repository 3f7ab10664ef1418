namespace Engine.Physics;

/// <summary>
/// Implemented by components that want to hear of 2D contacts of their object's colliders (or of the colliders
/// attached to their object's body). Calls come after the physics step, once per touching pair and side.
/// </summary>
public interface IContact2DHandler
{
    void OnContactBegin(Contact2D c);

    void OnContactEnd(Contact2D c);
}
