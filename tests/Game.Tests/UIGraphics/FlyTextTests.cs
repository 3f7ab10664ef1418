/*
 * Tests floating texts from request to reuse. The constructor builds the root with its item and
 * track templates and then calls InitRoot(), after which FlyTextMgr hands out texts, each with a
 * track object and an item object. A disposed text gives up its track to a pool per type, and a
 * later request of that type can receive both again. Tweens are advanced by calling Step() by
 * hand, so timing does not depend on frames. FlyTextMgr is a singleton shared by the tests, so it
 * is released before and after each one.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using FlyTextUI;
using Game.Tests.Base;

namespace Game.Tests.UIGraphics;

/// <summary>Floating text: track types, admission caps and pools, templates, placement and tween timing.</summary>
[Collection("Engine")]
public sealed class FlyTextTests : BaseFixture
{
    /// <summary>
    /// Six plain names, then five ending in _E. The id cases pin 1 to the first name, 6 to the
    /// sixth and -5 to the last, while 0, 7 and -6 name no type.
    /// </summary>
    private static readonly string[] Types =
        ["FlyNormal", "FlyCrit", "FlySkill", "FlyRecover", "FlyBuff", "FlyEXP", "FlyNormal_E", "FlyCrit_E", "FlySkill_E", "FlyRecover_E", "FlyBuff_E"];

    private readonly SceneObject _uiRoot;
    private readonly RectTransform _root;

    public FlyTextTests()
    {
        Screen.Reset(720, 1280);
        TypeRegistry.RegisterAssembly(typeof(FlyTextMgr).Assembly);
        // Clears pools and counts left by an earlier user of the singleton; the idle and made
        // counts below rely on starting from zero.
        FlyTextMgr.Release();
        _uiRoot = new SceneObject("UIRoot");
        var fly = new SceneObject("fly", typeof(RectTransform));
        fly.transform.SetParent(_uiRoot.transform, false);
        fly.AddComponent<Canvas>();
        _root = (RectTransform)new SceneObject("root", typeof(RectTransform)).transform;
        _root.SetParent(fly.transform, false);
        foreach (var item in new[] { "flyitempro", "flyskill" })
        {
            var o = new SceneObject(item, typeof(RectTransform));
            o.transform.SetParent(_root, false);
            new SceneObject("label", typeof(RectTransform)).transform.SetParent(o.transform, false);
        }
        foreach (var type in Types)
        {
            var track = new SceneObject(type, typeof(RectTransform));
            track.transform.SetParent(_root, false);
            track.AddComponent<CanvasGroup>();
            track.AddComponent<FlyTweenPosition>();
            track.AddComponent<FlyTweenAlpha>();
            // An end value other than the resting scale of 1 makes it visible that the tween ran
            // and that it was reset.
            track.AddComponent<FlyTweenScale>().scaleEndValue = 2f;
        }
        // Comes last because the item and track templates must already stand under the root.
        FlyTextMgr.Instance.InitRoot();
    }

    public override void Dispose()
    {
        FlyTextMgr.Release();
        base.Dispose();
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(7, null)]
    [InlineData(-6, null)]
    [InlineData(-5, "FlyBuff_E")]
    [InlineData(6, "FlyEXP")]
    [InlineData(1, "FlyNormal")]
    public void Numeric_ids_name_their_track_type(int id, string? type)
    {
        var f = FlyTextMgr.Instance.CreateFly(id);
        Assert.Equal(type, FlyTextMgr.TrackTypeOf(id));
        if (type == null) { Assert.Null(f); return; }
        Assert.NotNull(f);
        // Amounts to an idle count of 0: a text in use is not counted as idle.
        Assert.Equal(1, FlyTextMgr.Instance.IdleCount(type) + 1);
        var template = _root.Find(type)!.sceneObject;
        // The template stays hidden while the track handed out is active, so the two must be
        // different objects.
        Assert.False(template.activeSelf);
        Assert.True(f!.GetTrackObject()!.activeSelf);
        Assert.Equal("flyitempro", f.GetItemObject()!.name.Replace("(Clone)", "", StringComparison.Ordinal));
        Assert.Same(_root, f.GetTrackObject()!.transform.parent);
    }

    [Fact]
    public void The_first_request_of_a_type_fixes_its_item_and_missing_templates_are_logged()
    {
        var skill = FlyTextMgr.Instance.CreateSkillFly(3)!;
        Assert.True(skill.skillFlag);
        Assert.StartsWith("flyskill", skill.GetItemObject()!.name, StringComparison.Ordinal);
        // A plain request, yet it gets the skill item: the item belongs to the type since the
        // first request for it.
        var later = FlyTextMgr.Instance.CreateFly(3)!;
        Assert.StartsWith("flyskill", later.GetItemObject()!.name, StringComparison.Ordinal);

        var errors = new List<string>();
        LogHandler h = (m, _, k) => { if (k == LogKind.Error) errors.Add(m); };
        EngineLog.MessageReceived += h;
        // The handler is detached even when the assertion fails, since the event would otherwise
        // keep calling it in later tests.
        try { Assert.Null(FlyTextMgr.Instance.CreateFly("FlyNowhere")); }
        finally { EngineLog.MessageReceived -= h; }
        Assert.Equal(["no template FlyNowhere"], errors);
    }

    [Fact]
    public void Near_the_cap_only_high_priority_requests_take_idle_tracks_and_one_more_than_the_cap_is_made()
    {
        var m = FlyTextMgr.Instance;
        m.MAX_FLY_COUNT = 30;    // the high-priority reserve starts above 30 - 20 = 10 tracks made
        var made = Enumerable.Range(0, 12).Select(_ => m.CreateFly(1)!).ToList();
        // Taken before the dispose, because a disposed text returns null for its track.
        var oldestTrack = made[0].GetTrackObject()!;
        for (var i = 0; i < 5; i++) made[i].Dispose();
        var oldest = made[0];
        Assert.Equal(5, m.IdleCount("FlyNormal"));
        // An idle track is parked far away and stays active instead of being switched off.
        Assert.Equal(FlyTextMgr.FAR_AWAY_POS, oldestTrack.transform.localPosition);
        Assert.True(oldestTrack.activeSelf);

        // Refused although five tracks are idle: 12 made is above the reserve limit of 10, and
        // priority 0 may not take from the pool there.
        Assert.Null(m.CreateFly(1, 0));
        var reused = m.CreateFly(1, 1)!;
        Assert.Equal(4, m.IdleCount("FlyNormal"));
        Assert.Equal(12, m.madeCount);
        Assert.NotNull(m.CreateFly(2, 0));    // an empty queue still makes a track below the cap
        Assert.Null(made[1].GetTrackObject());    // disposed and still waiting in the pool
        // The pool works first in, first out: made[0] was disposed first and is the first to come
        // back.
        Assert.Same(oldest, reused);              // the fly text comes back with its track
        Assert.Same(oldestTrack, reused.GetTrackObject());

        while (m.madeCount <= 30) Assert.NotNull(m.CreateFly(2, 0));
        // A request is still granted at 30 made, which brings the count to 31; from there even
        // priority 1 is refused.
        Assert.Equal(31, m.madeCount);
        Assert.Null(m.CreateFly(2, 1));
    }

    [Fact]
    public void A_bound_transform_overrides_the_world_point_until_it_is_reset()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        FlyTextMgr.Instance.SetCamera(cam, null);
        var a = FlyTextMgr.Instance.CreateFly(1)!;
        var b = FlyTextMgr.Instance.CreateFly(1)!;
        var target = new SceneObject("unit").transform;
        target.position = new Vector3(2, 1, 0);
        // Stored but overridden by the binding that follows. It comes into effect again after
        // ResetBindTransform().
        a.SetWorldPos(new Vector3(-3, -3, 0));
        a.SetBindTransform(target, new Vector3(0, 1, 0));
        // The unit at (2, 1, 0) plus the offset (0, 1, 0) is (2, 2, 0), so both texts must land on
        // the same spot.
        b.SetWorldPos(new Vector3(2, 2, 0));
        a.UpdatePos();
        b.UpdatePos();
        Assert.Equal(b.GetTrackObject()!.transform.localPosition, a.GetTrackObject()!.transform.localPosition);

        a.ResetBindTransform();
        b.SetWorldPos(new Vector3(-3, -3, 0));
        a.UpdatePos();
        b.UpdatePos();
        Assert.Equal(b.GetTrackObject()!.transform.localPosition, a.GetTrackObject()!.transform.localPosition);
        // Guards against a false match in which neither text had been moved at all.
        Assert.NotEqual(Vector3.zero, a.GetTrackObject()!.transform.localPosition);
    }

    [Fact]
    public void Render_texture_texts_are_placed_relative_to_the_rect_centre()
    {
        var cam = new SceneObject("rtcam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var node = new SceneObject("rtui", typeof(RectTransform));
        ((RectTransform)node.transform).sizeDelta = new Vector2(400, 200);
        FlyTextMgr.Instance.SetRTCamera(cam, node);
        // The third argument chooses the render texture node as parent, so SetRTCamera has to come
        // first. The world origin lies on the camera's axis and therefore maps to the centre of
        // the rect, (0, 0).
        var f = FlyTextMgr.Instance.CreateFly(1, 1, true)!;
        Assert.Same(node.transform, f.GetTrackObject()!.transform.parent);
        f.SetWorldPos(Vector3.zero);
        f.UpdatePos();
        var p = f.GetTrackObject()!.transform.localPosition;
        Assert.Equal(0f, p.x, 3);
        Assert.Equal(0f, p.y, 3);
    }

    [Fact]
    public void Tweens_wait_for_their_start_reach_the_end_value_and_report_the_end_a_frame_later()
    {
        var f = FlyTextMgr.Instance.CreateFly(1)!;
        Assert.True(f.IsPlayEnd());    // never played
        var track = f.GetTrackObject()!;
        var group = track.GetComponent<CanvasGroup>()!;
        var alpha = track.GetComponent<FlyTweenAlpha>()!;
        var scale = track.GetComponent<FlyTweenScale>()!;
        var pos = track.GetComponent<FlyTweenPosition>()!;
        f.Play();
        var tweens = new FlyTrackTween[] { pos, alpha, scale };
        void Step(float dt) { foreach (var t in tweens) t.Step(dt); }
        // 0.0625 is exact in binary, so the sums 0.1875 and 0.5 carry no rounding error that could
        // push a step across a limit.
        for (var i = 0; i < 3; i++) Step(0.0625f);            // 0.1875 s: nothing yet
        Assert.Equal(1f, group.alpha);
        Assert.Equal(Vector3.zero, f.GetUIPos());
        for (var i = 0; i < 5; i++) Step(0.0625f);            // 0.5 s: the end values
        Assert.Equal(0f, group.alpha, 4);
        Assert.Equal(2f, track.transform.localScale.x, 4);
        Assert.Equal(100f, f.GetUIPos().x, 3);
        // The step that reaches the end values does not report the end yet; the next one does, and
        // it also resets alpha and scale.
        Assert.False(f.IsPlayEnd());
        Step(0.0625f);
        Assert.True(f.IsPlayEnd());
        Assert.Equal(1f, group.alpha);                         // the end resets alphas and scale
        Assert.Equal(1f, track.transform.localScale.x);

        // With no duration, alpha goes straight to its end value once the start has passed.
        alpha.alphaTweenTime = 0f;
        f.Play();
        Step(0.25f);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void A_forced_time_holds_every_frame_and_survives_recycling()
    {
        var f = FlyTextMgr.Instance.CreateFly(1)!;
        f.SetTweenForcePlayTime(0.35f, true);
        f.Play();
        var track = f.GetTrackObject()!;
        var tweens = track.GetComponents<FlyTrackTween>();
        // 30 steps of 0.1 are 3 s, well past the 0.5 s at which a normal play reaches its end
        // values, yet alpha stays at the half-way value of 0.35 s.
        for (var i = 0; i < 30; i++)
        {
            foreach (var t in tweens) t.Step(0.1f);
            Assert.Equal(0.5f, track.GetComponent<CanvasGroup>()!.alpha, 4);
            Assert.False(f.IsPlayEnd());
        }
        f.Dispose();
        Assert.True(f.IsPlayEnd());
        f.SetTweenForcePlayTime(0f, false);    // a disposed text leaves the pooled track alone
        var again = FlyTextMgr.Instance.CreateFly(1)!;
        Assert.Same(track, again.GetTrackObject());
        // The flag was set through the first text and is still on the track after reuse; the call
        // on the disposed text did not clear it.
        Assert.All(tweens, t => Assert.True(t.forceFlag));
    }

    [Fact]
    public void A_fly_text_handed_out_again_with_its_track_starts_afresh()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        FlyTextMgr.Instance.SetCamera(cam, null);
        var unit = new SceneObject("unit").transform;
        unit.position = new Vector3(3, 2, 0);
        var first = FlyTextMgr.Instance.CreateFly(1)!;
        // Both a binding and a world point are left behind on purpose, so that either one
        // surviving the reuse would shift the placement compared below.
        first.SetBindTransform(unit, new Vector3(0, 1, 0));
        first.SetWorldPos(new Vector3(-2, -2, 0));
        first.Play();
        var track = first.GetTrackObject()!;
        var tweens = track.GetComponents<FlyTrackTween>();
        for (var i = 0; i < 6; i++) foreach (var t in tweens) t.Step(0.0625f);
        Assert.NotEqual(Vector3.zero, first.GetUIPos());
        first.Dispose();

        var again = FlyTextMgr.Instance.CreateFly(1)!;
        // Must be requested after again, or it would take the pooled track itself.
        var fresh = FlyTextMgr.Instance.CreateFly(1)!;    // a new track, for the placement a new text gets
        Assert.Same(first, again);
        Assert.Same(track, again.GetTrackObject());
        Assert.Equal(Vector3.zero, again.GetUIPos());
        Assert.True(again.IsPlayEnd());                    // not played since it was handed out
        Assert.Same(again, track.GetComponent<FlyTweenPosition>()!.flyText);
        again.UpdatePos();                                 // unbound, at the world origin
        fresh.UpdatePos();
        Assert.Equal(fresh.GetTrackObject()!.transform.localPosition, track.transform.localPosition);
    }
}
