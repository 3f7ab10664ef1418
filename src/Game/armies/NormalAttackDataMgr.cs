namespace GameEngine.CharaSLG;

/// <summary>Stand-in for the normal-attack data until the armies subsystem builds it: loading returns at once.</summary>
public static class NormalAttackDataMgr
{
    public static void LoadSetting()
    {
    }
}
