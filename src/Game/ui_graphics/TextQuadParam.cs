using Engine.Mathematics;

namespace GameEngine.UI;

/// <summary>One link piece or line piece of a text: a rectangle, the link's parameter, an optional own colour.</summary>
public struct TextQuadParam
{
    public float left, right, top, bottom;
    public string? linkParam;
    public bool customColor;
    public Color color;
}
