using Engine.Core;

namespace GameEngine.CharaSLG;

/// <summary>Stand-in for the effect manager until the armies subsystem builds it: creates the persistent "EffectNode"; its step does nothing.</summary>
public sealed class EffectMgr
{
    public const string NODE_NAME = "EffectNode";

    private static EffectMgr? s_Instance;

    private EffectMgr()
    {
        node = new SceneObject(NODE_NAME);
        Scenes.MarkPersistent(node);
    }

    public static EffectMgr instance => s_Instance ??= new EffectMgr();

    public static bool ExistsInstance => s_Instance != null;

    public SceneObject node { get; }

    public void update(float dt)
    {
    }

    public static void Release()
    {
        var old = s_Instance;
        s_Instance = null;
        if (old != null && EngineObject.IsAlive(old.node)) EngineObject.Destroy(old.node);
    }
}
