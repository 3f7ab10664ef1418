namespace GameEngine.UI;

/// <summary>Stand-in for the render-to-texture model cameras until the UI graphics subsystem builds it.</summary>
public static class UITextureCameraMgr
{
    public static void Release()
    {
    }
}
