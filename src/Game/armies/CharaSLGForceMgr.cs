namespace GameEngine.CharaSLG;

/// <summary>Stand-in for the force manager until the armies subsystem builds it: its steps do nothing.</summary>
public sealed class CharaSLGForceMgr
{
    private static CharaSLGForceMgr? s_Instance;

    public static CharaSLGForceMgr Instance => s_Instance ??= new CharaSLGForceMgr();

    public static bool ExistsInstance => s_Instance != null;

    public void Init()
    {
    }

    public void Update(float dt)
    {
    }

    public void LateUpdate(float dt)
    {
    }

    public static void Release() => s_Instance = null;
}
