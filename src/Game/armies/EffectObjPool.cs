namespace GameEngine.CharaSLG;

/// <summary>Stand-in for the effect object pool until the armies subsystem builds it: its sweep does nothing.</summary>
public sealed class EffectObjPool
{
    private static EffectObjPool? s_Instance;

    public static EffectObjPool Instance => s_Instance ??= new EffectObjPool();

    public static bool ExistsInstance => s_Instance != null;

    public void update()
    {
    }

    public static void Release() => s_Instance = null;
}
