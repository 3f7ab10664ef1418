using Engine.Core;

namespace GameEngine.CharaSLG;

/// <summary>The pooled effect objects of one bundle path and when they were last used.</summary>
public sealed class RecycledEffectInfo
{
    public readonly Queue<SceneObject> objs = new();
    public float lastUpdateTime;
    public float updateCount;
    public int lastBattleCount;
    public int lastGCCount;

    internal void Touch(float now)
    {
        lastUpdateTime = now;
        updateCount += 1;
    }
}
