using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>Settings of one vein type in the older asset: tiling, offset, flow speed and nine fixed colour pairs (one per land type).</summary>
public sealed class LingMaiSetting : VeinSettingRecord
{
    public Color color, headColor;
    public Color color2, headColor2;
    public Color color3, headColor3;
    public Color color4, headColor4;
    public Color color5, headColor5;
    public Color color6, headColor6;
    public Color color7, headColor7;
    public Color color8, headColor8;
    public Color color9, headColor9;

    /// <summary>Pair 0 is (<see cref="color"/>, <see cref="headColor"/>), pair 8 is (<see cref="color9"/>, <see cref="headColor9"/>).</summary>
    public (Color color, Color head) Pair(int index) => index switch
    {
        1 => (color2, headColor2),
        2 => (color3, headColor3),
        3 => (color4, headColor4),
        4 => (color5, headColor5),
        5 => (color6, headColor6),
        6 => (color7, headColor7),
        7 => (color8, headColor8),
        8 => (color9, headColor9),
        _ => (color, headColor),
    };
}
