namespace GameEngine.CharaSLG;

/// <summary>When a child behaviour fires relative to its parent.</summary>
public enum NormalAttackBehaviorCallBackTriggerType
{
    父行为完成后触发 = 0,
    父行为执行后触发 = 1,
}
