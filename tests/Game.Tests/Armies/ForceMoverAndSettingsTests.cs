/*
 * Checks three separate pieces: the straight-line mover, the animation settings and the effect
 * curve table. The mover tests drive MoveTo and UpdateForceMove by hand, one time step per call,
 * and read position, moving flag and callbacks after each step. Settings come either from Init on
 * a hand-built list or from a bundle served to LoadSetting, and both ways refresh the static
 * animation ids. Those ids, the settings instance and the curve dictionary are static state, so
 * tests that rely on an empty start clear it first.
 */
using System.Text.Json.Nodes;
using Content.Build;
using Engine.Core;
using Engine.Mathematics;
using GameEngine.CharaSLG;

namespace Game.Tests.Armies;

/// <summary>The force mover's straight moves and arrival, the animation settings and the effect curve parameters.</summary>
[Collection("Engine")]
public sealed class ForceMoverAndSettingsTests : ArmiesFixture
{
    /// <summary>
    /// No speed is set here, so moves run at the mover's initial speed of 5 units a second: one
    /// step of 1 covers (0,0,0) to (5,0,0).
    /// </summary>
    private static CharaSLGForceGameObject Mover()
    {
        var m = new CharaSLGForceGameObject();
        m.Create("7");
        return m;
    }

    [Fact]
    public void A_move_advances_at_its_speed_clamps_onto_the_destination_and_calls_back_in_the_arrival_step()
    {
        var m = Mover();
        var calls = new List<object?>();
        // With a null parameter the callback receives the arrival position instead, which is what
        // the later comparison with (10, 0, 0) relies on.
        m.MoveTo(new Vector3(10, 0, 0), p => calls.Add(p), null);
        Assert.True(m.UpdateForceMove(1));
        Assert.Equal(new Vector3(5, 0, 0), m.GetPos());
        Assert.True(m.IsMoving());
        Assert.Empty(calls);

        Assert.True(m.UpdateForceMove(1)); // |step|² = L²: arrival
        Assert.Equal(new Vector3(10, 0, 0), m.GetPos());
        Assert.False(m.IsMoving());
        Assert.Equal(new object?[] { new Vector3(10, 0, 0) }, calls);
        // The return value tells whether a move was in progress when the step began, so the
        // arriving step still answers true and the one after it false.
        Assert.False(m.UpdateForceMove(1));
    }

    [Fact]
    public void Retargets_stops_and_a_zero_speed_never_call_back_and_an_unchanged_speed_answers_false()
    {
        var m = Mover();
        var calls = new List<string>();
        Assert.False(m.SetMoveSpeed(5));
        m.MoveTo(new Vector3(100, 0, 0), _ => calls.Add("first"), null);
        // The new target replaces the first move together with its callback. Its distance is zero,
        // so even a step of 0.016 arrives, and the caller's "param" is passed on.
        m.MoveTo(m.GetPos(), p => calls.Add("second " + p), "param");
        m.UpdateForceMove(0.016f);
        Assert.Equal(["second param"], calls);

        m.MoveTo(new Vector3(3, 0, 0), _ => calls.Add("stopped"), null);
        m.StopMove();
        m.UpdateForceMove(1);
        // StopMove drops the pending callback and also resets the destination to zero, so
        // GetDestPos no longer gives (3, 0, 0).
        Assert.Equal(Vector3.zero, m.GetDestPos());

        Assert.True(m.SetMoveSpeed(0));
        m.MoveTo(new Vector3(3, 0, 0), _ => calls.Add("never"), null);
        // At speed 0 a step has no length and can't reach a target 3 units away, so the mover
        // stays in its moving state however often it is updated.
        for (var i = 0; i < 10; i++) m.UpdateForceMove(1);
        Assert.Equal(["second param"], calls);
        Assert.True(m.IsMoving());
    }

    private static CharaSLGSetting Setting(params string[] names)
    {
        // Even indexes loop. As ids are index + 1, ids 1 and 3 loop and id 2 does not.
        var s = new CharaSLGSetting { aniList = names.Select((n, i) => new AniSet { name = n, loop = i % 2 == 0 }).ToArray() };
        s.Init();
        return s;
    }

