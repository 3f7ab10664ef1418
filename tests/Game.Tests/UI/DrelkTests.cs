/*
 * Feeds scripted touch frames to a Drelk component and compares the names, and sometimes the
 * Gesture data, of the events it raises. The constructor swaps the component's input source for
 * the script and adds a recording listener for each event from On_Cancel to On_SwipeEnd2Fingers.
 * Play then sets one frame of touches, steps the engine, and returns the names in order. Listeners
 * are static and outlive the component, so Dispose clears them and calls Release. Tests that look
 * into a Gesture read the list left by the latest Play.
 */
using DrelkNS;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.UI;

namespace Game.Tests.UI;

/// <summary>
/// Gesture recognition over scripted touch frames: one-finger taps, long taps, swipes; two-finger pinch, twist
/// and swipe; suppression of touches that begin over the interface; the UI mode's parked lists.
/// </summary>
[Collection("Engine")]
public sealed class DrelkTests : UIFixture
{
    private readonly ScriptedTouches _touches = new();
    private readonly Drelk _drelk;
    /// <summary>
    /// Keeps every event in the order raised, with its gesture, so a test can check data after
    /// comparing names.
    /// </summary>
    private readonly List<(EventName name, Gesture g)> _events = new();
    private readonly List<DrelkHandler> _recorders = new();

    public DrelkTests()
    {
        var o = new SceneObject("Launcher");
        _drelk = o.AddComponent<Drelk>();
        _drelk.input.source = _touches;
        // Relies on the enum values between the two ends being consecutive.
        for (var e = EventName.On_Cancel; e <= EventName.On_SwipeEnd2Fingers; e++)
        {
            // A for loop has one variable shared by all closures, so without this copy each
            // handler would record the value the loop ended on.
            var name = e;
            DrelkHandler h = g => _events.Add((name, g));
            _recorders.Add(h);
            Drelk.AddEventListener(name, h);
        }
        // Lets the component start before any scripted touch reaches it.
        Frames(1);
    }

    public override void Dispose()
    {
        // Setting null empties the event's list, which would otherwise survive into the next test.
        for (var e = EventName.On_Cancel; e <= EventName.On_SwipeEnd2Fingers; e++) Drelk.SetEventListener(e, null);
        Drelk.Release();
        base.Dispose();
    }

    /// <summary>
    /// One touch: platform finger id, position, phase and tap count, which decides between a simple
    /// and a double tap.
    /// </summary>
    private static (int, float, float, TouchPhase, int) T(int id, float x, float y, TouchPhase p, int taps = 1) => (id, x, y, p, taps);

    /// <summary>Plays frames, one per entry, and gives the raised names with runs of one name collapsed to one.</summary>
    private List<string> Play(IEnumerable<(int, float, float, TouchPhase, int)[]> frames, Func<EventName, bool>? keep = null)
    {
        // Only the latest run stays in the list, so later checks on gestures never see an earlier
        // one.
        _events.Clear();
        foreach (var f in frames)
        {
            // The touches must be set before the step, as the component reads them during the
            // frame.
            _touches.Set(f);
            Frames(1);
        }
        var names = new List<string>();
        foreach (var (name, _) in _events)
        {
            // Filtering comes before collapsing, so equal names with only filtered ones between
            // them merge into one. The recorded list itself stays complete.
            if (keep != null && !keep(name)) continue;
            var s = name.ToString();
            if (names.Count == 0 || names[^1] != s) names.Add(s);
        }
        return names;
    }

    /// <summary>
    /// Yields frames of a finger that rests in place, used to let the long-tap time pass.
    /// </summary>
    private static IEnumerable<(int, float, float, TouchPhase, int)[]> Hold(int id, float x, float y, int frames)
    {
        for (var i = 0; i < frames; i++) yield return [T(id, x, y, TouchPhase.Stationary)];
    }

