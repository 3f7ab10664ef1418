/*
 * Forms a recursive tree: a node reaches its children through active_behavior_list and
 * finish_behavior, and keeps its details in nullable sub-records. NormalAttackJson writes the tree
 * depth-first without reference handling, so a node must never lead back to itself, or
 * serialization fails at the depth limit.
 */
using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>One node of a normal attack's behaviour tree, with the one sub-record of its type.</summary>
[Engine.Core.SerializedType]
public sealed class NormalAttackBehaviorData
{
    public int start_time;
    public int behavior_type;
    public int can_break;
    public int multi_target_type;
    public int cb_trigger_type;
    /// <summary>
    /// Sub-records left unset stay null and appear as null in the JSON.
    /// </summary>
    public NormalAttackBehaviorSfxData? sfx_data;
    public NormalAttackBehaviorAniData? ani_data;
    public NormalAttackBehaviorMissleData? missle_data;
    public NormalAttackBehaviorShadowData? shadow_data;
    public NormalAttackBehaviorHitBackData? hitback_data;
    public NormalAttackBehaviorScaleData? scale_data;
    public NormalAttackBehaviorDamageData? damage_data;
    public NormalAttackBehaviorWait? wait_data;
    public NormalAttackBehaviorMoveData? move_data;
    public NormalAttackBehaviorAudioData? audio_data;
    public List<NormalAttackBehaviorData> active_behavior_list = new();
    public NormalAttackBehaviorData? finish_behavior;
}
