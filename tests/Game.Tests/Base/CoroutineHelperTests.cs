/*
 * Exercises CoroutineHelper, a singleton that runs coroutines on named channels, each kept as a
 * child object below its own. The tests start endless routines that append a tag whenever they
 * advance, so the list shows which are alive and in what order they ran. Frames are advanced
 * explicitly through Engine.Step and StepFrames, and lists are cleared beforehand where only the
 * later ticks matter.
 */
using System.Collections;
using Engine.Core;
using Plugins.Base;
using Plugins.Utils;

namespace Game.Tests.Base;

[Collection("Engine")]
public sealed class CoroutineHelperTests : BaseFixture
{
    /// <summary>
    /// The tag is added before the first yield, so a start already records one entry; the routine
    /// ends only by being stopped.
    /// </summary>
    private static IEnumerator Count(List<int> into, int tag)
    {
        while (true)
        {
            into.Add(tag);
            yield return null;
        }
    }

    [Fact]
    public void Stops_on_a_channel_that_was_never_used_are_logged_and_change_nothing()
    {
        BaseLogger.Init();
        var helper = CoroutineHelper.Instance;
        helper.StopCoroutine("Nope", Count(new(), 0));
        helper.StopAllCoroutines("Nope2");
        var log = ReadLog();
        Assert.Contains("You StopCoroutine with error coreName: Nope", log);
        Assert.Contains("You StopAllCoroutines with error coreName: Nope2", log);
        // A failed stop must not create the channel it was looking for.
        Assert.False(helper.HasCore("Nope"));
        Assert.Equal(0, helper.helperObject.transform.childCount);
    }

    [Fact]
    public void Channels_run_and_stop_by_routine_handle_or_as_a_whole()
    {
        var ticks = new List<int>();
        var helper = CoroutineHelper.Instance;
        var a = Count(ticks, 1);
        helper.StartCoroutine(a);
        var handle = helper.StartCoroutine("ResManager", Count(ticks, 2))!;
        helper.StartCoroutine("ResManager", Count(ticks, 3));
        // No frame has passed yet: each start runs its routine up to the first yield.
        Assert.Equal([1, 2, 3], ticks);
        Engine.Step();
        Assert.Equal(6, ticks.Count);
        // A routine can be stopped by its enumerator or by the handle from the start call; only
        // tag 3 is left.
        helper.StopCoroutine(a);
        helper.StopCoroutine("ResManager", handle);
        ticks.Clear();
        Engine.Step();
        Assert.Equal([3], ticks);
        // Without a name the stop reaches other channels too, since tag 3 runs on ResManager. The
        // channel objects themselves remain, as the two lookups below show.
        helper.StopAllCoroutines();
        ticks.Clear();
        Engine.Step();
        Assert.Empty(ticks);
        Assert.NotNull(SceneObject.Find("CoroutineHelper/ResManager"));
        Assert.NotNull(SceneObject.Find("CoroutineHelper/MainCoroutine"));
    }

    [Fact]
    public void DestroyCore_ends_only_that_channel_and_the_name_is_free_again()
    {
        var ticks = new List<int>();
        var helper = CoroutineHelper.Instance;
        helper.StartCoroutine("X", Count(ticks, 1));
        helper.StartCoroutine("MainCoroutine", Count(ticks, 2));
        helper.DestroyCore("X");
        // X is started again before any step has passed, so the new routine must not be lost along
        // with the old channel.
        helper.StartCoroutine("X", Count(ticks, 3));
        ticks.Clear();
        Engine.StepFrames(2);
        Assert.Equal([2, 3, 2, 3], ticks);
        Assert.Same(helper, CoroutineHelper.Instance);
        helper.DestroyCore("missing");
    }

    [Fact]
    public void A_channel_destroyed_from_outside_drops_the_runner_and_the_next_use_builds_a_new_one()
    {
        var helper = CoroutineHelper.Instance;
        helper.StartCoroutine("Y", Count(new(), 1));
        EngineObject.Destroy(SceneObject.Find("CoroutineHelper/Y")!);
        // Destroy takes effect during this step. Losing a channel this way ends the whole runner,
        // whereas DestroyCore removes just the one channel.
        Engine.Step();
        Assert.False(CoroutineHelper.ExistsInstance());
        var again = CoroutineHelper.Instance;
        Assert.NotSame(helper, again);

        CoroutineHelper.DestroyInstance();
        var third = CoroutineHelper.Instance;
        third.StartCoroutine(Count(new(), 1));
        Engine.StepFrames(2);
        // The old runner's objects, destroyed late, leave the new runner alone.
        Assert.True(CoroutineHelper.ExistsInstance());
        Assert.Same(third, CoroutineHelper.Instance);
    }

    [Fact]
    public void The_runner_survives_scene_loads()
    {
        Scenes.Register("Other", _ => { });
        var ticks = new List<int>();
        CoroutineHelper.Instance.StartCoroutine(Count(ticks, 1));
        Scenes.Load("Other");
        Engine.StepFrames(2);
        // Cleared once the load has had two frames, so a single entry below means the routine is
        // still running, and only once.
        ticks.Clear();
        Engine.Step();
        Assert.Equal([1], ticks);
    }
}
