/*
 * Drives the world map manager through the headless fixture: most tests hand in-memory world files
 * to the readers, open a layout, step frames until the ready callback fires, then check position,
 * window, pitch, node state or offsets. The pitch tests set manager fields directly and need no
 * layout. State lives in static singletons that the fixture resets before and after each test, so
 * the files must be loaded before a layout is opened, except where a late delivery is itself the
 * subject.
 */
using Engine.Core;
using Engine.Mathematics;
using GameEngine.SceneNS;

namespace Game.Tests.WorldMap;

/// <summary>
/// xUnit runs tests of one collection one after another, which the shared singletons and static
/// hooks depend on.
/// </summary>
[Collection("Engine")]
public sealed class WorldMgrTests : WorldFixture
{
    private static CKorvWorldMgr Mgr => CKorvWorldMgr.instance;

    /// <summary>
    /// Use 1 starts at cell (20, 30) on sub-world 10, the only one that rows and cols resize; use 2
    /// starts at (5, 5) on sub-world 11, fixed at 30 by 30.
    /// </summary>
    private void LoadSample(int rows = 100, int cols = 100)
    {
        var tree = WorldData.Tree(WorldData.Node(1, 0), WorldData.Node(2, 1), WorldData.Node(3, 2), WorldData.Node(4, 1));
        // Nodes 2 and 3 name each other, so activation that followed the names without a stop
        // would loop.
        tree.GetNode(2)!.activeOtherNodeList = [3, 4];
        tree.GetNode(3)!.activeOtherNodeList = [2];
        LoadFiles(WorldData.WorldFile(WorldData.World(1, WorldData.Use(1, 10, new Vector2Int(20, 30), tree), WorldData.Use(2, 11, new Vector2Int(5, 5)))),
            WorldData.SubFile(WorldData.Sub(10, rows, cols), WorldData.Sub(11, 30, 30)));
    }

    [Fact]
    public void Open_before_the_data_arrive_answers_both_callbacks_once_when_they_do()
    {
        Action? answer = null;
        // Holding the callback keeps the world data pending while the sub-world data are already
        // read, so Open has to wait on this one source.
        CKorvWorldMgr.s_LoadWorldData = done => answer = done;
        try
        {
            KorvWorldSubDataMgr.instance.main_complete = true;
            var sub = WorldData.SubFile(WorldData.Sub(10, 40, 40));
            KorvWorldSubDataMgr.instance.ReadMain(sub);
            var cams = 0;
            var ready = 0;
            Mgr.Open(1, 1, 0, 0, _ => cams++, () => ready++);
            Frames();
            Assert.Equal((0, 0), (cams, ready));
            KorvWorldDataMgr.instance.Deliver(new Engine.Assets.BytesAsset(WorldData.WorldFile(WorldData.World(1, WorldData.Use(1, 10, new Vector2Int(3, 4))))));
            answer!();
            for (var i = 0; i < 20 && ready == 0; i++) Frames(1);
            Assert.Equal((1, 1), (cams, ready));
            Assert.True(Mgr.is_open);
            Assert.Equal(HexBase.RCToHPos(3, 4), Mgr.GetPos());
        }
        finally
        {
            // Dispose does not restore this static hook, so without the finally block later tests
            // would wait on a dead callback.
            CKorvWorldMgr.s_LoadWorldData = done => KorvWorldDataMgr.instance.Load(done);
        }
    }

    [Fact]
    public void A_missing_sub_world_or_a_use_zero_request_still_answers_and_stays_closed()
    {
        LoadSample();
        var cams = 0;
        var ready = 0;
        Mgr.Open(1, 77, 0, 0, _ => cams++, () => ready++);
        for (var i = 0; i < 20 && ready == 0; i++) Frames(1);
        Assert.Equal((1, 1), (cams, ready));
        Assert.False(Mgr.is_open);
        Assert.True(LoggedContains("无法正确取到地图数据:world_id:1 | use_id:77 | sub_id:77"));

        // A fresh set of managers keeps the failed first request from influencing the second,
        // which also passes no camera callback.
        ResetWorld();
        LoadSample();
        ready = 0;
        Mgr.Open(0, 0, 0, 0, null, () => ready++);
        for (var i = 0; i < 20 && ready == 0; i++) Frames(1);
        Assert.Equal(1, ready);
    }

