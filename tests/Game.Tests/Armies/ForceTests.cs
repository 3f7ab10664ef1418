/*
 * Checks the shared force behaviour and the manager that files forces by uid. The first half
 * drives a probe subclass directly, whose overrides write each call to a list, so cadence and
 * reset counts can be read from that list. The second half goes through CharaSLGForceMgr.Instance,
 * adding, removing and updating real frame forces, with dummies taking uids from a reserved
 * negative range. The manager is a singleton, so forces added in a test stay filed until they are
 * removed or Release is called.
 */
using Engine.Core;
using Engine.Mathematics;
using GameEngine.CharaSLG;

namespace Game.Tests.Armies;

/// <summary>The force base (cadence, ground flattening, facing, arrival) and the force manager (uids, duplicates, counts, walks).</summary>
[Collection("Engine")]
public sealed class ForceTests : ArmiesFixture
{
    /// <summary>A force that records what the base calls.</summary>
    private sealed class ProbeForce : CharaSLGForce
    {
        /// <summary>
        /// Holds the calls in the order they were made. Tests clear it just before the action they
        /// measure.
        /// </summary>
        public readonly List<string> Calls = new();
        protected override void createUnit(bool playIdleAni, bool isBigMap, bool instUnit) => Calls.Add("createUnit");
        protected override void disposeUnit() => Calls.Add("disposeUnit");
        /// <summary>
        /// Unlike the other recording overrides, this one still runs the base step, so the base's
        /// own unit update is not lost while probing.
        /// </summary>
        protected override void UpdateUnit()
        {
            Calls.Add("unit");
            base.UpdateUnit();
        }
        protected override void UpdateGroupAni() => Calls.Add("group");
        protected override void UpdateHide() => Calls.Add("hide");
        public override void SetScale(float scale) { }
        public override void SetVisible(bool flag) { }
        public override void ResetUnitPos(bool force_pos, bool setAni) => Calls.Add("reset");
        public override int getLivingUnit() => 1;
    }

    private static ProbeForce Probe()
    {
        var f = new ProbeForce();
        f.createForce(9, 1, 0);
        // Creation may record calls of its own; clearing them lets each test count from zero.
        f.Calls.Clear();
        return f;
    }

    /// <summary>
    /// Traced: after the immediate first group, 0.05 + 0.04 = 0.09 stays under 0.1 and runs nothing
    /// more, while 0.05 + 0.05 reaches it. A step of 0.25 runs one group and does not carry 0.15
    /// over, so a further 0.05 is again too little.
    /// </summary>
    public static TheoryData<float[], int> CadenceCases => new()
    {
        // scaled frame deltas, groups run
        { [0.016f], 1 },
        { [0.016f, 0.05f, 0.04f], 1 },
        { [0.016f, 0.05f, 0.05f], 2 },
        { [0.016f, 0.25f], 2 },          // one long step runs one group: the excess is dropped
        { [0.016f, 0.25f, 0.05f], 2 },
    };

    [Theory]
    [MemberData(nameof(CadenceCases))]
    public void The_first_step_runs_the_group_at_once_and_later_groups_on_each_tenth_of_a_second(float[] deltas, int groups)
    {
        var f = Probe();
        foreach (var d in deltas) f.Update(d);
        // One group is three recorded calls, in the order unit, group, hide.
        Assert.Equal(groups * 3, f.Calls.Count);
        Assert.Equal(["unit", "group", "hide"], f.Calls.Take(3));
        f.dispose();
        // After dispose even a full second, ten times the interval, must not reach the unit step.
        f.Calls.Clear();
        f.Update(1);
        Assert.DoesNotContain("unit", f.Calls);
    }

    [Fact]
    public void Positions_are_flattened_and_setPos_resets_the_units_once_either_way()
    {
        var f = Probe();
        f.goToPosition(new Vector3(3, 5, 4));
        Assert.Equal(new Vector3(3, 0, 4), f.getDestPos());

        f.Calls.Clear();
        // A zero direction is too short to turn the force, so setPos has to reset the units
        // itself. The call further down has a real direction, where the reset comes from the
        // rotation; doing both would record "reset" twice.
        f.setPos(new Vector3(1, 2, 3), Vector3.zero);
        Assert.Equal(["reset"], f.Calls);
        Assert.Equal(new Vector3(1, 0, 3), f.getPos());

        f.Calls.Clear();
        f.setPos(Vector3.zero, new Vector3(1, 0, 0));
        Assert.Equal(["reset"], f.Calls); // inside SetRotation
        // Flattening depends on this flag: once it is off, the height of 2 survives setPos.
        f.SetForceOnGround(false);
        f.setPos(new Vector3(0, 2, 0), Vector3.zero);
        Assert.Equal(2, f.getPos().y);
    }

    [Fact]
    public void Short_directions_are_ignored_and_the_unit_facing_follows_the_update_flag()
    {
        var f = Probe();
        var before = f.getRotate();
        // Lengths of 0.0005 and 0.0009 both fall below the cut-off, so the rotation stays as it
        // was and setRotation answers false.
        f.dirTo(new Vector3(0, 0, 0.0005f), true);
        Assert.Equal(before, f.getRotate());
        Assert.False(f.setRotation(new Vector3(0, 0.0009f, 0)));

        var d = new Vector3(1, 0, 1);
        // With false the unit facing becomes the look rotation of d at once; with true it matches
        // getRotate(), and the transform is turned by the following update.
        f.dirTo(d, false);
        Assert.Equal(Quaternion.LookRotation(d, Vector3.up), f.getUnitRotate());
        f.dirTo(d, true);
        Assert.Equal(f.getRotate(), f.getUnitRotate());
        Engine.Step();  // a frame delta for the turn step
        f.Update(0.2f); // at 360 a turn completes in one unit step
        Assert.True(Quaternion.Angle(Quaternion.LookRotation(d, Vector3.up), f.getObjTran()!.rotation) < 0.01f);
    }

