namespace GameEngine.SceneNS;

/// <summary>Editing state of the terrain areas.</summary>
public class RectBuildTerrainItem
{
    private static RectBuildTerrainItem? s_Instance;

    public static RectBuildTerrainItem instance => s_Instance ??= new RectBuildTerrainItem();

    public bool isPreviewIsland;

    public static void Release() => s_Instance = null;
}
