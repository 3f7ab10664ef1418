/*
 * Drives the recycling list directly and reads back which cells are bound. List() must run first
 * in a test: it builds the view, content and template cell, hooks listeners that append to
 * _events, and sets the _list and _content fields that the other helpers read. The tests then
 * change the count, index, position or velocity, let frames pass where movement needs them, and
 * compare Shown() or _events with the expected cells. AssertInvariants() holds the rules for a
 * bounded list, and the random test at the end checks them after each of its steps.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using GameEngine.UI;

namespace Game.Tests.UI;

/// <summary>The recycling list over a 300-high view with 100-high cells: refills, pooling, events, ShowIndex, scrolling.</summary>
[Collection("Engine")]
public sealed class VelkRectTests : UIFixture
{
    /// <summary>
    /// Listener calls in the order they happen. A test clears it before the action it measures, so
    /// that events from the setup stay out of the comparison.
    /// </summary>
    private readonly List<string> _events = new();
    private VelkVerticalRect _list = null!;
    private RectTransform _content = null!;

    /// <summary>
    /// With the default height, 300 / 100 = 3 rows fill the view, which is where the expected [0,
    /// 1, 2] comes from. A single template cell goes under the content before the list component is
    /// added.
    /// </summary>
    private VelkVerticalRect List(int columns = 1, float cellHeight = 100)
    {
        var view = Rect("list", new Vector2(300, 300));
        view.sceneObject.AddComponent<Image>();
        _content = Rect("content", new Vector2(0, 0), parent: view);
        _content.anchorMin = new Vector2(0, 1);
        _content.anchorMax = new Vector2(1, 1);
        _content.pivot = new Vector2(0.5f, 1);
        _content.sizeDelta = Vector2.zero;
        var grid = _content.sceneObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, cellHeight);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = columns;
        _content.sceneObject.AddComponent<SizeFitter>().verticalFit = SizeFitter.FitMode.PreferredSize;
        Rect("cell", new Vector2(100, cellHeight), parent: _content).sceneObject.AddComponent<Image>();
        _list = view.sceneObject.AddComponent<VelkVerticalRect>();
        _list.content = _content;
        _list.OnUnitInit!.AddListener((c, i) => _events.Add($"init {i}"));
        _list.OnUnitShow!.AddListener((c, i) => _events.Add($"show {i} {c.name}"));
        // The parent's name is recorded to show that a recycled cell already sits under Pool when
        // the listener runs.
        _list.OnUnitRecycle!.AddListener((c, i) => _events.Add($"recycle {i} {c.transform.parent?.name}"));
        _list.OnUnitDestroy!.AddListener((c, i) => _events.Add($"destroy {i}"));
        Frames(1);
        return _list;
    }

    /// <summary>
    /// Maps the content's children to their data indices in sibling order, so a wrong order shows
    /// up as well as a wrong set. A child without an entry in unitDict makes the lookup throw.
    /// </summary>
    private int[] Shown() => Enumerable.Range(0, _content.childCount).Select(i => _list.unitDict[_content.GetChild(i).sceneObject]).ToArray();

    private void AssertInvariants()
    {
        var shown = Shown();
        // itemIndexEnd is exclusive: a start of 4 and an end of 7 demand exactly the children 4,
        // 5, 6, without gaps or repeats.
        Assert.Equal(Enumerable.Range(_list.itemIndexStart, _list.itemIndexEnd - _list.itemIndexStart), shown);
        Assert.True(_list.itemIndexStart >= 0 && _list.itemIndexEnd <= _list.totalCount, $"{_list.itemIndexStart}..{_list.itemIndexEnd} of {_list.totalCount}");
        Assert.DoesNotContain(_list.unitPool.GetStack(), c => c.activeSelf || _list.unitDict.ContainsKey(c));
        // Three cells cover the view and four more are tolerated, so a list that keeps making
        // cells without recycling them fails here.
        Assert.True(shown.Length <= 3 + 2 + 2, $"{shown.Length} cells shown");
    }

    [Fact]
    public void Filling_binds_each_cell_once_made_and_an_empty_count_recycles_everything()
    {
        var list = List();
        list.SetDataCount(100, REFILL_TYPE.START);
        Assert.Equal([0, 1, 2], Shown());
        Assert.Equal(["init 0", "show 0 item0", "init 1", "show 1 item1", "init 2", "show 2 item2"], _events);
        // GetShowEnd() is inclusive, unlike itemIndexEnd: three shown cells give 2.
        Assert.Equal((0, 2), (list.GetShowStart(), list.GetShowEnd()));

        _events.Clear();
        list.SetDataCount(0, REFILL_TYPE.START);
        Assert.Empty(Shown());
        // Cells leave from the end of the list, so the one for index 0 is the last to enter the
        // pool.
        Assert.Equal(["recycle 2 Pool", "recycle 1 Pool", "recycle 0 Pool"], _events);

        _events.Clear();
        list.SetDataCount(2, REFILL_TYPE.START);
        Assert.Equal(["show 0 item0", "show 1 item1"], _events);   // from the pool: no new cells
    }

    [Fact]
    public void A_refresh_with_fewer_items_rebinds_the_first_cells_and_recycles_the_rest_in_place()
    {
        var list = List();
        list.SetDataCount(100, REFILL_TYPE.START);
        var before = _content.anchoredPosition;
        _events.Clear();
        // The surviving cells are rebound before the surplus one is recycled, and the content must
        // not move, which START would not show from this position.
        list.SetDataCount(2, REFILL_TYPE.REFRESH);
        Assert.Equal(["show 0 item0", "show 1 item1", "recycle 2 Pool"], _events);
        Assert.Equal(before, _content.anchoredPosition);
    }

    [Fact]
    public void A_grid_refilled_from_an_index_inside_a_line_warns_and_starts_the_first_line_there()
    {
        var list = List(columns: 3);
        list.SetDataCount(100, REFILL_TYPE.NONE);
        list.RefillCells(4);
        Assert.Equal([4, 5, 6], Shown().Take(3));
        Assert.Contains(Engine.Log, e => e.Condition.Contains("does not begin a line of 3"));
    }

    /// <summary>
    /// With 31 items, an exclusive end of 30 means the last cell shown is 29, the last but one, and
    /// IsShowEnd() is true. An end of 31 shows the final item, 30, and the answer is false.
    /// </summary>
    [Fact]
    public void Show_end_answers_and_the_last_but_one_rule()
    {
        var list = List();
        list.totalCount = 31;
        list.itemIndexStart = 20;
        list.itemIndexEnd = 30;
        Assert.Equal(29, list.GetShowEnd());
        Assert.True(list.IsShowEnd());
        list.itemIndexEnd = 31;
        Assert.False(list.IsShowEnd());
    }

    /// <summary>
    /// Index 100 is one past the last of 100 items, and index 5 is valid, so only its speed can be
    /// refused. The 30 frames give a scroll started by mistake time to show.
    /// </summary>
    [Theory]
    [InlineData(5, 0f, "invalid speed 0")]
    [InlineData(100, 500f, "invalid index 100")]
    [InlineData(-1, 500f, "invalid index -1")]
    public void Show_index_refuses_bad_arguments_without_moving(int index, float speed, string warning)
    {
        var list = List();
        list.SetDataCount(100, REFILL_TYPE.START);
        list.ShowIndex(index, speed);
        Frames(30);
        Assert.Contains(Engine.Log, e => e.Condition == warning);
        Assert.Equal([0, 1, 2], Shown());
    }

    [Fact]
    public void Show_index_scrolls_to_a_later_index_and_back()
    {
        var list = List();
        list.SetDataCount(100, REFILL_TYPE.START);
        list.ShowIndex(50, 3000);
        Frames(200);
        Assert.Contains(50, Shown());
        AssertInvariants();
        list.ShowIndex(3, 3000);
        Frames(200);
        Assert.Contains(3, Shown());
        AssertInvariants();
    }

    [Fact]
    public void Destroy_hands_every_pooled_cell_over_including_the_ones_just_recycled()
    {
        var list = List();
        list.SetDataCount(100, REFILL_TYPE.START);
        _events.Clear();
        // The three cells are still bound at this point, so three destroy events with index -1
        // prove that they went through the pool first.
        list.Destroy();
        Assert.Equal(3, _events.Count(e => e == "destroy -1"));
        Assert.Empty(list.unitPool.GetStack());
        Assert.Equal(0, list.totalCount);
    }

    [Fact]
    public void A_throwing_show_listener_is_logged_and_the_indices_still_advance()
    {
        var list = List();
        // Added after the recording listener and throws for each cell; finding "bad cell 1" in the
        // log shows that the fill went on after cell 0 had failed.
        list.OnUnitShow!.AddListener((c, i) => throw new InvalidOperationException("bad cell " + i));
        list.SetDataCount(10, REFILL_TYPE.START);
        Assert.Equal([0, 1, 2], Shown());
        Assert.Contains(Engine.Log, e => e.Condition.Contains("bad cell 1"));
    }

    [Fact]
    public void An_unbounded_list_grows_both_ways()
    {
        var list = List();
        // A count of -1 lifts both bounds, so the start index may become negative.
        // AssertInvariants() can't be used here, since it demands a start of at least 0 and an end
        // within totalCount.
        list.SetDataCountAndIndex(-1, 0);
        // 1000 is ten rows of 100. The position is set by hand, and the small wheel event and two
        // frames let the list catch up with it.
        _content.anchoredPosition = new Vector2(0, 1000);
        list.StopMovement();
        list.verticalNormalizedPosition = list.verticalNormalizedPosition; // no-op set keeps state
        list.OnScroll(new PointerEvent(EventSystem.current) { scrollDelta = new Vector2(0, -1) });
        Frames(2);
        Assert.True(list.itemIndexStart > 5, $"start {list.itemIndexStart}");
        _content.anchoredPosition = new Vector2(0, -2000);
        list.OnScroll(new PointerEvent(EventSystem.current) { scrollDelta = new Vector2(0, 1) });
        Frames(2);
        Assert.True(list.itemIndexStart < 0, $"start {list.itemIndexStart}");
    }

    [Fact]
    public void Random_drags_flings_wheels_and_count_changes_keep_the_cells_contiguous_and_covering()
    {
        var list = List();
        list.SetDataCount(1000, REFILL_TYPE.START);
        // The fixed seed repeats the same choices on each run, so a failing step can be
        // reproduced.
        var rnd = new Random(1234);
        for (var step = 0; step < 120; step++)
        {
            switch (rnd.Next(5))
            {
                // A drag: press, four jumps of up to 300 from the press point, release. The
                // varying number of frames afterwards lets the check fall at different moments of
                // the movement.
                case 0:
                    Pointer(360, 640, true);
                    Frames(1);
                    for (var k = 0; k < 4; k++)
                    {
                        Pointer(360, 640 + rnd.Next(-300, 300), true);
                        Frames(1);
                    }
                    Pointer(360, 640, false);
                    Frames(rnd.Next(1, 30));
                    break;
                case 1:
                    list.OnScroll(new PointerEvent(EventSystem.current) { scrollDelta = new Vector2(0, rnd.Next(-200, 200)) });
                    Frames(rnd.Next(1, 10));
                    break;
                case 2:
                    list.velocity = new Vector2(0, rnd.Next(-8000, 8000));
                    Frames(rnd.Next(1, 40));
                    break;
                case 3:
                    // NONE leaves the refill to the caller; START_CURRENT keeps the start, so it needs the items up to it.
                    var type = (REFILL_TYPE)rnd.Next(1, 4);
                    // Next includes its lower bound and excludes the upper one, except that equal
                    // bounds return that value, so an itemIndexEnd of 1000 is still a valid
                    // argument. The other types may draw 0 and empty the list.
                    list.SetDataCount(type == REFILL_TYPE.START_CURRENT ? rnd.Next(list.itemIndexEnd, 1000) : rnd.Next(0, 1000), type);
                    Frames(1);
                    break;
                default:
                    list.verticalNormalizedPosition = (float)rnd.NextDouble();
                    Frames(1);
                    break;
            }
            AssertInvariants();
        }
    }
}
