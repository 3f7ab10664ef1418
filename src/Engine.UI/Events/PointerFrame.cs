using Engine.Mathematics;

namespace Engine.UI;

/// <summary>One frame of the mouse as the input module reads it: position (screen pixels, y up), buttons held, wheel.</summary>
public struct PointerFrame
{
    public Vector2 position;
    public bool left, right, middle;
    public Vector2 scroll;
}
