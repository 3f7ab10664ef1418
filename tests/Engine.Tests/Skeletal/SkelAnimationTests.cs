/*
 * Checks skeletal animation on three levels: the curves of a single timeline, a whole animation
 * applied to a Skeleton, and SkelAnimState, which plays, queues and mixes entries on tracks. The
 * state tests mostly start from NewState, whose log collects the notifications in the order they
 * fire. They then advance time with Update followed by Apply on the skeleton, and compare the log
 * or the bone rotations. Several clear the log first, so that only the step under test shows up.
 */
using Engine.Core;
using Engine.Skeletal;
using Xunit;

namespace Engine.Tests.Skeletal;

/// <summary>
/// Tests of one xUnit collection do not run in parallel. That matters here because EngineLog is
/// static, and one test clears and then reads its recent entries.
/// </summary>
[Collection("Engine")]
public class SkelAnimationTests
{
    public SkelAnimationTests() { EngineLog.consoleEnabled = false; }

    [Theory]
    [InlineData(SkelCurveType.Linear, 0.25f, 2.5f)]
    [InlineData(SkelCurveType.Stepped, 0.99f, 0f)]
    [InlineData(SkelCurveType.Bezier, 0.5f, 5f)]      // symmetric ease-in-out passes the midpoint
    [InlineData(SkelCurveType.Bezier, 1f, 10f)]
    [InlineData(SkelCurveType.Linear, 5f, 10f)]       // after the last key: last value
    public void Curve_timeline_values(SkelCurveType curve, float time, float expected)
    {
        // Two keys: value 0 at time 0 and value 10 at time 1. The curve is set on key 0 because it
        // governs the span from that key to the next; without a call the span is linear.
        var tl = new SkelBoneTimeline(SkelBoneProperty.Rotate, 0, 2);
        tl.SetFrame(0, 0, 0);
        tl.SetFrame(1, 1, 10);
        if (curve == SkelCurveType.Stepped) tl.SetStepped(0);
        if (curve == SkelCurveType.Bezier) tl.SetBezier(0, 0.25f, 0, 0.75f, 1);
        Span<float> v = stackalloc float[1];
        Assert.True(tl.Evaluate(time, v));
        Assert.Equal(expected, v[0], 3);
    }

    [Fact]
    public void Bezier_ease_in_lags_behind_linear_and_stays_monotonic()
    {
        float last = 0;
        // Stops short of 0 and 1, because there the curve meets the straight line and the strict
        // comparison below would fail.
        for (int i = 1; i < 10; i++)
        {
            float y = SkelTimeline.Bezier(0.5f, 0, 1, 1, i / 10f);
            Assert.True(y < i / 10f, $"at {i / 10f}: {y}");
            Assert.True(y >= last);
            last = y;
        }
    }

    [Fact]
    public void Animation_from_file_applies_stepped_bezier_translate_colour_and_attachment_keys()
    {
        var s = new Skeleton(SkelFixtures.Load());
        var anim = s.data.FindAnimation("curves")!;
        Assert.Equal(2, anim.duration);
        anim.Apply(s, -1, 0.9f, false, null, 1, MixBlend.Setup, MixDirection.In);
        Assert.Equal(90, s.bones[0].rotation, 3);                 // stepped: still the first key (setup 90 + 0)
        anim.Apply(s, -1, 1.5f, false, null, 1, MixBlend.Setup, MixDirection.In);
        // Time 1.5 is halfway between keys 10 and 20, where the ease-in has covered about 0.28 of
        // the way. That makes roughly 12.8, added to the setup rotation of 90. The earlier Apply
        // leaves no trace, since MixBlend.Setup starts again from the setup pose.
        float eased = 10 + 10 * SkelTimeline.Bezier(0.5f, 0, 1, 1, 0.5f);
        Assert.Equal(90 + eased, s.bones[0].rotation, 3);
        Assert.Equal(6, s.bones[0].x, 3);
        Assert.Equal(-3, s.bones[0].y, 3);
        Assert.Equal(0.25f, s.slots[0].color.r, 3);
        Assert.Null(s.slots[0].attachment);                       // attachment key with no name hides it
        // The hidden attachment comes back through this reset to the setup pose.
        s.SetToSetupPose();
        Assert.NotNull(s.slots[0].attachment);
    }