    [Fact]
    public void The_arrival_callback_gets_the_callers_parameter_or_the_arrival_position()
    {
        var f = Probe();
        var got = new List<object?>();
        // At 100 units a second, a step of 1 more than covers each one-unit move, so every Update
        // below ends in an arrival.
        f.setMoveSpeed(100);
        f.goToPosition(new Vector3(1, 0, 0), p => got.Add(p), "mine");
        f.Update(1);
        f.goToPositionWithoutDir(new Vector3(2, 0, 0), p => got.Add(p));
        f.Update(1);
        Assert.Equal(new object?[] { "mine", new Vector3(2, 0, 0) }, got);
        // The answer tells whether the name changed: "run" is already the move animation, "walk"
        // is new.
        Assert.False(f.SetMoveAni("run"));
        Assert.True(f.SetMoveAni("walk"));
    }

    [Fact]
    public void Numbered_uids_compose_duplicates_keep_the_first_force_and_an_empty_layer_gives_hero()
    {
        var mgr = CharaSLGForceMgr.Instance;
        var f = mgr.AddFrameForce(300007, 1001, 0, "", false);
        Assert.Equal(Layers.NameToLayer("Hero"), f.getGameObject()!.layer);
        f.getGameObject()!.name = "renamed";
        // A second add under a filed uid logs, returns the existing force and ignores the new
        // model and layer. It also writes the uid back as the object's name, undoing "renamed".
        Assert.Same(f, mgr.AddFrameForce(300007, 1002, 0, "Model", false));
        Assert.True(LoggedContains("重复创建部队AddFrameForce:300007"));
        Assert.Equal("300007", f.getGameObject()!.name);
        Assert.Same(f.getObjTran(), mgr.GetForce(300007)!.getObjTran());

        // The pair 3 and 7 composes to uid 300007. Removal also disposes the force, so a reference
        // kept by the caller sees a null transform.
        mgr.RemoveForce(3, 7);
        Assert.Null(mgr.GetForce(300007));
        Assert.Null(f.getObjTran());
        Assert.True(f.isObjNil());
    }

    [Fact]
    public void Dummy_ids_are_freed_only_for_dummy_uids()
    {
        var mgr = CharaSLGForceMgr.Instance;
        var dummy = mgr.AddDummpFrameForce(1001, 0, "Hero");
        var uid = dummy.GetUID();
        Assert.InRange(uid, -100000, -50000);
        // A numbered uid whose low 32 bits equal the dummy's must not free the dummy's id.
        mgr.RemoveForce(uid + (1L << 32));
        // The dummy is still filed, so its id must still count as taken and the next dummy has to
        // get another one.
        var next = mgr.AddDummpFrameForce(1001, 0, "Hero");
        Assert.NotEqual(uid, next.GetUID());
        Assert.NotSame(dummy, next);
    }

    [Fact]
    public void A_dummy_never_takes_the_uid_of_a_force_a_caller_filed_inside_the_dummy_range()
    {
        var mgr = CharaSLGForceMgr.Instance;
        // A caller's uid inside the dummy range is logged but still accepted, so the allocator
        // must step over uids that are already filed.
        var filed = mgr.AddFrameForce(CharaSLGForceMgr.DUMMY_MIN, 1001, 0, "Hero", false);
        Assert.True(LoggedContains($"部队uid {CharaSLGForceMgr.DUMMY_MIN} 在虚拟部队的范围内"));
        var dummy = mgr.AddDummpFrameForce(1001, 0, "Hero");
        Assert.NotSame(filed, dummy);
        Assert.NotEqual(CharaSLGForceMgr.DUMMY_MIN, dummy.GetUID());
        // A duplicate message here would mean the dummy had been added under the taken uid and
        // handed back the caller's force.
        Assert.False(LoggedContains("重复创建部队"));

        mgr.RemoveForce(dummy.GetUID());
        Assert.Same(filed, mgr.GetForce(CharaSLGForceMgr.DUMMY_MIN));
        Assert.False(filed.isObjNil());
    }

    [Fact]
    public void Counts_skip_dummies_and_a_force_added_or_removed_by_an_arrival_does_not_break_the_walk()
    {
        var mgr = CharaSLGForceMgr.Instance;
        var a = mgr.AddFrameForce(1, 1001, 0, "Hero", false);
        var b = mgr.AddFrameForce(2, 1001, 0, "Hero", false);
        mgr.AddDummpFrameForce(1001, 0, "Hero");
        // Three forces are filed, but the dummy is left out of the living units. GetForceCnt is a
        // different count and stays 0 with only frame forces present.
        Assert.Equal(2, mgr.GetForceLivingUnitCnt());
        Assert.Equal(0, mgr.GetForceCnt());

        // 1000 × 0.1 = 100 units, far past the target, so the callback fires inside the single
        // mgr.Update while the manager is still walking its forces. Removing 2 and adding 3 there
        // must not upset that walk.
        a.setMoveSpeed(1000);
        a.goToPosition(new Vector3(1, 0, 0), _ =>
        {
            mgr.RemoveForce(2);
            mgr.AddFrameForce(3, 1001, 0, "Hero", false);
        });
        mgr.Update(0.1f);
        Assert.Null(mgr.GetForce(2));
        Assert.True(b.isObjNil());
        Assert.NotNull(mgr.GetForce(3));

        CharaSLGForceMgr.Release();
        // The next access after Release builds a new manager with no forces and no scene node yet.
        var fresh = CharaSLGForceMgr.Instance;
        Assert.Equal(0, fresh.Count);
        Assert.Null(fresh.GetForceNode());
    }
}
