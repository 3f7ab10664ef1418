namespace GameEngine.UI;

/// <summary>Stand-in for the UI clip player until the UI graphics subsystem builds it.</summary>
public static class UIAnimationHelper
{
    public static void ReleaseLuaFunctions()
    {
    }
}
