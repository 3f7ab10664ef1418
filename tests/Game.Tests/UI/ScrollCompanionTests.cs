/*
 * Checks a drag pager, a carousel, an endless strip and a handle over three kinds of scroll view.
 * Pager, Carousel and Strip build the scene for a test, which then moves it by hand with drag
 * calls, frames, tween updates or Advance steps, so the distances can be worked out exactly. The
 * constructor hooks the engine log and the logger into two lists that some tests search for a
 * message. Dispose unhooks both and releases the tween manager before the base fixture is torn
 * down.
 */
using CsTween;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using GameEngine.UI;
using Plugins.Base;

namespace Game.Tests.UI;

/// <summary>Page snapping, the carousel, the endless strip with its removal line and re-base, and the scroll-view handle.</summary>
[Collection("Engine")]
public sealed class ScrollCompanionTests : UIFixture
{
    private readonly List<string> _engineErrors = new();
    private readonly List<string> _logged = new();
    /// <summary>
    /// Kept in a field because unregistering needs the delegate that was registered; a second
    /// lambda with the same body would not be equal to it.
    /// </summary>
    private readonly BaseLogger.LogMsgCallback _onLog;

    public ScrollCompanionTests()
    {
        EngineLog.MessageReceived += OnEngineLog;
        _onLog = (m, _) => _logged.Add(m);
        // All levels are let through so that the message about a negative count reaches _logged
        // whatever its level is.
        BaseLogger.currentLogLevels = BaseLogger.LOG_LEVEL_ALL;
        BaseLogger.RegisterLogMsgCallback(_onLog);
    }

    private void OnEngineLog(string condition, string stack, LogKind kind)
    {
        // Other kinds are dropped, so a test that finds its text in _engineErrors also proves that
        // it was reported as an error.
        if (kind == LogKind.Error) _engineErrors.Add(condition);
    }

    public override void Dispose()
    {
        // The event is static: without this it would keep the finished test object alive and go on
        // filling its list.
        EngineLog.MessageReceived -= OnEngineLog;
        BaseLogger.UnRegisterLogMsgCallback(_onLog);
        CsTweenManager.Release();
        base.Dispose();
    }

    // A 300-wide view over a horizontal row of 300-wide cells, 20 apart, with the pager on the view.
    private (ScrollViewDrag Drag, RectTransform Content) Pager(int cells, bool horizontalGroup = true)
    {
        var view = Rect("pages", new Vector2(300, 200));
        var content = Rect("content", new Vector2(300, 200), parent: view);
        // The gap counts towards a page: 300 + 20 makes one page 320 wide.
        if (horizontalGroup) content.sceneObject.AddComponent<HorizontalLayoutGroup>().spacing = 20;
        else content.sceneObject.AddComponent<GridLayoutGroup>();
        for (var i = 0; i < cells; i++) Rect("cell" + i, new Vector2(300, 200), parent: content);
        var scroll = view.sceneObject.AddComponent<ScrollView>();
        scroll.content = content;
        scroll.vertical = false;
        scroll.movementType = ScrollView.MovementType.Unrestricted;
        // The pager is added last, once the layout group, the cells and the scroll view are in
        // place; the grid test expects its error to be logged by the time this returns.
        return (view.sceneObject.AddComponent<ScrollViewDrag>(), content);
    }

    /// <summary>
    /// Moves the content directly between the begin and end calls, as the scroll view would under a
    /// pointer, so the pager sees a displacement of exactly dx.
    /// </summary>
    private static void Drag(ScrollViewDrag drag, RectTransform content, float dx)
    {
        var e = new PointerEvent(EventSystem.current);
        drag.OnBeginDrag(e);
        var p = content.localPosition;
        content.localPosition = new Vector3(p.x + dx, p.y, p.z);
        drag.OnEndDrag(e);
    }