    /// <summary>
    /// The tolerance is 25 units: a move of (15, 20) is exactly 25 long and still a tap, while 26
    /// is a swipe. A finger that travels 60 and lifts in the same frame still gets swipe start,
    /// swipe and end. A cancelled touch is followed by On_TouchUp as well.
    /// </summary>
    public static TheoryData<string, (int, float, float, TouchPhase, int)[][], string> OneFingerCases => new()
    {
        { "tap", [[T(0, 100, 100, TouchPhase.Began)], [T(0, 100, 100, TouchPhase.Ended)]],
            "On_TouchStart On_TouchDown On_SimpleTap On_TouchUp" },
        { "second tap", [[T(0, 100, 100, TouchPhase.Began, 2)], [T(0, 100, 100, TouchPhase.Ended, 2)]],
            "On_TouchStart On_TouchDown On_DoubleTap On_TouchUp" },
        { "exactly the tolerance", [[T(0, 100, 100, TouchPhase.Began)], [T(0, 115, 120, TouchPhase.Moved)], [T(0, 115, 120, TouchPhase.Ended)]],
            "On_TouchStart On_TouchDown On_SimpleTap On_TouchUp" },
        { "swipe", [[T(0, 100, 100, TouchPhase.Began)], [T(0, 126, 100, TouchPhase.Moved)], [T(0, 140, 100, TouchPhase.Ended)]],
            "On_TouchStart On_TouchDown On_SwipeStart On_Swipe On_TouchDown On_SwipeEnd On_TouchUp" },
        { "swipe within one move", [[T(0, 100, 100, TouchPhase.Began)], [T(0, 100, 160, TouchPhase.Ended)]],
            "On_TouchStart On_TouchDown On_SwipeStart On_Swipe On_SwipeEnd On_TouchUp" },
        { "cancelled", [[T(0, 100, 100, TouchPhase.Began)], [T(0, 100, 100, TouchPhase.Canceled)]],
            "On_TouchStart On_TouchDown On_Cancel On_TouchUp" },
    };

    /// <summary>
    /// The first parameter only labels the case in the test output.
    /// </summary>
    [Theory]
    [MemberData(nameof(OneFingerCases))]
    public void One_finger_sequences_raise_their_events_in_order(string _, (int, float, float, TouchPhase, int)[][] frames, string expected) =>
        Assert.Equal(expected, string.Join(" ", Play(frames)));

    [Fact]
    public void A_long_tap_dragged_beyond_tolerance_ends_and_starts_a_new_action_the_next_frame()
    {
        var frames = new List<(int, float, float, TouchPhase, int)[]> { new[] { T(0, 100, 100, TouchPhase.Began) } };
        // The resting frames are long enough to turn the touch into a long tap.
        frames.AddRange(Hold(0, 100, 100, 64));
        // 40 units from the start, beyond the tolerance, which ends the long tap while the finger
        // stays down.
        frames.Add([T(0, 100, 140, TouchPhase.Moved)]);
        frames.Add([T(0, 100, 150, TouchPhase.Moved)]);
        frames.Add([T(0, 100, 150, TouchPhase.Ended)]);
        Assert.Equal(
            "On_TouchStart On_TouchDown On_LongTapStart On_LongTap On_TouchDown On_LongTapEnd On_TouchDown On_TouchStart On_TouchDown On_SimpleTap On_TouchUp",
            string.Join(" ", Play(frames)));
        // Two starts were raised; the last belongs to the new action, so its start is (100, 150)
        // and its time begins at zero.
        var start = _events.Last(e => e.name == EventName.On_TouchStart).g;
        Assert.Equal(new Vector2(100, 150), start.startPosition);
        Assert.Equal(0f, start.actionTime);
    }

    [Fact]
    public void Swipe_end_carries_the_whole_move_and_the_continuous_events_this_frames_move()
    {
        // The finger goes from y 100 to 70 to 40. The swipe event reports this frame's move of -30
        // and a length of zero; the end event reports the whole 60.
        Play([[T(0, 100, 100, TouchPhase.Began)], [T(0, 100, 70, TouchPhase.Moved)], [T(0, 100, 40, TouchPhase.Ended)]]);
        var swipe = _events.Single(e => e.name == EventName.On_Swipe).g;
        Assert.Equal((SwipeType.Down, 0f, new Vector2(0, -30)), (swipe.swipe, swipe.swipeLength, swipe.swipeVector));
        var end = _events.Single(e => e.name == EventName.On_SwipeEnd).g;
        Assert.Equal((SwipeType.Down, 60f, new Vector2(0, -60)), (end.swipe, end.swipeLength, end.swipeVector));
        Assert.Equal(-90f, end.GetSwipeOrDragAngle(), 3);
    }

