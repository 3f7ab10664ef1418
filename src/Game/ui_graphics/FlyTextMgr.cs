namespace GameEngine.UI;

/// <summary>Stand-in for floating combat text until the UI graphics subsystem builds it.</summary>
public static class FlyTextMgr
{
    public static void Release()
    {
    }
}