    /// <summary>
    /// With cells 300 wide, 0.4 of a cell is 120, so a drag of 100 falls short and one of 130 is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(-100f, 0f)]     // less than 0.4 of a cell: back to the page
    [InlineData(-130f, -320f)]  // more: one cell and one gap on
    [InlineData(130f, 0f)]      // right from the first page: stays at 0
    public void A_drag_past_a_fraction_of_a_cell_pages_and_the_content_glides_there(float dx, float page)
    {
        var (drag, content) = Pager(3);
        var ends = new List<Vector2>();
        drag.onEndDrag.AddListener(ends.Add);

        Drag(drag, content, dx);

        // No frame has run since the drag ended, so the listener is told the target page and not a
        // position on the way to it.
        Assert.Equal(new Vector2(page, 0), Assert.Single(ends));
        Frames(60);
        // Checked together with the position, to tell a glide that has stopped from one that is
        // just passing the page.
        Assert.False(drag.isGliding);
        Assert.Equal(page, content.localPosition.x, 3);

        // The next drag starts from the page reached.
        Drag(drag, content, -130f);
        // From page 0 this gives -320, and from -320 it gives -640, the third and last page.
        Assert.Equal(page - 320f, ends[^1].x, 3);
    }

    [Fact]
    public void A_drag_over_an_empty_content_glides_back_without_paging()
    {
        var (drag, content) = Pager(0);
        var ends = new List<Vector2>();
        drag.onEndDrag.AddListener(ends.Add);

        // Far more than one page in length, yet without cells there is no page to go to, so the
        // target stays zero.
        Drag(drag, content, -500f);

        Assert.Equal(Vector2.zero, Assert.Single(ends));
        Frames(60);
        Assert.Equal(0f, content.localPosition.x, 3);
    }

    [Fact]
    public void A_grid_content_is_not_paged_and_says_so()
    {
        var (drag, content) = Pager(3, horizontalGroup: false);
        Assert.Contains("不支持GridLayoutGroup", _engineErrors);
        var ends = 0;
        drag.onEndDrag.AddListener(_ => ends++);

        Drag(drag, content, -200f);
        // Gives a glide time to show itself; the content must still be at -200, where the drag
        // left it.
        Frames(10);

        Assert.Equal(ScrollViewDrag.STATUS_UNSUPPORTED, drag.status);
        // The end of the drag is still reported to listeners although paging is unsupported.
        Assert.Equal(1, ends);
        Assert.Equal(-200f, content.localPosition.x, 3);
    }

    /// <summary>
    /// Item i starts at x = 100 * i, so a slot number times 100 is the position an item should have
    /// after a selection.
    /// </summary>
    private ScrollItemSelectEffect Carousel(int n, out RectTransform[] items)
    {
        var o = Rect("carousel", new Vector2(500, 100));
        items = new RectTransform[n];
        for (var i = 0; i < n; i++) items[i] = Rect("item" + i, new Vector2(50, 50), new Vector2(i * 100, 0), o);
        var effect = o.sceneObject.AddComponent<ScrollItemSelectEffect>();
        effect.items = items;
        effect.scrollTime = 0.25f;
        return effect;
    }

    private static void Tween(float seconds)
    {
        // Steps the tween manager by hand and runs 0.1 s over, so the last step is surely past the
        // end: 0.25 s takes 23 steps, about 0.36 s.
        for (var t = 0f; t < seconds + 0.1f; t += 1f / 64) CsTweenManager.Instance.Update(1f / 64);
    }

    [Fact]
    public void Selecting_an_item_rotates_every_item_so_that_it_lands_in_the_highlight_slot()
    {
        CsTweenManager.Instance.Init();
        var effect = Carousel(5, out var items);
        var arrived = 0;
        // Makes slot 2, at x = 200, the highlight slot in which a selected item must land.
        effect.Init(2);

        effect.SetSelected(4, () => arrived++);
        Tween(0.25f);

        // Item i goes to slot (i - 4 + 2) mod 5: a non-negative modulo for the items before the selected one.
        Assert.Equal(new[] { 3, 4, 0, 1, 2 }, Enumerable.Range(0, 5).Select(effect.GetItemSlot));
        // Item 0 gives 0 - 4 + 2 = -2, which wraps to slot 3 and so x = 300; item 4 gives 2 and
        // lands at 200.
        Assert.Equal(new[] { 300f, 400f, 0f, 100f, 200f }, items.Select(i => i.anchoredPosition.x));
        // The callback runs once per item, not once per selection, so two selections of five items
        // make ten calls.
        Assert.Equal(5, arrived);

        effect.SetSelected(0, () => arrived++);
        Tween(0.25f);
        Assert.Equal(200f, items[0].anchoredPosition.x);
        Assert.Equal(10, arrived);
    }

