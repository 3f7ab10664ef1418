namespace GameEngine.UI;

/// <summary>Stand-in for the rich-text image rebuild queue until the UI graphics subsystem builds it.</summary>
public static class TextImageRebuildMgr
{
    public static void LateUpdate()
    {
    }
}
