namespace GameEngine.SceneNS;

/// <summary>Stand-in for the sub-world manager until its subsystem builds it: created on first use; its steps do nothing.</summary>
public sealed class CKorvWorldSubMgr
{
    private static CKorvWorldSubMgr? s_Instance;

    public static CKorvWorldSubMgr instance => s_Instance ??= new CKorvWorldSubMgr();

    public static bool ExistsInstance => s_Instance != null;

    public static void InstanceDestroy() => s_Instance = null;
}