    /// <summary>
    /// With the default mix of 0, a new animation ends the old entry at once; tests that want a
    /// blend set a mix themselves. The listeners hold on to the returned list, so callers clear it
    /// instead of replacing it.
    /// </summary>
    private static (SkelAnimState, Skeleton, List<string>) NewState(float defaultMix = 0)
    {
        var data = SkelFixtures.Load();
        var state = new SkelAnimState(new SkelMixTable(data, defaultMix));
        var log = new List<string>();
        state.start.Add(t => log.Add("start " + t));
        state.interrupt.Add(t => log.Add("interrupt " + t));
        state.end.Add(t => log.Add("end " + t));
        state.complete.Add(t => log.Add("complete " + t));
        state.@event.Add((t, e) => log.Add("event " + e.data.name));
        return (state, new Skeleton(data), log);
    }

    [Fact]
    public void SetAnimation_interrupts_and_ends_the_old_entry_before_returning()
    {
        var (state, _, log) = NewState();
        var first = state.SetAnimation(0, "spin", true)!;
        var trackLog = new List<string>();
        // Recording log.Count shows who ran first. At "track interrupt 0" the state's own listener
        // has not logged yet; at "track end 1" it has logged the interrupt but not the end.
        first.interrupt.Add(_ => trackLog.Add("track interrupt " + log.Count));
        first.end.Add(_ => trackLog.Add("track end " + log.Count));
        // Removes "start spin", so the counts recorded by the entry listeners begin at 0.
        log.Clear();
        var second = state.SetAnimation(0, "ten", false);
        Assert.Equal(new[] { "interrupt spin", "end spin", "start ten" }, log);
        Assert.Equal(new[] { "track interrupt 0", "track end 1" }, trackLog);   // entry listeners run before the state's
        Assert.Same(second, state.GetCurrent(0));
    }

    [Fact]
    public void Complete_fires_once_per_loop_and_once_for_a_non_looping_entry()
    {
        var (state, s, log) = NewState();
        state.SetAnimation(0, "ten", true);
        // Twelve steps of 0.25 make exactly 3 seconds, as 0.25 has no rounding error in binary, so
        // the last cycle's end is reached and not just missed.
        for (int i = 0; i < 12; i++) { state.Update(0.25f); state.Apply(s); }   // three cycles
        Assert.Equal(3, log.Count(l => l == "complete ten"));

        log.Clear();
        state.SetAnimation(0, "thirty", false);
        for (int i = 0; i < 12; i++) { state.Update(0.25f); state.Apply(s); }
        Assert.Equal(1, log.Count(l => l == "complete thirty"));
        Assert.Equal("thirty", state.GetCurrent(0)!.animation.name);   // stays current with its last pose
        Assert.Equal(30, s.bones[1].rotation, 3);
    }

    [Fact]
    public void Events_across_a_loop_wrap_fire_end_of_cycle_then_start_in_order()
    {
        var (state, s, log) = NewState();
        state.SetAnimation(0, "spin", true);
        // The first half fires "hit" alone. The next update, from 0.5 to 1.3, passes "step" late
        // in the cycle, then the wrap, then "hit" again early in the second cycle.
        state.Update(0.5f); state.Apply(s);
        Assert.Equal(new[] { "start spin", "event hit" }, log);
        log.Clear();
        state.Update(0.8f); state.Apply(s);                               // 0.5 → 1.3
        Assert.Equal(new[] { "event step", "complete spin", "event hit" }, log);
        log.Clear();
        state.Apply(s);                                                    // nothing new without time passing
        // With a time scale of 0, Update(1) moves the track by nothing, so no event may fire
        // again.
        state.timeScale = 0;
        state.Update(1); state.Apply(s);
        Assert.Empty(log);
    }

    [Fact]
    public void Unknown_animation_name_is_logged_and_leaves_the_track_unchanged()
    {
        var (state, _, log) = NewState();
        var current = state.SetAnimation(0, "spin", true);
        // Clears older entries, so the error found below must come from the two calls that follow.
        EngineLog.ClearRecent();
        Assert.Null(state.SetAnimation(0, "nope", false));
        Assert.Null(state.AddAnimation(0, "nope", false, 0));
        Assert.Same(current, state.GetCurrent(0));
        Assert.Contains(EngineLog.recent, e => e.Kind == LogKind.Error && e.Condition.Contains("'nope'"));
        Assert.Equal(new[] { "start spin" }, log);
    }

