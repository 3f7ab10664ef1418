using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>An animation speed from a start time on.</summary>
[Engine.Core.SerializedType]
public sealed class Multi_ani_spd
{
    public int start_time;
    public int spd;
}
