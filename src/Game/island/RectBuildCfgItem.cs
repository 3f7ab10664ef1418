namespace GameEngine.SceneNS;

/// <summary>Editing state of the building placement configurations.</summary>
public class RectBuildCfgItem
{
    private static RectBuildCfgItem? s_Instance;

    public static RectBuildCfgItem instance => s_Instance ??= new RectBuildCfgItem();

    public bool isPreviewIsland;

    public static void Release() => s_Instance = null;
}
