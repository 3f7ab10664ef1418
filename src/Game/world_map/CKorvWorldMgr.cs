namespace GameEngine.SceneNS;

/// <summary>Stand-in for the world map manager until its subsystem builds it: created on first use; its steps do nothing.</summary>
public sealed class CKorvWorldMgr
{
    private static CKorvWorldMgr? s_Instance;

    public static CKorvWorldMgr instance => s_Instance ??= new CKorvWorldMgr();

    public static bool ExistsInstance => s_Instance != null;

    public void Update(float dt)
    {
    }

    public void LateUpdate()
    {
    }

    public static void InstanceDestroy() => s_Instance = null;
}
