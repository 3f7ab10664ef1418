using Engine.Core;

namespace GameEngine.ResNS;

/// <summary>
/// The real-time snapshot the resource manager reads (seconds since start-up). Until the game's frame clock
/// drives it, it follows the engine's real-time clock; tests install a manual source.
/// </summary>
internal static class ResClock
{
    public static Func<float> source = () => (float)Time.realtimeSinceStartup;

    public static float now => source();
}
