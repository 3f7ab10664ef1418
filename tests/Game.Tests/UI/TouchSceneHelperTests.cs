/*
 * Plays scripted touches through the Drelk gesture component into TouchSceneHelper and
 * TouchUIHelper and compares the order of their callbacks. The constructor builds the camera, a
 * ground collider on the T4M layer and the Drelk object that reads the script. Enable registers
 * listeners that write one word per call into _calls and keep the offsets in _updates, and Play
 * runs the frames. The helpers and Drelk are shared instances, so Dispose releases them and the
 * next test starts without their state. The last two tests call static maths and need no touches.
 */
using DrelkNS;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using GameEngine.UI;
using Plugins.Utils;

namespace Game.Tests.UI;

/// <summary>
/// Scene drags through the gesture component: offsets from the touch start, clicks by travelled distance,
/// momentum after release, two-finger state; the UI helper's routing; the damping and band maths.
/// </summary>
[Collection("Engine")]
public sealed class TouchSceneHelperTests : UIFixture
{
    private readonly ScriptedTouches _touches = new();
    private readonly List<string> _calls = new();
    private readonly List<Vector3> _updates = new();
    private readonly Camera _cam;

    public TouchSceneHelperTests()
    {
        ScreenHelper.Init(false);
        var o = new SceneObject("Launcher");
        o.AddComponent<Drelk>().input.source = _touches;
        var c = new SceneObject("camera");
        c.transform.position = new Vector3(0, 0, -10);
        _cam = c.AddComponent<Camera>();
        _cam.orthographic = true;
        _cam.orthographicSize = 5;
        // 1280 px = 10 units: 1/128 unit per pixel on the ground quad.
        var ground = new SceneObject("ground") { layer = Layers.NameToLayer("T4M") };
        // Wide enough to lie under the whole view, so whether a touch is tracked depends on the
        // layer and not on where it lands.
        ground.AddComponent<BoxCollider>().size = new Vector3(100, 100, 1);
        Frames(1);
    }

    public override void Dispose()
    {
        TouchSceneHelper.Release();
        TouchUIHelper.Release();
        Drelk.Release();
        ScreenHelper.Release();
        base.Dispose();
    }

    /// <summary>
    /// In the recorded words, "update+" is an update while the touch can still become a click, and
    /// "up(none)" is an up that comes without a gesture.
    /// </summary>
    private void Enable() => TouchSceneHelper.instance.EnableTouch(_cam, false,
        g => _calls.Add("start"), (d, click) => { _updates.Add(d); _calls.Add(click ? "update+" : "update"); },
        g => _calls.Add("click"), g => _calls.Add(g == null ? "up(none)" : "up"),
        g => _calls.Add("start2"), (dist, g) => _calls.Add($"update2 {dist:0}"), g => _calls.Add("up2"),
        "T4M", false);

    private static (int, float, float, TouchPhase, int) T(int id, float x, float y, TouchPhase p) => (id, x, y, p, 1);

    /// <summary>
    /// Each inner array is one frame and lists the fingers down in it; an empty one is a frame
    /// without fingers.
    /// </summary>
    private void Play(params (int, float, float, TouchPhase, int)[][] frames)
    {
        foreach (var f in frames)
        {
            _touches.Set(f);
            // The order matters: the touches are set first, the engine frame lets Drelk turn them
            // into gestures, and only then does the helper update with the result.
            Frames(1);
            TouchSceneHelper.instance.Update((float)FrameTime);
        }
    }

    /// <summary>
    /// 14 on both axes is almost 20 pixels in a straight line and still clicks, so the axes are
    /// tested separately; 15 on either one, in either direction, ends the click.
    /// </summary>
    public static TheoryData<float, float, bool> ClickCases => new()
    {
        { 14, 14, true },
        { 15, 0, false },
        { 0, -15, false },
    };

    [Theory]
    [MemberData(nameof(ClickCases))]
    public void A_touch_clicks_until_it_has_travelled_15_pixels_on_one_axis(float dx, float dy, bool clicks)
    {
        Enable();
        Play([T(0, 300, 600, TouchPhase.Began)], [T(0, 300 + dx, 600 + dy, TouchPhase.Moved)], [T(0, 300 + dx, 600 + dy, TouchPhase.Ended)]);
        var expected = clicks ? "start update+ update+ click up" : "start update+ update up";
        // Compares only as many words as are expected, so updates that come after the up are left
        // out.
        Assert.Equal(expected, string.Join(" ", _calls.Take(expected.Split(' ').Length)));
        // The offset is measured from the touch start: -(d.x, -d.y) / 128.
        Assert.True((_updates[1] - new Vector3(-dx / 128f, dy / 128f, 0)).magnitude < 1e-4f, _updates[1].ToString());
    }

