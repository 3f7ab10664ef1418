namespace GameEngine.SceneNS;

/// <summary>The hex territory overlay.</summary>
public sealed partial class HexShowHelper
{
    private static HexShowHelper? s_Instance;

    public static HexShowHelper instance => s_Instance ??= new HexShowHelper();

    public static bool ExistsInstance => s_Instance != null;

    public bool EDITOR_USE { get; set; }

    public void Update()
    {
    }

    public static void InstanceDestroy() => s_Instance = null;
}
