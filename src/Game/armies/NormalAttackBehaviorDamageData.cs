/*
 * Carries one integer setting for the hit, zero unless set.
 */
using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>Behaviour: the normal-attack hit.</summary>
[Engine.Core.SerializedType]
public sealed class NormalAttackBehaviorDamageData
{
    public int no_trigger;
}
