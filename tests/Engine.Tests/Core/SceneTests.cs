/*
 * Checks scene switching, persistence and object lookup by driving a real engine frame by frame. A
 * load is only a request: the builder registered under the scene's name runs inside the next
 * engine step, so each test registers, requests, steps and then asserts. The inherited trace and
 * log lists show which lifecycle calls and messages came out, and in what order. The lookup tests
 * build small trees and search them without switching scenes.
 */
using System.Collections;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class SceneTests : EngineTestBase
{
    private sealed class Ticker : Behaviour
    {
        public int ticks;

        public IEnumerator Tick()
        {
            while (true)
            {
                // The count rises before the yield, so every resumed frame adds exactly one; the
                // later check for ticks + 3 after three frames depends on that.
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_switch_destroys_non_persistent_roots_keeps_persistent_ones_running_and_resets_scene_time()
    {
        var built = new List<string>();
        // Records the active scene's name from within the builder. "Next:Next" therefore proves
        // that the new scene is already active while it is being built.
        Scenes.Register("Next", s => built.Add($"{s.name}:{Scenes.active.name}"));
        var doomed = new SceneObject("doomed");
        var doomedChild = new SceneObject("doomedChild");
        doomedChild.transform.SetParent(doomed.transform);
        doomed.AddComponent<Recorder>();
        var keeper = new SceneObject("keeper");
        var ticker = keeper.AddComponent<Ticker>();
        ticker.StartRoutine(ticker.Tick());
        Scenes.MarkPersistent(keeper);
        // Scene time has to be clearly above zero before the switch, or the later check for a
        // reset would pass without one.
        engine.StepFrames(10);
        Assert.True(Time.timeSinceSceneLoad > 0.1f);

        var op = Scenes.LoadAsync("Next");
        Scene? fired = null;
        Action<Scene> onLoaded = s => fired = s;
        // Subscribing after the request is still in time, because the event is raised during the
        // step that performs the switch.
        Scenes.loaded += onLoaded;
        Assert.False(op.isDone);
        engine.Step();

        Assert.True(op.isDone);
        Assert.False(op.failed);
        Assert.Equal(["Next:Next"], built);
        Assert.Same(Scenes.active, fired);
        Assert.True(doomed.IsDestroyed && doomedChild.IsDestroyed);
        Assert.Contains("doomed.OnDestroy", Trace);
        Assert.True(keeper.IsAlive());
        Assert.Same(Scenes.persistent, keeper.scene);
        // Exactly zero: the step that switches scenes adds none of its own frame time to the new
        // scene's clock.
        Assert.Equal(0f, Time.timeSinceSceneLoad);

        var ticks = ticker.ticks;
        engine.StepFrames(3);
        Assert.Equal(ticks + 3, ticker.ticks);
        Assert.True(Time.timeSinceSceneLoad > 0);
    }

    [Fact]
    public void Objects_built_by_the_builder_belong_to_the_new_scene_and_awaken_as_they_are_created()
    {
        Scenes.Register("Built", _ => new SceneObject("made").AddComponent<Recorder>());
        Scenes.Load("Built");
        engine.Step();
        var made = SceneObject.Find("made");
        Assert.NotNull(made);
        Assert.Equal("Built", made!.scene.name);
        // Awake and OnEnable run during the building step, while Start waits for the following
        // one.
        Assert.Equal(["made.Awake", "made.OnEnable"], Trace);
        engine.Step();
        Assert.Contains("made.Start", Trace);
    }

    [Fact]
    public void An_unknown_scene_fails_at_once_and_a_second_request_in_a_frame_replaces_the_first()
    {
        var unknown = Scenes.LoadAsync("Nowhere");
        Assert.True(unknown.isDone && unknown.failed);
        Assert.Contains(Errors, e => e.Contains("Nowhere"));

        var built = new List<string>();
        Scenes.Register("A", _ => built.Add("A"));
        Scenes.Register("B", _ => built.Add("B"));
        var first = Scenes.LoadAsync("A");
        var second = Scenes.LoadAsync("B");
        // Only one request can be pending. Asking for B completes A's operation as failed straight
        // away, and A's builder never runs.
        Assert.True(first.isDone && first.failed);
        engine.Step();
        Assert.Equal(["B"], built);
        Assert.True(second.isDone && !second.failed);
        Assert.Equal("B", Scenes.active.name);
    }

    [Fact]
    public void Marking_a_child_persistent_keeps_its_root_with_a_warning()
    {
        Scenes.Register("Other", _ => { });
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.transform.SetParent(root.transform);
        Scenes.MarkPersistent(child);
        Assert.Contains(Logged(LogKind.Warning), e => e.Condition.Contains("non-root"));
        Scenes.Load("Other");
        engine.Step();
        Assert.True(root.IsAlive() && child.IsAlive());
    }

    [Fact]
    public void Find_searches_roots_first_then_pre_order_and_follows_paths_from_a_root()
    {
        var a = new SceneObject("A");
        var deepTwin = new SceneObject("twin");
        deepTwin.transform.SetParent(a.transform);
        var b = new SceneObject("B");
        var c = new SceneObject("C");
        c.transform.SetParent(b.transform);
        var rootTwin = new SceneObject("twin");
        var dotted = new SceneObject("Native:Proxy.1");
        dotted.transform.SetParent(c.transform);

        // The twin under A comes earlier in the tree, yet the root of the same name wins.
        Assert.Same(rootTwin, SceneObject.Find("twin"));
        Assert.Same(dotted, SceneObject.Find("Native:Proxy.1"));
        Assert.Same(dotted, SceneObject.Find("B/C/Native:Proxy.1"));
        Assert.Same(c, SceneObject.Find("/B/C"));
        // A path has to begin at a root, and C is a child of B. Only the slash separates names;
        // the colon and dot are part of one.
        Assert.Null(SceneObject.Find("C/Native:Proxy.1"));

        rootTwin.SetActive(false);
        Assert.Same(deepTwin, SceneObject.Find("twin"));
        // Switching C off also hides what lies below it, though the dotted object's own flag is
        // untouched.
        c.SetActive(false);
        Assert.Null(SceneObject.Find("B/C/Native:Proxy.1"));
        Assert.Null(SceneObject.Find("Native:Proxy.1"));
    }

    [Fact]
    public void FindWithTag_and_FindAll_see_live_components_with_inactive_ones_on_request()
    {
        var on = new SceneObject("on") { tag = "Player" };
        on.AddComponent<Recorder>();
        var off = new SceneObject("off");
        off.AddComponent<OtherRecorder>();
        off.SetActive(false);
        var gone = new SceneObject("gone");
        gone.AddComponent<Recorder>();
        EngineObject.Destroy(gone);

        Assert.Same(on, SceneObject.FindWithTag("Player"));
        Assert.Null(SceneObject.FindWithTag("Enemy"));
        Assert.Single(SceneObject.FindAll<Recorder>(false));
        // The two are the Recorder on "on" and the OtherRecorder on "off", which counts as a
        // Recorder too. "gone" drops out as soon as Destroy is called, before any step.
        Assert.Equal(2, SceneObject.FindAll<Recorder>(true).Length);
        Assert.Single(SceneObject.FindAll<OtherRecorder>(true));
        engine.Step();
        Assert.Equal(2, SceneObject.FindAll<Recorder>(true).Length);
        Assert.Equal(2, SceneObject.FindAll<Transform>(true).Length);
    }
}
