/*
 * Checks the timed moves that BezierMgr drives along curves and, separately, the geometry of the
 * curve classes. A Start call registers a move and returns its id, Update advances the moves by
 * the given seconds and writes positions to their transforms, and CheckOneBezireState reports 2
 * for a running move, 1 for a finished one still held and 0 for an unknown id. The manager's table
 * is static, so it is emptied before and after each test; otherwise moves and ids would leak into
 * the next one.
 */
using Engine.Core;
using Engine.Mathematics;
using GameEngine.Line;
using GameEngine.Utils;

namespace Game.Tests.Base;

[Collection("Engine")]
public sealed class BezierMgrTests : BaseFixture
{
    /// <summary>
    /// Removing everything also restarts the ids, which the first test relies on when it expects id
    /// 1.
    /// </summary>
    public BezierMgrTests() => BezierMgr.RemoveAllBezier();

    public override void Dispose()
    {
        BezierMgr.RemoveAllBezier();
        base.Dispose();
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // The tolerance bounds the distance between the two points, not the difference of each
        // component.
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");
    }

    private static Transform NewObject(string name = "mover") => new SceneObject(name).transform;

    [Fact]
    public void Quadratic_move_lands_calls_back_once_and_is_dropped_a_step_later()
    {
        var o = NewObject();
        var calls = 0;
        var id = BezierMgr.StartBezierLever2(o, Vector3.zero, new Vector3(1, 2, 0), new Vector3(2, 0, 0), 1, () => calls++, 1, true);
        Assert.Equal(1, id);
        BezierMgr.Update(0.25f);
        BezierMgr.Update(0.25f);
        // Two quarter steps give t = 0.5, where the curve is 0.25·p0 + 0.5·p1 + 0.25·p2 = (0.5 +
        // 0.5, 1, 0).
        Near(new Vector3(1, 1, 0), o.position);
        BezierMgr.Update(0.5f);
        Near(new Vector3(2, 0, 0), o.position);
        // Reaching exactly the duration puts the object on the end point but leaves the move
        // running. The next step runs the callback, and the one after that drops the entry.
        Assert.Equal(2, BezierMgr.CheckOneBezireState(id));
        BezierMgr.Update(0.01f);
        Near(new Vector3(2, 0, 0), o.position);
        Assert.Equal(1, calls);
        Assert.Equal(1, BezierMgr.CheckOneBezireState(id));
        BezierMgr.Update(0.01f);
        Assert.Equal(0, BezierMgr.CheckOneBezireState(id));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Easing_exponent_bends_time()
    {
        var o = NewObject();
        BezierMgr.StartBezierLever2(o, Vector3.zero, new Vector3(1, 2, 0), new Vector3(2, 0, 0), 1, null, 2, false);
        BezierMgr.Update(0.5f);
        // The exponent of 2 turns half the duration into curve time 0.5² = 0.25.
        Near(new BezierLevel2(Vector3.zero, new Vector3(1, 2, 0), new Vector3(2, 0, 0), false).GetPointAtTime(0.25f), o.position);
    }

    [Fact]
    public void Gone_object_calls_back_guarded_and_the_other_moves_advance()
    {
        var gone = NewObject("gone");
        var other = NewObject("other");
        var goneId = BezierMgr.StartBezierLever2(gone, Vector3.zero, Vector3.one, new Vector3(2, 0, 0), 1, () => throw new InvalidOperationException("lost"), 1, false);
        BezierMgr.StartBezierLever2(other, Vector3.zero, new Vector3(1, 2, 0), new Vector3(2, 0, 0), 1, null, 1, true);
        EngineObject.DestroyNow(gone.sceneObject);
        // The destroyed object ends its move early in this step, and the callback still runs. Its
        // exception is caught and logged with the prefix "abc ", so the second move advances in
        // the same step.
        BezierMgr.Update(0.5f);
        Assert.Contains(Engine.Log, e => e.Kind == LogKind.Error && e.Condition == "abc lost");
        Near(new Vector3(1, 1, 0), other.position);
        Assert.Equal(1, BezierMgr.CheckOneBezireState(goneId));
        BezierMgr.Update(0.1f);
        Assert.Equal(0, BezierMgr.CheckOneBezireState(goneId));
    }

    [Fact]
    public void A_throwing_end_callback_runs_once_and_the_moves_after_it_still_advance()
    {
        var first = NewObject("first");
        var second = NewObject("second");
        var calls = 0;
        BezierMgr.StartBezierLever2(first, Vector3.zero, Vector3.one, new Vector3(2, 0, 0), 0.1f, () =>
        {
            calls++;
            throw new InvalidOperationException("end failed");
        }, 1, false);
        BezierMgr.StartBezierLever2(second, Vector3.zero, new Vector3(1, 2, 0), new Vector3(2, 0, 0), 1, null, 1, true);
        // 0.5 seconds is past the first move's 0.1, so its callback throws here, before the second
        // move has had its turn.
        BezierMgr.Update(0.5f);
        Near(new Vector3(1, 1, 0), second.position);
        BezierMgr.Update(0.1f);
        BezierMgr.Update(0.1f);
        // Two further steps must not repeat the callback: the throw may not keep the first move
        // from being finished and dropped.
        Assert.Equal(1, calls);
        Assert.Equal(1, BezierMgr.Count);
    }

    [Fact]
    public void Callbacks_that_start_or_remove_moves_change_the_table_safely()
    {
        var a = NewObject("a");
        var b = NewObject("b");
        var c = NewObject("c");
        var started = 0;
        var bCalls = 0;
        int bId = 0;
        // The callback changes the table while Update is going through it, adding a move for c and
        // removing the one for b.
        BezierMgr.StartBezierLever2(a, Vector3.zero, Vector3.one, new Vector3(2, 0, 0), 0.1f, () =>
        {
            started = BezierMgr.StartBezierLever2(c, Vector3.zero, Vector3.one, new Vector3(4, 0, 0), 1, null, 1, false);
            BezierMgr.RemoveOneBezire(bId);
        }, 1, false);
        // The lambda above captured the variable bId, not its value, so it sees the id assigned
        // here by the time it runs.
        bId = BezierMgr.StartBezierLever2(b, Vector3.zero, Vector3.one, new Vector3(2, 0, 0), 1, () => bCalls++, 1, false);
        BezierMgr.Update(0.5f);
        Assert.Equal(0, BezierMgr.CheckOneBezireState(bId));
        // The move for b was removed before its turn, so its position is untouched. The move for c
        // is registered but waits for the next Update to advance.
        Assert.Equal(Vector3.zero, b.position);
        Assert.Equal(Vector3.zero, c.position);
        Assert.Equal(2, BezierMgr.CheckOneBezireState(started));
        BezierMgr.Update(0.5f);
        Assert.NotEqual(Vector3.zero, c.position);
        Assert.Equal(0, bCalls);
    }

    [Fact]
    public void Zero_duration_with_zero_elapsed_time_sits_on_the_curve_end()
    {
        var o = NewObject();
        BezierMgr.StartBezierLever2(o, Vector3.zero, Vector3.one, new Vector3(2, 0, 0), 0, null, 1, false);
        // Zero elapsed over zero duration would make the curve time NaN; the object has to land on
        // the end point instead.
        BezierMgr.Update(0);
        Assert.False(float.IsNaN(o.position.x));
        Near(new Vector3(2, 0, 0), o.position);
    }

    [Fact]
    public void Remove_states_and_ids_restarting()
    {
        var o = NewObject();
        var called = false;
        var id = BezierMgr.StartBezierLever2(o, Vector3.zero, Vector3.one, Vector3.one, 1, () => called = true, 1, false);
        // Removal returns 2 for a move that was still running and 0 once the id is gone. It does
        // not run the callback, which the later Update confirms.
        Assert.Equal(2, BezierMgr.RemoveOneBezire(id));
        Assert.Equal(0, BezierMgr.RemoveOneBezire(id));
        BezierMgr.Update(2);
        Assert.False(called);
        BezierMgr.StartBezierLever2(o, Vector3.zero, Vector3.one, Vector3.one, 1, null, 1, false);
        BezierMgr.RemoveAllBezier();
        Assert.Equal(1, BezierMgr.StartBezierLever2(o, Vector3.zero, Vector3.one, Vector3.one, 1, null, 1, false));
    }

    [Fact]
    public void Following_a_target_updates_the_landing_point_every_step()
    {
        var o = NewObject();
        var target = NewObject("target");
        target.position = new Vector3(10, 0, 0);
        BezierMgr.StartBezierMoveC(o, Vector3.zero, new Vector3(0, 1, 0), 1, null, target, 0, 0, 50, 50, 0, 0, 1, false, false);
        BezierMgr.Update(0.5f);
        target.position = new Vector3(20, 0, 0);
        BezierMgr.Update(0.6f);
        // The landing point is the target's current position plus the offset (0, 1, 0). The target
        // moved to x = 20 in mid-flight, so ending at x = 10 would mean its position was read only
        // at the start.
        Near(new Vector3(20, 1, 0), o.position);
    }

    [Fact]
    public void Facing_turns_towards_the_travel_only_after_moving_far_enough()
    {
        var o = NewObject();
        BezierMgr.StartBezierLever2(o, Vector3.zero, new Vector3(0, 0, 5), new Vector3(0, 0, 10), 10, null, 1, false);
        // Lever2 never rotates; a battle move does.
        BezierMgr.RemoveAllBezier();
        BezierMgr.StartBezierMoveBattle(o, Vector3.zero, new Vector3(10, 0, 0), 10, null, 0, 0, 0, 1, true);
        BezierMgr.Update(1f);
        Near(new Vector3(1, 0, 0), o.forward, 1e-3f);
        var before = o.forward;
        // A thousandth of a second in a ten-second move covers too little distance to set a new
        // facing, so the old one must stay.
        BezierMgr.Update(0.001f);
        Assert.Equal(before, o.forward);
    }

    [Fact]
    public void Battle_arc_pitches_before_it_turns()
    {
        var curve = Bezier.CreateBezierForBattle(Vector3.zero, new Vector3(0, 0, 5), 1, 30, 90);
        // Forward pitched up by 30 degrees is (0, 0.5, 0.866), and the 90 degree turn then carries
        // z over to x. Turning first would give (1, 0, 0), which a pitch about the x axis leaves
        // alone.
        Near(new Vector3(0.866f, 0.5f, 0), curve.p1, 1e-3f);
    }

    [Fact]
    public void Random_arc_with_no_distance_only_rises()
    {
        // A fixed seed keeps the random arc the same from run to run.
        RandomSource.Shared = new RandomSource(3);
        var curve = Bezier.CreateBezier(Vector3.one, Vector3.one, false, 0.5f, 0.5f, 30, 30);
        // With start and end equal there is no horizontal part, only a height of 2·tan 30° ≈
        // 1.155. The start (1, 1, 1) is not included in p1.
        Near(new Vector3(0, 2 * MathF.Tan(30 * MathF.PI / 180), 0), curve.p1, 1e-4f);
        var flat = Bezier.CreateBezier(Vector3.one, Vector3.one, true, 0.5f, 0.5f, 30, 30);
        Near(Vector3.one, flat.GetPointAtTime(0.5f));
    }

    [Fact]
    public void Coefficients_follow_control_points_beyond_the_threshold()
    {
        var curve = new BezierClassic(Vector3.zero, Vector3.zero, new Vector3(4, 0, 0), new Vector3(4, 0, 0));
        Near(new Vector3(4, 0, 0), curve.GetPointAtTime(1));
        // Setting a control point must refresh the cached coefficients before the next sample, or
        // the curve would still end at x = 4.
        curve.p3 = new Vector3(8, 0, 0);
        Near(new Vector3(8, 0, 0), curve.GetPointAtTime(1));
        curve.p3 = new Vector3(8.000001f, 0, 0);
        Assert.Equal(8f, curve.GetPointAtTime(1).x, 4);
        var quintic = new BezierLevel5(Vector3.zero, Vector3.one, Vector3.one, Vector3.one, Vector3.one, new Vector3(5, 5, 5), true);
        // The last control point has z = 5, but with the flag set to true the curve ends at z = 0.
        Near(new Vector3(5, 5, 0), quintic.GetPointAtTime(1));
    }

    [Fact]
    public void Sampled_segments_stop_short_of_the_end()
    {
        var curve = new BezierCurve([Vector3.zero, Vector3.zero, new Vector3(4, 0, 0), new Vector3(4, 0, 0)]);
        // Samples lie at i/4, so the last is at 0.75 and the end point is not in the array;
        // points[2], at 0.5, has x = 2.
        var points = curve.GetSegments(4);
        Assert.Equal(4, points.Length);
        Assert.Equal(0, points[0].x, 4);
        Assert.Equal(2, points[2].x, 4);
        Assert.True(points[3].x < 4);
        Assert.Empty(curve.GetSegments(0));
        // A parameter above 1 is held at the end of the curve.
        Assert.Equal(new Vector3(4, 0, 0), curve.GetSegment(5));
    }
}
