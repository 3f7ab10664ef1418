namespace GameEngine.CharaSLG;

/// <summary>The folder of an effect's bundle.</summary>
public enum EffectResType
{
    Common = 0,
    Main = 1,
    Skill = 2,
    UI = 3,
    Scene = 4,
}
