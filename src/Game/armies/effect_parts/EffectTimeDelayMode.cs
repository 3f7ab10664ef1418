/*
 * Selects what EffectTimeDelay does to its target after the delay.
 */
namespace GameEngine.CharaSLG;

public enum EffectTimeDelayMode
{
    None = 0,
    GameObjectOn = 1,
    GameObjectOff = 2,
    EmitterOn = 3,
    EmitterOff = 4,
    AnimationStart = 5,
    AnimationStop = 6,
}
