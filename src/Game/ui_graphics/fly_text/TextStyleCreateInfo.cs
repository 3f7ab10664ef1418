using Engine.Mathematics;

namespace FlyTextUI;

/// <summary>A text style Lua makes for a floating text: colours, gradient ends and size.</summary>
public sealed class TextStyleCreateInfo
{
    public Color color;
    public Color outline_color;
    public Color top_color;
    public Color bottom_color;
    public int font_size;

    public TextStyleCreateInfo(int font_size, Color color, Color outline, Color top, Color bottom)
    {
        this.font_size = font_size;
        this.color = color;
        outline_color = outline;
        top_color = top;
        bottom_color = bottom;
    }
}
