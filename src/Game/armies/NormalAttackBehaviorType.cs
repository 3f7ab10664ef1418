/*
 * Numbers are explicit, so an unset value of 0 means 无表现, not the root at -1.
 */
namespace GameEngine.CharaSLG;

/// <summary>Kinds of behaviour-tree node.</summary>
public enum NormalAttackBehaviorType
{
    根节点 = -1,
    无表现 = 0,
    播放特效 = 1,
    轨迹特效 = 2,
    动作播放 = 3,
    击退 = 4,
    模型缩放 = 5,
    幻象攻击 = 6,
    普攻命中 = 7,
    移动 = 8,
    进入待机 = 9,
    音效 = 10,
    多目标节点 = 11,
}
