namespace GameEngine.UI;

/// <summary>Stand-in for the rich-text extension until the UI graphics subsystem builds it: installs no hook.</summary>
public static class TextExtensionManager
{
    public static bool inited { get; private set; }

    public static void Init() => inited = true;

    public static void Release() => inited = false;
}