    /// <summary>
    /// A direction needs one axis to dominate. With 10 along the major axis, 6 on the other still
    /// counts as a direction and 7 does not; positive y is up, and no movement gives Other.
    /// </summary>
    public static TheoryData<float, float, SwipeType> SwipeCases => new()
    {
        { 0, 0, SwipeType.Other },
        { 10, 0, SwipeType.Right },
        { -10, 0, SwipeType.Left },
        { 0, 10, SwipeType.Up },
        { 0, -10, SwipeType.Down },
        { 10, 10, SwipeType.Other },
        { 10, 5, SwipeType.Right },
        { 5, -10, SwipeType.Down },
        { -10, 6, SwipeType.Left },
        { -10, 7, SwipeType.Other },
    };

    /// <summary>
    /// Starts from (50, 50) rather than the origin, so the result has to come from the difference
    /// of the points.
    /// </summary>
    [Theory]
    [MemberData(nameof(SwipeCases))]
    public void Swipe_direction_needs_the_tolerance_along_the_major_axis(float x, float y, SwipeType expected) =>
        Assert.Equal(expected, _drelk.GetSwipe(new Vector2(50, 50), new Vector2(50 + x, 50 + y)));

    /// <summary>
    /// Selects the two-finger events by enum order; On_Cancel2Fingers is named separately rather
    /// than relying on that range.
    /// </summary>
    private static bool TwoFingers(EventName e) => e >= EventName.On_TouchStart2Fingers || e == EventName.On_Cancel2Fingers;

    [Fact]
    public void A_pinch_from_tap_first_ends_the_tap_and_lifting_one_finger_cancels_the_pair_the_next_frame()
    {
        // The fingers are 100 apart, then 120, which is the pinch of 20. In the third frame one
        // finger lifts, which ends the pinch without another On_PinchOut. The fourth frame has
        // only one touch, and that raises the cancel.
        var names = Play([
            [T(0, 100, 100, TouchPhase.Began), T(1, 200, 100, TouchPhase.Began)],
            [T(0, 90, 100, TouchPhase.Moved), T(1, 210, 100, TouchPhase.Moved)],
            [T(0, 80, 100, TouchPhase.Moved), T(1, 220, 100, TouchPhase.Ended)],
            [T(0, 80, 100, TouchPhase.Stationary)],
        ], TwoFingers);
        Assert.Equal("On_TouchStart2Fingers On_TouchDown2Fingers On_SimpleTap2Fingers On_PinchOut On_TouchDown2Fingers On_PinchEnd On_TouchUp2Fingers On_Cancel2Fingers",
            string.Join(" ", names));
        var pinch = _events.Single(e => e.name == EventName.On_PinchOut).g;
        // The finger index is -1 because the gesture belongs to a pair and not to one finger.
        Assert.Equal((-1, 2, 20f, 120f), (pinch.fingerIndex, pinch.touchCount, pinch.deltaPinch, pinch.twoFingerDistance));
        Assert.DoesNotContain(_events, e => e.name == EventName.On_LongTap2Fingers);
    }

    [Fact]
    public void A_twist_counter_clockwise_is_positive_and_ends_the_tap_first()
    {
        // Finger 0 circles finger 1 anticlockwise by atan(10/100) ≈ 5.71°.
        Drelk.SetEnablePinch(false);
        var names = Play([
            [T(0, 300, 100, TouchPhase.Began), T(1, 200, 100, TouchPhase.Stationary)],
            [T(0, 300, 110, TouchPhase.Moved), T(1, 200, 100, TouchPhase.Stationary)],
        ], e => e is EventName.On_SimpleTap2Fingers or EventName.On_Twist or EventName.On_PinchOut or EventName.On_PinchEnd);
        Assert.Equal("On_SimpleTap2Fingers On_Twist", string.Join(" ", names));
        Assert.Equal(5.7106f, _events.Single(e => e.name == EventName.On_Twist).g.twistAngle, 3);
    }

    [Fact]
    public void Opposite_moves_clear_the_pair_swipe_silently_and_moving_together_starts_it_again()
    {
        // Both fingers move right by 10, then apart, then right again. The opposite frame drops
        // the swipe without an end event, and the next common move raises a new start.
        var names = Play([
            [T(0, 100, 100, TouchPhase.Began), T(1, 200, 100, TouchPhase.Began)],
            [T(0, 110, 100, TouchPhase.Moved), T(1, 210, 100, TouchPhase.Moved)],
            [T(0, 100, 100, TouchPhase.Moved), T(1, 220, 100, TouchPhase.Moved)],
            [T(0, 110, 100, TouchPhase.Moved), T(1, 230, 100, TouchPhase.Moved)],
            [T(0, 110, 100, TouchPhase.Ended), T(1, 230, 100, TouchPhase.Ended)],
        ], e => e is >= EventName.On_SwipeStart2Fingers and <= EventName.On_SwipeEnd2Fingers);
        Assert.Equal("On_SwipeStart2Fingers On_Swipe2Fingers On_SwipeStart2Fingers On_Swipe2Fingers On_SwipeEnd2Fingers", string.Join(" ", names));
        var end = _events.Single(e => e.name == EventName.On_SwipeEnd2Fingers).g;
        // Measured between the fingers' midpoints, from 150 at the first touch to 170 at the end,
        // so the restart does not move the origin.
        Assert.Equal(new Vector2(20, 0), end.swipeVector);
    }

