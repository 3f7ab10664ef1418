namespace GameEngine.SceneNS;

/// <summary>The engine's scaled time as the world map reads it (vein timers, highlight pulse); tests set their own source.</summary>
public static class WorldTime
{
    private static readonly Func<float> Engine = () => global::Engine.Core.Time.time;

    internal static Func<float> source { get; set; } = Engine;

    public static float now => source();

    internal static void Reset() => source = Engine;
}