    [Fact]
    public void Start_cell_zero_takes_the_layout_start_and_reopening_the_same_ids_keeps_the_layout()
    {
        LoadSample();
        var cam = OpenAndWait(1, 1);
        Assert.Equal(HexBase.RCToHPos(20, 30), cam);
        var root = Mgr.GetWorldRoot();
        Assert.NotNull(root);
        Assert.Equal(new Vector2Int(100, 100), Mgr.GetCurSubSize());
        OpenAndWait(1, 1, 10, 10);
        Assert.True(Mgr.is_open);
        Assert.Same(root, Mgr.GetWorldRoot());
        Assert.Equal(1, Mgr.GetWorldID());
    }

    [Fact]
    public void Small_moves_keep_the_window_and_force_or_large_moves_refresh_it()
    {
        LoadSample();
        OpenAndWait(1, 1, 40, 40);
        var refreshes = 0;
        Mgr.BindChangeFunc_EditorLogic((_, _, _, _) => refreshes++);
        // Binding reports the current window at once, so the count is cleared before the moves.
        refreshes = 0;
        var p = Mgr.GetPos();
        Mgr.SetPos(p + new Vector3(20, 0, 20));
        // Both small moves stay within 20 units of p on each axis, although they lie 40 apart in
        // x.
        Mgr.SetPos(p + new Vector3(-20, 0, 0));
        Assert.Equal(0, refreshes);
        Mgr.SetPos(p + new Vector3(-20, 0, 0), true);
        Assert.Equal(1, refreshes);
        // This lies 50 units in x from the position of the forced refresh.
        Mgr.SetPos(p + new Vector3(30, 0, 0));
        Assert.Equal(2, refreshes);
    }

    [Fact]
    public void Clamping_keeps_the_see_position_inside_and_a_narrow_sub_world_stays_centred()
    {
        LoadSample(100, 6);
        OpenAndWait(1, 1, 40, 3);
        Mgr.is_check_sub_bound = true;
        var view = Mgr.real_viewport_params;
        var p = Mgr.SetPos(new Vector3(-500, 0, 5000));
        Assert.Equal(100 * 4f - view.z, p.z, 3);
        // Six columns of 4 units make 24, narrower than the view. With a view width of 40 the
        // excess is 8 and x is 20 - 8 = 12, the middle of the sub-world; the width cancels out, so
        // 12 holds for any.
        var excess = (view.y - 6 * 4f) * 0.5f;
        Assert.Equal(view.y * 0.5f - excess, p.x, 3);
        Assert.Equal(12f, p.x, 3);
        var low = Mgr.SetPos(new Vector3(12, 0, -50));
        Assert.Equal(view.w, low.z, 3);
    }

    [Fact]
    public void Without_viewport_checks_the_window_is_the_whole_sub_world()
    {
        LoadSample(30, 40);
        Mgr.SetCheckViewport(false);
        (int, int, int, int)? window = null;
        OpenAndWait(1, 1, 5, 5);
        Mgr.BindChangeFunc_EditorLogic((a, b, c, d) => window = (a, b, c, d));
        // Bounds are inclusive and rows come first: 30 rows and 40 columns end at 29 and 39.
        Assert.Equal((0, 0, 29, 39), window);
    }

    /// <summary>
    /// One straight line from 35 at 0.78 to 27 at 1.4 would give about 32.2 at scale 1, so the
    /// expected 30 pins a bend there; scale 2 shows the angle holding beyond the maximum.
    /// </summary>
    [Theory]
    [InlineData(0.78f, 35f)]
    [InlineData(1f, 30f)]
    [InlineData(1.4f, 27f)]
    [InlineData(2f, 27f)]
    public void Camera_pitch_runs_from_the_max_angle_at_min_scale_to_the_min_angle_at_max_scale(float scale, float angle)
    {
        Mgr.angle_by_height = true;
        Mgr.view_scale = scale;
        Assert.Equal(angle, Mgr.GetCameraAngle(), 3);
    }

