namespace GameEngine.SceneNS;

/// <summary>Stand-in for the world fog of war until its subsystem builds it: created on first use; its steps do nothing.</summary>
public sealed class FOWManager
{
    private static FOWManager? s_Instance;

    public static FOWManager instance => s_Instance ??= new FOWManager();

    public static bool ExistsInstance => s_Instance != null;

    public void Update(float dt)
    {
    }

    public static void InstanceDestroy() => s_Instance = null;
}
