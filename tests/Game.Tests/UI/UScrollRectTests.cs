/*
 * Exercises UScrollRect by calling its drag handlers directly with made-up pointer events and
 * reading the content's anchored y. View builds a single scroll view, and Nested puts a second one
 * inside the first one's content and sets the rule that shares a drag between them. Each drag runs
 * OnBeginDrag, OnDrag, then usually OnEndDrag, and _events records the order of the listeners.
 * Because the child view rides on the parent's content, moving the parent also changes what the
 * same pointer position means to the child.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using GameEngine.UI;

namespace Game.Tests.UI;

/// <summary>The nested scroll view: hand-over rules with numbers, refused drags, buttons, re-based drags, physics edge cases.</summary>
[Collection("Engine")]
public sealed class UScrollRectTests : UIFixture
{
    private readonly List<string> _events = new();

    /// <summary>A vertical view of 300 × 300 (centred on the canvas) with a 300 × 1000 content anchored at its top.</summary>
    private UScrollRect View(string name, Transform? parent = null, Vector2? size = null)
    {
        var view = Rect(name, size ?? new Vector2(300, 300), parent: parent);
        view.sceneObject.AddComponent<Image>();
        var content = Rect(name + " content", new Vector2(0, 1000), parent: view);
        // Anchors at both top corners make the content as wide as the view, so sizeDelta.x is 0
        // while its height stays 1000. With the pivot at the top, y starts at 0 and grows as the
        // content moves up.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 1000);
        content.anchoredPosition = Vector2.zero;
        var s = view.sceneObject.AddComponent<UScrollRect>();
        s.content = content;
        s.horizontal = false;
        // Without limits or spring-back, the content's y equals the pointer's travel, which lets
        // the tests compare exact distances.
        s.movementType = ScrollView.MovementType.Unrestricted;
        return s;
    }

    /// <summary>
    /// The limit is read by WithinDelta and OnlyOne in their own ways, and the Clamp test passes 0.
    /// The frame at the end lets the new hierarchy settle before the first drag.
    /// </summary>
    private (UScrollRect parent, UScrollRect child) Nested(UScrollRect.ParentMoveType rule, float limit)
    {
        var parent = View("parent");
        var child = View("child", parent.content, new Vector2(200, 200));
        child.UseUParent = true;
        child.parentUScroll = parent;
        child.parentMoveType = rule;
        child.parentScrollLimit = limit;
        parent.onBeginDrag!.AddListener(_ => _events.Add("parent begin"));
        parent.onEndDrag!.AddListener(_ => _events.Add("parent end"));
        Frames(1);
        return (parent, child);
    }

    private static PointerEvent At(float x, float y, PointerButton button = PointerButton.Left) =>
        new(EventSystem.current) { position = new Vector2(x, y), button = button };

    private static float Y(UScrollRect s) => s.content!.anchoredPosition.y;

    [Fact]
    public void Within_delta_moves_both_for_the_first_units_then_only_the_child()
    {
        var (parent, child) = Nested(UScrollRect.ParentMoveType.WithinDelta, 30);
        child.OnBeginDrag(At(360, 640));
        // 20 of travel is within the limit of 30, so both contents take it in full.
        child.OnDrag(At(360, 660));
        Assert.Equal((20f, 20f), (Y(child), Y(parent)), new FloatPairComparer());
        child.OnDrag(At(360, 700));
        // 60 of travel on the screen; the child view itself sits 20 higher inside the moved parent.
        Assert.Equal((40f, 20f), (Y(child), Y(parent)), new FloatPairComparer());
        child.OnEndDrag(At(360, 700));
        Assert.Equal(["parent begin", "parent end"], _events);
    }

    /// <summary>
    /// With a limit of 0 the first 10 units are already beyond it, so the child takes the whole
    /// drag.
    /// </summary>
    [Fact]
    public void Within_delta_with_the_default_limit_never_moves_the_parent()
    {
        var (parent, child) = Nested(UScrollRect.ParentMoveType.WithinDelta, 0);
        child.OnBeginDrag(At(360, 640));
        child.OnDrag(At(360, 650));
        Assert.Equal((10f, 0f), (Y(child), Y(parent)), new FloatPairComparer());
    }

    [Theory]
    [InlineData(5, 40, 40f, 0f)]     // mostly vertical, little sideways: the child only
    [InlineData(50, 10, 0f, 10f)]    // mostly horizontal: the parent only
    [InlineData(25, 40, 0f, 40f)]    // vertical but more than 20 sideways: the parent only
    public void Only_one_gives_each_drag_to_the_child_or_the_parent(float dx, float dy, float childY, float parentY)
    {
        var (parent, child) = Nested(UScrollRect.ParentMoveType.OnlyOne, 20);
        child.OnBeginDrag(At(360, 640));
        // One OnDrag carries the whole movement, so the choice of receiver and the distance are
        // both settled in this call.
        child.OnDrag(At(360 + dx, 640 + dy));
        Assert.Equal((childY, parentY), (Y(child), Y(parent)), new FloatPairComparer());
        child.OnEndDrag(At(360 + dx, 640 + dy));
        // The parent hears begin and end in all three rows, even in the first, where it does not
        // move.
        Assert.Equal(["parent begin", "parent end"], _events);
    }

    [Fact]
    public void Clamp_moves_the_parent_too_once_the_child_passes_its_end()
    {
        var (parent, child) = Nested(UScrollRect.ParentMoveType.Clamp, 0);
        child.OnBeginDrag(At(360, 640));
        // 60 lies inside the child's range of 0 to 1000 − 200 = 800, so the parent must stay
        // still.
        child.OnDrag(At(360, 700));
        Assert.Equal(0f, Y(parent));
        // Ten below the starting point would put the child at -10, and that is when the parent
        // joins in.
        child.OnDrag(At(360, 630));          // the child's content above its start: outside [0, 800]
        Assert.NotEqual(0f, Y(parent));
    }

    /// <summary>
    /// Refusing a drag stops the movement but not the notifications, and each child event comes
    /// before its parent counterpart. The right button is tried with allowDrag back on, so only the
    /// button can explain the silence.
    /// </summary>
    [Fact]
    public void A_refused_drag_never_moves_but_begins_and_ends_and_a_secondary_button_does_nothing()
    {
        var (parent, child) = Nested(UScrollRect.ParentMoveType.WithinDelta, 30);
        child.allowDrag = false;
        child.onBeginDrag!.AddListener(_ => _events.Add("child begin"));
        child.onEndDrag!.AddListener(_ => _events.Add("child end"));
        child.OnBeginDrag(At(360, 640));
        child.OnDrag(At(360, 700));
        child.OnEndDrag(At(360, 700));
        Assert.Equal((0f, 0f), (Y(child), Y(parent)), new FloatPairComparer());
        Assert.Equal(["child begin", "parent begin", "child end", "parent end"], _events);

        _events.Clear();
        child.allowDrag = true;
        child.OnBeginDrag(At(360, 640, PointerButton.Right));
        child.OnDrag(At(360, 700, PointerButton.Right));
        child.OnEndDrag(At(360, 700, PointerButton.Right));
        Assert.Empty(_events);
        Assert.Equal(0f, Y(child));
    }

    [Fact]
    public void Re_basing_a_drag_on_the_current_state_does_not_jump()
    {
        var view = View("solo");
        Frames(1);
        view.OnBeginDrag(At(360, 640));
        view.OnDrag(At(360, 700));
        var y = Y(view);
        Assert.True(RectUtil.ScreenPointToLocalPointInRectangle(view.rectTransform, new Vector2(360, 700), null, out var local));
        // The drag's origin becomes the present content position and pointer point. The next
        // OnDrag at the same pointer then has no travel to apply, so y must match exactly, without
        // a tolerance.
        view.SetDragParams(view.content!.anchoredPosition.x, y, local.x, local.y);
        view.GetDragParams(out _, out var gy, out _, out var cy);
        Assert.Equal((y, local.y), (gy, cy));
        view.OnDrag(At(360, 700));
        Assert.Equal(y, Y(view));
    }

    [Fact]
    public void A_frame_without_time_keeps_the_velocity_finite()
    {
        var view = View("solo");
        view.movementType = ScrollView.MovementType.Elastic;
        Frames(1);
        view.OnBeginDrag(At(360, 640));
        view.OnDrag(At(360, 700));
        // Velocity is distance over time, so a step of zero seconds after a 60 unit move could
        // give infinity or NaN. The 30 frames after release show whether such a value has leaked
        // into the position.
        view.Step(0f);
        Assert.True(float.IsFinite(view.velocity.y));
        view.OnEndDrag(At(360, 700));
        Frames(30);
        Assert.True(float.IsFinite(Y(view)));
    }

    /// <summary>
    /// With 1000 of content in a view of 300, 700 units can be scrolled, and a value written must
    /// read back to three decimals.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void The_normalized_position_round_trips_and_a_short_content_answers_an_end(float value)
    {
        var view = View("solo");
        Frames(1);
        view.verticalNormalizedPosition = value;
        Assert.Equal(value, view.verticalNormalizedPosition, 3);

        // At 100 the content is shorter than the view and leaves nothing to scroll, so there is no
        // meaningful fraction; the answer has to be exactly 0 or 1.
        view.content!.sizeDelta = new Vector2(0, 100);
        view.content.anchoredPosition = Vector2.zero;
        var n = view.verticalNormalizedPosition;
        Assert.True(n is 0f or 1f);
    }

    /// <summary>
    /// The longer axis picks the direction and its sign picks the side: (-2, 1) is Left, (1, -2) is
    /// Down. A movement as short as (0.3, 0.4) has no direction yet.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.4f, ChildScrollRect.MoveDirection.None)]
    [InlineData(2f, 1f, ChildScrollRect.MoveDirection.Right)]
    [InlineData(-2f, 1f, ChildScrollRect.MoveDirection.Left)]
    [InlineData(1f, 2f, ChildScrollRect.MoveDirection.Up)]
    [InlineData(1f, -2f, ChildScrollRect.MoveDirection.Down)]
    public void A_child_view_classifies_the_first_movement(float x, float y, ChildScrollRect.MoveDirection expected) =>
        Assert.Equal(expected, ChildScrollRect.Classify(new Vector2(x, y)));

    /// <summary>
    /// Positions pass through screen-to-local conversion, so pairs match within 0.01 on each part:
    /// 20.004 equals 20. The constant hash keeps pairs that count as equal from ever getting
    /// different hashes.
    /// </summary>
    private sealed class FloatPairComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 0.01f && MathF.Abs(a.Item2 - b.Item2) < 0.01f;

        public int GetHashCode((float, float) p) => 0;
    }
}
