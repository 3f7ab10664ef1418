/*
 * Follows an Effect through its life: EffectMgr files it under an id, its bundle loads, the object
 * is placed, and on disposal the object goes to EffectObjPool or is given up. Loading moves on
 * with engine frames, through RunUntil and Frames, while lifetimes, removals, cooldowns and
 * following a target move on when a test calls Mgr.update, with SetTime setting the clock they are
 * measured against. The manager, the pool and the static counters are shared by all effects in a
 * test. Refs is checked at each stage, because an effect in use and a pooled object each account
 * for one bundle reference.
 */
using Content.Build;
using Engine.Core;
using Engine.Mathematics;
using GameEngine.CharaSLG;

namespace Game.Tests.Armies;

/// <summary>Effects, their manager and their pool: ids, buckets, filter, placement rules and every bundle reference.</summary>
[Collection("Engine")]
public sealed class EffectTests : ArmiesFixture
{
    /// <summary>
    /// The path that the resource type Common and the name "fx" resolve to; the pool uses the same
    /// string as its key.
    /// </summary>
    private const string Fx = "effect/common/fx.assetbundle";

    public EffectTests()
    {
        Serve(Fx, TemplateBundle(Fx, "fx", (_, root) =>
        {
            root.AddChild("body");
            var h = root.AddChild("H");
            h.AddChild("M");
            root.AddChild("M");
        }));
    }

    private EffectMgr Mgr => EffectMgr.instance;

    /// <summary>
    /// Waits only until the object exists. It may still be inactive, so a test that reads placement
    /// or detail has to wait for activeSelf as well.
    /// </summary>
    private Effect Loaded(EFF_MGR_TYPE type = EFF_MGR_TYPE.Common, float life = 0, int detail = 3)
    {
        var e = Mgr.AddEffect(type, EffectResType.Common, "fx", life, false, 0, detail);
        RunUntil(() => e.effectObject != null);
        return e;
    }

    [Fact]
    public void Ids_carry_the_bucket_and_removal_by_id_hides_the_effect_until_the_next_step_disposes_it()
    {
        var first = Mgr.AddEffect(EFF_MGR_TYPE.UI, EffectResType.Common, "");
        // An id is the allocator number times ten plus the bucket, so the first effect in the UI
        // bucket, 1, gets 11.
        Assert.Equal(1 * 10 + 1, first.uniID);
        Assert.Same(first, Mgr.GetEffect(first.uniID));
        Assert.Equal(1, Effect.effectCount);

        Mgr.RemoveEffectByID(first.uniID);
        // Lookup forgets the effect at once while disposal waits for the next update, so code
        // holding the effect can still use it until then.
        Assert.Null(Mgr.GetEffect(first.uniID));
        Assert.False(first.is_dispose);
        Mgr.update(0.016f);
        Assert.True(first.is_dispose);
        Assert.Equal(0, Effect.effectCount);

        foreach (var bad in new[] { -1, 17, 99, -13 })
        {
            Assert.Null(Mgr.GetEffect(bad));
            Mgr.RemoveEffectByID(bad);
        }
        Mgr.update(0.016f); // ids of no bucket pass through the removal list harmlessly
    }

