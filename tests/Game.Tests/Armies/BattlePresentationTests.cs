/*
 * Checks three separate parts of the battle's presentation. BattleGround is driven by setting its
 * fields and calling UpdateBackground, then judged by where its active tiles stand; the scale
 * tween is stepped by hand with fixed times. The normal-attack data comes from a served bundle
 * through LoadSetting, which finishes over later frames, so those tests run frames until a count
 * or a log line appears. That data manager is static and not covered by the fixture's release, so
 * each test using it releases it at both ends.
 */
using System.Text.Json.Nodes;
using Content.Build;
using Engine.Core;
using Engine.Mathematics;
using GameEngine.CharaSLG;

namespace Game.Tests.Armies;

/// <summary>The battle background's tile strips, scroll and mask, the scale tween, and the normal-attack data.</summary>
[Collection("Engine")]
public sealed class BattlePresentationTests : ArmiesFixture
{
    /// <summary>
    /// The named children are in place before InitObj, which picks up the tiles by name. Tiles are
    /// 10 long, the view reaches 50 each way and the boss tile sits 3 past the last normal one; the
    /// expected positions in the tests follow from these numbers.
    /// </summary>
    private static BattleGround Ground(bool withLayer = false)
    {
        var root = new SceneObject("bg");
        foreach (var n in new[] { "normal", "boss", "battleground_plane", "battleground_mask" })
            new SceneObject(n).transform.SetParent(root.transform, false);
        if (withLayer) new SceneObject("group1").transform.SetParent(root.transform, false);
        var g = root.AddComponent<BattleGround>();
        g.normalOffset = 10;
        g.viewOffset = 50;
        g.bossOffset = 3;
        g.InitObj();
        return g;
    }

    /// <summary>
    /// Hidden tiles stay in the list, so only active ones count, and sorting makes the result
    /// independent of list order.
    /// </summary>
    private static float[] ShownZ(List<SceneObject> tiles) =>
        tiles.Where(t => t.activeSelf).Select(t => t.transform.localPosition.z).OrderBy(z => z).ToArray();

    [Fact]
    public void Tiles_cover_the_view_window_and_the_boss_tile_ends_the_ground()
    {
        var g = Ground();
        // With bossIndex 2 the tiles at 0 and 10 are the last normal ones, so the strip stops
        // there instead of at 50, and the boss tile stands at 10 + 3 = 13.
        g.bossIndex = 2;
        g.UpdateBackground();
        Assert.Equal([-50f, -40, -30, -20, -10, 0, 10], ShownZ(g.objList));
        Assert.True(g.bossObj!.activeSelf);
        Assert.Equal(13, g.bossObj.transform.localPosition.z);

        // Zero means no boss tile: the strip fills the whole window from -50 to 50, which is 100 /
        // 10 + 1 = 11 tiles.
        g.bossIndex = 0;
        g.SetCameraTargetPos(Vector3.zero);
        g.UpdateBackground();
        Assert.Equal(11, ShownZ(g.objList).Length);
        Assert.Equal(-50, ShownZ(g.objList)[0]);
        Assert.Equal(50, ShownZ(g.objList)[^1]);
        Assert.False(g.bossObj.activeSelf);
    }

    [Fact]
    public void Slow_auto_speeds_do_not_scroll_and_the_offset_wraps_by_one_tile()
    {
        var g = Ground();
        g.bossIndex = 0;
        // A speed this low must leave the offset at exactly zero, not merely small, even after ten
        // frames.
        g.autoSpeed = 0.05f;
        for (var i = 0; i < 10; i++)
        {
            Engine.Step();
            g.UpdateBackground();
        }
        Assert.Equal(0, g.autoOffset);
        g.autoSpeed = 600; // 10 per frame at 60 fps
        for (var i = 0; i < 5; i++)
        {
            Engine.Step();
            g.UpdateBackground();
        }
        // Five frames at 10 each travel 50 units, but the offset must stay within one tile length,
        // both ends included.
        Assert.InRange(g.autoOffset, 0, 10);
    }

    [Fact]
    public void A_tile_length_that_is_zero_or_tiny_places_a_bounded_number_of_tiles_and_logs_once()
    {
        var g = Ground();
        // A length of zero can't divide the window, so a single tile is expected.
        g.normalOffset = 0;
        g.UpdateBackground();
        g.SetCameraTargetPos(new Vector3(0, 0, 5));
        g.UpdateBackground();
        Assert.Single(g.objList);
        // Covering 100 units with this length would take 100 million tiles; the strip has to stop
        // at MAX_TILES_PER_STRIP.
        g.normalOffset = 1e-6f;
        g.SetCameraTargetPos(Vector3.zero);
        g.UpdateBackground();
        Assert.InRange(g.objList.Count, 1, BattleGround.MAX_TILES_PER_STRIP);
        // Three updates ran with an unusable length, yet only one message may appear.
        Assert.Equal(1, LoggedCount("BattleGround:"));
    }

    [Fact]
    public void Reset_destroys_the_copies_and_keeps_the_template_tile()
    {
        var g = Ground(withLayer: true);
        g.bossIndex = 0;
        g.offGroupSpeed1 = 0;
        g.UpdateBackground();
        Assert.True(g.offObjList1.Count > 1);
        // The first entry is the template tile, which has to survive. Copies and template are
        // captured now because Reset clears normalObj.
        var copies = g.objList.Skip(1).ToList();
        var template = g.normalObj!;
        g.Reset();
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
        Assert.False(template.IsDestroyed);
        Assert.Null(g.normalObj);
        // The template is still a child of the root, so a second InitObj finds the same object
        // again.
        g.InitObj();
        Assert.Same(template, g.normalObj);
    }

