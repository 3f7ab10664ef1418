/*
 * Holds the settings of a phantom node; with no initial values given, each number starts at zero
 * until data fills it.
 */
using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>Behaviour: a phantom attack.</summary>
[Engine.Core.SerializedType]
public sealed class NormalAttackBehaviorShadowData
{
    public int begin;
    public int end;
    public Vector3 begin_offset;
    public Vector3 end_offset;
    public int shadow_model_id;
    public int shadow_start_time;
    public int shadow_fly_time;
}
