namespace GameEngine.UI;

/// <summary>Stand-in for the scene touch controller until the UI framework builds it: its per-frame step does nothing.</summary>
public sealed class TouchSceneHelper
{
    private static TouchSceneHelper? s_Instance;

    public static TouchSceneHelper instance => s_Instance ??= new TouchSceneHelper();

    public static bool ExistsInstance => s_Instance != null;

    public bool enabled { get; set; } = true;

    public void Update(float unscaledDelta)
    {
    }

    public static void Release() => s_Instance = null;
}