    [Fact]
    public void The_scale_tween_uses_the_curve_value_as_the_scale_and_ends_at_the_begin_scale()
    {
        var o = new SceneObject("o");
        var t = o.AddComponent<BattleObjectTweenScale>();
        t.tweenTime = 1;
        t.beginScale = 1;
        t.endScale = 3;
        // A curve flat at 2 tells the two readings apart: taken as the scale it gives 2, taken as
        // a blend factor between 1 and 3 it would give 5, or 3 if clamped.
        t.scaleCurve = new AnimCurve(new CurveKey(0, 2, 0, 0), new CurveKey(1, 2, 0, 0));
        t.Play();
        t.Step(0.5f);
        Assert.Equal(new Vector3(2, 2, 2), o.transform.localScale);
        // 0.5 + 0.6 passes the tween time of 1, so the tween is over and the scale returns to
        // beginScale, not endScale.
        t.Step(0.6f);
        Assert.Equal(Vector3.one, o.transform.localScale);
        Assert.True(t.IsPlayEnd());
    }

    /// <summary>
    /// Serves the given fields as the list asset in a bundle at the path LoadSetting reads, so it
    /// must run before LoadSetting.
    /// </summary>
    private void ServeAttacks(JsonObject fields)
    {
        var w = new BundleWriter(ArmiesStartupBundles.NormalAttackPath);
        w.AddData("normalattackdatalist", ArmiesStartupBundles.NormalAttackType, fields);
        Serve(ArmiesStartupBundles.NormalAttackPath, w.Build());
    }

    [Fact]
    public void Attack_records_file_by_id_the_last_of_equal_ids_wins_and_an_empty_list_is_logged()
    {
        NormalAttackDataMgr.Release();
        ServeAttacks(ArmiesStartupBundles.NormalAttacks());
        NormalAttackDataMgr.LoadSetting();
        RunUntil(() => NormalAttackDataMgr.data_total_count > 0);
        // Several records share an id, and the description read here belongs to the last of them.
        // For id 305 the type and index are 3 and 5.
        var r = NormalAttackDataMgr.instance.GetNormalAttackData(305)!;
        Assert.Equal("新", r.desc);
        Assert.Equal((3, 5), r.GetTypeAndIndex());
        Assert.Equal(3, NormalAttackDataMgr.instance.GetAllNormalAttackData().Count);
        Assert.Equal(1, Refs(ArmiesStartupBundles.NormalAttackPath));
        NormalAttackDataMgr.Release();
        Assert.Equal(0, Refs(ArmiesStartupBundles.NormalAttackPath));

        // The next bundle uses the same path, so the earlier one is dropped from both the served
        // set and the resource cache first.
        Served.Clear();
        Rm.DelRes(ArmiesStartupBundles.NormalAttackPath);
        ServeAttacks(new JsonObject { ["data_list"] = new JsonArray() });
        NormalAttackDataMgr.LoadSetting();
        // An empty list leaves the count at zero, so the log line is the only sign that loading
        // has finished.
        RunUntil(() => LoggedContains("NormalAttackDataList为空"));
        Assert.Equal(0, NormalAttackDataMgr.data_total_count);
        Assert.Null(NormalAttackDataMgr.instance.GetNormalAttackData(101));
        NormalAttackDataMgr.Release();
    }

    [Fact]
    public void A_clone_is_deep_and_the_behaviour_json_has_exact_keys_vectors_curves_and_nulls()
    {
        NormalAttackDataMgr.Release();
        ServeAttacks(ArmiesStartupBundles.NormalAttacks());
        NormalAttackDataMgr.LoadSetting();
        RunUntil(() => NormalAttackDataMgr.data_total_count > 0);
        var stage = NormalAttackDataMgr.instance.GetNormalAttackData(201)!.effect_list[0];

        // The clone's nested list is emptied and its curve replaced; the original must keep its
        // four behaviours and three curve keys.
        var clone = stage.Clone();
        clone.behaviorList[0].active_behavior_list.Clear();
        clone.hitback_data.hitback_y_curve = new AnimCurve();
        Assert.Equal(4, stage.behaviorList[0].active_behavior_list.Count);
        Assert.Equal(3, stage.hitback_data.hitback_y_curve.length);

        var json = JsonNode.Parse(stage.BehaviorJson())!.AsArray();
        var root = json[0]!.AsObject();
        Assert.Equal(-1, (int)root["behavior_type"]!);
        Assert.Null(root["sfx_data"]);
        // A JsonObject indexer returns null both for a JSON null and for a missing key, so
        // ContainsKey is needed to show that the key is written.
        Assert.True(root.ContainsKey("finish_behavior"));
        // The indices follow the order of the sample's active behaviours: the missile is entry 1
        // and the hitback entry 2.
        var hit = root["active_behavior_list"]![2]!["hitback_data"]!;
        Assert.Equal(1.2f, (float)hit["hitback_curve_z"]!["keys"]![1]!["value"]!, 4);
        var missile = root["active_behavior_list"]![1]!["missle_data"]!;
        Assert.Equal(0f, (float)missile["begin_offset"]!["x"]!);
        Assert.Equal("[]", new NormalAttackEffectData().BehaviorJson());
        Assert.Null(stage.GetLuaTableOfBehaviorData()); // no Lua environment: none, not an exception
        NormalAttackDataMgr.Release();
    }
}
