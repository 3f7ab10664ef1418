namespace GameEngine.Utils;

/// <summary>
/// The time values of the current frame, refreshed once at the start of the dispatcher's frame. Every game
/// system reads time from here, so a reader pays a field read. All values are 0 until the first refresh and
/// keep the last frame's values while no dispatcher runs.
/// </summary>
public static class TimeHelper
{
    private static float _curTime;
    private static float _curRealtime;
    private static float _curDeltaTime;
    private static float _curUnscaledDeltaTime;
    private static float _timeSinceLevelLoad;

    /// <summary>Scaled time since start, seconds.</summary>
    public static float curTime => _curTime;

    /// <summary>Real time since start-up, seconds.</summary>
    public static float curRealtime => _curRealtime;

    /// <summary>Scaled duration of the last frame.</summary>
    public static float curDeltaTime => _curDeltaTime;

    /// <summary>Unscaled duration of the last frame.</summary>
    public static float curUnscaledDeltaTime => _curUnscaledDeltaTime;

    /// <summary>Scaled time since the last scene load.</summary>
    public static float timeSinceLevelLoad => _timeSinceLevelLoad;

    /// <summary>Reads the engine's clock values, in a fixed order, into the snapshot.</summary>
    public static void Update()
    {
        _curTime = Engine.Core.Time.time;
        _curRealtime = (float)Engine.Core.Time.realtimeSinceStartup;
        _curDeltaTime = Engine.Core.Time.deltaTime;
        _curUnscaledDeltaTime = Engine.Core.Time.unscaledDeltaTime;
        _timeSinceLevelLoad = Engine.Core.Time.timeSinceSceneLoad;
    }

    /// <summary>Sets the snapshot directly (tests of timed game logic).</summary>
    internal static void Set(float curTime, float curRealtime, float curDeltaTime, float timeSinceLevelLoad)
    {
        _curTime = curTime;
        _curRealtime = curRealtime;
        _curDeltaTime = _curUnscaledDeltaTime = curDeltaTime;
        _timeSinceLevelLoad = timeSinceLevelLoad;
    }

    /// <summary>Back to the start-of-process values (tests and engine reset).</summary>
    internal static void Reset()
    {
        _curTime = _curRealtime = _curDeltaTime = _curUnscaledDeltaTime = _timeSinceLevelLoad = 0;
    }
}
