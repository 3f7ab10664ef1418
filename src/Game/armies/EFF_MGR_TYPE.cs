namespace GameEngine.CharaSLG;

/// <summary>The effect manager's bucket of an effect.</summary>
public enum EFF_MGR_TYPE
{
    Common = 0,
    UI = 1,
    Battle = 2,
    Custom = 3,
    MiniBattle = 4,
    MAX_EFF_MGR_TYPE = 5,
}
