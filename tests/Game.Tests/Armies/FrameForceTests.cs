/*
 * Follows frame animation from its data file to a moving force on the map. Files are built in
 * memory with FrameAniDataWriter and parsed into the CharaSLGAniDataMgr singleton, from which the
 * frame clock looks up a model's animations by id. Mesh and frame unit tests build their objects
 * directly, while shadow, turning and jump tests get a CharaSLGFrameForce from the force manager
 * and advance it step by step. Shadows load asynchronously, so those tests run frames until the
 * object appears and compare the bundle's reference count.
 */
using Content.Build;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.CharaSLG;

namespace Game.Tests.Armies;

/// <summary>The frame-animation data file, the frame clock and mesh, the frame unit's shadow, and the frame force.</summary>
[Collection("Engine")]
public sealed class FrameForceTests : ArmiesFixture
{
    /// <summary>
    /// Model 1001 has 2 idle and 3 run frames, so its frame table holds 5 entries.
    /// </summary>
    private static FrameAniDataWriter Sample() =>
        new FrameAniDataWriter().Add(FrameAniDataWriter.Grid(1001, 64, 64, ("idle", 2), ("run", 3)));

    /// <summary>
    /// The edit runs after the sample model is added, so models added by a test come last in the
    /// file.
    /// </summary>
    private static byte[] File(Action<FrameAniDataWriter>? edit = null)
    {
        var w = Sample();
        edit?.Invoke(w);
        return w.Build();
    }

    [Fact]
    public void The_data_file_round_trips_through_its_dropped_tables_and_keeps_the_frame_table()
    {
        var mgr = CharaSLGAniDataMgr.Instance;
        // Model 2002 names an animation with no frames; it must still be filed, with an empty
        // frame table, unlike the unknown id 7, which gives null.
        Assert.True(mgr.Parse(File(w => w.Add(new FrameAniDataWriter.Model(2002, [("idle", 0)], [])))));
        var d = mgr.GetFrameAniData(1001)!;
        Assert.Equal(["idle", "run"], d.ani_name_list);
        Assert.Equal([2, 3], d.frame_cnt_list);
        Assert.Equal(5, d.frame_dic.Count);
        // Frame names are the animation name plus a zero-based index, so "run_2" is the third and
        // last run frame.
        Assert.Equal(new Vector2Int(64, 64), d.frame_dic["run_2"].spriteSourceSize);
        Assert.Empty(mgr.GetFrameAniData(2002)!.frame_dic);
        Assert.Null(mgr.GetFrameAniData(7));
        Assert.DoesNotContain(Logged, l => l.text.Contains("读取出错啦", StringComparison.Ordinal));
    }

