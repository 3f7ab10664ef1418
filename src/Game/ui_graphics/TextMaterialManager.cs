namespace GameEngine.UI;

/// <summary>Stand-in for the text material cache until the UI graphics subsystem builds it.</summary>
public static class TextMaterialManager
{
    public static void Clear()
    {
    }
}
