using Engine.Mathematics;

namespace Engine.UI;

/// <summary>Per UTF-16 unit: the pen before it (x) and its line's top (y), and its advance.</summary>
public struct CharInfo
{
    public Vector2 cursorPos;
    public float charWidth;
}