    /// <summary>
    /// A surplus byte is noticed only after every record has been read, so the last model stays. A
    /// cut falls inside the last model's record, which is then dropped while the earlier ones
    /// remain.
    /// </summary>
    public static TheoryData<string, int, bool> DamagedFiles => new()
    {
        // case, bytes cut off the end (negative: bytes added), last model kept
        { "one trailing byte", -1, true },
        { "cut inside the last frame", 30, false },
        { "cut inside the last model's lists", 3, false },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_logs_once_and_keeps_the_records_read_before_the_damage(string name, int cut, bool kept)
    {
        _ = name;
        // Model 3003 goes last so that both cuts damage it alone and 1001 stays whole.
        var full = File(w => w.Add(FrameAniDataWriter.Grid(3003, 32, 32, ("idle", 1))));
        // A negative cut appends that many zero bytes; a positive one removes bytes from the end.
        var bytes = cut < 0 ? full.Concat(new byte[-cut]).ToArray() : full[..^cut];
        // Damage after a good header still answers true; only the log and the missing record show
        // it. A wrong header answers false.
        Assert.True(CharaSLGAniDataMgr.Instance.Parse(bytes));
        Assert.Equal(1, LoggedCount("读取出错啦 " + CharaSLGAniDataMgr.bin_name));
        Assert.NotNull(CharaSLGAniDataMgr.Instance.GetFrameAniData(1001));
        Assert.Equal(kept, CharaSLGAniDataMgr.Instance.GetFrameAniData(3003) != null);
    }

    [Fact]
    public void A_wrong_header_files_nothing_and_a_fuzzed_file_never_throws()
    {
        var bytes = File();
        // Flipping one bit in the fourth byte is enough to spoil the header, so parsing stops
        // before any model is filed.
        bytes[3] ^= 0x20;
        Assert.False(CharaSLGAniDataMgr.Instance.Parse(bytes));
        Assert.Equal(0, CharaSLGAniDataMgr.Instance.ModelCount);

        // The fixed seed makes a failure repeatable. Each round overwrites four random bytes and
        // cuts at least one byte off; there is no assertion because an exception from Parse is
        // itself the failure.
        var rnd = new Random(5);
        var good = File();
        for (var i = 0; i < 300; i++)
        {
            var m = (byte[])good.Clone();
            for (var k = 0; k < 4; k++) m[rnd.Next(m.Length)] = (byte)rnd.Next(256);
            CharaSLGAniDataMgr.Instance.Parse(m[..rnd.Next(m.Length)]);
        }
    }

    /// <summary>
    /// Speed stretches the duration instead of shortening it: at 1, index 0 lasts 5 updates and
    /// later ones 6; at 2 they last 10 and 11. At 0 the index stays at 0. After the last frame a
    /// looping clock returns to 0, while a non-looping one holds index 2.
    /// </summary>
    public static TheoryData<float, bool, int, int[]> ClockCases => new()
    {
        // speed, loop, frames, index at each of the rendered frames 1..N (steady 1/60 s)
        { 1, true, 3, [0, 0, 0, 0, 0, 1, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 2, 0] },
        { 1, false, 3, [0, 0, 0, 0, 0, 1, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 2, 2, 2, 2] },
        { 0, true, 3, [0, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
        { 2, true, 3, [0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(ClockCases))]
    public void The_clock_shows_each_frame_for_the_rendered_frames_that_reach_its_duration_plus_one(float speed, bool loop, int frames, int[] expected)
    {
        CharaSLGAniDataMgr.Instance.Parse(new FrameAniDataWriter().Add(FrameAniDataWriter.Grid(1, 32, 32, ("idle", 1), ("walk", frames))).Build());
        var c = new SLGFrameLogicCtrl();
        c.Init(1);
        c.PlayAni("walk", loop, speed);
        // An unknown name must leave the running animation alone, including its speed and loop
        // flag; taking over speed 5 would break the expected indexes.
        c.PlayAni("missing", true, 5);
        Assert.Equal("walk", c.AniName);
        var seen = new List<int>();
        // The length of the expected list sets how many updates are run; its values are not needed
        // here.
        foreach (var _ in expected)
        {
            c.Update(1f / 60);
            seen.Add(c.FrameIdx);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_frame_mesh_lies_flat_scaled_by_the_source_height_with_v_up_and_is_built_once_per_frame_name()
    {
        // Worked numbers: the source height of 100 pixels maps to 2.828427 units, so one pixel is
        // 0.02828427. The pivot sits at x = 25, so vertex (50, 0) gets x = 25 × 0.02828427 =
        // 0.7071068. Pixel y counts downwards, so y = 0 lands at the top, z = 2.828427, and y =
        // 100 at z = 0.
        var f = new FrameInfo
        {
            frame_name = "idle_0", texSize = new Vector2Int(256, 256), spriteSourceSize = new Vector2Int(50, 100), pivot = new Vector2(0.5f, 0),
            vertices = [new(50, 0), new(0, 100), new(0, 0)], verticesUV = [new(0, 0), new(0, 100), new(50, 0)], triangles = [new(0, 1, 2)],
        };
        var mesh = SLGFrameModelObj.BuildMesh(f, 1, 0, new(), new());
        var v = mesh.vertices;
        Assert.True(Vector3.Distance(new Vector3(0.7071068f, 0, 2.828427f), v[0]) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(-0.7071068f, 0, 0), v[1]) < 1e-5f);
        // The texture row is flipped as well: pixel row 0 of 256 becomes v = 1.
        Assert.Equal(new Vector2(0, 1), mesh.uv[0]);
        Assert.Equal([0, 1, 2], mesh.triangles);

        var go = new SceneObject("m");
        var model = new SLGFrameModelObj(go, 1);
        Assert.True(model.SetMesh(model.meshFilter, f, 1, 0));
        var first = model.meshFilter!.sharedMesh;
        // The same frame name returns the mesh already built, which the Same check below confirms
        // by reference.
        Assert.True(model.SetMesh(model.meshFilter, f, 1, 0));
        Assert.Same(first, model.meshFilter.sharedMesh);

        // Two frames that can't become meshes: a source height of 0 leaves nothing to scale by,
        // and a triangle naming vertex 1 points past the single vertex. Both answer false, log
        // once each and leave the shown mesh in place.
        var flat = new FrameInfo { frame_name = "bad_0", texSize = new Vector2Int(256, 256), spriteSourceSize = new Vector2Int(50, 0), vertices = [new(0, 0)], verticesUV = [new(0, 0)] };
        var outOfRange = new FrameInfo { frame_name = "bad_1", texSize = new Vector2Int(256, 256), spriteSourceSize = new Vector2Int(5, 5), vertices = [new(0, 0)], verticesUV = [new(0, 0)], triangles = [new(0, 1, 0)] };
        Assert.False(model.SetMesh(model.meshFilter, flat, 1, 0));
        Assert.False(model.SetMesh(model.meshFilter, outOfRange, 1, 0));
        Assert.Same(first, model.meshFilter.sharedMesh);
        Assert.Equal(2, LoggedCount("cannot make a mesh"));
        model.Dispose();
    }

    [Fact]
    public void A_frame_unit_is_named_layered_and_filed_once_under_the_frame_node()
    {
        var mgr = CharaSLGFrameMgr.Instance;
        mgr.Init();
        var go = new SceneObject("x");
        var unit = mgr.AddUnit(42, go, "Hero");
        Assert.Equal("frame@42", go.name);
        Assert.Equal(Layers.NameToLayer("Hero"), go.layer);
        Assert.Same(mgr.unitNode!.transform, go.transform.parent);
        // The id decides: a second add returns the first unit, and the new object and layer are
        // not taken up.
        Assert.Same(unit, mgr.AddUnit(42, new SceneObject("y"), "Model"));
        Assert.Equal(1, mgr.Count);
    }

    /// <summary>
    /// Used both to serve the template bundle and to read its reference count, so it must match the
    /// path the unit requests.
    /// </summary>
    private const string ShadowPath = "model/shadow/yingzi_01.assetbundle";

    [Fact]
    public void Shadow_values_cached_before_the_load_apply_on_arrival_and_a_cancelled_load_never_arrives()
    {
        Serve(ShadowPath, TemplateBundle(ShadowPath, "Yingzi_01"));
        // The model data has to be parsed before the force is added, since its frame unit is built
        // for model 1001.
        CharaSLGAniDataMgr.Instance.Parse(File());
        var force = (CharaSLGFrameForce)CharaSLGForceMgr.Instance.AddFrameForce(1, 1001, 0, "Hero", false);
        var unit = force.frame!;
        // There is no shadow object yet, so the scale is held and applied once the load delivers
        // one.
        unit.SetShadowObjScale(2, 2, 2);
        unit.CreateShadow();
        unit.CreateShadow(); // ignored while loading: one request, one reference
        RunUntil(() => unit.shadow != null);
        Assert.Equal(new Vector3(2, 2, 2), unit.shadow!.transform.localScale);
        // No rotation was set, so the shadow has its default tilt of 40 degrees about x.
        Assert.True(Vector3.Distance(new Vector3(40, 0, 0), unit.shadow.transform.localEulerAngles) < 1e-3f);
        Assert.Equal(1, Refs(ShadowPath));

        unit.SetShadowObjRotation(10, 0, 0);
        unit.RemoveShadow(); // no pool object yet: destroyed and its reference given back
        Assert.Equal(0, Refs(ShadowPath));
        unit.CreateShadow();
        unit.RemoveShadow(); // cancels the (cached, merged) request
        // Gives a request that was not cancelled time to deliver its object, so the null check
        // means something.
        Frames(5);
        Assert.Null(unit.shadow);
        Assert.Equal(0, Refs(ShadowPath));

        // Values set earlier must not carry over: the scale of 2 and the rotation of 10 ended with
        // the removed shadow, so the new one has scale 1 and the 40 degree tilt.
        unit.CreateShadow();
        RunUntil(() => unit.shadow != null);
        Assert.True(Vector3.Distance(new Vector3(40, 0, 0), unit.shadow!.transform.localEulerAngles) < 1e-3f);
        Assert.Equal(Vector3.one, unit.shadow.transform.localScale);
        // Releasing the manager disposes its forces, and the force's unit gives back the reference
        // its shadow holds.
        CharaSLGForceMgr.Release();
        Assert.Equal(0, Refs(ShadowPath));
    }

    [Fact]
    public void Turning_mirrors_along_x_and_setScale_undoes_the_mirror()
    {
        var force = (CharaSLGFrameForce)CharaSLGForceMgr.Instance.AddFrameForce(1, 1001, 0, "Hero", false);
        force.SetScale(2);
        // Turning negates only x, so scale 2 becomes (-2, 2, 2). SetScale then writes all three
        // axes as positive values, which is why the mirror is gone after SetScale(3).
        force.SetTurn(false);
        Assert.Equal(new Vector3(-2, 2, 2), force.getObjTran()!.localScale);
        Assert.False(force.GetCurDir());
        force.SetScale(3);
        Assert.Equal(new Vector3(3, 3, 3), force.getObjTran()!.localScale);
        // GetScale does not read the transform: it answers 1 although the local scale is 3.
        Assert.Equal(1, force.GetScale());
        Assert.Equal(1, force.getLivingUnit());
    }

    [Fact]
    public void A_jump_follows_the_flat_ended_height_curve_and_arrives_turned_and_a_jump_without_time_arrives_at_once()
    {
        var force = (CharaSLGFrameForce)CharaSLGForceMgr.Instance.AddFrameForce(1, 1001, 0, "Hero", false);
        var mgr = CharaSLGForceMgr.Instance;
        force.JumpToPos(new Vector3(10, 0, 0), new Vector3(0, 0, -1), 5, 1);
        var heights = new List<float>();
        // 62 steps of 1/60 pass the one-second jump time, leaving a small margin for rounding
        // before the arrival is checked.
        for (var i = 1; i <= 62; i++)
        {
            Engine.Step();
            mgr.Update(1f / 60);
            if (i is 15 or 30) heights.Add(force.getObjTran()!.localPosition.y);
        }
        // A quarter of the way through, the curve is at half its peak of 5. A plain parabola would
        // give 5 × 4 × 0.25 × 0.75 = 3.75, so this value pins the flat-ended shape.
        Assert.Equal(2.5f, heights[0], 2);
        Assert.Equal(5f, heights[1], 2);
        Assert.False(force.IsMoving());
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), force.getPos()) < 1e-3f);

        // A jump time of 0 can't be divided by to get a speed, so the force is placed at the
        // target directly. The speed must come out unchanged and the height must not be NaN.
        var speed = force.GetMoveSpeed();
        force.JumpToPos(new Vector3(4, 0, 4), new Vector3(1, 0, 0), 5, 0);
        Assert.Equal(new Vector3(4, 0, 4), force.getPos());
        Assert.Equal(speed, force.GetMoveSpeed());
        Assert.False(float.IsNaN(force.getObjTran()!.localPosition.y));
    }

    [Fact]
    public void A_frame_force_is_not_flattened_by_its_own_moves_but_setPos_flattens()
    {
        var force = (CharaSLGFrameForce)CharaSLGForceMgr.Instance.AddFrameForce(1, 1001, 0, "Hero", false);
        force.setMoveSpeed(100);
        // The target height of 3 is kept by the move itself; setPos below then sets y to 0 for the
        // same kind of force.
        force.goToPosition(new Vector3(1, 3, 0));
        CharaSLGForceMgr.Instance.Update(1);
        Assert.Equal(3, force.getPos().y, 4);
        force.setPos(new Vector3(0, 3, 0), Vector3.zero);
        Assert.Equal(0, force.getPos().y);
    }
}
