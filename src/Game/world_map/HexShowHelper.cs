namespace GameEngine.SceneNS;

/// <summary>Stand-in for the hex overlay until its subsystem builds it: created on first use; its steps do nothing.</summary>
public sealed class HexShowHelper
{
    private static HexShowHelper? s_Instance;

    public static HexShowHelper instance => s_Instance ??= new HexShowHelper();

    public static bool ExistsInstance => s_Instance != null;

    public void Update()
    {
    }

    public static void InstanceDestroy() => s_Instance = null;
}
