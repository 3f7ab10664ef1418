using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>Settings of one vein type: texture tiling and offset, flow speed of the opening, colours per land type.</summary>
public sealed class LingMaiSettingNew
{
    public int lingMaiType;
    public string desc = "";
    public Vector2 tiling = Vector2.one;
    public Vector2 offset;
    public float speed;
    public Color[]? color_arr;
    public Color[]? headColor_arr;
}
