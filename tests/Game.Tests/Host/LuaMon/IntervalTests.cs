using Engine.Core;
using global::LuaMon;

namespace Game.Tests.Host.LuaMon;

/// <summary>Timed calls on scaled time, driven by a manual clock.</summary>
public sealed class IntervalTests : LuaMonTestBase
{
    private readonly ManualClock _clock = new();

    public IntervalTests() => Time.clock = _clock;

    /// <summary>Steps frames of 0.25 s until <paramref name="seconds"/> of scaled time have passed.</summary>
    private void Advance(double seconds)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += 0.25)
        {
            _clock.Advance(0.25);
            engine.Step();
        }
    }

    [Fact]
    public void A_timeout_calls_once_after_its_seconds_on_the_helper_object()
    {
        var calls = 0;
        var id = Interval.SetTimeout(() => calls++, 3f);

        Assert.NotEqual(0, id);
        Assert.NotNull(SceneObject.Find(Interval.HELPER_GO_NAME));
        Advance(2.75);
        Assert.Equal(0, calls);
        Advance(0.5);
        Assert.Equal(1, calls);
        Advance(10);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void An_interval_repeats_until_cleared()
    {
        var calls = 0;
        var id = Interval.SetInterval(1000, () => calls++);
        Advance(3.1);
        Assert.Equal(3, calls);

        Interval.ClearInterval(id);
        Advance(5);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void A_cleared_timeout_never_calls()
    {
        var calls = 0;
        var id = Interval.SetTimeout(() => calls++, 1f);
        Interval.ClearTimeout(id);
        Advance(3);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Scaled_time_at_zero_holds_the_wait()
    {
        var calls = 0;
        Interval.SetTimeout(() => calls++, 1f);
        Time.timeScale = 0;
        try
        {
            Advance(5);
            Assert.Equal(0, calls);
        }
        finally
        {
            Time.timeScale = 1;
        }
        Advance(1.25);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_first_use_off_the_main_thread_creates_no_host()
    {
        var id = -1;
        var worker = new Thread(() => id = Interval.SetTimeout(() => { }, 1f));
        worker.Start();
        worker.Join();
        Assert.Equal(0, id);
        Assert.Null(SceneObject.Find(Interval.HELPER_GO_NAME));
    }
}
