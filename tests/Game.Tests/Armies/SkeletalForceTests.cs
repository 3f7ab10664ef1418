/*
 * Exercises CharaSLGSpineForce objects made by CharaSLGForceMgr, from a single hero to a rider
 * with its horse. A force owns a mover object that carries its position, and below it a skeletal
 * object that takes scale, jump height and facing; the tests read one or the other to see where a
 * change lands. Hero adds a force and waits for its body, Billboard adds a camera to a loaded
 * force. Loading advances by frames, while movement is stepped through the manager's Update, so
 * the jump test calls both.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Skeletal;
using GameEngine.CharaSLG;
using GameEngine.SceneNS;

namespace Game.Tests.Armies;

/// <summary>Skeletal forces: facing, scale per layer, grid-row sorting, jumps, the horse chain, the two-stage skill and the camera billboard.</summary>
[Collection("Engine")]
public sealed class SkeletalForceTests : ArmiesFixture
{
    private static readonly string BodyPath = SkeletonBundles.BundleOf(SkeletonBundles.Body);
    private static readonly string HorsePath = SkeletonBundles.BundleOf(SkeletonBundles.Horse);

    public SkeletalForceTests()
    {
        SLGSpineModelPool.Release();
        Serve(BodyPath, SkeletonBundles.BodyBundle());
        Serve(HorsePath, SkeletonBundles.HorseBundle());
        // A static value that outlives a test, so it is set to zero before each one.
        RectBase.BasePos = Vector2.zero;
    }

    private static CharaSLGForceMgr Mgr => CharaSLGForceMgr.Instance;

    /// <summary>
    /// The uid must not be in use: AddHeroSpineForce returns null for a duplicate, and the wait for
    /// loading would then throw. Pass load as false to test what is cached before the body arrives.
    /// </summary>
    private CharaSLGSpineForce Hero(long uid, RenderType type = RenderType.Renderer, string layer = "Hero", bool load = true)
    {
        var f = (CharaSLGSpineForce)Mgr.AddHeroSpineForce(uid, (int)type, SkeletonBundles.Body, null, layer, null, null)!;
        if (load) RunUntil(f.IsInited);
        return f;
    }

    [Fact]
    public void A_turn_cached_before_load_shows_on_load_and_a_right_turn_flips_the_skeleton()
    {
        var f = Hero(1, load: false);
        // True stands for a scaleX of 1 and false for -1, the mirrored skeleton.
        f.SetTurn(true);
        RunUntil(f.IsInited);
        Assert.Equal(1, f.GetSkeleton()!.scaleX);
        f.SetTurn(false);
        Assert.Equal(-1, f.GetSkeleton()!.scaleX);
        Assert.False(f.GetCurDir());
    }

    /// <summary>
    /// The last two rows each change one condition of the first, the render type or the layer.
    /// Either change leaves the scale at 2, so both conditions are needed for the division by 100.
    /// </summary>
    public static TheoryData<RenderType, string, float> Scales => new()
    {
        { RenderType.Graphic, "CityBuild", 0.02f },  // 2 / 100 pixels per unit of the 2D canvas
        { RenderType.Renderer, "CityBuild", 2f },
        { RenderType.Graphic, "Hero", 2f },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void Scale_is_compensated_by_the_layer_pixels_per_unit_for_ui_graphics_only(RenderType type, string layer, float expected)
    {
        CharaSLGSpineMgr.Instance.Init();
        var f = Hero(1, type, layer);
        f.SetScale(2);
        Assert.Equal(expected, f.GetSpineObj()!.transform.localScale.x, 5);
    }

    [Fact]
    public void The_sorting_order_follows_the_grid_row_on_the_unit_step()
    {
        var f = Hero(1);
        // The extra 0.1 places the force inside row 30 and off its border: 30 * 0.512 + 0.1 =
        // 15.46, which lies between 15.36 and 15.872.
        f.SetPos(new Vector3(1, 30 * 0.512f + 0.1f, 0), true);
        f.SetOrderUpdate(true);
        // Both results fit 200 minus the row: 200 - 30 = 170 here and 200 - 10 = 190 below, so a
        // lower row draws in front. The -1 makes the check fail if there is no renderer.
        Assert.Equal(170, f.GetSpineRender() is { } ? f._spine!.modelObj!.Renderer!.rendererOrder : -1);
        // With order updates switched on, moving the force is enough to renew the order.
        f.SetPos(new Vector3(1, 10 * 0.512f + 0.1f, 0), true);
        Assert.Equal(190, f._spine!.modelObj!.Renderer!.rendererOrder);
    }

    [Fact]
    public void A_jump_lifts_the_skeletal_child_on_its_curve_while_the_mover_stays_on_its_line()
    {
        var f = Hero(1);
        var moves = new List<float>();
        f.JumpToPos(new Vector3(4, 0, 0), new Vector3(-1, 0, 0), 3, 1);
        Assert.Equal("run", f.GetCurrentAniName());
        // At 1/60 a step, step 30 is 0.5 into the jump of length 1, where the curve peaks at 3.
        // Step 62 is just past the end, at about 1.03, where the height is back to 0.
        for (var i = 1; i <= 62; i++)
        {
            Engine.Step();
            Mgr.Update(1f / 60);
            if (i is 30 or 62) moves.Add(f.GetSpineObj()!.transform.localPosition.y);
            // The height belongs to the skeletal child alone, so the mover's y is checked after
            // every step.
            Assert.Equal(0, f.getGameObject()!.transform.position.y, 4);
        }
        Assert.Equal(3, moves[0], 2);
        Assert.Equal(0, moves[1], 3);
        Assert.True(Vector3.Distance(new Vector3(4, 0, 0), f.getPos()) < 1e-3f);
        Assert.Equal("idle", f.GetCurrentAniName());
        Assert.False(f.IsMoving());

        f.JumpToPos(new Vector3(9, 0, 0), Vector3.zero, 3, 0); // no time: there at once, no curve
        Assert.Equal(new Vector3(9, 0, 0), f.getPos());
        // One more update shows that the finished jump leaves no curve behind that could lift the
        // child again.
        Mgr.Update(0.1f);
        Assert.Equal(0, f.GetSpineObj()!.transform.localPosition.y);
    }

    [Fact]
    public void Bone_follow_nodes_are_made_once_per_bone_and_follow_it()
    {
        var f = Hero(1);
        var node = f.CreateBoneFollowNode("hand");
        Assert.Same(node, f.CreateBoneFollowNode("hand"));
        Assert.Equal("hand", node!.name);
        f.setPos(new Vector3(5, 0, 0), Vector3.zero);
        Engine.Step();
        // The hand bone sits 0.2 from the force along x, so moving the force to 5 puts the node at
        // 5.2.
        Assert.Equal(5 + 0.2f, node.transform.position.x, 3);
    }

    [Fact]
    public void The_horse_chain_takes_facing_and_animation_and_goes_with_its_rider()
    {
        var rider = Hero(1);
        var first = (CharaSLGSpineForce)rider.CreateHorseForce(SkeletonBundles.Horse, null, null)!;
        var horse = (CharaSLGSpineForce)rider.CreateHorseForce(SkeletonBundles.Horse, null, null)!;
        // A rider has one horse at a time: creating the second removes the first from the manager.
        Assert.Null(Mgr.GetForce(first.GetUID()));
        Assert.Same(horse, Mgr.GetForce(horse.GetUID()));
        Assert.InRange(horse.GetUID(), CharaSLGForceMgr.DUMMY_MIN, CharaSLGForceMgr.DUMMY_MAX);
        Assert.Equal(0, horse.getGameObject()!.transform.GetSiblingIndex());
        Assert.Same(rider.getGameObject()!.transform, horse.getGameObject()!.transform.parent);
        // The horse has not been waited for yet, so the turn has to be remembered and applied when
        // its skeleton arrives.
        rider.SetTurn(false);
        RunUntil(horse.IsInited);
        Assert.Equal(-1, horse.GetSkeleton()!.scaleX);
        rider.PlayAni("run", true, 1);
        Assert.Equal("run", horse.GetCurrentAniName());

        rider.playPrepareSkill();
        Assert.Equal("skill_start", rider.GetCurrentAniName());
        // Enough steps for skill_start to run out; the change to skill_loop then happens without
        // another call and reaches the horse as well.
        for (var i = 0; i < 40; i++) Engine.Step();
        Assert.Equal("skill_loop", rider.GetCurrentAniName());
        Assert.Equal("skill_loop", horse.GetCurrentAniName());

        // The sum holds when one reference is left, the one of the second horse.
        Assert.Equal(2, Refs(HorsePath) + 1); // the first horse gave its reference back
        // Removing the rider must also remove the horse, its spine unit and both bundle
        // references, which the counts of zero below confirm.
        Mgr.RemoveForce(rider.GetUID());
        Frames(2);
        Assert.Equal(0, Mgr.Count);
        Assert.Equal(0, Refs(HorsePath));
        Assert.Equal(0, Refs(BodyPath));
        Assert.Equal(0, CharaSLGSpineMgr.Instance.Count);
    }

    [Fact]
    public void Billboards_and_visibility_go_down_the_chain_and_the_scale_tween_is_added_once()
    {
        var rider = Hero(1);
        var horse = (CharaSLGSpineForce)rider.CreateHorseForce(SkeletonBundles.Horse, null, null)!;
        RunUntil(horse.IsInited);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        rider.SetDirToCamera(cam);
        Assert.Same(cam, horse.GetDirToCameraScript()!.dirtoCamera);
        rider.SetDirToCamera(null);
        // The components are looked up one frame after the camera was cleared, which leaves time
        // for their removal.
        Frames(1);
        Assert.Null(rider.GetDirToCameraScript());
        Assert.Null(horse.GetDirToCameraScript());

        var tween = rider.SetTweenScaleScript()!;
        Assert.Same(tween, rider.SetTweenScaleScript());
        Assert.Same(rider.GetSpineObj(), tween.sceneObject);

        rider.SetVisible(false);
        Assert.False(rider.getGameObject()!.activeSelf);
        // activeSelf is the horse's own flag, so the rider's change was passed on and not merely
        // inherited from the parent.
        Assert.False(horse.getGameObject()!.activeSelf);
        rider.SetVisible(true);
        Assert.True(horse.getGameObject()!.activeInHierarchy);
    }

    [Fact]
    public void Duplicate_and_dummy_range_uids_are_logged_and_counted_forces_draw_in_the_world()
    {
        var f = Hero(7, load: false);
        f.getGameObject()!.name = "renamed";
        // The refused call still has a side effect on the existing force: its object gets the uid
        // back as its name.
        Assert.Null(Mgr.AddHeroSpineForce(7, 2, SkeletonBundles.Body, null, "Hero", null, null));
        Assert.True(LoggedContains("重复创建部队AddSpineForce:7"));
        Assert.Equal("7", f.getGameObject()!.name);
        Hero(8, RenderType.Graphic, load: false);
        // Two forces exist, but the Graphic one is left out of this count, which covers those
        // drawn in the world.
        Assert.Equal(1, Mgr.GetForceCnt());

        Hero(-60000, load: false); // a numbered uid the dummy allocator could hand out again
        Assert.True(LoggedContains("-60000"));
        for (var i = 0; i < 5; i++) Assert.NotNull(Mgr.AddDummyHeroSpineForce(2, SkeletonBundles.Horse, null, "Hero", null, null));
        // Forces 7, 8 and -60000 plus five dummies make 8, so no dummy took the uid of another
        // force.
        Assert.Equal(8, Mgr.Count);
        Mgr.ClearAllForce();
        Frames(2);
        Assert.Equal(0, Refs(BodyPath));
        Assert.Equal(0, Refs(HorsePath));
    }

    /// <summary>
    /// Needs a loaded force, since it reads the model's renderer. The camera is pitched by 30
    /// degrees, and SetDirToCamera creates the billboard component that is returned.
    /// </summary>
    private static (SpineDirToCamera billboard, SkelRenderer renderer, Camera camera) Billboard(CharaSLGSpineForce f)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.transform.localEulerAngles = new Vector3(30, 0, 0);
        f.SetDirToCamera(cam);
        var b = f.GetDirToCameraScript()!;
        return (b, f._spine!.modelObj!.Renderer!, cam);
    }

    [Fact]
    public void The_billboard_turns_to_the_camera_only_past_its_thresholds_or_when_asked()
    {
        var f = Hero(1);
        var (b, r, cam) = Billboard(f);
        b.Step();
        // The renderer takes the opposite pitch, -30, read back as 330, and a yaw of 180 that
        // faces the camera.
        Assert.Equal(360 - 30, r.transform.rotation.eulerAngles.x, 2);
        Assert.Equal(180, r.transform.rotation.eulerAngles.y, 2);
        b.SetCustomEuler(0, 10, 0);
        var mover = f.getGameObject()!.transform;
        // A move of 0.05 stays below the threshold, so the new custom yaw of 10 is not applied
        // yet. The further 0.2 crosses it and gives 180 + 10 = 190.
        mover.localPosition += new Vector3(0.05f, 0, 0);
        b.Step();
        Assert.Equal(180, r.transform.rotation.eulerAngles.y, 2);
        mover.localPosition += new Vector3(0.2f, 0, 0);
        b.Step();
        Assert.Equal(190, r.transform.rotation.eulerAngles.y, 2);

        // With changeInUpdate off even a move of 3 changes nothing. SetDirty forces the next Step
        // to apply the waiting yaw: 180 + 20 = 200.
        b.changeInUpdate = false;
        b.SetCustomEuler(0, 20, 0);
        mover.localPosition += new Vector3(3, 0, 0);
        b.Step();
        Assert.Equal(190, r.transform.rotation.eulerAngles.y, 2);
        b.SetDirty();
        b.Step();
        Assert.Equal(200, r.transform.rotation.eulerAngles.y, 2);
        _ = cam;
    }

    /// <summary>
    /// Here c and o are the forward vectors of camera and object. For yaws 0 and 90, c is (0, 0, 1)
    /// and o is (1, 0, 0), so the term is 1 * 1 - 0 * 0 = 1 and the flip is +1. For 180 and 90, c.z
    /// is -1 and the term becomes -1.
    /// </summary>
    public static TheoryData<float, float, float> FlipCases => new()
    {
        // camera yaw, object yaw → flip X (+1 when c.z·o.x − c.x·o.z > 0)
        { 0, 90, 1 },
        { 0, -90, -1 },
        { 90, 0, -1 },
        { 180, 90, -1 },
    };

    [Theory]
    [MemberData(nameof(FlipCases))]
    public void The_billboard_flips_the_skeleton_by_the_side_it_faces(float camYaw, float objYaw, float flip)
    {
        var f = Hero(1);
        var (b, r, cam) = Billboard(f);
        // Replaces the pitch set by Billboard, so that the yaw alone decides the side.
        cam.transform.localEulerAngles = new Vector3(0, camYaw, 0);
        f.getGameObject()!.transform.rotation = Quaternion.Euler(0, objYaw, 0);
        b.Step();
        Assert.Equal(flip, r.skeleton!.scaleX);
    }
}
