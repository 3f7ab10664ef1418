/*
 * Describes the flight of a trajectory effect for one tree node, whereas NormalAttackMissileData
 * belongs to the whole stage.
 */
using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>Behaviour: a trajectory (missile) effect.</summary>
[Engine.Core.SerializedType]
public sealed class NormalAttackBehaviorMissleData
{
    public int from;
    public int to;
    public Vector3 begin_offset;
    public Vector3 end_offset;
    public float y_angle;
    public float x_angle;
    public int dir2D_scale = -1;
    public float power = 1.5f;
    /// <summary>
    /// Separate from the start_time of the NormalAttackBehaviorData node that holds this record.
    /// </summary>
    public int start_time;
    public int fly_time;
    public int use_fly_speed;
    public int auto_rotation;
    public string effect = "";
    public string effect2 = "";
    public string hit_effect = "";
    public int hit_effect_dir;
    public int hit_effect_2d_scale;
    public float custom_scale;
}
