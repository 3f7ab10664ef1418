using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>Behaviour: model scaling along a curve.</summary>
[Engine.Core.SerializedType]
public sealed class NormalAttackBehaviorScaleData
{
    public AnimCurve scale_ani_curve = new();
    public int target;
}
