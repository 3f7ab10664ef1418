/*
 * Feeds InputEdgeQueue with polled input through Sample and reads it back one frame at a time
 * through Fill. Several polls can fall between two frames, so the queue has to spread opposite
 * changes of one key or button over successive frames instead of losing them. Buttons travel as a
 * bit mask, so 1 is the first button and 4 the third.
 */
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class InputEdgeQueueTests
{
    private readonly InputEdgeQueue _queue = new();

    /// <summary>
    /// Every call fills a new snapshot, so anything carried from frame to frame comes from the
    /// queue.
    /// </summary>
    private InputSnapshot Frame()
    {
        var s = new InputSnapshot();
        _queue.Fill(s);
        return s;
    }

    [Fact]
    public void A_click_whose_press_and_release_fall_between_two_frames_is_a_press_then_a_release()
    {
        _queue.Sample([], 1);
        _queue.Sample([], 0);

        var first = Frame();
        Assert.Equal((1, 1, 0), (first.buttonsDown, first.buttonsPressed, first.buttonsReleased));
        var second = Frame();
        Assert.Equal((0, 0, 1), (second.buttonsDown, second.buttonsPressed, second.buttonsReleased));
        var third = Frame();
        Assert.Equal((0, 0, 0), (third.buttonsDown, third.buttonsPressed, third.buttonsReleased));
    }

    [Fact]
    public void A_key_tap_shorter_than_one_poll_comes_from_the_pressed_queue_and_a_held_key_stays_down()
    {
        // A is missing from the held keys and appears only in the pressed list, so it went down
        // and up between polls. It must still get one frame down and a release in the next.
        _queue.Sample([Key.LeftShift], 0, [Key.LeftShift, Key.A]);
        _queue.Sample([Key.LeftShift], 0);

        var first = Frame();
        Assert.Equal([Key.A, Key.LeftShift], first.keysPressed.Order());
        Assert.Equal([Key.A, Key.LeftShift], first.keysDown.Order());
        Assert.Empty(first.keysReleased);
        var second = Frame();
        Assert.Equal([Key.A], second.keysReleased);
        Assert.Equal([Key.LeftShift], second.keysDown);
        Assert.Empty(second.keysPressed);
    }

    [Fact]
    public void Two_clicks_between_frames_are_both_delivered_one_change_per_frame_and_held_buttons_repeat_nothing()
    {
        _queue.Sample([], 1);
        _queue.Sample([], 0);
        _queue.Sample([], 1);
        _queue.Sample([], 0);
        _queue.Sample([], 4);

        var presses = 0;
        var releases = 0;
        // The first button has four changes waiting, one per frame, so six frames are enough to
        // drain them.
        for (var i = 0; i < 6; i++)
        {
            var f = Frame();
            presses += f.buttonsPressed & 1;
            releases += f.buttonsReleased & 1;
        }
        Assert.Equal((2, 2), (presses, releases));
        Assert.Equal(4, Frame().buttonsDown);
    }

    [Fact]
    public void Clear_forgets_pending_changes_and_a_release_of_a_forgotten_key_is_not_reported()
    {
        _queue.Sample([Key.Space], 1);
        _queue.Clear();
        // After Clear the queue no longer counts Space or the button as held, so this sample holds
        // no change to report.
        _queue.Sample([], 0);

        var f = Frame();
        Assert.Empty(f.keysReleased);
        Assert.Equal(0, f.buttonsReleased);
        Assert.Empty(f.keysDown);
    }
}
