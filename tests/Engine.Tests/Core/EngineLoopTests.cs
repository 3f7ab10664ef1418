/*
 * Checks the engine loop as a whole: the order of phases in one frame, isolation of failing
 * systems, stepping until a condition holds, quitting, disposal and the log history. Systems and
 * behaviours append to the shared Trace, and a test steps the engine and compares the list. Much
 * engine state is static, so a test that needs a second engine disposes the inherited one first.
 * The base class then disposes that one again after the test, which means a repeated Dispose has
 * to do nothing more.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class EngineLoopTests : EngineTestBase
{
    private sealed class PhaseRecorder : IEngineSystem
    {
        public int shutdowns;

        /// <summary>
        /// One instance can serve several phases, because the entry names the phase and not the
        /// system.
        /// </summary>
        public void Run(FramePhase phase) => Trace.Add(phase.ToString());

        public void Shutdown() => shutdowns++;
    }

    private sealed class FrameProbe : Behaviour
    {
        protected override IEnumerator? Start()
        {
            Trace.Add("Start");
            return null;
        }

        protected override void FixedUpdate() => Trace.Add("FixedUpdate");
        protected override void Update() => Trace.Add("Update");
        protected override void LateUpdate() => Trace.Add("LateUpdate");
        protected override void OnDestroy() => Trace.Add("OnDestroy");

        /// <summary>
        /// Alternates between the two resume points of a frame: after a null yield it continues
        /// following Update, after EndOfFrame it continues following Render.
        /// </summary>
        public IEnumerator Passes()
        {
            while (true)
            {
                yield return null;
                Trace.Add("Routine");
                yield return Wait.EndOfFrame;
                Trace.Add("EndOfFrame");
            }
        }
    }

    [Fact]
    public void One_step_runs_the_phases_in_frame_order()
    {
        // The first frame lasts 1/60 s, so a fixed step of the same length makes exactly one
        // FixedUpdate fall into it.
        Time.fixedDeltaTime = 1 / 60f;
        var systems = new PhaseRecorder();
        foreach (var phase in Enum.GetValues<FramePhase>()) engine.AddSystem(phase, systems);
        var probe = new SceneObject("probe").AddComponent<FrameProbe>();
        // Starting the routine runs it to its first yield, before anything is recorded, so the
        // stepped frame begins at "Routine".
        probe.StartRoutine(probe.Passes());
        Scenes.Register("Next", _ => Trace.Add("SceneBuilt"));
        MainThread.Post(() => Trace.Add("Drain"));
        var victim = new SceneObject("victim").AddComponent<FrameProbe>();
        // Destroyed before the step, the victim gets no Start or Update, and its OnDestroy comes
        // late in the frame.
        EngineObject.Destroy(victim.sceneObject);
        Scenes.Load("Next");
        Trace.Clear();

        engine.Step();

        // The first OnDestroy is the victim's, from the pass that finishes pending destruction.
        // The second is the probe's: the requested scene change removes the old scene's objects
        // after Cleanup, and only then builds the new scene, still before Present.
        Assert.Equal(
            ["Input", "Drain", "Start", "FixedUpdate", "FixedStep", "Update", "Routine", "Animation", "LateUpdate", "Audio",
             "CanvasUpdate", "Render", "EndOfFrame", "OnDestroy", "Cleanup", "OnDestroy", "SceneBuilt", "Present"],
            Trace);
        Assert.Equal(1, ((NullWindowBackend)engine.window).presentedFrames);
    }

    private sealed class BrokenSystem : IEngineSystem
    {
        public void Run(FramePhase phase) => throw new NotSupportedException("system broke");
    }

    [Fact]
    public void A_failing_system_is_logged_and_the_frame_goes_on()
    {
        engine.AddSystem(FramePhase.Render, new BrokenSystem());
        // Registered in the same phase after the failing system, so its entry proves that the rest
        // of the phase still ran.
        engine.AddSystem(FramePhase.Render, new PhaseRecorder());
        engine.Step();
        Assert.Contains("Render", Trace);
        Assert.Contains(Logged(LogKind.Exception), e => e.Condition.StartsWith("System.NotSupportedException: system broke"));
    }

    [Fact]
    public void StepUntil_returns_the_frames_it_took_and_throws_on_timeout()
    {
        Assert.Equal(5, engine.StepUntil(() => Time.frameCount == 5, 10));
        // A condition that already holds costs no frame, so even a limit of 0 succeeds.
        Assert.Equal(0, engine.StepUntil(() => true, 0));
        Assert.Throws<TimeoutException>(() => engine.StepUntil(() => false, 3));
        // The timed-out call still ran its frames: 5 + 0 + 3 = 8.
        Assert.Equal(8, Time.frameCount);
    }

    [Fact]
    public void Dispose_destroys_everything_and_resets_static_state_for_the_next_engine()
    {
        var systems = new PhaseRecorder();
        engine.AddSystem(FramePhase.Render, systems);
        var probe = new SceneObject("left").AddComponent<FrameProbe>();
        var routine = probe.StartRoutine(probe.Passes())!;
        Scenes.Register("Reg", _ => { });
        Layers.SetName(30, "Custom");
        engine.StepFrames(3);
        Time.timeScale = 0.5f;
        var lateRan = false;
        // No step follows before Dispose, so the action is still queued. It must be dropped, or
        // the next engine's first step would run it.
        MainThread.Post(() => lateRan = true);
        Trace.Clear();

        engine.Dispose();

        Assert.Equal(["OnDestroy"], Trace);
        Assert.True(probe.IsDestroyed && routine.isDone);
        Assert.Equal(1, systems.shutdowns);
        Assert.Null(Engine.Core.Engine.current);

        using var next = Engine.Headless.HeadlessPlatform.CreateEngine();
        Assert.Equal(0, Time.frameCount);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Scenes.IsRegistered("Reg"));
        Assert.Equal(-1, Layers.NameToLayer("Custom"));
        Assert.Null(SceneObject.Find("left"));
        Assert.Empty(SceneObject.FindAll<FrameProbe>(true));
        next.Step();
        Assert.False(lateRan);
    }

    [Fact]
    public void Run_ends_after_the_frame_that_announced_a_quit()
    {
        var hook = new SceneObject("quitter").AddComponent<UpdateHook>();
        hook.onUpdate = _ =>
        {
            // Quit is requested while the frame count reads 3, and Run returns with it at 4, far
            // below the limit of 100.
            if (Time.frameCount == 3) App.Quit();
        };
        new SceneObject("listener").AddComponent<Recorder>();
        engine.Run(maxFrames: 100);
        Assert.Equal(4, Time.frameCount);
        Assert.True(engine.isQuitting);
        Assert.Single(Trace, t => t == "listener.Quit");
        // Disposing after a quit must not announce the quit a second time.
        engine.Dispose();
        Assert.Single(Trace, t => t == "listener.Quit");
    }

    [Fact]
    public void The_engine_log_captures_entries_with_their_frame()
    {
        engine.StepFrames(2);
        EngineLog.Warning("careful");
        var entry = Assert.Single(engine.Log, e => e.Condition == "careful");
        Assert.Equal(2, entry.Frame);
        Assert.Equal(LogKind.Warning, entry.Kind);
    }

    [Fact]
    public void The_engine_log_keeps_a_bounded_history_of_the_newest_entries()
    {
        engine.Dispose();
        using var small = Engine.Headless.HeadlessPlatform.CreateEngine(new EngineOptions { LogHistoryLimit = 8 });
        // The console flag is static and outlives the engine, so its old value is put back even
        // when logging throws.
        var console = EngineLog.consoleEnabled;
        EngineLog.consoleEnabled = false;
        try
        {
            for (var i = 0; i < 21; i++) EngineLog.Log("line " + i);
        }
        finally
        {
            EngineLog.consoleEnabled = console;
        }
        var lines = small.Log.Select(e => e.Condition).ToArray();
        // The limit is an upper bound, and a history somewhat shorter than 8 is accepted.
        Assert.InRange(lines.Length, 6, 8);
        Assert.Equal("line 20", lines[^1]);
        // The kept lines must be the newest ones without a gap. With 6 lines the range starts at
        // 21 - 6 = 15 and covers 15 to 20; with 8 it covers 13 to 20.
        Assert.Equal(Enumerable.Range(21 - lines.Length, lines.Length).Select(i => "line " + i), lines);
    }

    [Fact]
    public void Unobserved_task_exceptions_reach_the_log_as_unhandled()
    {
        LeakFaultedTask();
        // A task's unobserved exception is only raised when its finaliser runs, so collection and
        // finalisation are forced, several times in case one round doesn't reach it.
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.Contains(EngineLog.recent, e => e.Kind == LogKind.Exception && e.Condition.StartsWith("Unhandled Exception: System.TimeZoneNotFoundException: lost"));
    }

    /// <summary>
    /// Kept out of line so that no reference to the task lingers in the caller's frame, which could
    /// keep it from being collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LeakFaultedTask() => _ = Task.FromException(new TimeZoneNotFoundException("lost"));
}
