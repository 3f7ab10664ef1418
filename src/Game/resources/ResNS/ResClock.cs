using GameEngine.Utils;

namespace GameEngine.ResNS;

/// <summary>
/// The real-time snapshot the resource manager reads (seconds since start-up): the frame's value of the
/// game's time helper, refreshed once a frame by the update dispatcher; tests install a manual source.
/// </summary>
internal static class ResClock
{
    private static readonly Func<float> GameClock = () => TimeHelper.curRealtime;

    public static Func<float> source = GameClock;

    public static float now => source();

    /// <summary>Back to the game's frame snapshot.</summary>
    public static void Reset() => source = GameClock;
}
