using Engine.Core;
using Engine.Input;
using Engine.Mathematics;

namespace DrelkNS;

/// <summary>One tracked finger: where it started, where it is, and the gesture it is making.</summary>
public sealed class Finger
{
    /// <summary>The platform's finger id.</summary>
    public int fingerIndex;
    public int touchCount;
    public Vector2 startPosition;
    public Vector2 complexStartPosition;
    public Vector2 position;
    public Vector2 deltaPosition;
    public Vector2 oldPosition;
    public int tapCount;
    public float deltaTime;
    public TouchPhase phase;
    public GestureType gesture = GestureType.None;
    public SceneObject? pickedObject;
}
