/*
 * Holds the settings of a move node; both names start empty, and the numbers and offsets start at
 * their defaults.
 */
using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>Behaviour: a move.</summary>
[Engine.Core.SerializedType]
public sealed class NormalAttackBehaviorMoveData
{
    public string move_ani = "";
    public string move_eff = "";
    public Vector3 move_eff_offset;
    public int move_time;
    public int use_move_speed;
    public int target;
    public Vector3 move_offset;
}
