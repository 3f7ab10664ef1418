using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>One performance entry of an attacker or defender.</summary>
[Engine.Core.SerializedType]
public sealed class NormalAttackPerformData
{
    public int perform_type;
    public List<int> perform_params = new();
    public List<AnimCurve> curve_list = new();
}