    [Fact]
    public void A_touch_off_the_touch_layer_is_not_tracked()
    {
        Enable();
        // Replaces the first registration. The ground is on T4M, so a touch looking for MapObject
        // hits nothing, and the empty list also shows that the earlier listeners are gone.
        TouchSceneHelper.instance.EnableTouch(_cam, false, _ => _calls.Add("start"), null, _ => _calls.Add("click"), _ => _calls.Add("up"),
            null, null, null, "MapObject", false);
        Play([T(0, 300, 600, TouchPhase.Began)], [T(0, 300, 600, TouchPhase.Ended)]);
        Assert.Empty(_calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_release_the_view_glides_on_and_a_reversal_drops_the_opposing_momentum_first(bool reverse)
    {
        Enable();
        var frames = new List<(int, float, float, TouchPhase, int)[]> { new[] { T(0, 100, 600, TouchPhase.Began) } };
        for (var i = 1; i <= 5; i++) frames.Add([T(0, 100 + 10 * i, 600, TouchPhase.Moved)]);
        // The five moves end at 150; the last one goes on to 160 or turns back to 140.
        var last = reverse ? 140 : 160;
        frames.Add([T(0, last, 600, TouchPhase.Moved)]);
        frames.Add([T(0, last, 600, TouchPhase.Ended)]);
        Play(frames.ToArray());
        // Drops the offsets of the drag itself, so that only those of the glide are compared.
        _updates.Clear();
        // Three frames without fingers must still give one update each, which is the momentum at
        // work.
        for (var i = 0; i < 3; i++) Play([[]]);
        Assert.Equal(3, _updates.Count);
        // Dragging right moves the offset left (negative x); the glide carries on the way the finger last went.
        if (reverse) Assert.True(_updates[2].x > _updates[0].x, $"{_updates[0]} {_updates[2]}");
        else Assert.True(_updates[2].x < _updates[0].x, $"{_updates[0]} {_updates[2]}");
    }

    [Fact]
    public void A_finger_that_vanishes_without_an_end_ends_the_drag_with_no_gesture()
    {
        Enable();
        // The second frame has no finger and no Ended phase before it. The touch has not moved,
        // yet it must not count as a click.
        Play([T(0, 300, 600, TouchPhase.Began)], []);
        Assert.Equal("start update+ up(none)", string.Join(" ", _calls));
    }

    [Fact]
    public void Two_fingers_report_distance_changes_and_the_touch_no_longer_clicks()
    {
        Enable();
        Play([T(0, 300, 600, TouchPhase.Began), T(1, 400, 600, TouchPhase.Began)], [T(0, 290, 600, TouchPhase.Moved), T(1, 410, 600, TouchPhase.Moved)],
            [T(0, 290, 600, TouchPhase.Ended), T(1, 410, 600, TouchPhase.Ended)]);
        // The fingers are 100 apart at first and 120 after the move, so the changes reported are 0
        // and 20. Both begin in the same frame, so no one-finger start comes first.
        Assert.Equal("start2 update2 0 update2 20 up2", string.Join(" ", _calls));
    }

    [Fact]
    public void Two_finger_state_set_with_one_finger_starts_and_ends_on_the_scene_and_does_nothing_on_the_ui()
    {
        Enable();
        Play([T(0, 300, 600, TouchPhase.Began)]);
        _calls.Clear();
        var g = new Gesture { twoFingerDistance = 50 };
        // Only one finger is down, so the two-finger state cannot last and is closed in the same
        // call.
        TouchSceneHelper.instance.SetTouch2State(true, g, true);
        Assert.Equal("start2 up2", string.Join(" ", _calls));
        _calls.Clear();
        TouchUIHelper.Instance.EnableTouch(_ => _calls.Add("ui up"), _ => _calls.Add("ui start2"), null, _ => _calls.Add("ui up2"), _ => _calls.Add("ui start"));
        TouchUIHelper.Instance.SetTouch2State(true, g, true);
        // The UI helper has listeners for both events, so the empty list means that it ignored the
        // call.
        Assert.Empty(_calls);
    }

    [Fact]
    public void The_ui_helper_takes_the_touches_in_ui_mode_and_gives_the_scene_its_listeners_back()
    {
        Enable();
        var uiCalls = new List<string>();
        TouchUIHelper.Instance.EnableTouch(_ => uiCalls.Add("up"), null, null, null, _ => uiCalls.Add("start"));
        // In UI mode Drelk picks from the UI layer only, and the scene listeners stay silent.
        Assert.Equal(Layers.GetMask("UI"), Drelk.instance!.pickableLayers);
        Play([T(0, 300, 600, TouchPhase.Began)], [T(0, 300, 600, TouchPhase.Ended)]);
        Assert.Equal("start up", string.Join(" ", uiCalls));
        Assert.Empty(_calls);
        TouchUIHelper.Instance.DisableTouch();
        // The mask goes back to zero, and the touch played next shows that the scene listeners
        // work again without being registered anew.
        Assert.Equal(0, Drelk.instance.pickableLayers);
        Play([T(0, 300, 600, TouchPhase.Began)], [T(0, 300, 600, TouchPhase.Ended)]);
        Assert.Equal("start update+ click up", string.Join(" ", _calls));
    }

    [Theory]
    [InlineData(1, 5f, 5f)]
    [InlineData(2, 5.5f, 15f)]
    public void Drag_limits_hold_the_view_near_where_the_touch_began(int dragType, float atLeast, float below)
    {
        GameEngine.SceneNS.CKorvWorldMgr.instance.SetPos(new Vector3(50, 0, 50));
        // The view is now 100 units high, 0.078 units per pixel. The drag of 620 pixels would move
        // it about 48 units, so a result of 5 or 15 can only come from the limit.
        _cam.orthographicSize = 50;
        Enable();
        TouchSceneHelper.instance.SetTouchDragType(dragType, 0);
        var frames = new List<(int, float, float, TouchPhase, int)[]> { new[] { T(0, 660, 600, TouchPhase.Began) } };
        for (var x = 640; x >= 40; x -= 40) frames.Add([T(0, x, 600, TouchPhase.Moved)]);
        Play(frames.ToArray());
        var furthest = _updates.Max(u => MathF.Abs(u.x));
        Assert.InRange(furthest, atLeast - 1e-3f, below);
        // The finger keeps moving after the limit is reached, and the view must stay there and not
        // slip back.
        Assert.True(MathF.Abs(_updates[^1].x) >= atLeast - 1e-3f);
        // Dispose does not release this shared instance, so the test destroys it here.
        GameEngine.SceneNS.CKorvWorldMgr.InstanceDestroy();
    }

    /// <summary>
    /// The expected step is the integral of v * 0.991^t over the milliseconds passed, times 0.06:
    /// for v = 10 and 0.5 s that is 10 * 109.4 * 0.06, about 65.6. The row with 3 s expects the
    /// same as 1 s because of the clamp.
    /// </summary>
    public static TheoryData<float, float, float> DampenCases => new()
    {
        { 10f, 0f, 0f },
        { 10f, 0.5f, 10f * (MathF.Pow(0.991f, 500) - 1f) / MathF.Log(0.991f) * 0.06f },
        { -10f, 1f, -10f * (MathF.Pow(0.991f, 1000) - 1f) / MathF.Log(0.991f) * 0.06f },
        { -10f, 3f, -10f * (MathF.Pow(0.991f, 1000) - 1f) / MathF.Log(0.991f) * 0.06f },
    };

    [Theory]
    [MemberData(nameof(DampenCases))]
    public void Spring_dampen_travels_with_the_velocity_and_clamps_the_step_at_one_second(float v, float dt, float expected)
    {
        var velocity = new Vector2(v, 0);
        var offset = TouchSceneHelper.SpringDampen(ref velocity, 9f, dt);
        Assert.Equal(expected, offset.x, 3);
        // Damping may shrink the velocity but not turn it round, and a step of zero time leaves it
        // unchanged.
        Assert.Equal(Math.Sign(v), Math.Sign(velocity.x));
        if (dt == 0) Assert.Equal(v, velocity.x);
    }

    /// <summary>
    /// On a 720 x 1280 screen z is 0 for a point returned as it was and 1 for one that was moved.
    /// (720, 100) becomes (684, 640): x stops at 95% of the width and y goes to the middle.
    /// </summary>
    public static TheoryData<float, float, Vector3> FixCases => new()
    {
        { 360, 640, new Vector3(360, 640, 0) },
        { 0, 640, new Vector3(0.05f * 720, 640, 1) },
        { 720, 100, new Vector3(0.95f * 720, 640, 1) },
        { 360, 1280, new Vector3(360, 0.75f * 1280, 1) },
    };

    [Theory]
    [MemberData(nameof(FixCases))]
    public void Fix_gesture_keeps_the_middle_band_and_stretches_the_edges(float x, float y, Vector3 expected) =>
        Assert.True((TouchSceneHelper.GetFixGesture(new Vector2(x, y)) - expected).magnitude < 1e-3f, TouchSceneHelper.GetFixGesture(new Vector2(x, y)).ToString());
}
