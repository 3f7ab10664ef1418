/*
 * Holds the animation settings of one behaviour node; fields absent from the JSON keep the initial
 * values, such as 100 for ani_spd.
 */
using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>Behaviour: play an animation.</summary>
[Engine.Core.SerializedType]
public sealed class NormalAttackBehaviorAniData
{
    public string ani_name = "";
    public int ani_spd = 100;
    public int loop;
    public int target;
    public int ani_callbackType;
    public List<Multi_ani_spd> multi_spd_list = new();
}