    [Fact]
    public void Camera_pitch_with_a_max_scale_of_one_is_the_view_angle()
    {
        // With both limits at 1 the scale range has no width, so interpolating across it would
        // divide by zero.
        Mgr.angle_by_height = true;
        Mgr.min_scale = 1f;
        Mgr.max_scale = 1f;
        Mgr.view_scale = 0.9f;
        Assert.Equal(Mgr.view_angle, Mgr.GetCameraAngle());
    }

    [Fact]
    public void Node_activation_follows_named_nodes_once_and_other_trees_read_as_open()
    {
        LoadSample();
        OpenAndWait(1, 1);
        // The result is sorted because its order is not part of the check; node 2 is absent
        // although node 3 names it back.
        Assert.Equal([3, 4], Mgr.SetNodeActive(1, 2, true)!.OrderBy(x => x));
        Assert.Null(Mgr.SetNodeActive(1, 2, true));
        Assert.True(Mgr.IsLingmaiDirty());
        Assert.True(Mgr.GetNodeIsActive(2, 1));
        Assert.False(Mgr.GetNodeIsActive(1, 1));
        Assert.Null(Mgr.SetNodeActive(5, 1, true));
        Mgr.LateUpdate();
        Assert.False(Mgr.IsLingmaiDirty());
        Assert.Single(Mgr.GetLingMaiTreeList()!);
    }

    [Fact]
    public void View_offsets_report_how_far_a_target_lies_outside()
    {
        LoadSample(50, 50);
        OpenAndWait(1, 1, 20, 20);
        // The margin of 5 gives x from 5 to 15 and z from 5 to 15, so the target misses by 0 - 5 =
        // -5 and 22 - 15 = 7.
        Assert.Equal(new Vector2(-5, 7), Mgr.CalculateOffsetBound(new Vector3(10, 0, 10), new Vector3(0, 0, 22), 5));
        Mgr.GetLimitViewBound(10, out var size, out var param);
        // 50 cells of 4 units give 200, and a view of 10 reaches 5 to each side.
        Assert.Equal((new Vector2(200, 200), new Vector4(5, 5, 5, 5)), (size, param));
        Assert.Equal(new Vector2(-5, -5), Mgr.CalculateOffset(new Vector3(0, 0, 0), 10, out _));
        Assert.Equal(new Vector2(0, 0), Mgr.CalculateCurOffset(10, out var target));
        Assert.Equal(Mgr.GetPos(), target);
    }

    [Fact]
    public void Ten_soft_restarts_leave_no_growth_in_scene_objects_or_bundle_references()
    {
        int Objects() => Scenes.active.GetRootObjects().Sum(o => o.GetComponentsInChildren<Transform>(true).Length);
        LoadSample();
        OpenAndWait(1, 1);
        // One open and close before the baseline keeps objects created once and retained from
        // counting as growth.
        CKorvWorldMgr.InstanceDestroy();
        CKorvWorldSubMgr.InstanceDestroy();
        FOWManager.InstanceDestroy();
        Engine.Step();
        var baseline = Objects();
        var bundles = global::Engine.Assets.Bundle.allLoaded.Count;
        for (var i = 0; i < 10; i++)
        {
            // Alternates uses 1 and 2; the data managers are not destroyed, so the files need no
            // reloading.
            OpenAndWait(1, i % 2 + 1);
            FOWManager.InstanceDestroy();
            CKorvWorldMgr.InstanceDestroy();
            CKorvWorldSubMgr.InstanceDestroy();
            Engine.Step();
        }
        Assert.Equal(baseline, Objects());
        Assert.Equal(bundles, global::Engine.Assets.Bundle.allLoaded.Count);
        Assert.Null(SceneObject.Find(CKorvWorldMgr.ROOT_NAME));
    }
}