    [Fact]
    public void Animation_ids_are_one_based_positions_and_missing_names_answer_zero()
    {
        var s = Setting("stand", "run", "die");
        Assert.Equal(2, s.GetAniID("run"));
        Assert.Equal("die", s.GetAniName(3));
        Assert.True(s.IsLoopAni(1));
        Assert.False(s.IsLoopAni(2));
        // Id 4 is one past the three entries and id 0 is the "missing" id; lookups answer false or
        // null for both instead of throwing.
        Assert.False(s.IsLoopAni(4));
        Assert.False(s.IsKeepAni(0));
        Assert.Null(s.GetAniName(0));
        // The static ids are filled from the names in the list just initialised; "retreat" and
        // "move_attack" are not among them, so both are 0.
        Assert.Equal(0, CharaSLGSetting.retreatAniID);
        Assert.Equal(0, CharaSLGSetting.moveAttackAniID);
        Assert.True(CharaSLGSetting.IsAttackAni(0)); // every missing id is 0, so 0 counts as an attack

        // A repeated name resolves to its first position, yet the later entry keeps its own id:
        // "stand" gives 1, while id 3 still gives "stand".
        var dup = Setting("stand", "run", "stand");
        Assert.Equal(1, dup.GetAniID("stand"));
        Assert.Equal("stand", dup.GetAniName(3));

        // The order matters: "move_attack" is the fourteenth name, which gives id 14 below. The
        // call is made for its effect on the static ids, so its result is dropped.
        Setting("stand", "run", "die", "attack1", "attack2", "skill_pre", "skill_loop", "skill_end", "fly_loop", "fly_die", "fly_up", "hit", "dizzy", "move_attack", "retreat");
        Assert.Equal(14, CharaSLGSetting.moveAttackAniID);
        Assert.True(CharaSLGSetting.IsMoveAni(CharaSLGSetting.moveAttackAniID) && CharaSLGSetting.IsAttackAni(CharaSLGSetting.moveAttackAniID));
        Assert.False(CharaSLGSetting.IsAttackAni(CharaSLGSetting.runAniID));
    }

    [Fact]
    public void Loading_the_settings_bundle_installs_them_and_a_failed_load_keeps_the_settings_in_use()
    {
        // Settings left by an earlier test would hide whether this load installed anything.
        CharaSLGSetting.Release();
        var w = new BundleWriter(CharaSLGSetting.res_path.ToLowerInvariant());
        w.AddData("charaslgsetting.assetbundle", typeof(CharaSLGSetting).FullName!, new JsonObject
        {
            ["UNIT_FORCE_MAX_PERCENT"] = 0.5,
            ["aniList"] = new JsonArray(new JsonObject { ["name"] = "stand", ["loop"] = true }, new JsonObject { ["name"] = "run" }),
        });
        TypeRegistry.RegisterAssembly(typeof(CharaSLGSetting).Assembly);
        Serve(CharaSLGSetting.res_path.ToLowerInvariant(), w.Build());
        RunRoutine(CharaSLGSetting.LoadSetting());
        var loaded = CharaSLGSetting.Instance;
        Assert.Equal(0.5f, loaded.UNIT_FORCE_MAX_PERCENT);
        Assert.Equal(2, CharaSLGSetting.runAniID);

        // The good bundle has to go first, or the second load could succeed and the failure path
        // would not run.
        Served.Clear();
        ServeFailing(CharaSLGSetting.res_path.ToLowerInvariant());
        RunRoutine(CharaSLGSetting.LoadSetting());
        Assert.Same(loaded, CharaSLGSetting.Instance);
        Assert.Contains(Engine.Log, l => l.Condition.Contains("加载 SLGSetting 失败", StringComparison.Ordinal));
        CharaSLGSetting.Release();
    }

    [Fact]
    public void Curve_parameters_answer_the_default_record_until_a_type_is_set()
    {
        // The dictionary is static, so it is emptied before and after; a leftover entry for type 3
        // would replace the default record expected here.
        SLGCharaDefine.bezierParamDict.Clear();
        var d = SLGCharaDefine.GetBezierParma(3);
        Assert.Equal("默认", d.desc);
        Assert.Equal(new Vector3(0, 0, -6.5f), d.caster_offset);
        Assert.Equal(1.5f, d.time_pow);
        SLGCharaDefine.SetBezierParma(7, "fast", 1, 2, 3, 4, 2f, Vector3.one, Vector3.zero, 0.4f, 3);
        Assert.Equal(0.4f, SLGCharaDefine.GetBezierParma(7).create_time);
        // Setting type 7 leaves type 3 unset, and the fallback is the shared default instance
        // itself, not an equal copy.
        Assert.Same(SLGCharaDefine.DefaultBezierParam, SLGCharaDefine.GetBezierParma(3));
        SLGCharaDefine.bezierParamDict.Clear();
    }
}
