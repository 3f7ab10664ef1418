/*
 * Exercises ResCachePool, which keeps loaded items and destroys the idle ones. Items are added
 * with a chosen request time and reference count, then the test clock Now is moved and Update is
 * called, which either starts a sweep or runs one step of it. Clearup and ClearAll remove items at
 * once, without waiting for sweep steps. What is left is checked with OnlyGetResItem and count, so
 * the results depend on the exact order of clock changes and updates.
 */
using GameEngine.ResNS;

namespace Game.Tests.Resources;

[Collection("Engine")]
public sealed class ResCachePoolTests : ResFixture
{
    private readonly ResCachePool _pool = new();

    /// <summary>
    /// Moves the clock to the requested time just long enough to stamp the item, then restores it.
    /// A positive refs takes that many references; a negative one releases instead, so -1 yields a
    /// count below zero. Items added later sit higher in the pool, and sweeps work from the top
    /// down.
    /// </summary>
    private ResItem Add(string path, float requested, int refs = 0, bool hold = false)
    {
        var saved = Now;
        Now = requested;
        var item = new ResItem(path, hold);
        item.UpdateRequestTime();
        for (var i = 0; i < refs; i++) item.AddRefSelf();
        for (var i = 0; i > refs; i--) item.ReleaseRefSelf();
        _pool.AddResItem(path, item);
        Now = saved;
        return item;
    }

