using Engine.Mathematics;

namespace Engine.Input;

/// <summary>The frame's touches and pointer from <see cref="Input"/> (on the desktop synthesised from the mouse).</summary>
public sealed class InputTouchSource : ITouchSource
{
    public static readonly InputTouchSource instance = new();

    private InputTouchSource()
    {
    }

    public int touchCount => Input.touchCount;

    public Touch GetTouch(int index) => Input.GetTouch(index);

    public Vector2 pointerPosition => new(Input.mousePosition.x, Input.mousePosition.y);
}
