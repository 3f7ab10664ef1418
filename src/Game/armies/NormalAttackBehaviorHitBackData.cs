/*
 * Holds separate y and z curves, both created with the record so that they start non-null.
 */
using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>Behaviour: a hit-back along curves.</summary>
[Engine.Core.SerializedType]
public sealed class NormalAttackBehaviorHitBackData
{
    public int hitback_type = 1;
    public int target;
    public AnimCurve hitback_curve_z = new();
    public AnimCurve hitback_curve_y = new();
}
