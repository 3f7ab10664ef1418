namespace GameEngine.SceneNS;

/// <summary>Stand-in for the island fog until its subsystem builds it: created on first use; its steps do nothing.</summary>
public sealed class PieceSceneFOGManager
{
    private static PieceSceneFOGManager? s_Instance;

    public static PieceSceneFOGManager instance => s_Instance ??= new PieceSceneFOGManager();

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
