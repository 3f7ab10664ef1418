/*
 * Drives the static Time values with a hand-advanced clock, so elapsed intervals are exact and no
 * test waits. Advancing the clock moves realtimeSinceStartup at once, while the frame values
 * change only when the engine steps, so a frame is simulated by Advance followed by Step.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class TimeTests : EngineTestBase
{
    private readonly ManualClock _clock;

    /// <summary>
    /// The clock is created inside the base call, where no field can be assigned yet, so it is read
    /// back through Time.clock.
    /// </summary>
    public TimeTests() : base(new EngineOptions { Clock = new ManualClock() }) => _clock = (ManualClock)Time.clock;

    [Fact]
    public void Frame_time_follows_the_clock_clamps_long_frames_and_freezes_scaled_time_at_scale_zero()
    {
        _clock.Advance(0.1);
        engine.Step();
        Assert.Equal(0.1f, Time.deltaTime, 5);
        Assert.Equal(1, Time.frameCount);

        _clock.Advance(5);
        engine.Step();
        Assert.Equal(Time.maximumDeltaTime, Time.unscaledDeltaTime, 5);
        Assert.Equal(Time.maximumDeltaTime, Time.deltaTime, 5);

        Time.timeScale = 0;
        var t = Time.time;
        var unscaled = Time.unscaledTime;
        _clock.Advance(0.25);
        // 0.1 + 5 + 0.25: realtime counts the whole 5 seconds that the frame delta clamped.
        Assert.Equal(5.35, Time.realtimeSinceStartup, 5);
        engine.Step();
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(t, Time.time);
        Assert.Equal(0.25f, Time.unscaledDeltaTime, 5);
        Assert.Equal(unscaled + 0.25f, Time.unscaledTime, 5);
    }

    [Fact]
    public void The_frame_snapshot_stays_put_within_a_frame_while_realtime_is_live()
    {
        _clock.Advance(1);
        engine.Step();
        var snapshot = Time.time;
        _clock.Advance(2);
        Assert.Equal(snapshot, Time.time);
        Assert.Equal(3.0, Time.realtimeSinceStartup, 6);
    }

    [Fact]
    public void Replacing_the_clock_keeps_realtime_continuous()
    {
        _clock.Advance(2);
        // The new clock already reads 100 while realtime is 2, so an offset must absorb the jump
        // of 98.
        var other = new ManualClock(100);
        Time.clock = other;
        Assert.Equal(2.0, Time.realtimeSinceStartup, 6);
        other.Advance(0.5);
        engine.Step();
        Assert.Equal(2.5, Time.realtimeSinceStartup, 6);
        Assert.Equal(Time.maximumDeltaTime, Time.unscaledDeltaTime, 5);
    }

    [Fact]
    public void A_negative_or_infinite_time_scale_is_refused_with_an_error()
    {
        Time.timeScale = 2;
        Time.timeScale = -1;
        Time.timeScale = float.PositiveInfinity;
        Assert.Equal(2f, Time.timeScale);
        Assert.Equal(2, Errors.Count(e => e.Contains("timeScale")));
    }
}
