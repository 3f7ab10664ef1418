/*
 * Gathers one pointer's position, press, drag, hover and raycast state in a mutable object, which
 * the pointer delegates of EventExec expect as their payload. The state is set from outside; the
 * class itself only derives the cameras and the movement tests from it. Reset is inherited
 * unchanged, so it clears the used flag and leaves the pointer state alone.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The state of one pointer as the input module tracks it and hands it to handlers.</summary>
public class PointerEvent : BaseEventData
{
    public PointerEvent(EventSystem? eventSystem) : base(eventSystem)
    {
    }

    /// <summary>−1 left mouse, −2 right, −3 middle, touches 0 and up.</summary>
    public int pointerId { get; set; } = -1;

    public Vector2 position { get; set; }

    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    public float clickTime { get; set; }

    public int clickCount { get; set; }

    public Vector2 scrollDelta { get; set; }

    public PointerButton button { get; set; }

    public SceneObject? pointerEnter { get; set; }

    public SceneObject? pointerPress { get; set; }

    public SceneObject? rawPointerPress { get; set; }

    public SceneObject? lastPress { get; set; }

    public SceneObject? pointerDrag { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }

    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>
    /// The list cannot be replaced, so its contents are edited in place.
    /// </summary>
    public List<SceneObject> hovered { get; } = new();

    public bool eligibleForClick { get; set; }

    public bool dragging { get; set; }

    public bool useDragThreshold { get; set; } = true;

    /// <summary>
    /// Follows the latest raycast assigned; null when that has no module or the module has no
    /// camera.
    /// </summary>
    public Camera? enterEventCamera => pointerCurrentRaycast.module?.eventCamera;

    public Camera? pressEventCamera => pointerPressRaycast.module?.eventCamera;

    public bool IsPointerMoving() => delta.sqrMagnitude > 0f;

    public bool IsScrolling() => scrollDelta.sqrMagnitude > 0f;

    public override string ToString() => $"pointer {pointerId} at {position} press {pointerPress?.name} drag {pointerDrag?.name}";
}