    [Fact]
    public void Selecting_the_first_item_right_after_creation_or_an_item_out_of_range_does_nothing()
    {
        CsTweenManager.Instance.Init();
        var effect = Carousel(3, out var items);
        var calls = 0;

        // Init has not been called and item 0 already counts as selected, so there is nothing to
        // rotate and no callback.
        effect.SetSelected(0, () => calls++);
        effect.SetSelected(3, () => calls++);
        effect.SetSelected(-1, () => calls++);
        // Four times the scroll time, so a tween started by mistake would have moved the items and
        // called back.
        Tween(1f);

        Assert.Equal(0, calls);
        Assert.Equal(new[] { 0f, 100f, 200f }, items.Select(i => i.anchoredPosition.x));
    }

    /// <summary>
    /// Builds a strip that reports each removed id into the given list; removeOffset is the x of
    /// the removal line and speed is in pixels per second.
    /// </summary>
    private DrawSkillScroller Strip(int length, int count, float removeOffset, float speed, List<int> removed)
    {
        var strip = Rect("strip", new Vector2(1000, 100)).sceneObject.AddComponent<DrawSkillScroller>();
        strip.Init(length, count, removeOffset, speed, removed.Add);
        return strip;
    }

    [Fact]
    public void An_item_is_removed_once_it_has_scrolled_past_the_removal_line()
    {
        var removed = new List<int>();
        var strip = Strip(1000, 10, -100, 200, removed);
        var item = Rect("skill", new Vector2(50, 50), parent: strip.transform);

        strip.AddItem(3, item, 50, 7);
        Assert.Equal(new Vector2(50, 7), item.anchoredPosition);

        // 48 steps of 200 / 64 = 3.125 travel 150, and 50 - 150 = -100. These values are exact in
        // binary, so the item is on the line and not a rounding error away from it.
        for (var i = 0; i < 48; i++) strip.Advance(1f / 64);   // 0.75 s: the item is on the line at -100
        Assert.Empty(removed);
        // The strip itself moves left while the item keeps its place within it.
        Assert.Equal(-150f, ((RectTransform)strip.transform).anchoredPosition.x, 3);
        strip.Advance(1f / 64);                                   // past it
        Assert.Equal(new[] { 3 }, removed);
        Assert.False(strip.IsPlaced(3));
        strip.Advance(1f / 64);
        Assert.Single(removed);
    }

    [Fact]
    public void Items_are_placed_only_with_ids_in_range_once_and_past_the_line_one_length_further()
    {
        var removed = new List<int>();
        var strip = Strip(1000, 10, -100, 200, removed);
        RectTransform Item(string name) => Rect(name, new Vector2(50, 50), parent: strip.transform);

        var last = Item("last");
        // Id 10 is accepted with a count of 10, so valid ids run from 0 to the count inclusive.
        strip.AddItem(10, last, 20, 0);
        var beyond = Item("beyond");
        strip.AddItem(11, beyond, 20, 0);
        strip.AddItem(-1, beyond, 20, 0);
        strip.AddItem(10, beyond, 30, 0);          // already placed
        strip.AddItem(5, null, 30, 0);
        var behind = Item("behind");
        strip.AddItem(4, behind, -150, 0);         // behind the removal line: one length on

        Assert.True(strip.IsPlaced(10));
        // Refused three times, for 11, -1 and the taken 10, so its position was never written.
        Assert.Equal(Vector2.zero, beyond.anchoredPosition);
        Assert.False(strip.IsPlaced(5));
        // -150 + 1000 = 850, one strip length further on.
        Assert.Equal(850f, behind.anchoredPosition.x);

        strip.Pause();
        strip.Advance(10);
        // Ten seconds would have travelled 2000; time that passes during a pause is not made up
        // after Resume, as the 0.5 s * 200 = 100 below shows.
        Assert.Equal(0f, strip.axisPosition);
        strip.Resume();
        strip.Advance(0.5f);
        Assert.Equal(100f, strip.axisPosition);
    }

