/*
 * Checks when routines start, wait, resume, fail and stop. Each test starts enumerators on _host,
 * advances time through Frame, and compares the static Trace, where Steps logs one entry at the
 * start and one after each yield together with the frame number. StartRoutine runs a routine up to
 * its first real wait before it returns, so the first entries appear without any Frame. Time comes
 * from a ManualClock, so nothing depends on real time.
 */
using System.Collections;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class RoutineTests : EngineTestBase
{
    private readonly ManualClock _clock;
    private readonly Host _host;

    public RoutineTests() : base(new EngineOptions { Clock = new ManualClock() })
    {
        // The clock is created inside the base call, where no field can be set yet, so it is
        // fetched back from Time.
        _clock = (ManualClock)Time.clock;
        _host = new SceneObject("host").AddComponent<Host>();
    }

    /// <summary>Advances the clock by one 1/60 s frame and steps.</summary>
    private void Frame(int n = 1, double dt = 1 / 60.0)
    {
        for (var i = 0; i < n; i++)
        {
            // The clock has to move before Step, so that the frame sees the new time.
            _clock.Advance(dt);
            engine.Step();
        }
    }

    /// <summary>
    /// Logs name:0 at once, then name:1, name:2 and so on after each yield is resumed. With no
    /// yields it ends in its first step.
    /// </summary>
    private static IEnumerator Steps(string name, params object?[] yields)
    {
        Trace.Add($"{name}:0");
        for (var i = 0; i < yields.Length; i++)
        {
            yield return yields[i];
            Trace.Add($"{name}:{i + 1}@{Time.frameCount}");
        }
    }

    [Fact]
    public void The_first_step_runs_inside_StartRoutine_and_a_routine_that_ends_there_is_already_done()
    {
        // The explicit array is needed: a bare null would become the params array itself, and
        // reading its Length would throw.
        var r = _host.StartRoutine(Steps("a", new object?[] { null }))!;
        Assert.Equal(["a:0"], Trace);
        Assert.False(r.isDone);

        var done = _host.StartRoutine(Steps("b"))!;
        Assert.True(done.isDone);
        Assert.False(done.failed);
    }

    [Fact]
    public void Frames_waits_resume_that_many_frames_later_in_pass_one()
    {
        Frame();
        // Started in frame 1, the null resumes in frame 2, Frames(3) in frame 5 and Frames(1) in
        // frame 6.
        _host.StartRoutine(Steps("r", null, Wait.Frames(3), Wait.Frames(1)));
        Frame(5);
        Assert.Equal(["r:0", "r:1@2", "r:2@5", "r:3@6"], Trace);
    }

    [Fact]
    public void A_finished_operation_or_routine_lets_the_chain_go_on_in_the_same_frame()
    {
        Frame();
        var op = new AsyncOp();
        op.Complete();
        var ended = _host.StartRoutine(Steps("child"))!;
        // The two finished waits are passed inside StartRoutine, so both entries carry frame 1.
        // The new AsyncOp is never completed and holds the routine there.
        _host.StartRoutine(Steps("r", op, ended, new AsyncOp(), null));
        Assert.Equal(["child:0", "r:0", "r:1@1", "r:2@1"], Trace);
    }

    private static IEnumerator Forever(AsyncOp done)
    {
        while (true)
        {
            Trace.Add($"step@{Time.frameCount}");
            yield return done;
        }
    }

    [Fact]
    public void A_loop_over_a_finished_operation_gives_each_frame_back()
    {
        var done = new AsyncOp();
        done.Complete();
        _host.StartRoutine(Forever(done));
        Frame(2);
        // StartRoutine and the two frames each run the loop until the limit cuts it off, which
        // makes three bursts. Without that limit the loop would never return control.
        Assert.Equal(3 * RoutineScheduler.MaxImmediateSteps, Trace.Count);
    }

    public static TheoryData<string, bool> TimeWaits => new()
    {
        { "Seconds", false },
        { "RealSeconds", true },
    };

    [Theory]
    [MemberData(nameof(TimeWaits))]
    public void At_time_scale_zero_Seconds_stays_frozen_while_RealSeconds_resumes(string kind, bool resumes)
    {
        Frame();
        Time.timeScale = 0;
        var wait = kind == "Seconds" ? Wait.Seconds(3) : Wait.RealSeconds(3);
        var r = _host.StartRoutine(Steps("w", wait))!;
        // The two steps add up to 3.1 seconds, just past the 3 second wait. Scaled time does not
        // move at scale 0, so only RealSeconds can finish.
        _clock.Advance(1.5);
        engine.Step();
        _clock.Advance(1.6);
        engine.Step();
        Frame(3);
        Assert.Equal(resumes, r.isDone);
    }

    [Fact]
    public void Seconds_resumes_at_the_first_frame_whose_time_reaches_the_deadline()
    {
        Frame();
        var start = Time.time;
        _host.StartRoutine(Steps("s", Wait.Seconds(0.1f)));
        var resumedAt = -1f;
        for (var i = 0; i < 20 && resumedAt < 0; i++)
        {
            Frame();
            // The second entry is the one after the wait, so its frame gives the resume time.
            if (Trace.Count == 2) resumedAt = Time.time;
        }
        Assert.True(resumedAt >= start + 0.1f);
        // The resume may be late by at most one frame; 1e-4 allows for float rounding.
        Assert.True(resumedAt < start + 0.1f + 1 / 60f + 1e-4f);
    }

    [Fact]
    public void EndOfFrame_resumes_after_LateUpdate_and_before_the_destroy_flush()
    {
        var observer = new SceneObject("observer");
        observer.AddComponent<Recorder>();
        Frame();
        var victim = new SceneObject("victim");
        victim.AddComponent<Recorder>();
        var hook = new SceneObject("hook").AddComponent<UpdateHook>();
        hook.onUpdate = h =>
        {
            // Destroy only marks victim here; its OnDestroy comes at the end of the frame, which
            // makes the flush visible in the trace.
            EngineObject.Destroy(victim);
            _host.StartRoutine(Steps("eof", Wait.EndOfFrame, Wait.EndOfFrame));
            // Clears the hook so that the second frame does not start another routine.
            h.onUpdate = null;
        };
        Trace.Clear();
        Frame();
        Frame();
        var order = Trace.Where(t => t.StartsWith("eof") || t.StartsWith("observer.LateUpdate") || t.StartsWith("victim.OnDestroy")).ToList();
        // The second EndOfFrame is yielded during the end of frame 2, yet it must wait for the end
        // of frame 3 rather than resume in the same pass.
        Assert.Equal(["eof:0", "observer.LateUpdate", "eof:1@2", "victim.OnDestroy", "observer.LateUpdate", "eof:2@3"], order);
    }

    [Fact]
    public void A_nested_routine_runs_at_once_and_its_parent_continues_right_after_the_child_ends()
    {
        IEnumerator Child()
        {
            Trace.Add("child:0");
            yield return null;
            Trace.Add($"child:1@{Time.frameCount}");
        }

        IEnumerator Parent()
        {
            Trace.Add("parent:0");
            yield return Child();
            Trace.Add($"parent:1@{Time.frameCount}");
            // This child has no yields and ends at once, so the parent reaches parent:2 in the
            // same frame.
            yield return Steps("sync");
            Trace.Add($"parent:2@{Time.frameCount}");
        }

        Frame();
        var r = _host.StartRoutine(Parent())!;
        Assert.Equal(["parent:0", "child:0"], Trace);
        Frame();
        Assert.Equal(["parent:0", "child:0", "child:1@2", "parent:1@2", "sync:0", "parent:2@2"], Trace);
        Assert.True(r.isDone);
    }

    [Fact]
    public void A_throwing_child_is_logged_ends_failed_and_its_parent_goes_on()
    {
        Routine? childHandle = null;
        IEnumerator Child()
        {
            yield return null;
            throw new FormatException("bad child");
        }

        IEnumerator Parent()
        {
            // This enumerator is separate from the one started below. Both throw, which is why two
            // exceptions are expected in the log.
            var child = Child();
            yield return child;
            Trace.Add("parent after child");
        }

        IEnumerator Waiter()
        {
            yield return childHandle;
            Trace.Add("waiter after child");
        }

        _host.StartRoutine(Parent());
        childHandle = _host.StartRoutine(Child());
        // Waiter reads childHandle in its first step, which runs inside this call, so the handle
        // must be assigned before it.
        _host.StartRoutine(Waiter());
        Frame(3);
        Assert.Equal(["parent after child", "waiter after child"], Trace);
        Assert.True(childHandle!.isDone && childHandle.failed);
        Assert.Equal(2, Logged(LogKind.Exception).Count(e => e.Condition.StartsWith("System.FormatException: bad child")));
    }

    [Fact]
    public void Stopping_a_parent_stops_the_nested_child_it_waits_on()
    {
        var childRan = 0;
        IEnumerator Child()
        {
            while (true)
            {
                childRan++;
                yield return null;
            }
        }

        IEnumerator Parent()
        {
            yield return Child();
        }

        var parent = Parent();
        var handle = _host.StartRoutine(parent)!;
        Frame(2);
        // One run comes from StartRoutine and two from the frames. The count must stay at 3 once
        // the parent is stopped.
        Assert.Equal(3, childRan);
        // Stops by the enumerator instead of the handle; the handle must still report done.
        _host.StopRoutine(parent);
        Frame(3);
        Assert.Equal(3, childRan);
        Assert.True(handle.isDone);
    }

    [Fact]
    public void Until_While_operations_and_custom_waits_resume_when_their_condition_flips()
    {
        var flag = false;
        var op = new AsyncOp<int>();
        var custom = new Gate();
        var until = _host.StartRoutine(Steps("until", Wait.Until(() => flag)))!;
        var whileR = _host.StartRoutine(Steps("while", Wait.While(() => !flag)))!;
        var opR = _host.StartRoutine(Steps("op", op))!;
        var customR = _host.StartRoutine(Steps("custom", custom))!;
        Frame(3);
        Assert.False(until.isDone || whileR.isDone || opR.isDone || customR.isDone);

        // The same flag ends both waits: Until sees true, and the negated condition of While turns
        // false.
        flag = true;
        op.Complete(42);
        custom.open = true;
        Frame();
        Assert.True(until.isDone && whileR.isDone && opR.isDone && customR.isDone);
        Assert.Equal(42, op.result);
    }

    /// <summary>
    /// A wait defined by the test: the routine stays suspended for as long as keepWaiting is true.
    /// </summary>
    private sealed class Gate : CustomWait
    {
        public bool open;
        public override bool keepWaiting => !open;
    }

    [Fact]
    public void A_task_wait_resumes_on_the_main_thread_after_the_task_completes()
    {
        var tcs = new TaskCompletionSource();
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedOn = -1;
        IEnumerator WaitTask()
        {
            yield return Wait.Task(tcs.Task);
            resumedOn = Environment.CurrentManagedThreadId;
        }

        var r = _host.StartRoutine(WaitTask())!;
        Frame(2);
        Assert.False(r.isDone);
        // Completing the task on another thread matters, because a continuation attached directly
        // to it could run on that thread. The routine must resume in a later Step on the main
        // thread instead.
        var worker = new Thread(() => tcs.SetResult());
        worker.Start();
        worker.Join();
        Frame(2);
        Assert.True(r.isDone);
        Assert.Equal(mainThread, resumedOn);
    }

    [Fact]
    public void An_unsupported_yield_value_is_logged_and_waits_one_frame()
    {
        Frame();
        _host.StartRoutine(Steps("odd", 42));
        Frame();
        // The rejected value acts like a null yield: started in frame 1, resumed in frame 2.
        Assert.Equal(["odd:0", "odd:1@2"], Trace);
        Assert.Contains(Errors, e => e.Contains("unsupported value"));
    }

    /// <summary>
    /// A yielded bool waits just as the unsupported value does, but it must not be reported.
    /// </summary>
    [Fact]
    public void A_yielded_flag_waits_one_frame_without_an_error()
    {
        Frame();
        _host.StartRoutine(Steps("flag", true));
        Frame();
        Assert.Equal(["flag:0", "flag:1@2"], Trace);
        Assert.DoesNotContain(Errors, e => e.Contains("unsupported value"));
    }

    [Fact]
    public void Stopped_routines_run_their_finally_blocks_child_and_parent_and_a_throwing_one_is_logged()
    {
        IEnumerator Child()
        {
            try
            {
                while (true) yield return null;
            }
            finally { Trace.Add("child finally"); }
        }

        IEnumerator Parent()
        {
            try { yield return Child(); }
            finally { Trace.Add("parent finally"); }
        }

        IEnumerator Throwing()
        {
            try { yield return null; }
            finally { throw new InvalidOperationException("boom in finally"); }
        }

        var parent = Parent();
        _host.StartRoutine(parent);
        var throwing = _host.StartRoutine(Throwing())!;
        Frame();
        _host.StopRoutine(parent);
        // No frame runs between StopRoutine and this check, so the finally blocks must run inside
        // StopRoutine, the child's before the parent's.
        Assert.Equal(["child finally", "parent finally"], Trace);

        // Destroying the owner stops the rest the same way; the exception does not escape.
        EngineObject.Destroy(_host.sceneObject);
        Frame();
        Assert.True(throwing.isDone);
        Assert.Contains(Errors, e => e.Contains("boom in finally"));
    }

    [Fact]
    public void Routines_of_a_destroyed_behaviour_stop_and_a_pending_one_no_longer_resumes()
    {
        var r = _host.StartRoutine(Steps("d", null, null, null))!;
        EngineObject.Destroy(_host.sceneObject);
        Frame(3);
        // A null yield would resume in the first of the three frames, so the destroyed owner's
        // routine must be dropped before that point.
        Assert.Equal(["d:0"], Trace);
        Assert.True(r.isDone);
    }

    private sealed class Invoked : Behaviour
    {
        public void Ping() => Trace.Add($"ping@{Time.frameCount}");
        /// <summary>
        /// Private, to check that a delayed call by name also finds methods that are not public.
        /// </summary>
        private void Hidden() => Trace.Add($"hidden@{Time.frameCount}");
    }

    [Fact]
    public void Delayed_and_repeating_calls_run_on_scaled_time_until_cancelled()
    {
        // Steps of 1/8 s keep every time exact.
        var b = new SceneObject("inv").AddComponent<Invoked>();
        Frame(1, 0.125);
        b.InvokeLater("Hidden", 0.375f);
        b.InvokeRepeating("Ping", 0, 0.25f);
        Assert.True(b.IsInvoking("Ping"));
        Frame(6, 0.125);
        b.CancelInvoke("Ping");
        Assert.False(b.IsInvoking("Ping"));
        Frame(3, 0.125);
        // Counting from frame 1, Hidden is due after three steps, in frame 4. Ping is due at 0,
        // 0.25, 0.5 and 0.75 seconds, which gives frames 2, 3, 5 and 7. Repeats follow the due
        // times, not the time of the last run, or the second ping would come in frame 4.
        Assert.Equal(["ping@2", "ping@3", "hidden@4", "ping@5", "ping@7"], Trace);

        b.InvokeLater("Missing", 0);
        // An unknown method name is reported by InvokeLater itself, before any frame runs, and
        // leaves nothing pending.
        Assert.Contains(Errors, e => e.Contains("Missing"));
        Assert.False(b.IsInvoking("Missing"));
    }
}
