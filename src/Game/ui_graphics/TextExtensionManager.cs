using Engine.UI;

namespace GameEngine.UI;

/// <summary>Owns the one text extender: installed when the launcher is created, removed when it is destroyed.</summary>
public static class TextExtensionManager
{
    private static TextExtender? s_TextExtender;

    public static TextExtender? TextExtender => s_TextExtender;

    public static bool inited => s_TextExtender != null;

    public static void Init()
    {
        s_TextExtender = new TextExtender();
        Text.SetExtender(s_TextExtender);
    }

    public static void Release()
    {
        s_TextExtender?.Dispose();
        s_TextExtender = null;
        Text.SetExtender(null);
        TextImageRebuildMgr.Release();
    }
}