    [Fact]
    public void The_re_base_after_a_thousand_lengths_keeps_every_item_where_it_is_on_screen()
    {
        var removed = new List<int>();
        // The removal line is put out of reach so that only the re-base can change the item's
        // position.
        var strip = Strip(10, 2, -1e9f, 10.5f, removed);
        var stripRect = (RectTransform)strip.transform;
        var item = Rect("far", new Vector2(5, 5), parent: strip.transform);
        strip.AddItem(0, item, 20000, 0);

        // Each step travels 10.5: one length and a growing remainder; the base reaches 1,000 lengths at step 1,000.
        for (var k = 1; k <= 1000; k++)
        {
            strip.Advance(1);
            // The item's place in the strip plus the strip's own offset is its place on screen. It
            // is checked after every step, so a jump at the re-base itself would show.
            Assert.Equal(20000f - 10.5f * k, item.anchoredPosition.x + stripRect.anchoredPosition.x, 2);
        }
        Assert.Equal(0f, strip.basePosition);
        // 10,500 has been travelled and the re-base takes off 1,000 * 10, which leaves 500. The
        // item moves back from 20000 to 10000 with it, so it stays at 9500 on screen.
        Assert.Equal(500f, strip.axisPosition, 2);
        Assert.Equal(10000f, item.anchoredPosition.x, 2);
        Assert.Empty(removed);
    }

    [Fact]
    public void A_negative_item_count_is_taken_as_zero_and_a_zero_length_divides_nothing()
    {
        var removed = new List<int>();
        var strip = Strip(0, -5, -100, 200, removed);
        Assert.Contains(_logged, m => m.Contains("negative"));
        var item = Rect("only", new Vector2(5, 5), parent: strip.transform);

        strip.AddItem(0, item, 50, 0);
        // With the count taken as 0 only id 0 is in range, so this item is refused and never shows
        // up among the removed.
        strip.AddItem(1, item, 50, 0);
        for (var i = 0; i < 64; i++) strip.Advance(1f / 64);

        Assert.Equal(new[] { 0 }, removed);
        // A division by the zero length would have left NaN or infinity here.
        Assert.True(float.IsFinite(strip.axisPosition));
        Assert.Equal(0f, strip.basePosition);
    }

    /// <summary>
    /// The flags say whether the view has a viewport and whether a write to horizontal takes
    /// effect.
    /// </summary>
    [Theory]
    [InlineData("toolkit", true, true)]
    [InlineData("uscroll", true, false)]
    [InlineData("velk", false, true)]
    public void The_handle_reads_any_of_the_three_views_and_writes_the_toolkit_view_or_the_list(string kind, bool viewport, bool writes)
    {
        var o = Rect("view", new Vector2(100, 100));
        var content = Rect("content", new Vector2(100, 100), parent: o);
        var port = Rect("port", new Vector2(100, 100), parent: o);
        switch (kind)
        {
            case "toolkit":
                var s = o.sceneObject.AddComponent<ScrollView>();
                s.content = content;
                s.viewport = port;
                break;
            case "uscroll":
                var u = o.sceneObject.AddComponent<UScrollRect>();
                u.content = content;
                u.viewport = port;
                break;
            default:
                // This view gets only the content, so the handle must report no viewport although
                // a port object exists under it.
                o.sceneObject.AddComponent<VelkVerticalRect>().content = content;
                break;
        }

        var c = ScrollChecker.Create(o.sceneObject)!;

        Assert.Same(o.sceneObject, c.gameObject);
        Assert.Same(content, c.content);
        Assert.Equal(viewport, c.hasViewport());
        Assert.Equal(viewport ? port : null, c.viewport);
        var was = c.horizontal;
        // Flipping the value read first makes the check independent of the default of each view.
        c.horizontal = !was;
        Assert.Equal(writes ? !was : was, c.horizontal);
        // The content has no scroll component of its own, and one on its parent does not count.
        Assert.Null(ScrollChecker.Create(content.sceneObject));
        Assert.Null(ScrollChecker.Create(null));
    }
}
