using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>Animation timing of a normal-attack stage.</summary>
[Engine.Core.SerializedType]
public sealed class NormalAttackAnimationData
{
    public int hit_frame;
}
