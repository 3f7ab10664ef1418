namespace GameEngine.SceneNS;

/// <summary>Stand-in for the vein textures until its subsystem builds it: created on first use; its steps do nothing.</summary>
public sealed class LingMaiTextureHelper
{
    private static LingMaiTextureHelper? s_Instance;

    public static LingMaiTextureHelper instance => s_Instance ??= new LingMaiTextureHelper();

    public static bool ExistsInstance => s_Instance != null;

    public void Update()
    {
    }

    public static void InstanceDestroy() => s_Instance = null;
}
