/*
 * Drives a vertical ScrollView by calling Step with chosen time steps, so movement can be checked
 * against exact figures without the frame loop. Build makes the view and its content and must run
 * before a test touches _sv or _content; calling it again replaces both. The tests then set
 * position or velocity by hand and look at the state after one step and after many.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollViewTests : UITestBase
{
    private ScrollView _sv = null!;
    private RectTransform _content = null!;

    private void Build(ScrollView.MovementType type, float viewH = 100)
    {
        var canvas = OverlayCanvas();
        var view = Child(canvas.transform, "view", new Vector2(100, viewH));
        _sv = Add<ScrollView>(view);
        _sv.horizontal = false;
        _sv.movementType = type;
        _content = Child(view, "content", new Vector2(100, 400));
        // The content hangs from the view's top edge, so y = 0 shows its top and larger values
        // scroll down. With 400 units in a view of 100 the valid range is 0 to 300. Size and
        // position are written after the anchors because their meaning depends on them.
        _content.anchorMin = new Vector2(0, 1);
        _content.anchorMax = new Vector2(1, 1);
        _content.pivot = new Vector2(0.5f, 1);
        _content.sizeDelta = new Vector2(0, 400);
        _content.anchoredPosition = Vector2.zero;
        _sv.content = _content;
        _sv.viewport = view;
    }

    [Fact]
    public void Elastic_content_returns_with_smooth_damp_and_settles()
    {
        Build(ScrollView.MovementType.Elastic);
        _content.anchoredPosition = new Vector2(0, -50);   // pulled down past the top
        var v = 0f;
        // Repeats the expected motion for one frame: a smooth time of 0.1 s, no speed limit and a
        // start at rest.
        var expected = Mathx.SmoothDamp(-50f, 0f, ref v, 0.1f, float.PositiveInfinity, 1f / 60f);
        _sv.Step(1f / 60f);
        Assert.Equal(expected, _content.anchoredPosition.y, 3);
        for (var i = 0; i < 120; i++) _sv.Step(1f / 60f);
        Assert.Equal(0f, _content.anchoredPosition.y, 1);
        // After two simulated seconds the velocity must be exactly zero, not merely small.
        Assert.Equal(Vector2.zero, _sv.velocity);
    }

    [Fact]
    public void Inertia_decays_velocity_and_clamped_stops_at_the_border()
    {
        Build(ScrollView.MovementType.Clamped);
        _content.anchoredPosition = new Vector2(0, 100);
        _sv.velocity = new Vector2(0, 1000);
        _sv.Step(0.1f);
        // A factor of 0.135 of the speed remains per second, so 0.1 s leaves about 818.5. The move
        // uses this reduced speed and adds about 81.9 to the position.
        var v1 = 1000f * MathF.Pow(0.135f, 0.1f);
        Assert.Equal(v1, _sv.velocity.y, 2);
        Assert.Equal(100f + v1 * 0.1f, _content.anchoredPosition.y, 2);
        for (var i = 0; i < 100; i++) _sv.Step(0.1f);
        Assert.Equal(300f, _content.anchoredPosition.y, 2);   // content 400 in a view of 100
    }

    /// <summary>
    /// Dragging 100 past the edge of a 100-unit view gives only about 35.5, and the opposite
    /// direction mirrors it. A view of size zero yields 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 0f)]
    [InlineData(100f, 100f, 35.483871f)]
    [InlineData(-100f, 100f, -35.483871f)]
    [InlineData(50f, 0f, 0f)]
    public void Rubber_delta(float over, float view, float expected) =>
        Assert.Equal(expected, ScrollView.RubberDelta(over, view), 4);

    [Fact]
    public void Zero_time_and_zero_view_leave_position_and_velocity_unchanged()
    {
        Build(ScrollView.MovementType.Elastic);
        _content.anchoredPosition = new Vector2(0, -30);
        _sv.velocity = new Vector2(0, 5);
        // A step of zero time must neither move the content nor damp its speed.
        _sv.Step(0f);
        Assert.Equal(-30f, _content.anchoredPosition.y);
        Assert.Equal(5f, _sv.velocity.y);
        Build(ScrollView.MovementType.Elastic, viewH: 0);
        // With both sizes at zero, ratios against the view have no valid divisor. The checks below
        // ask only for finite numbers.
        _sv.rectTransform.sizeDelta = Vector2.zero;
        _content.anchoredPosition = new Vector2(0, -30);
        _sv.Step(1f / 60f);
        Assert.True(float.IsFinite(_content.anchoredPosition.y));
        Assert.True(float.IsFinite(_sv.velocity.y));
        Assert.True(float.IsFinite(_sv.verticalNormalizedPosition));
    }

    [Fact]
    public void Scrollbar_auto_hides_when_the_content_fits_and_follows_the_position()
    {
        Build(ScrollView.MovementType.Clamped);
        var barRt = Child(_sv.rectTransform, "bar", new Vector2(10, 100));
        var bar = Add<Scrollbar>(barRt);
        bar.direction = Scrollbar.Direction.BottomToTop;
        _sv.verticalScrollbar = bar;
        _sv.verticalScrollbarVisibility = ScrollView.ScrollbarVisibility.AutoHide;
        _sv.Step(1f / 60f);
        Assert.True(barRt.sceneObject.activeSelf);
        // The handle's size is the visible share, 100 / 400. Its value is 1 because the content is
        // at the top and the bar runs from bottom to top.
        Assert.Equal(0.25f, bar.size, 3);
        Assert.Equal(1f, bar.value, 3);
        // Content of 50 fits into the view of 100, so there is nothing to scroll and the next step
        // hides the bar.
        _content.sizeDelta = new Vector2(0, 50);
        _sv.Step(1f / 60f);
        Assert.False(barRt.sceneObject.activeSelf);
    }
}
