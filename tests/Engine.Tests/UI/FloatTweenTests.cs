/*
 * Drives tweens by stepping frames and inspects the values passed to their callback. Each test
 * takes a fresh owner, tween and list from Make, then checks how the tween ends: by time, by
 * restart, or because its owner is inactive.
 */
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A float moved over time as a routine of its owner: scaled or unscaled time, restart, inactive owners.</summary>
public sealed class FloatTweenTests : UITestBase
{
    private sealed class Owner : Behaviour
    {
    }

    private static (Owner Owner, FloatTween Tween, List<float> Values) Make()
    {
        var o = new SceneObject("owner").AddComponent<Owner>();
        return (o, new FloatTween(o), new List<float>());
    }

    [Theory]
    [InlineData(true, 1f)]    // unscaled: runs while the game is paused
    [InlineData(false, 0f)]   // scaled: stands still while paused
    public void A_tween_reaches_its_target_after_its_duration_in_its_own_time(bool unscaled, float expected)
    {
        var (_, tween, values) = Make();
        // The time scale is global, so the finally block puts it back to 1; otherwise later tests
        // would run paused.
        Time.timeScale = 0f;
        try
        {
            tween.Start(0f, 1f, 0.15f, unscaled, values.Add);
            Assert.Equal(0f, values[0]);       // the first step is at once, at the start value
            engine.StepFrames(12);             // 0.2 s at 60 frames a second
            Assert.Equal(expected, values[^1]);
            Assert.Equal(!unscaled, tween.isRunning);
            // Pairs each value with its successor to show that the tween never steps backwards on
            // its way up.
            if (unscaled) Assert.True(values.Zip(values.Skip(1)).All(p => p.First <= p.Second));
        }
        finally
        {
            Time.timeScale = 1f;
        }
    }

    [Fact]
    public void Starting_again_stops_the_running_tween()
    {
        var (_, tween, values) = Make();
        tween.Start(0f, 1f, 1f, true, values.Add);
        engine.StepFrames(3);
        var other = new List<float>();
        tween.Start(0.5f, 0f, 0.1f, true, other.Add);
        // Counted after the restart, so any later growth could only come from the first tween
        // still running.
        var before = values.Count;

        engine.StepFrames(30);

        Assert.Equal(before, values.Count);
        Assert.Equal(0f, other[^1]);
        Assert.False(tween.isRunning);
    }

    [Fact]
    public void An_inactive_owner_or_no_duration_jumps_to_the_target_and_deactivation_stops_a_running_tween()
    {
        var (owner, tween, values) = Make();
        // Zero duration makes a single call with the target and skips the start value.
        tween.Start(0f, 1f, 0f, true, values.Add);
        Assert.Equal(new[] { 1f }, values);

        owner.sceneObject.SetActive(false);
        values.Clear();
        // An inactive owner cannot run a routine, so the target is delivered at once and no error
        // is logged.
        tween.Start(0f, 0.5f, 1f, true, values.Add);
        Assert.Equal(new[] { 0.5f }, values);
        Assert.Empty(Errors);

        owner.sceneObject.SetActive(true);
        values.Clear();
        tween.Start(0f, 1f, 1f, true, values.Add);
        engine.StepFrames(2);
        // Deactivating in mid-run differs from starting inactive: the tween stops where it is,
        // without a final jump to the target.
        owner.sceneObject.SetActive(false);
        var count = values.Count;
        engine.StepFrames(5);
        Assert.Equal(count, values.Count);
        Assert.False(tween.isRunning);
    }
}