    /// <summary>Advances the clock frame by frame (0.1 s) and updates the pool.</summary>
    private void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.1f)
        {
            Now += 0.1f;
            _pool.Update();
        }
    }

    [Theory]
    [InlineData(0, false, 61, false)]
    [InlineData(0, false, 59, true)]
    [InlineData(1, false, 500, true)]
    [InlineData(0, true, 500, true)]
    [InlineData(-1, false, 61, false)]
    public void Sweep_destroys_only_unreferenced_unheld_items_idle_over_a_minute(int refs, bool hold, float age, bool survives)
    {
        Now = 100;
        Add("x", 100 - age, refs, hold);
        Now = 100;
        // Begin a sweep at 100 s (more than 30 s after the start) and let it run its steps.
        _pool.Update();
        Assert.True(_pool.isSweeping);
        // The update that begins a sweep examines nothing, so a second one is needed to run the
        // first step.
        Now += 0.01f;
        _pool.Update();
        Assert.Equal(survives, _pool.OnlyGetResItem("x") != null);
    }

    [Fact]
    public void Idle_times_are_measured_on_the_frame_real_time_of_the_time_helper()
    {
        ResClock.Reset();
        try
        {
            GameEngine.Utils.TimeHelper.Set(1, 10, 0.02f, 1);
            var item = new ResItem("x", false);
            item.UpdateRequestTime();
            _pool.AddResItem("x", item);
            Assert.Equal(10, item.requestTime);

            // Idle for 69 - 10 = 59 seconds, under the limit of 60 passed to Clearup; at 71 the
            // idle time is 61 and the item goes.
            GameEngine.Utils.TimeHelper.Set(1, 69, 0.02f, 1);
            _pool.Clearup(1, 60);
            Assert.NotNull(_pool.OnlyGetResItem("x"));
            GameEngine.Utils.TimeHelper.Set(1, 71, 0.02f, 1);
            _pool.Clearup(1, 60);
            Assert.Null(_pool.OnlyGetResItem("x"));
        }
        finally
        {
            // The helper's time is static, so it is reset even when an assertion fails.
            GameEngine.Utils.TimeHelper.Reset();
        }
    }

    [Fact]
    public void A_sweep_destroys_ten_of_the_top_twenty_per_step_and_resumes_below_them()
    {
        // Indexes run from 0 to 24 and each item has been idle for 100 seconds, so only the limit
        // of ten per step holds the sweep back.
        for (var i = 0; i < 25; i++) Add("p" + i, 0);
        Now = 100;
        _pool.Update(); // starts the sweep; no step in this frame
        Assert.Equal(25, _pool.count);
        Now = 100.05f;
        _pool.Update(); // first step: the 10 newest
        Assert.Equal(15, _pool.count);
        for (var i = 15; i < 25; i++) Assert.Null(_pool.OnlyGetResItem("p" + i));
        Now = 100.2f;
        _pool.Update(); // too early for the next step
        Assert.Equal(15, _pool.count);
        Now = 100.4f;
        _pool.Update(); // next step from index 14: 10 more of the examined ones (14..5)
        Assert.Equal(5, _pool.count);
        // The third step takes the remaining five, p0 to p4. The sweep still counts as running
        // until a further step finds nothing left.
        Now = 100.75f;
        _pool.Update();
        Assert.Equal(0, _pool.count);
        Now = 101.1f;
        _pool.Update();
        Assert.False(_pool.isSweeping);
    }

    [Fact]
    public void An_empty_pool_ends_its_sweep_on_the_first_step_and_sweeps_start_thirty_seconds_apart()
    {
        Now = 31;
        _pool.Update();
        Assert.True(_pool.isSweeping);
        Now = 31.1f;
        _pool.Update();
        Assert.False(_pool.isSweeping);
        // Only 29 seconds after the sweep that began at 31; at 61.1 the gap is 30.1 and a new one
        // begins.
        Now = 60;
        _pool.Update();
        Assert.False(_pool.isSweeping);
        Now = 61.1f;
        _pool.Update();
        Assert.True(_pool.isSweeping);
    }

    [Fact]
    public void Cache_answers_do_not_refresh_the_idle_time_but_being_taken_as_a_dependency_does()
    {
        var used = Add("used", 0);
        var dep = Add("dep", 0);
        Now = 50;
        used.AddRef(); // a cache answer
        used.ReleaseRef();
        _pool.RequestResItem("dep")!.ReleaseRef(); // taken as a dependency, then given back
        // The sweep beginning near 50 finds both items idle for less than a minute. The next, near
        // 80, sees "used" idle for about 80 seconds but "dep" for only about 30, since its request
        // time moved to 50.
        Run(40); // past 61 s after the load: a sweep has run
        Assert.Null(_pool.OnlyGetResItem("used"));
        Assert.Same(dep, _pool.OnlyGetResItem("dep"));
    }

    [Fact]
    public void Clearups_honour_hold_and_count_and_skip_items_whose_content_is_being_set()
    {
        Add("held", 0, 0, hold: true);
        Add("free", 0);
        Add("used", 0, refs: 1);
        var setting = Add("setting", 0);
        // Loading the main asset is asynchronous, so the item stays in the setting state until
        // Pump runs.
        setting.ResSet(MakeBundle("setting", ("setting", "m")), new ResSetParam(setting, "setting", ResItemContentType.ABMainAssetAsync, false), _ => { });
        Assert.True(setting.isSettingContent);

        // Only "free" qualifies. Passing true extends the clearup to held items, but a reference
        // or a running content set still protects the other two.
        Assert.Equal(1, _pool.Clearup(false));
        Assert.NotNull(_pool.OnlyGetResItem("held"));
        Assert.Equal(1, _pool.Clearup(true));
        Assert.Null(_pool.OnlyGetResItem("held"));
        Assert.NotNull(_pool.OnlyGetResItem("used"));
        Assert.NotNull(_pool.OnlyGetResItem("setting"));
        Pump();
        // With its content finished, "setting" is now an ordinary unreferenced item and can be
        // removed.
        Assert.Equal(1, _pool.Clearup(false));
    }

    [Fact]
    public void ClearAll_destroys_referenced_items_and_holders_then_see_no_object()
    {
        var item = Add("a", 0, refs: 2, hold: true);
        var bundle = MakeBundle("a");
        // Setting the bundle alone completes without a Pump, and res is then the bundle itself.
        item.ResSet(bundle, new ResSetParam(item, "a", ResItemContentType.ABOnly, false), _ => { });
        Assert.Same(bundle, item.res);
        _pool.ClearAll();
        Assert.Equal(0, _pool.count);
        Assert.Null(item.res);
        Assert.True(bundle.IsDestroyed);
        Assert.True(LoggedContains("ResCachePool.ClearAll()"));
    }

    [Fact]
    public void Destroying_a_bundle_cascades_its_dependency_to_zero_and_the_dependency_is_swept_next()
    {
        var d = Add("d", 0);
        var p = Add("p", 0);
        p.SetDependedResItems([d]);
        Run(70);
        // p went in the first sweep; d was examined before p was destroyed (it sits lower) only if it was free.
        Assert.Null(_pool.OnlyGetResItem("p"));
        Assert.Equal(0, d.refCount);
        // Longer than the 30 seconds between sweep starts, so one more sweep falls inside it and
        // finds d unreferenced.
        Run(35);
        Assert.Null(_pool.OnlyGetResItem("d"));
    }

    [Fact]
    public void Adding_twice_and_removing_missing_paths_log_and_change_nothing()
    {
        var first = Add("a", 0);
        // A second item under a known path is rejected and the first stays. Replacing it would
        // leave holders of the first with an item the pool no longer tracks.
        _pool.AddResItem("a", new ResItem("a", false));
        Assert.Same(first, _pool.OnlyGetResItem("a"));
        Assert.True(LoggedContains("ResCachePool.AddResItem(): a, already exist, not cache."));
        Assert.Null(_pool.RemoveResItem("zz"));
        Assert.True(LoggedContains("ResCachePool.RemoveResItem(): zz, not exist."));
    }

    [Fact]
    public void Removing_an_item_from_the_middle_keeps_the_next_one_cached_and_does_not_destroy()
    {
        var a = Add("a", 0);
        var b = Add("b", 0);
        var c = Add("c", 0);
        Assert.Same(b, _pool.RemoveResItem(b));
        // Looks up the item that followed the removed one, which would catch an index left stale
        // when the list closed up.
        Assert.Same(c, _pool.OnlyGetResItem("c"));
        Assert.Same(a, _pool.RemoveResItem("a"));
        Assert.Equal(1, _pool.count);
        // The remaining item c was never given content, so its line has no name before the tab.
        Assert.Equal("\n\t(000/0)", _pool.LogPoolState());
    }

    [Fact]
    public void Pool_report_lists_name_count_and_request_time_per_item()
    {
        var item = Add("ui/x.assetbundle", 12.5f, refs: 3);
        item.ResSet(MakeBundle("ui/x.assetbundle"), new ResSetParam(item, item.resPath, ResItemContentType.ABOnly, false), _ => { });
        // The count is padded to three digits, so 3 references print as 003, followed by the
        // request time.
        Assert.Equal("\nui/x.assetbundle\t(003/12.5)", _pool.LogPoolState());
    }
}
