namespace Engine.UI;

/// <summary>One laid-out line: its first unit, height in pixels (rounded), top y (y up) and line gap.</summary>
public struct LineInfo
{
    public int startCharIdx;
    public int height;
    public float topY;
    public float leading;
}
