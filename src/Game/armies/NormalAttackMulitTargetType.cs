namespace GameEngine.CharaSLG;

/// <summary>How several targets or hits are sequenced.</summary>
public enum NormalAttackMulitTargetType
{
    默认 = 0,
    多个目标并列 = 1,
    多个目标顺序 = 2,
    多次伤害并列 = 3,
    多次伤害顺序 = 4,
    指定第几次伤害 = 5,
}