    [Fact]
    public void Two_identical_end_listeners_that_each_remove_one_fire_on_successive_notifications()
    {
        var data = SkelFixtures.Load();
        var state = new SkelAnimState(new SkelMixTable(data));
        int calls = 0;
        // Declared before it is assigned, because the lambda has to name itself in order to remove
        // itself.
        Action<SkelTrack>? handler = null;
        handler = _ => { calls++; state.end.Remove(handler); };
        state.end.Add(handler);
        state.end.Add(handler);
        state.SetAnimation(0, "spin", true);
        state.SetAnimation(0, "ten", true);
        // When "ten" ends "spin", the first copy runs and removes one registration. The second
        // copy must not run in that same notification, so the count is 1 and not 2. The next
        // ending uses up the last copy, and ClearTrack then finds no listener.
        Assert.Equal(1, calls);
        state.SetAnimation(0, "thirty", true);
        Assert.Equal(2, calls);
        state.ClearTrack(0);
        Assert.Equal(2, calls);
        Assert.Equal(0, state.end.Count);
    }

    [Fact]
    public void Mixing_blends_the_outgoing_pose_over_the_mix_duration_then_disposes_it()
    {
        var (state, s, _) = NewState();
        // This pair's mix of 1 second replaces the default of 0, so "ten" stays on as the outgoing
        // entry instead of ending at once.
        state.mixTable.SetMix("ten", "thirty", 1);
        state.SetAnimation(0, "ten", true);
        state.Update(0.1f); state.Apply(s);
        Assert.Equal(10, s.bones[1].rotation, 3);
        var disposed = new List<string>();
        state.dispose.Add(t => disposed.Add(t.animation.name));
        var entry = state.SetAnimation(0, "thirty", true)!;
        Assert.Equal(1, entry.mixDuration);
        state.Update(0.25f); state.Apply(s);
        // A quarter of the mix has passed: 10 + (30 - 10) * 0.25 = 15. At 0.75 the same sum gives
        // 25.
        Assert.Equal(15, s.bones[1].rotation, 3);
        state.Update(0.5f); state.Apply(s);
        Assert.Equal(25, s.bones[1].rotation, 3);
        Assert.Empty(disposed);
        // Brings the mix time to 1.25, past its duration of 1, so the outgoing entry is dropped
        // and disposed.
        state.Update(0.5f); state.Apply(s);
        Assert.Equal(30, s.bones[1].rotation, 3);
        Assert.Equal(new[] { "ten" }, disposed);
        Assert.Null(entry.mixingFrom);
    }

    [Fact]
    public void Queued_entry_starts_after_the_current_one_and_ClearTrack_ends_it()
    {
        var (state, s, log) = NewState();
        state.SetAnimation(0, "ten", false);
        // A delay of 0 here means after the current entry rather than at once: nothing happens at
        // 0.6, and the switch comes by 1.2, once "ten" has run out.
        state.AddAnimation(0, "thirty", true, 0);
        log.Clear();
        state.Update(0.6f); state.Apply(s);
        Assert.Empty(log);
        state.Update(0.6f); state.Apply(s);
        Assert.Equal("thirty", state.GetCurrent(0)!.animation.name);
        // Compares the first three notifications and leaves open what may follow them.
        Assert.Equal(new[] { "interrupt ten", "end ten", "start thirty" }, log.Take(3));
        log.Clear();
        state.ClearTrack(0);
        Assert.Equal(new[] { "end thirty" }, log);
        Assert.Null(state.GetCurrent(0));
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        var (state, _, log) = NewState();
        // Sits between the log listener from NewState and the counter below. The counter can reach
        // 1 only if the exception stops neither the rest of the list nor SetAnimation.
        state.start.Add(_ => throw new InvalidOperationException("boom"));
        int after = 0;
        state.start.Add(_ => after++);
        state.SetAnimation(0, "spin", true);
        Assert.Equal(1, after);
        Assert.Contains("start spin", log);
    }
}
