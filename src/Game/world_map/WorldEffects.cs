namespace GameEngine.SceneNS;

/// <summary>The effect host the world map uses; until an effect manager registers itself, effects are tracked by name only.</summary>
public static class WorldEffects
{
    private sealed class Tracked : IWorldEffectHost
    {
        public object? AddSceneEffect(string name, float life_time, Engine.Mathematics.Vector3 pos, Engine.Mathematics.Quaternion rotation,
            Engine.Mathematics.Vector3 scale) => name;

        public void RemoveSceneEffect(object effect)
        {
        }
    }

    private static readonly IWorldEffectHost Default = new Tracked();

    public static IWorldEffectHost host { get; set; } = Default;

    public static void ResetHost() => host = Default;
}
