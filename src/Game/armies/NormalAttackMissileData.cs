/*
 * Holds the flight settings a stage owns directly; fly_time 500 and fly_speed 40 remain when the
 * JSON leaves those fields out.
 */
using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>Missile timing of a normal-attack stage.</summary>
[Engine.Core.SerializedType]
public sealed class NormalAttackMissileData
{
    public int fly_time = 500;
    public int fly_speed = 40;
    public int fly_type;
    public int fly_min_angle;
    public int fly_max_angle;
    public int fly_start_time;
    public int shadow_model_id;
    public int shadow_start_time;
    public int shadow_key_frame;
}
