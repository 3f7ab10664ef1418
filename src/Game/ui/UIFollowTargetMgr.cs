namespace GameEngine.UI;

/// <summary>Stand-in for the UI follow-target manager until the UI framework builds it: its late step does nothing.</summary>
public sealed class UIFollowTargetMgr
{
    private static UIFollowTargetMgr? s_Instance;

    public static UIFollowTargetMgr instance => s_Instance ??= new UIFollowTargetMgr();

    public static bool ExistsInstance => s_Instance != null;

    public void LateUpdate()
    {
    }

    public static void Release() => s_Instance = null;
}
