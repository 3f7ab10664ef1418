namespace Engine.Core;

/// <summary>
/// Frame time. Everything but <see cref="realtimeSinceStartup"/> is a snapshot taken at the start of the frame.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 0.3333f;

    private static IClock _clock = new StopwatchClock();
    private static double _origin;
    private static double _lastReal;
    private static float _timeScale = 1f;
    private static float _fixedDeltaTime = DefaultFixedDeltaTime;
    private static float _maximumDeltaTime = DefaultMaximumDeltaTime;

    /// <summary>Scaled seconds since start, at the start of this frame.</summary>
    public static float time { get; private set; }

    public static float deltaTime { get; private set; }

    public static float unscaledTime { get; private set; }

    public static float unscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the last scene switch.</summary>
    public static float timeSinceSceneLoad { get; private set; }

    public static int frameCount { get; private set; }

    public static float fixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "fixedDeltaTime must be positive");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>The largest unscaled delta a frame reports (a long stall doesn't produce a huge step).</summary>
    public static float maximumDeltaTime
    {
        get => _maximumDeltaTime;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "maximumDeltaTime must be positive");
            _maximumDeltaTime = value;
        }
    }

    /// <summary>Scale of game time; 0 freezes scaled time while unscaled time goes on.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
            {
                EngineLog.Error($"timeScale must be finite and ≥ 0 (got {value.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
                return;
            }
            _timeScale = value;
        }
    }

    /// <summary>Seconds since start, read from the clock on every access.</summary>
    public static double realtimeSinceStartup => _clock.now - _origin;

    /// <summary>The clock; replacing it keeps <see cref="realtimeSinceStartup"/> continuous.</summary>
    public static IClock clock
    {
        get => _clock;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var real = realtimeSinceStartup;
            var lastReal = _lastReal - _origin;
            _clock = value;
            _origin = value.now - real;
            _lastReal = _origin + lastReal;
        }
    }

    /// <summary>Reads the clock and takes this frame's snapshot.</summary>
    internal static void BeginFrame()
    {
        _clock.Tick();
        var now = _clock.now;
        var delta = Math.Clamp(now - _lastReal, 0, _maximumDeltaTime);
        _lastReal = now;
        unscaledDeltaTime = (float)delta;
        unscaledTime += unscaledDeltaTime;
        deltaTime = unscaledDeltaTime * _timeScale;
        time += deltaTime;
        timeSinceSceneLoad += deltaTime;
        frameCount++;
    }

    internal static void ResetSceneTime() => timeSinceSceneLoad = 0;

    /// <summary>Back to the state of a fresh process, on the given clock.</summary>
    internal static void Reset(IClock clock)
    {
        _clock = clock;
        _origin = clock.now;
        _lastReal = _origin;
        time = deltaTime = unscaledTime = unscaledDeltaTime = timeSinceSceneLoad = 0;
        frameCount = 0;
        _timeScale = 1f;
        _fixedDeltaTime = DefaultFixedDeltaTime;
        _maximumDeltaTime = DefaultMaximumDeltaTime;
    }
}
