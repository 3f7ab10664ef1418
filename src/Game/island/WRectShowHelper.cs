namespace GameEngine.SceneNS;

/// <summary>Stand-in for the island rect overlays until its subsystem builds it: created on first use; its steps do nothing.</summary>
public sealed class WRectShowHelper
{
    private static WRectShowHelper? s_Instance;

    public static WRectShowHelper instance => s_Instance ??= new WRectShowHelper();

    public static bool ExistsInstance => s_Instance != null;

    public bool EDITOR_USE;

    public void Init()
    {
    }

    public void RefrashBound(Engine.Mathematics.Vector2Int lt, Engine.Mathematics.Vector2Int rb)
    {
    }

    public void Update()
    {
    }

    public static void InstanceDestroy() => s_Instance = null;
}
