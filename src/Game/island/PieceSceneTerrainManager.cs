namespace GameEngine.SceneNS;

/// <summary>Stand-in for the island terrain mask until its subsystem builds it: created on first use; its steps do nothing.</summary>
public sealed class PieceSceneTerrainManager
{
    private static PieceSceneTerrainManager? s_Instance;

    public static PieceSceneTerrainManager instance => s_Instance ??= new PieceSceneTerrainManager();

    public static bool ExistsInstance => s_Instance != null;

    public Engine.Rendering.Texture2D? mask_tex1;

    public void InitMap()
    {
    }

    public void Update(float dt)
    {
    }

    public static void InstanceDestroy() => s_Instance = null;
}
