namespace GameEngine.SceneNS;

/// <summary>The diamond tile table.</summary>
public class IslandDiamondDataMgr
{
    private static IslandDiamondDataMgr? s_Instance;

    public static IslandDiamondDataMgr instance => s_Instance ??= new IslandDiamondDataMgr();

    public bool loadcomplete;

    public void LoadFullData(Action? cb, bool flag) => cb?.Invoke();

    public static void Release() => s_Instance = null;
}