    [Fact]
    public void The_first_frame_of_a_new_pair_has_no_delta_from_the_previous_pair()
    {
        // The empty frame separates the pairs. If the old midpoint (150, 100) were kept, the new
        // pair at (650, 900) would report a jump of (500, 800).
        Play([
            [T(0, 100, 100, TouchPhase.Began), T(1, 200, 100, TouchPhase.Began)],
            [T(0, 100, 100, TouchPhase.Ended), T(1, 200, 100, TouchPhase.Ended)],
            [],
            [T(2, 600, 900, TouchPhase.Began), T(3, 700, 900, TouchPhase.Began)],
        ]);
        var first = _events.Last(e => e.name == EventName.On_TouchDown2Fingers).g;
        Assert.Equal((new Vector2(650, 900), Vector2.zero), (first.position, first.deltaPosition));
    }

    [Fact]
    public void Finger_queries_go_by_platform_id_and_a_touchless_frame_has_no_gesture()
    {
        // No touch has been played yet, so there is no gesture to return.
        Assert.Null(_drelk.GetTouchGesture());
        // Finger 0 lifts in the second frame, leaving finger 1 as the only touch, now first in the
        // list although its id is still 1.
        Play([[T(0, 100, 100, TouchPhase.Began), T(1, 300, 400, TouchPhase.Began)], [T(0, 100, 100, TouchPhase.Ended), T(1, 300, 400, TouchPhase.Stationary)],
            [T(1, 310, 400, TouchPhase.Moved)]]);
        // Finger 1 now sits in slot 0.
        Assert.Equal(new Vector2(310, 400), Drelk.GetFingerPosition(1));
        // The id of a finger that is no longer down gives zero, not the position of whoever took
        // its slot.
        Assert.Equal(Vector2.zero, Drelk.GetFingerPosition(0));
        var g = _drelk.GetTouchGesture();
        Assert.Equal((1, new Vector2(310, 400)), (g!.fingerIndex, g.position));
        // With true the rectangle counts y from the top of the 1280-high screen: the touch lies at
        // 880, inside 870 to 890. With false it counts from the bottom, and 370 to 390 misses the
        // touch at 400.
        Assert.True(Drelk.IsRectUnderTouch(new Rect(300, 1280 - 400 - 10, 20, 20), true));
        Assert.False(Drelk.IsRectUnderTouch(new Rect(300, 400 - 30, 20, 20), false));
        Assert.Equal(1, Drelk.GetTouchCount());
    }

    /// <summary>
    /// A 200 by 200 image around the canvas centre, covering x 260 to 460 and y 540 to 740. Its
    /// layer decides whether it blocks touches.
    /// </summary>
    private Image Button(string name, int layer)
    {
        var rt = Rect(name, new Vector2(200, 200));
        rt.sceneObject.layer = layer;
        return rt.sceneObject.AddComponent<Image>();
    }

    [Fact]
    public void A_touch_that_begins_over_the_interface_raises_nothing_but_its_release_away_from_it()
    {
        Button("button", Layers.NameToLayer("UI"));
        Frames(1);
        // Canvas centre (360, 640): released over the button, then released away from it.
        var over = Play([[T(0, 360, 640, TouchPhase.Began)], [T(0, 400, 640, TouchPhase.Moved)], [T(0, 400, 640, TouchPhase.Ended)]]);
        Assert.Empty(over);
        // (360, 100) lies below the image, so the release is reported, although the finger's start
        // and movement were not.
        var away = Play([[T(0, 360, 640, TouchPhase.Began)], [T(0, 360, 100, TouchPhase.Moved)], [T(0, 360, 100, TouchPhase.Ended)]]);
        Assert.Equal("On_TouchUp", string.Join(" ", away));
        // Suppression belongs to a single touch; the next one that begins elsewhere is handled in
        // full.
        var elsewhere = Play([[T(0, 100, 100, TouchPhase.Began)], [T(0, 100, 100, TouchPhase.Ended)]]);
        Assert.Equal("On_TouchStart On_TouchDown On_SimpleTap On_TouchUp", string.Join(" ", elsewhere));
    }

