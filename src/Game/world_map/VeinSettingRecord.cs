using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>What every vein settings record holds, whatever form its colours take.</summary>
public abstract class VeinSettingRecord
{
    public int lingMaiType;
    public string desc = "";
    public Vector2 tiling = Vector2.one;
    public Vector2 offset;
    public float speed;
}
