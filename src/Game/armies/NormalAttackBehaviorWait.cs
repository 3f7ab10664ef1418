using Engine.Mathematics;

namespace GameEngine.CharaSLG;

/// <summary>Behaviour: enter idle for a time.</summary>
[Engine.Core.SerializedType]
public sealed class NormalAttackBehaviorWait
{
    public int wait_time;
}