    /// <summary>
    /// An image on either of these layers covers the touch point, yet the complete tap sequence has
    /// to come through.
    /// </summary>
    [Theory]
    [InlineData("MapObject")]
    [InlineData("MiddleUIP")]
    public void Interface_on_an_ignored_layer_does_not_block_the_scene(string layer)
    {
        Button("marker", Layers.NameToLayer(layer));
        Frames(1);
        var names = Play([[T(0, 360, 640, TouchPhase.Began)], [T(0, 360, 640, TouchPhase.Ended)]]);
        Assert.Equal("On_TouchStart On_TouchDown On_SimpleTap On_TouchUp", string.Join(" ", names));
    }

    [Fact]
    public void UI_mode_parks_the_six_basic_lists_and_restores_them_dropping_what_was_set_meanwhile()
    {
        Button("button", Layers.NameToLayer("UI"));
        Frames(1);
        var uiStarts = 0;
        // From here on, the six basic events use separate lists, so the listener set next does not
        // replace the recorders.
        _drelk.SetUIMode(true);
        Drelk.SetEventListener(EventName.On_TouchStart, _ => uiStarts++);
        // Over the interface, in UI mode: the UI listener hears the touch; the parked scene listeners do not.
        var names = Play([[T(0, 360, 640, TouchPhase.Began)], [T(0, 360, 640, TouchPhase.Ended)]]);
        Assert.Equal(1, uiStarts);
        // On_SimpleTap is not among the parked events, so its recorder still hears the tap; start,
        // down and up are silent.
        Assert.Equal("On_SimpleTap", string.Join(" ", names));
        _drelk.SetUIMode(false);
        names = Play([[T(0, 100, 100, TouchPhase.Began)], [T(0, 100, 100, TouchPhase.Ended)]]);
        Assert.Equal("On_TouchStart On_TouchDown On_SimpleTap On_TouchUp", string.Join(" ", names));
        // Still one: leaving UI mode brings back the parked lists and discards the listener set
        // while it was on.
        Assert.Equal(1, uiStarts);
    }

    [Fact]
    public void Release_drops_every_listener_so_a_new_component_after_a_restart_calls_none_of_the_old_ones()
    {
        Drelk.Release();
        var again = new SceneObject("Launcher").AddComponent<Drelk>();
        again.input.source = _touches;
        Frames(1);

        // Covers a tap and then a two-finger pinch, so events of both groups would be recorded if
        // any old listener had survived.
        var raised = Play([
            [T(0, 100, 100, TouchPhase.Began)], [T(0, 100, 100, TouchPhase.Ended)],
            [T(0, 100, 100, TouchPhase.Began), T(1, 200, 100, TouchPhase.Began)],
            [T(0, 60, 100, TouchPhase.Moved), T(1, 240, 100, TouchPhase.Moved)],
            [T(0, 60, 100, TouchPhase.Ended), T(1, 240, 100, TouchPhase.Ended)]]);

        Assert.Empty(raised);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run_and_unknown_names_are_ignored()
    {
        var log = new List<string>();
        LogHandler onLog = (c, _, _) => log.Add(c);
        EngineLog.MessageReceived += onLog;
        var after = 0;
        // Setting replaces the recorder of this event, and the listener added next runs behind the
        // throwing one. It is only counted if the exception is caught per listener.
        Drelk.SetEventListener(EventName.On_SimpleTap, _ => throw new InvalidOperationException("listener fault"));
        Drelk.AddEventListener(EventName.On_SimpleTap, _ => after++);
        // Both names must be ignored; the step of 100 would make a wrong call stand out in a count
        // expected to be 1.
        Drelk.SetEventListener((EventName)36, _ => after += 100);
        Drelk.SetEventListener(EventName.None, _ => after += 100);
        var names = Play([[T(0, 100, 100, TouchPhase.Began)], [T(0, 100, 100, TouchPhase.Ended)]]);
        Assert.Equal(1, after);
        // On_TouchUp follows the tap in the same frame, so the exception did not cut the rest of
        // the frame short.
        Assert.Contains("On_TouchUp", names);
        EngineLog.MessageReceived -= onLog;
        Assert.Contains(log, l => l.Contains("listener fault"));
    }
}
