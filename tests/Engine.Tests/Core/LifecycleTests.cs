/*
 * Pins down when behaviours are awakened, started, updated, disabled and destroyed, by comparing
 * the shared Trace with the expected calls. A Recorder entry is its label or object name, a dot
 * and the call. Many tests step once to get Start out of the way, clear Trace and then act, so
 * that only the effects of the action remain. Destroy only marks its target, and a later step
 * finishes the job, while DestroyNow is done when it returns. Frames advance by 1/60 s each, which
 * is what the timing checks rely on.
 */
using System.Collections;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : EngineTestBase
{
    [Fact]
    public void Awake_and_OnEnable_run_inside_AddComponent_and_Start_before_the_first_Update()
    {
        var o = new SceneObject("a");
        o.AddComponent<Recorder>();
        Assert.Equal(["a.Awake", "a.OnEnable"], Trace);

        Trace.Clear();
        engine.Step();
        // The first frame is 1/60 s, shorter than one fixed step.
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], Trace);
        Trace.Clear();
        // Two frames add up to about 0.033 s, enough for one fixed step of 0.02 s but not for two.
        engine.Step();
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate"], Trace);
    }

    [Fact]
    public void Behaviours_added_during_Update_start_on_the_next_frame_before_their_first_Update()
    {
        var host = new SceneObject("host").AddComponent<UpdateHook>();
        SceneObject? added = null;
        host.onUpdate = h =>
        {
            // The hook runs in each frame, so this guard keeps the addition to the first one.
            if (added != null) return;
            added = new SceneObject("late");
            added.AddComponent<Recorder>();
        };
        engine.Step();
        // Awake and OnEnable come at once, but Start is missing: this frame's start pass was
        // already over when Update ran.
        Assert.Equal(["late.Awake", "late.OnEnable"], Trace);
        Trace.Clear();
        engine.Step();
        Assert.Equal("late.Start", Trace[0]);
        Assert.Contains("late.Update", Trace);
    }

    [Fact]
    public void Per_frame_calls_follow_registration_order_across_objects()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        // The additions alternate between the objects on purpose. Grouping by object would give
        // b1, b2, a1, and going by object creation would put a1 first.
        b.AddComponent<Recorder>().label = "b1";
        a.AddComponent<Recorder>().label = "a1";
        b.AddComponent<OtherRecorder>().label = "b2";
        engine.Step();
        Trace.Clear();
        engine.Step();
        Assert.Equal(["b1.Update", "a1.Update", "b2.Update"], Trace.Where(t => t.EndsWith(".Update")));
        Assert.Equal(["b1.LateUpdate", "a1.LateUpdate", "b2.LateUpdate"], Trace.Where(t => t.EndsWith(".LateUpdate")));
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_awakens_on_its_first_activation()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c");
        // The child's own flag stays on; it is inactive only through its parent, and that is
        // enough to hold back Awake.
        child.transform.SetParent(parent.transform, false);
        child.AddComponent<Recorder>();
        engine.Step();
        Assert.Empty(Trace);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], Trace);
        // Going off and on again repeats OnDisable and OnEnable, but Awake runs once in a
        // behaviour's life.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable", "c.OnDisable", "c.OnEnable"], Trace);
    }

    private sealed class AddsInAwake : Behaviour
    {
        /// <summary>
        /// Marks the trace before and after the nested AddComponent, which shows whether the inner
        /// calls ran within it.
        /// </summary>
        protected override void Awake()
        {
            Trace.Add("outer.Awake begin");
            sceneObject.AddComponent<Recorder>().label = "inner";
            Trace.Add("outer.Awake end");
        }
    }

    [Fact]
    public void AddComponent_inside_Awake_awakens_the_new_component_at_once()
    {
        new SceneObject("o").AddComponent<AddsInAwake>();
        // The nested component's label is set after AddComponent returns, so its Awake is recorded by object name.
        Assert.Equal(["outer.Awake begin", "o.Awake", "o.OnEnable", "outer.Awake end"], Trace);
    }

    [Fact]
    public void A_pending_object_gets_no_more_updates_is_skipped_by_Find_and_stays_readable()
    {
        var victim = new SceneObject("victim");
        var rec = victim.AddComponent<Recorder>();
        var killer = new SceneObject("killer").AddComponent<UpdateHook>();
        engine.Step();
        SceneObject? foundDuringFrame = victim;
        string? nameDuringFrame = null;
        killer.onUpdate = _ =>
        {
            // Lets the hook call Destroy once only, and reads the lookup and the name in that same
            // frame, while the victim is still pending.
            if (!EngineObject.IsAlive(victim) || victim.IsPendingDestroy) return;
            EngineObject.Destroy(victim);
            foundDuringFrame = SceneObject.Find("victim");
            nameDuringFrame = rec.name;
        };
        // The victim updates before the killer (registration order), then gets nothing more.
        Trace.Clear();
        engine.Step();
        Assert.Null(foundDuringFrame);
        Assert.Equal("victim", nameDuringFrame);
        Assert.True(victim.IsDestroyed);
        Assert.False(victim.IsPendingDestroy);
        // LateUpdate is missing because the victim was already pending by then. Fixed updates are
        // filtered out, as whether one falls into this frame has no bearing here.
        Assert.Equal(["victim.Update", "victim.OnDisable", "victim.OnDestroy"], Trace.Where(t => !t.Contains("Fixed")));
    }

    [Fact]
    public void Destroy_before_the_object_updates_suppresses_its_Update_and_LateUpdate_that_frame()
    {
        // The killer is registered before the victim, the reverse of the test above, so the victim
        // loses its Update as well.
        var killer = new SceneObject("killer").AddComponent<UpdateHook>();
        var victim = new SceneObject("victim");
        victim.AddComponent<Recorder>();
        engine.Step();
        killer.onUpdate = _ => EngineObject.Destroy(victim);
        Trace.Clear();
        engine.Step();
        Assert.Equal(["victim.OnDisable", "victim.OnDestroy"], Trace.Where(t => !t.Contains("Fixed")));
    }

    [Fact]
    public void Destruction_disables_pre_order_then_destroys_children_first_and_components_newest_first()
    {
        var p = new SceneObject("p");
        p.AddComponent<Recorder>().label = "p1";
        p.AddComponent<Recorder>().label = "p2";
        var c = new SceneObject("c");
        c.transform.SetParent(p.transform, false);
        c.AddComponent<Recorder>().label = "c1";
        var g = new SceneObject("g");
        g.transform.SetParent(c.transform, false);
        g.AddComponent<Recorder>().label = "g1";
        Trace.Clear();

        EngineObject.DestroyNow(p);

        // Two separate passes: the whole tree is disabled from the top down before the first
        // OnDestroy, which then runs from the deepest object upwards. Within p the order flips
        // from p1, p2 to p2, p1.
        Assert.Equal(
            ["p1.OnDisable", "p2.OnDisable", "c1.OnDisable", "g1.OnDisable", "g1.OnDestroy", "c1.OnDestroy", "p2.OnDestroy", "p1.OnDestroy"],
            Trace);
        Assert.True(g.IsDestroyed && c.IsDestroyed && p.IsDestroyed);
        Assert.Empty(Scenes.active.GetRootObjects());
    }

    [Fact]
    public void A_child_moved_out_of_a_pending_tree_lives_on_and_one_moved_in_goes_with_it()
    {
        var doomed = new SceneObject("doomed");
        var rescued = new SceneObject("rescued");
        rescued.transform.SetParent(doomed.transform);
        rescued.AddComponent<Recorder>();
        var joiner = new SceneObject("joiner");
        joiner.AddComponent<Recorder>();
        engine.Step();

        EngineObject.Destroy(doomed);
        // Only the parent was passed to Destroy; the child counts as pending because it sits below
        // it.
        Assert.True(rescued.IsPendingDestroy);
        rescued.transform.SetParent(null);
        joiner.transform.SetParent(doomed.transform);
        // The pending state follows the current parent, so both answers change as soon as the
        // objects move, without a step in between.
        Assert.False(rescued.IsPendingDestroy);
        Assert.True(joiner.IsPendingDestroy);
        Trace.Clear();
        engine.Step();

        Assert.True(rescued.IsAlive() && doomed.IsDestroyed && joiner.IsDestroyed);
        Assert.Contains("rescued.Update", Trace);
        Assert.Contains("joiner.OnDestroy", Trace);
        Assert.DoesNotContain("joiner.Update", Trace);
    }

    private sealed class EscapesOnDestroy : Behaviour
    {
        /// <summary>
        /// Tries to leave the tree while its destruction is under way.
        /// </summary>
        protected override void OnDestroy() => transform.SetParent(null);
    }

    [Fact]
    public void Re_parenting_an_object_that_is_being_destroyed_is_refused()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.transform.SetParent(parent.transform);
        child.AddComponent<EscapesOnDestroy>();
        EngineObject.DestroyNow(parent);
        Assert.True(child.IsDestroyed);
        Assert.Contains(Errors, e => e.Contains("being destroyed"));
        // Had the move succeeded, the child would now be left as a root of the scene.
        Assert.Empty(Scenes.active.GetRootObjects());
    }

    [Fact]
    public void Behaviours_that_never_awakened_get_neither_OnDisable_nor_OnDestroy()
    {
        var o = new SceneObject("sleeper");
        // Deactivated before the component is added, so Awake never runs and the calls that would
        // undo it are left out too.
        o.SetActive(false);
        o.AddComponent<Recorder>();
        EngineObject.DestroyNow(o);
        Assert.Empty(Trace);
    }

    [Fact]
    public void A_disabled_behaviour_starts_and_updates_only_once_enabled()
    {
        var o = new SceneObject("d");
        var r = o.AddComponent<Recorder>();
        // OnDisable follows at once from the setter, but Start is withheld for as long as the
        // behaviour is off, so the two frames add nothing.
        r.enabled = false;
        engine.StepFrames(2);
        Assert.Equal(["d.Awake", "d.OnEnable", "d.OnDisable"], Trace);
        Trace.Clear();
        r.enabled = true;
        engine.Step();
        // The setter itself triggers OnEnable; the overdue Start follows in the next step, ahead
        // of any update.
        Assert.Equal("d.OnEnable", Trace[0]);
        Assert.Equal("d.Start", Trace[1]);
        Assert.Contains("d.Update", Trace);
    }

    private class BaseWithUpdate : Behaviour
    {
        protected override void Update() => Trace.Add("base.Update");
    }

    /// <summary>
    /// Has no Update of its own, so the behaviour would be missed if scheduling looked only at
    /// methods declared on the exact type.
    /// </summary>
    private sealed class DerivedWithoutUpdate : BaseWithUpdate;

    [Fact]
    public void An_override_inherited_from_a_base_class_is_scheduled()
    {
        new SceneObject("x").AddComponent<DerivedWithoutUpdate>();
        engine.Step();
        Assert.Equal(["base.Update"], Trace);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_one_Update_is_logged_and_the_next_behaviour_still_updates()
    {
        new SceneObject("t").AddComponent<Thrower>();
        new SceneObject("next").AddComponent<Recorder>();
        engine.Step();
        // A second frame shows that the thrower is neither removed nor silenced: it fails again,
        // giving two log entries, and its neighbour updates both times.
        engine.Step();
        Assert.Equal(2, Trace.Count(t => t == "next.Update"));
        var logged = Logged(LogKind.Exception).Select(e => e.Condition).ToList();
        Assert.Equal(2, logged.Count);
        Assert.All(logged, c => Assert.StartsWith("System.InvalidOperationException: boom", c));
        // Logged exceptions must keep the form of a type name without spaces, a colon and then the
        // message.
        Assert.Matches(@"^(?<errorType>\S+):\s*(?<errorMessage>.*)", logged[0]);
    }

    private sealed class Looper : Behaviour
    {
        public int steps;

        /// <summary>
        /// Counts how often the routine was resumed, its immediate first run included.
        /// </summary>
        public IEnumerator Loop()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Deactivation_stops_routines_while_disabling_does_not()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.transform.SetParent(parent.transform, false);
        var looper = child.AddComponent<Looper>();
        var routine = looper.StartRoutine(looper.Loop())!;
        engine.StepFrames(2);
        // One step when the routine starts plus one in each of two frames.
        Assert.Equal(3, looper.steps);

        // Disabling leaves the routine running, so two more frames bring the count from 3 to 5.
        looper.enabled = false;
        engine.StepFrames(2);
        Assert.Equal(5, looper.steps);

        // Switching off the parent reaches the child and ends its routine for good. The count
        // stays at 5 after reactivation because nothing restarts it.
        parent.SetActive(false);
        Assert.True(routine.isDone);
        parent.SetActive(true);
        engine.StepFrames(2);
        Assert.Equal(5, looper.steps);
    }

    [Fact]
    public void StartRoutine_on_an_inactive_object_logs_an_error_and_returns_null()
    {
        var o = new SceneObject("off");
        var host = o.AddComponent<Host>();
        o.SetActive(false);
        // Any enumerator will do, as it is refused before it could matter; the caller has to
        // expect null.
        Assert.Null(host.StartRoutine(new[] { 1 }.GetEnumerator()));
        Assert.Contains(Errors, e => e.Contains("inactive"));
    }

    [Fact]
    public void Changing_a_destroyed_object_throws_while_reads_do_not()
    {
        var o = new SceneObject("gone");
        var r = o.AddComponent<Recorder>();
        EngineObject.DestroyNow(o);
        Assert.False(EngineObject.IsAlive(o));
        Assert.False(o.IsAlive());
        // IsAlive is an extension method, so it can be called on null and answers false.
        Assert.False(((EngineObject?)null).IsAlive());
        Assert.Equal("gone", o.name);
        // A destroyed object keeps its name and its component list, so code still holding a
        // reference can read them.
        Assert.Same(r, o.GetComponent<Recorder>());
        Assert.Throws<DestroyedObjectException>(() => o.AddComponent<Host>());
        Assert.Throws<DestroyedObjectException>(() => o.SetActive(false));
        Assert.Throws<DestroyedObjectException>(() => o.transform.SetParent(null));
        Assert.Throws<DestroyedObjectException>(() => r.enabled = false);
    }

    [Fact]
    public void A_delayed_destroy_keeps_the_object_alive_until_the_delay_has_passed()
    {
        var o = new SceneObject("fx");
        o.AddComponent<Recorder>();
        EngineObject.Destroy(o, 0.5f);
        // The delay of 0.5 s equals 30 frames. After 29 frames (0.483 s) the object must live and
        // after 31 (0.517 s) it must be gone, which leaves the boundary frame open to rounding.
        engine.StepFrames(29);
        Assert.True(o.IsAlive());
        // Until the delay has passed the object isn't even pending, so Find still returns it.
        Assert.False(o.IsPendingDestroy);
        Assert.Same(o, SceneObject.Find("fx"));
        engine.StepFrames(2);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Destroying_one_component_leaves_its_object_and_the_other_components()
    {
        var o = new SceneObject("o");
        var a = o.AddComponent<Recorder>();
        var b = o.AddComponent<OtherRecorder>();
        EngineObject.Destroy(a);
        Assert.True(a.IsPendingDestroy);
        engine.Step();
        Assert.True(a.IsDestroyed);
        Assert.True(o.IsAlive() && b.IsAlive());
        // With the first recorder gone, the lookup falls to the OtherRecorder, which also matches
        // Recorder.
        Assert.Same(b, o.GetComponent<Recorder>());
        Assert.DoesNotContain(a, o.GetComponents<Recorder>());
    }

    [Fact]
    public void A_transform_cannot_be_destroyed_without_its_object()
    {
        var o = new SceneObject("o");
        // Both ways of destroying are refused with a logged error and no exception, hence the two
        // entries counted at the end.
        EngineObject.Destroy(o.transform);
        Assert.False(o.transform.IsPendingDestroy);
        engine.Step();
        EngineObject.DestroyNow(o.transform);
        Assert.True(o.transform.IsAlive());
        Assert.Equal(2, Errors.Count(e => e.Contains("transform can't be destroyed")));
    }

    [Fact]
    public void Window_edges_reach_behaviours_as_focus_pause_and_quit()
    {
        // The headless window lets the test set focus, minimising and close requests itself; the
        // engine passes the changes on during the next step.
        var window = (NullWindowBackend)engine.window;
        new SceneObject("w").AddComponent<Recorder>();
        engine.Step();
        Trace.Clear();
        window.SetFocused(false);
        window.SetMinimized(true);
        engine.Step();
        window.SetFocused(true);
        window.SetMinimized(false);
        window.RequestClose();
        engine.Step();
        // Only focus and pause entries contain a bracket, so the filter drops the ordinary frame
        // calls. Within a step focus comes before pause, and quit comes last.
        Assert.Equal(["w.Focus(False)", "w.Pause(True)", "w.Focus(True)", "w.Pause(False)", "w.Quit"],
            Trace.Where(t => t.Contains('(') || t.EndsWith("Quit")));
        Assert.True(engine.isQuitting);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_at_most_five_per_frame()
    {
        new SceneObject("f").AddComponent<Recorder>();
        engine.StepFrames(60);
        var fixedCount = Trace.Count(t => t == "f.FixedUpdate");
        // Sixty frames make 1 s, which holds 50 steps of 0.02 s. Rounding may leave the last one
        // just short, so 49 is accepted.
        Assert.InRange(fixedCount, 49, 50);

        Trace.Clear();
        // With scaled time standing still, frames go on but no fixed time builds up.
        Time.timeScale = 0;
        engine.StepFrames(10);
        Assert.Equal(0, Trace.Count(t => t == "f.FixedUpdate"));

        Trace.Clear();
        // One frame now spans 20/60 = 0.33 s, room for about 16 fixed steps, so the cap has to cut
        // in.
        Time.timeScale = 20;
        engine.Step();
        Assert.Equal(Engine.Core.Engine.MaxFixedStepsPerFrame, Trace.Count(t => t == "f.FixedUpdate"));
    }

    private sealed class RoutineStart : Behaviour
    {
        /// <summary>
        /// Being an iterator, its body runs only when the engine advances it, up to the yield in
        /// the first pass.
        /// </summary>
        protected override IEnumerator? Start()
        {
            Trace.Add("start step 1");
            yield return null;
            Trace.Add("start step 2");
        }

        protected override void Update() => Trace.Add("update");
    }

    [Fact]
    public void A_Start_that_returns_an_enumerator_runs_as_a_routine_with_its_first_step_inside_the_start_pass()
    {
        new SceneObject("s").AddComponent<RoutineStart>();
        engine.Step();
        Assert.Equal(["start step 1", "update"], Trace);
        engine.Step();
        // In the second frame the update comes before the second step, because waiting routines
        // resume after Update.
        Assert.Equal(["start step 1", "update", "update", "start step 2"], Trace);
    }
}