    /// <summary>
    /// Id 11 means allocator number 1 in bucket 1, where nothing is filed. If removal freed number
    /// 1 regardless, the next Battle effect would get 1 * 10 + 2 = 12 again, the id of the live
    /// one; the searched log text reports such a duplicate id.
    /// </summary>
    [Fact]
    public void A_stale_removal_does_not_free_the_allocator_id_of_a_live_effect()
    {
        var live = Mgr.AddEffect(EFF_MGR_TYPE.Battle, EffectResType.Common, ""); // id 1 → 12
        Mgr.RemoveEffectByID(live.uniID - 1);                                     // 11: not filed
        Mgr.update(0.016f);
        var next = Mgr.AddEffect(EFF_MGR_TYPE.Battle, EffectResType.Common, "");
        Assert.NotEqual(live.uniID, next.uniID);
        Assert.False(live.is_dispose);
        Assert.DoesNotContain(Logged, l => l.text.Contains("特效UID重复", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_name_is_logged_and_the_effect_still_ends_at_its_lifetime()
    {
        var e = Mgr.AddEffect(EFF_MGR_TYPE.Common, EffectResType.Common, null, 2f);
        Assert.True(LoggedContains("effect create null:Common Common 2"));
        // The clock decides, not the sum of the update steps: these come to only 0.2 s in total.
        // Reaching the lifetime exactly, 2 at 2, already ends the effect.
        SetTime(1.9f, 1.9f);
        Mgr.update(0.1f);
        Assert.False(e.is_dispose);
        SetTime(2f, 2f);
        Mgr.update(0.1f);
        Assert.True(e.is_dispose);
    }

    /// <summary>
    /// Two ways to end up without an object: the fetch fails, or the bundle arrives but holds a
    /// text under the expected name. In both the reference must go back at once and nothing may
    /// enter the pool.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bundle_that_fails_or_holds_no_template_shows_nothing_keeps_no_reference_and_the_effect_still_ends(bool fails)
    {
        const string broken = "effect/common/broken.assetbundle";
        if (fails) ServeFailing(broken);
        else
        {
            var w = new BundleWriter(broken);
            w.AddText("broken", "not an object");
            Serve(broken, w.Build());
        }
        var e = Mgr.AddEffect(EFF_MGR_TYPE.Common, EffectResType.Common, "broken", 2f);
        Frames(20);
        Assert.Null(e.effectObject);
        Assert.False(e.is_dispose);
        Assert.Equal(0, Refs(broken));
        Assert.Equal(0, EffectObjPool.Instance.PooledCount(broken));

        SetTime(2f, 2f);
        Mgr.update(0.1f);
        Assert.True(e.is_dispose);
        Assert.Equal(0, Refs(broken));

        // The next effect of that name asks again and still finds nothing to show.
        var again = Mgr.AddEffect(EFF_MGR_TYPE.Common, EffectResType.Common, "broken", 1f);
        Frames(20);
        Assert.Null(again.effectObject);
        Assert.Equal(0, Refs(broken));
    }

    public static TheoryData<string, int, int, bool, bool> FilterCases => new()
    {
        // case, effects already in the bucket, name count already, main role, passes
        { "80 in the bucket", 80, 0, false, true },
        { "81 in the bucket", 81, 0, false, false },
        { "81 but main role", 81, 0, true, true },
        { "name at its cap", 0, 20, false, false },
        { "name at its cap but main role", 0, 20, true, true },
    };

    /// <summary>
    /// A bucket refuses once it holds more than 80 effects and a name once it counts 20. The main
    /// role passes both limits.
    /// </summary>
    [Theory]
    [MemberData(nameof(FilterCases))]
    public void Filtered_creation_is_refused_by_bucket_size_and_name_count_unless_for_the_main_role(string name, int inBucket, int sameName, bool mainRole, bool passes)
    {
        // The name only labels the case in the test output.
        _ = name;
        // Created without the filter, so these fill the bucket without adding to the count of the
        // name "n".
        for (var i = 0; i < inBucket; i++) Mgr.AddEffect(EFF_MGR_TYPE.Battle, EffectResType.Common, "");
        // Each effect gets its own unit id; with one shared id the unit cooldown would refuse the
        // second, and the name would never reach its cap.
        for (var i = 0; i < sameName; i++) Assert.NotNull(Mgr.AddEffectFilter(EFF_MGR_TYPE.Battle, EffectResType.Common, "n", Vector3.zero, 1000 + i, false, 1));
        var e = Mgr.AddEffectFilter(EFF_MGR_TYPE.Battle, EffectResType.Common, "n", Vector3.zero, 1, mainRole, 1);
        Assert.Equal(passes, e != null);
    }

    [Fact]
    public void A_unit_cooldown_refuses_the_same_name_until_the_filter_step_clears_it_and_entries_do_not_pile_up()
    {
        var first = Mgr.AddEffectFilter(EFF_MGR_TYPE.Battle, EffectResType.Common, "n", Vector3.zero, 7L, false, 3f);
        Assert.NotNull(first);
        Assert.Null(Mgr.AddEffectFilter(EFF_MGR_TYPE.Battle, EffectResType.Common, "n", Vector3.zero, 7L, false, 3f));
        // The cooldown belongs to a unit and a name together, so another name passes for the same
        // unit.
        Assert.NotNull(Mgr.AddEffectFilter(EFF_MGR_TYPE.Battle, EffectResType.Common, "other", Vector3.zero, 7L, false, 3f));

        SetTime(1.4f, 1.4f); // cooldown runs to max(0.5, 3/2) = 1.5
        Mgr.update(0.016f);
        Assert.Null(Mgr.AddEffectFilter(EFF_MGR_TYPE.Battle, EffectResType.Common, "n", Vector3.zero, 7L, false, 3f));
        SetTime(1.6f, 1.6f);
        Mgr.update(0.016f);
        // Both names had the same cooldown, so the unit is left with no entries and must be
        // dropped as a whole, or the table would grow with every unit ever seen.
        Assert.Equal(0, Mgr.FilterUnitCount);
        Assert.NotNull(Mgr.AddEffectFilter(EFF_MGR_TYPE.Battle, EffectResType.Common, "n", Vector3.zero, 7L, false, 3f));
    }

    [Fact]
    public void Name_counts_follow_only_filtered_effects_and_never_go_below_zero()
    {
        var filtered = Mgr.AddEffectFilter(EFF_MGR_TYPE.Battle, EffectResType.Common, "n", Vector3.zero, 1, false, 0)!;
        Assert.Equal(1, Mgr.NameCount("n"));
        // These effects never raised the count, so disposing of them must not lower it.
        for (var i = 0; i < 3; i++) Mgr.AddEffect(EFF_MGR_TYPE.Battle, EffectResType.Common, "n").dispose();
        Assert.Equal(1, Mgr.NameCount("n"));
        filtered.dispose();
        // The second dispose must change nothing; counting it would take the name below zero.
        filtered.dispose();
        Assert.Equal(0, Mgr.NameCount("n"));

        Mgr.AddEffectFilter(EFF_MGR_TYPE.Battle, EffectResType.Common, "m", Vector3.zero, 2, false, 0);
        Mgr.RemoveTypeEffect(EFF_MGR_TYPE.UI); // forgets the counts and cooldowns of every type
        Assert.Equal(0, Mgr.NameCount("m"));
        // Same unit and name with no time passed: it is accepted only because the cooldown was
        // cleared along with the count.
        Assert.NotNull(Mgr.AddEffectFilter(EFF_MGR_TYPE.Battle, EffectResType.Common, "m", Vector3.zero, 2, false, 0));
    }

    [Fact]
    public void An_effect_loads_from_its_bundle_is_pooled_on_dispose_and_the_next_one_takes_it_with_the_same_reference()
    {
        var e = Loaded();
        var go = e.effectObject!;
        Assert.Equal(1, Refs(Fx));
        Assert.Equal("effect_inst_fx_1", e.sceneObject.name);
        Assert.Same(e.transform, go.transform.parent);

        e.dispose();
        e.dispose();
        Assert.Equal(1, EffectObjPool.Instance.PooledCount(Fx));
        // The pooled object keeps the reference of the effect it came from, so the bundle stays
        // loaded as long as its object can be reused.
        Assert.Equal(1, Refs(Fx));

        var again = Mgr.AddEffect(EFF_MGR_TYPE.Common, EffectResType.Common, "fx");
        // No frame runs in between: a pooled object is handed over during AddEffect, and the
        // single recorded fetch shows that the bundle was not requested again.
        Assert.Same(go, again.effectObject);
        Assert.Equal(0, EffectObjPool.Instance.PooledCount(Fx));
        Assert.Single(Fetch.Requested);

        again.dispose();
        EffectMgr.Release();
        Assert.Equal(0, Refs(Fx));
    }

    [Fact]
    public void Arrivals_that_are_not_kept_and_assets_that_die_with_their_holder_give_their_reference_back()
    {
        var early = Mgr.AddEffect(EFF_MGR_TYPE.Common, EffectResType.Common, "fx");
        var late = Mgr.AddEffect(EFF_MGR_TYPE.Common, EffectResType.Common, "fx");
        early.dispose(); // cancels its request
        // Both effects asked for the same bundle; only the one still waiting may keep a reference
        // when it arrives.
        RunUntil(() => late.effectObject != null);
        Assert.Equal(1, Refs(Fx));

        var parent = new SceneObject("mount");
        late.mountEffectTran(parent.transform, true, true, Vector3.zero);
        EngineObject.DestroyNow(parent); // holder and asset die together
        // Disposal follows from the destruction itself, without a manager update. The asset is
        // already dead, so it gives its reference back instead of entering the pool.
        Assert.True(late.is_dispose);
        Assert.Equal(0, Refs(Fx));
        Assert.Equal(0, EffectObjPool.Instance.PooledCount(Fx));
    }

    [Fact]
    public void Scale_colour_facing_requested_before_loading_apply_at_placement_and_scale_does_not_compound()
    {
        var e = Mgr.AddEffect(EFF_MGR_TYPE.Common, EffectResType.Common, "fx");
        e.setParticleScale(2, 2, 2);
        e.setEffectForward(1, 0, 0);
        // Active is part of the condition because the requested scale and facing are applied when
        // the loaded object is placed.
        RunUntil(() => e.effectObject != null && e.effectObject.activeSelf);
        Assert.Equal(new Vector3(2, 2, 2), e.transform.localScale);
        Assert.True(Vector3.Distance(Vector3.right, e.transform.forward) < 1e-4f);

        e.setParticleScale(3, 3, 3);
        // The new scale replaces the old one: 2 and then 3 gives 3, not 6.
        Assert.Equal(new Vector3(3, 3, 3), e.transform.localScale);
    }

    public static TheoryData<int, int, bool, bool> DetailCases => new()
    {
        // own level, global level, "H" shown, "M" shown
        { 3, 0, true, true },
        { 2, 0, false, true },
        { 1, 0, false, false },
        { 3, 1, false, false },
        { 1, 3, true, true },
    };

    /// <summary>
    /// A global level other than 0 overrides the effect's own. Level 3 shows both children, 2 hides
    /// "H" and 1 hides "M" as well, so own 3 with global 1 hides both.
    /// </summary>
    [Theory]
    [MemberData(nameof(DetailCases))]
    public void Detail_levels_hide_the_named_children(int level, int global, bool hShown, bool mShown)
    {
        // Set before the effect is created, so that the level is in force when its object is
        // placed.
        Effect.globalDetailLevel = global;
        var e = Loaded(detail: level);
        RunUntil(() => e.effectObject!.activeSelf);
        var root = e.effectObject!.transform;
        Assert.Equal(hShown, root.Find("H")!.sceneObject.activeSelf);
        Assert.Equal(mShown, root.Find("M")!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_bound_effect_parks_far_away_while_its_target_is_inactive_and_ends_with_the_target()
    {
        var target = new SceneObject("target");
        target.transform.position = new Vector3(5, 0, 5);
        var e = Mgr.AddEffect(EFF_MGR_TYPE.Common, EffectResType.Common, "", 0, false, 0, 3, 0f);
        e.mountEffectTran(target.transform, true, false, new Vector3(0, 1, 0));
        // The offset is added to the target's position, (5, 0, 5) + (0, 1, 0), already at mounting
        // and without an update.
        Assert.Equal(new Vector3(5, 1, 5), e.transform.position);

        target.SetActive(false);
        Mgr.update(0.1f);
        Assert.Equal(Effect.FAR_AWAY_POS, e.transform.position);
        target.SetActive(true);
        target.transform.position = new Vector3(1, 0, 1);
        Mgr.update(0.1f);
        Assert.Equal(new Vector3(1, 1, 1), e.transform.position);

        EngineObject.DestroyNow(target);
        Mgr.update(0.1f);
        Assert.True(e.is_dispose);
    }

    [Fact]
    public void The_pool_keeps_thirty_objects_per_path_logs_a_double_hand_back_and_gives_back_what_it_refuses()
    {
        var pool = EffectObjPool.Instance;
        var effects = new List<Effect>();
        for (var i = 0; i < 31; i++) effects.Add(Mgr.AddEffect(EFF_MGR_TYPE.Common, EffectResType.Common, "fx"));
        RunUntil(() => effects.All(e => e.effectObject != null));
        // Each loaded effect holds its own reference, so 31 effects make 31. On disposal the pool
        // takes 30 and the reference of the one it turns away goes back.
        Assert.Equal(31, Refs(Fx));

        foreach (var e in effects) e.dispose();
        Assert.Equal(30, pool.PooledCount(Fx));
        Assert.Equal(30, Refs(Fx));

        var taken = pool.GetObj(Fx)!;
        var other = pool.GetObj(Fx)!;
        Assert.True(pool.PushToPool(Fx, taken, Vector3.one, Quaternion.identity, 0, 0));
        // A repeated hand-back still returns true but is logged and not stored: 30 less the two
        // taken plus one gives 29. Storing it twice would later hand one object to two effects.
        Assert.True(pool.PushToPool(Fx, taken, Vector3.one, Quaternion.identity, 0, 0));
        Assert.True(LoggedContains("真的重复将EffObj放入队列, key: " + Fx));
        Assert.Equal(29, pool.PooledCount(Fx));
        Assert.True(pool.PushToPool(Fx, other, Vector3.one, Quaternion.identity, 0, 0));
        Assert.Equal(30, pool.PooledCount(Fx));

        pool.ClearPool();
        Assert.Equal(0, Refs(Fx));
    }

    [Fact]
    public void The_sweep_empties_a_path_idle_for_forty_seconds_and_keeps_one_idle_for_thirty_nine()
    {
        var e = Loaded();
        e.dispose();
        var pool = EffectObjPool.Instance;
        SetTime(39, 39);
        pool.update();
        Assert.Equal(1, pool.PooledCount(Fx));
        // 21 seconds after the last sweep, and by now the path has been idle for longer than 40.
        SetTime(60, 60);
        pool.update(); // last sweep at 39: the next runs at 59 or later
        Assert.Equal(0, pool.PooledCount(Fx));
        Assert.Equal(0, Refs(Fx));
    }

    public static TheoryData<int, int, bool> StaleCases => new()
    {
        // paths, battle count now, kept (last hand-back at battle 3)
        { 5, 4, true },
        { 5, 5, false },
        { 20, 4, false },
        { 20, 3, true },
    };

    /// <summary>
    /// With 5 paths, one battle since the last hand-back keeps the path and two release it. With 20
    /// paths a single battle is enough, while a path handed back in the current battle stays.
    /// </summary>
    [Theory]
    [MemberData(nameof(StaleCases))]
    public void Stale_paths_go_by_the_battle_counter_and_go_sooner_when_many_paths_are_pooled(int paths, int battleNow, bool kept)
    {
        var pool = EffectObjPool.Instance;
        // The loop starts at 1 because the effect's own path makes up the number.
        for (var i = 1; i < paths; i++)
            pool.PushToPool("effect/common/other" + i + ".assetbundle", new SceneObject("o" + i), Vector3.one, Quaternion.identity, 9, 0);
        // Set before the effect is disposed, because the hand-back records the counter's value at
        // that moment.
        pool.BattleCnt = 3;
        var e = Loaded();
        e.dispose();
        pool.BattleCnt = battleNow;
        pool.ReleaseUnuseRes();
        Assert.Equal(kept ? 1 : 0, pool.PooledCount(Fx));
        Assert.Equal(kept ? 1 : 0, Refs(Fx));
    }
}
