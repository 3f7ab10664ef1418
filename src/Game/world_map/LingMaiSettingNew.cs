using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>Settings of one vein type: texture tiling and offset, flow speed of the opening, colours per land type.</summary>
public sealed class LingMaiSettingNew : VeinSettingRecord
{
    public Color[]? color_arr;
    public Color[]? headColor_arr;
}
