/*
 * Holds the settings of an effect node; a record that sets nothing has empty effect names and a
 * show_time of 8000.
 */
using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>Behaviour: play an effect.</summary>
[Engine.Core.SerializedType]
public sealed class NormalAttackBehaviorSfxData
{
    public string effect = "";
    public string effect2 = "";
    public int target;
    public int dir;
    public int dir2D_scale;
    public Vector3 offset;
    public int show_time = 8000;
    public float custom_scale;
}
