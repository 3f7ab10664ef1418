namespace GameEngine.UI;

/// <summary>Stand-in for the atlas resource manager until the UI framework builds it.</summary>
public sealed class UIResLoadMgr
{
    private static UIResLoadMgr? s_Instance;

    public static UIResLoadMgr Instance => s_Instance ??= new UIResLoadMgr();

    public static bool ExistsInstance => s_Instance != null;

    public static void Release() => s_Instance = null;
}
