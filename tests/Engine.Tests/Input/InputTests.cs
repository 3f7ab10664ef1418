using Engine.Core;
using Engine.Headless;
using Engine.Input;
using Engine.Mathematics;
using Engine.Tests.Core;

namespace Engine.Tests.Input;

/// <summary>Key and button edges, pointer and wheel, and the mouse-to-touch synthesis, driven by a scripted source.</summary>
public sealed class InputTests : EngineTestBase
{
    private readonly ScriptedInputSource _src;

    public InputTests()
    {
        _src = Assert.IsType<ScriptedInputSource>(global::Engine.Input.Input.source);
    }

    private static Touch Finger(int id) => global::Engine.Input.Input.touches.Single(t => t.fingerId == id);

    private static string Phases() =>
        string.Join(" ", global::Engine.Input.Input.touches.OrderBy(t => t.fingerId).Select(t => $"{t.fingerId}:{t.phase}"));

    [Fact]
    public void Key_held_across_frames_gives_one_down_and_one_up_edge()
    {
        _src.At(1).KeyDown(Key.A);
        _src.At(3).KeyUp(Key.A);
        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            engine.Step();
            seen.Add($"{(global::Engine.Input.Input.GetKeyDown(Key.A) ? "D" : "")}{(global::Engine.Input.Input.GetKey(Key.A) ? "H" : "")}{(global::Engine.Input.Input.GetKeyUp(Key.A) ? "U" : "")}");
        }
        Assert.Equal(["DH", "H", "U", ""], seen);
    }

    [Fact]
    public void Key_pressed_and_released_inside_one_frame_gives_both_edges_without_holding()
    {
        _src.At(1).KeyTap(Key.F1).Type("hi");
        engine.Step();
        Assert.True(global::Engine.Input.Input.GetKeyDown(Key.F1));
        Assert.True(global::Engine.Input.Input.GetKeyUp(Key.F1));
        Assert.False(global::Engine.Input.Input.GetKey(Key.F1));
        Assert.True(global::Engine.Input.Input.anyKeyDown);
        Assert.Equal("hi", global::Engine.Input.Input.inputString);
        engine.Step();
        Assert.False(global::Engine.Input.Input.GetKeyDown(Key.F1));
        Assert.Equal("", global::Engine.Input.Input.inputString);
    }

    [Fact]
    public void Mouse_buttons_pointer_and_wheel_follow_the_snapshot()
    {
        _src.At(1).MousePress(100, 200, button: 1).Wheel(2, 1);
        global::Engine.Input.Input.touchSynthesis.wheelPinch = false;
        _src.At(2).MouseMove(110, 190);
        _src.At(3).MouseRelease(1);
        engine.Step();
        Assert.True(global::Engine.Input.Input.GetMouseButtonDown(1));
        Assert.False(global::Engine.Input.Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector3(100, 200, 0), global::Engine.Input.Input.mousePosition);
        Assert.Equal(new Vector2(1, 2), global::Engine.Input.Input.mouseScrollDelta);
        engine.Step();
        Assert.True(global::Engine.Input.Input.GetMouseButton(1));
        Assert.False(global::Engine.Input.Input.GetMouseButtonDown(1));
        Assert.Equal(Vector2.zero, global::Engine.Input.Input.mouseScrollDelta);
        engine.Step();
        Assert.True(global::Engine.Input.Input.GetMouseButtonUp(1));
        Assert.False(global::Engine.Input.Input.GetMouseButton(1));
        Assert.Equal(0, global::Engine.Input.Input.touchCount);   // only the left button is a finger
    }

    [Fact]
    public void Left_button_is_finger_zero_through_began_moved_stationary_ended_then_gone()
    {
        _src.At(1).MousePress(100, 100);
        _src.At(2).MouseMove(130, 140);
        _src.At(4).MouseRelease();
        var phases = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            engine.Step();
            phases.Add(Phases());
            if (i == 1)
            {
                var t = Finger(0);
                Assert.Equal(new Vector2(30, 40), t.deltaPosition);
                Assert.Equal(1 / 60f, t.deltaTime, 4);
            }
        }
        Assert.Equal(["0:Began", "0:Moved", "0:Stationary", "0:Ended", ""], phases);
    }

    [Fact]
    public void A_click_between_two_frames_begins_then_ends()
    {
        _src.At(1).MouseClick(50, 60);
        engine.Step();
        Assert.Equal("0:Began", Phases());
        engine.Step();
        Assert.Equal("0:Ended", Phases());
        engine.Step();
        Assert.Equal("", Phases());
    }

    public static TheoryData<int, float, int> TapCases => new()
    {
        // frames between the release and the next press, x offset of the next press, expected tap count
        { 5, 0f, 2 },     // 5/60 s and same place: a double tap
        { 5, 9f, 2 },     // within 10 px
        { 5, 11f, 1 },    // too far
        { 19, 0f, 1 },    // 19/60 s > 0.3 s: too late
        { 17, 0f, 2 },    // 17/60 s < 0.3 s
    };

    [Theory]
    [MemberData(nameof(TapCases))]
    public void Tap_count_grows_for_a_quick_press_near_the_previous_release(int gapFrames, float dx, int expected)
    {
        _src.At(1).MousePress(100, 100);
        _src.At(2).MouseRelease();
        _src.At(2 + gapFrames).MousePress(100 + dx, 100);
        engine.StepFrames(2 + gapFrames);
        Assert.Equal(TouchPhase.Began, Finger(0).phase);
        Assert.Equal(expected, Finger(0).tapCount);
    }

    [Fact]
    public void Third_quick_tap_counts_three()
    {
        _src.At(1).MousePress(10, 10);
        _src.At(2).MouseRelease();
        _src.At(4).MousePress(10, 10);
        _src.At(5).MouseRelease();
        _src.At(7).MousePress(12, 10);
        engine.StepFrames(7);
        Assert.Equal(3, Finger(0).tapCount);
    }

    [Fact]
    public void Ctrl_mirrors_finger_one_about_the_press_point_for_pinch_and_twist()
    {
        _src.At(1).KeyDown(Key.LeftControl).MousePress(200, 300);
        _src.At(2).MouseMove(230, 340);
        engine.Step();
        Assert.Equal("0:Began 1:Began", Phases());
        Assert.Equal(new Vector2(200, 300), Finger(1).position);
        engine.Step();
        var p0 = Finger(0).position;
        var p1 = Finger(1).position;
        Assert.Equal(TouchPhase.Moved, Finger(1).phase);
        Assert.Equal(new Vector2(170, 260), p1);                     // 2 × pivot − p0
        Assert.Equal(100f, Vector2.Distance(p0, p1), 3);             // pinch distance 2 × |p0 − pivot|
        var angle = MathF.Atan2(p0.y - p1.y, p0.x - p1.x) * 180 / MathF.PI;
        Assert.Equal(MathF.Atan2(40, 30) * 180 / MathF.PI, angle, 3); // twist angle through the pivot
    }

    [Fact]
    public void Ctrl_pressed_while_dragging_pivots_on_the_current_position_and_its_release_ends_finger_one()
    {
        _src.At(1).MousePress(100, 100);
        _src.At(2).MouseMove(150, 100);
        _src.At(3).KeyDown(Key.LeftControl);
        _src.At(4).MouseMove(160, 100);
        _src.At(5).KeyUp(Key.LeftControl);
        engine.StepFrames(3);
        Assert.Equal("0:Stationary 1:Began", Phases());
        Assert.Equal(new Vector2(150, 100), Finger(1).position);
        engine.Step();
        Assert.Equal(new Vector2(140, 100), Finger(1).position);
        engine.Step();
        Assert.Equal("0:Stationary 1:Ended", Phases());
        engine.Step();
        Assert.Equal("0:Stationary", Phases());
    }

    [Fact]
    public void Releasing_the_button_ends_both_fingers()
    {
        _src.At(1).KeyDown(Key.LeftControl).MousePress(100, 100);
        _src.At(2).MouseRelease();
        engine.StepFrames(2);
        Assert.Equal("0:Ended 1:Ended", Phases());
        engine.Step();
        Assert.Equal("", Phases());
    }

    [Fact]
    public void Ctrl_shift_makes_finger_one_follow_at_a_fixed_offset()
    {
        _src.At(1).KeyDown(Key.LeftControl).KeyDown(Key.LeftShift).MousePress(100, 100);
        _src.At(2).MouseMove(120, 150);
        engine.StepFrames(2);
        Assert.Equal(new Vector2(200, 150), Finger(1).position);
        Assert.Equal(Finger(0).deltaPosition, Finger(1).deltaPosition);
    }

    [Fact]
    public void Wheel_makes_a_pinch_around_the_pointer_that_spreads_over_three_frames_then_ends()
    {
        _src.At(1).MouseMove(270, 480).Wheel(1);
        var spans = new List<float>();
        var phases = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            engine.Step();
            phases.Add(Phases());
            if (global::Engine.Input.Input.touchCount == 2)
            {
                spans.Add(Finger(1).position.x - Finger(0).position.x);
                Assert.Equal(270f, (Finger(0).position.x + Finger(1).position.x) / 2, 3);
            }
        }
        Assert.Equal(["0:Began 1:Began", "0:Moved 1:Moved", "0:Moved 1:Moved", "0:Moved 1:Moved", "0:Ended 1:Ended", ""], phases);
        Assert.Equal(80f, spans[0], 3);
        Assert.Equal(92f, spans[3], 3);        // 12 px per notch
        Assert.Equal(92f, spans[4], 3);
    }

    [Fact]
    public void Wheel_pinch_keeps_the_scroll_delta_and_is_off_with_ctrl_or_when_disabled()
    {
        _src.At(1).MouseMove(100, 100).Wheel(-2);
        engine.Step();
        Assert.Equal(new Vector2(0, -2), global::Engine.Input.Input.mouseScrollDelta);
        Assert.Equal(2, global::Engine.Input.Input.touchCount);
        engine.StepFrames(3);
        Assert.Equal(80f - 24f, Finger(1).position.x - Finger(0).position.x, 3);   // pinched in

        engine.StepFrames(2);
        _src.Next().KeyDown(Key.LeftControl).Wheel(1);
        engine.Step();
        Assert.Equal(0, global::Engine.Input.Input.touchCount);

        global::Engine.Input.Input.touchSynthesis.wheelPinch = false;
        _src.Next().KeyUp(Key.LeftControl).Wheel(1);
        engine.Step();
        Assert.Equal(0, global::Engine.Input.Input.touchCount);
        Assert.Equal(new Vector2(0, 1), global::Engine.Input.Input.mouseScrollDelta);
    }

    [Theory]
    [InlineData(-5f, 100f)]
    [InlineData(100f, 961f)]
    [InlineData(541f, 10f)]
    public void A_press_outside_the_surface_is_ignored_until_released(float x, float y)
    {
        _src.At(1).MousePress(x, y);
        _src.At(2).MouseMove(100, 100);
        engine.StepFrames(2);
        Assert.Equal(0, global::Engine.Input.Input.touchCount);
        Assert.True(global::Engine.Input.Input.GetMouseButton(0));
    }

    [Fact]
    public void A_drag_leaving_the_surface_is_clamped_to_its_edge()
    {
        _src.At(1).MousePress(500, 900);
        _src.At(2).MouseMove(700, 1200);
        engine.StepFrames(2);
        Assert.Equal(new Vector2(540, 960), Finger(0).position);
    }

    [Fact]
    public void Raw_touches_bypass_the_synthesis_and_multi_touch_off_keeps_finger_zero()
    {
        _src.At(1).MousePress(10, 10).Touch(3, TouchPhase.Began, 40, 50).Touch(0, TouchPhase.Moved, 1, 2);
        engine.Step();
        Assert.Equal("0:Moved 3:Began", Phases());
        Assert.Equal(new Vector2(40, 50), Finger(3).position);

        global::Engine.Input.Input.multiTouchEnabled = false;
        _src.Next().MouseRelease();
        _src.At(3).KeyDown(Key.LeftControl).MousePress(20, 20);
        engine.StepFrames(2);
        Assert.Equal("0:Began", Phases());
    }
}
