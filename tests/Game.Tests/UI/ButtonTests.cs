/*
 * Exercises UButton, UGoodsButton and UAccelerateButton by logging every event name into one
 * ordered list and comparing it with the expected sequence. Some tests move a simulated pointer
 * over the canvas and let the event system find the button; others call the handlers directly with
 * a made-up PointerEvent. Time only advances through Frames and Seconds, so hold lengths and click
 * gaps are exact to the frame. Lists are cleared between phases, so each assertion sees only what
 * came after the last clear.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using GameEngine.UI;

namespace Game.Tests.UI;

/// <summary>The game's buttons on scaled time: holds, long and keep presses, pass-through, double clicks, repeats.</summary>
[Collection("Engine")]
public sealed class ButtonTests : UIFixture
{
    private readonly List<string> _events = new();

    private Action Rec(string name) => () => _events.Add(name);

    private int Count(string name) => _events.Count(e => e == name);

    /// <summary>
    /// Adds an Image first, giving the pointer a graphic to land on. Without a position the control
    /// sits at the canvas centre, (360, 640), where the pointer tests press.
    /// </summary>
    private T Control<T>(string name, Vector2? pos = null) where T : Component
    {
        var rt = Rect(name, new Vector2(100, 100), pos);
        rt.sceneObject.AddComponent<Image>();
        return rt.sceneObject.AddComponent<T>();
    }

    /// <summary>
    /// Logs every event of the button. The flag decides whether the long-press listener joins the
    /// existing event or arrives in a new event set through the property, which changes what a
    /// release does.
    /// </summary>
    private UButton Listened(UButton b, bool assignLongThroughProperty)
    {
        b.onDown!.AddListener(Rec("down"));
        b.onUp!.AddListener(Rec("up"));
        b.onClick!.AddListener(Rec("click"));
        b.onPress!.AddListener(Rec("press"));
        b.onLongKeepPress!.AddListener(Rec("keep"));
        b.onLongPressUp!.AddListener(Rec("longUp"));
        if (assignLongThroughProperty)
        {
            var e = new UIEvent();
            e.AddListener(Rec("long"));
            b.onLongPress = e;
        }
        else b.onLongPress!.AddListener(Rec("long"));
        return b;
    }

    /// <summary>
    /// A long-press event assigned through the property suppresses the click after a long hold; a
    /// listener added to the existing event leaves the click in place.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_long_hold_fires_keep_presses_one_long_press_and_a_press_every_frame(bool assignedThroughProperty, int clicks)
    {
        var b = Listened(Control<UButton>("b"), assignedThroughProperty);
        b.interactable = false;    // events fire all the same
        Frames(1);

        Pointer(360, 640, true);
        // The press event is raised in the frame that takes the press as well, hence 67 of them
        // for 66 frames of hold.
        Frames(67);                 // 66 frames of hold after the press: 1.03 s
        Assert.Equal(8, Count("keep"));
        Assert.Equal(1, Count("long"));
        Assert.Equal(67, Count("press"));

        _events.Clear();
        Pointer(360, 640, false);
        Frames(1);
        Assert.Equal(["up", "longUp", .. Enumerable.Repeat("click", clicks)], _events);
    }

    [Fact]
    public void A_changed_long_press_time_lasts_until_the_button_is_disabled()
    {
        var b = Listened(Control<UButton>("b"), false);
        b.SetLongPrressTime(2);
        // Disabling puts the default time back. The hold of 1.1 s is shorter than the 2 s set
        // above, so a long press can only come from the default.
        b.enabled = false;
        b.enabled = true;
        Frames(1);
        Pointer(360, 640, true);
        Seconds(1.1);
        Assert.Equal(1, Count("long"));
    }

    [Fact]
    public void Disabling_in_the_middle_of_a_hold_leaves_no_press_behind()
    {
        var b = Listened(Control<UButton>("b"), false);
        Frames(1);
        Pointer(360, 640, true);
        Frames(5);
        b.enabled = false;
        b.enabled = true;
        _events.Clear();
        // Released outside the button, so nothing here relies on the button seeing the release;
        // the press must already have been dropped by the disabling.
        Pointer(-100, -100, false);
        Seconds(1.5);
        Assert.DoesNotContain("long", _events);
        Assert.DoesNotContain("press", _events);
    }

    [Fact]
    public void A_pass_through_press_clicks_the_button_below_at_the_moment_of_the_press()
    {
        var lower = Control<UButton>("lower");
        lower.onClick!.AddListener(Rec("lower click"));
        lower.onDown!.AddListener(Rec("lower down"));
        // Created second at the same position, so it covers the lower button and is the one that
        // takes the press.
        var top = Control<UButton>("top");
        top.onDown!.AddListener(Rec("top down"));
        top.SetRaycastThrough(true);
        Frames(1);

        Pointer(360, 640, true);
        Frames(1);
        // The lower button also listens for down, yet only its click arrives, and without any
        // release.
        Assert.Equal(["top down", "lower click"], _events);

        // Not over the top button: nothing passes.
        _events.Clear();
        top.OnPointerDown(new PointerEvent(EventSystem.current) { position = new Vector2(10, 10) });
        Assert.Equal(["top down"], _events);
    }

    /// <summary>
    /// Logs clicks through both onClick and onClickPos, so one single click leaves two entries.
    /// </summary>
    private UGoodsButton Goods()
    {
        var g = Control<UGoodsButton>("goods");
        g.onClick!.AddListener(Rec("click"));
        g.onDoubleClick!.AddListener(Rec("double"));
        g.onClickPos!.AddListener(p => _events.Add($"pos {p.x},{p.y}"));
        g.onLongPress!.AddListener(Rec("long"));
        Frames(1);
        return g;
    }

    /// <summary>
    /// Press and current position are equal, so the event carries no movement.
    /// </summary>
    private static PointerEvent At(float x, float y) => new(EventSystem.current) { position = new Vector2(x, y), pressPosition = new Vector2(x, y) };

    /// <summary>
    /// In the first case the second click after 0.15 s completes the double click, and a third 0.02
    /// s later is swallowed. In the second case 0.25 s is past the window, so both clicks count
    /// singly.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.15, 0.02 }, new[] { "double" })]
    [InlineData(new[] { 0.25 }, new[] { "click", "pos 1,2", "click", "pos 1,2" })]
    public void Two_clicks_inside_the_window_are_one_double_click_and_further_apart_are_two(double[] gaps, string[] expected)
    {
        var g = Goods();
        g.OnPointerClick(At(1, 2));
        foreach (var gap in gaps)
        {
            Seconds(gap);
            g.OnPointerClick(At(1, 2));
        }
        // A single click is only reported once its window has passed without a second one, so the
        // last click needs this time to show.
        Seconds(0.5);
        Assert.Equal(expected, _events);
    }

    [Fact]
    public void Without_double_clicks_every_click_fires_at_once()
    {
        var g = Goods();
        g.ban_double_click = true;
        // No frame runs before the check: with double clicks banned there is nothing to wait for.
        g.OnPointerClick(At(3, 4));
        Assert.Equal(["click", "pos 3,4"], _events);
    }

    [Fact]
    public void A_drag_suppresses_the_click_and_the_long_press()
    {
        var g = Goods();
        var drags = new List<Vector2>();
        g.onDrag!.AddListener(drags.Add);
        g.OnPointerDown(At(0, 0));
        g.OnBeginDrag(At(5, 0));
        g.OnDrag(At(9, 0));
        // Longer than a long press takes, so the drag alone must have cancelled it.
        Seconds(1.2);
        g.OnPointerClick(At(9, 0));
        Seconds(0.5);
        Assert.Empty(_events);
        // Only OnDrag reports a position; the start of the drag at (5, 0) does not.
        Assert.Equal([new Vector2(9, 0)], drags);
    }

    [Fact]
    public void Deactivation_inside_the_double_click_window_or_a_hold_leaves_the_button_working()
    {
        var g = Goods();
        g.OnPointerClick(At(1, 1));
        // Cuts the double-click window while the first click is still waiting to be reported.
        g.sceneObject.SetActive(false);
        Seconds(0.5);
        g.sceneObject.SetActive(true);
        g.OnPointerDown(At(1, 1));
        g.sceneObject.SetActive(false);
        g.sceneObject.SetActive(true);
        Seconds(1.5);
        Assert.Empty(_events);    // neither the cut window nor the cut hold fires later

        g.OnPointerClick(At(1, 1));
        Seconds(0.5);
        Assert.Equal(["click", "pos 1,1"], _events);
    }

    [Fact]
    public void A_repeat_button_clicks_on_a_tap_and_repeats_ever_faster_while_held()
    {
        var a = Control<UAccelerateButton>("acc");
        var times = new List<float>();
        var start = 0f;
        a.onPress!.AddListener(() => times.Add(Time.time - start));
        a.onClick!.AddListener(Rec("click"));
        a.onUp!.AddListener(Rec("up"));
        Frames(1);

        a.OnPointerDown(At(0, 0));
        // Shorter than the 0.30 s before the first repeat, so the release counts as a tap: it
        // raises the click and no up event. After repeats it is the other way round.
        Seconds(0.2);
        a.OnPointerUp(At(0, 0));
        Assert.Equal(["click"], _events);
        Assert.Empty(times);

        _events.Clear();
        // Repeat times are measured from this second press.
        start = Time.time;
        a.OnPointerDown(At(0, 0));
        Seconds(1.0);
        a.OnPointerUp(At(0, 0));
        Assert.Equal(["up"], _events);
        // Repeats fall due at about 0.30, 0.575 and 0.827 s. A fourth would need a gap under 0.173
        // s to fit into the held second.
        Assert.Equal(3, times.Count);
        // Each repeat lands on the first frame after it is due, so every interval is within one frame of its value.
        Assert.Equal(0.30, times[0], FrameTime * 2);
        Assert.Equal(0.275, times[1] - times[0], FrameTime);
        Assert.Equal(0.252, times[2] - times[1], FrameTime);

        // A hold cut by deactivation does not go on repeating afterwards.
        times.Clear();
        a.OnPointerDown(At(0, 0));
        Seconds(0.7);
        a.sceneObject.SetActive(false);
        a.sceneObject.SetActive(true);
        // Only the number of repeats matters here, so start is left at the earlier press.
        var before = times.Count;
        Seconds(1);
        Assert.Equal(before, times.Count);
    }
}
