/*
 * Binds a sliding range of data indices to pooled cells under the content, along one axis whose
 * sizes and signs the subclass supplies. A refill empties the range and adds lines until the view
 * is covered; later UpdateItems adds or removes lines at both ends as the content moves. The two
 * item indices, unitDict and the content's child order describe the same range and must change
 * together. Cells need a template, so refills retry SetupPool in case Awake found none. ShowIndex
 * starts a routine that shifts the content step by step through the same machinery.
 */
using System.Collections;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// A scroll view over N (or, with a negative count, unbounded) data items that keeps only the cells covering
/// the view plus a margin, taken from a pool and bound to data indices. Lua sets the count and the refill mode
/// and fills the cells in the unit events; it never creates or destroys cells itself.
/// </summary>
public abstract class VelkRect : ScrollRectCore
{
    public VelkEvent? _onUnitInit = new();
    public VelkEvent? _onUnitShow = new();
    public VelkEvent? _onUnitRecycle = new();
    public VelkEvent? _onUnitDestroy = new();
    public readonly VelkPool unitPool = new();
    /// <summary>
    /// The cells now bound, with their data index. RecycleItem ignores an object that has no entry
    /// here, so a cell must go through Bind before it can return to the pool.
    /// </summary>
    public readonly Dictionary<SceneObject, int> unitDict = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// A negative count means unbounded data: the end checks are then skipped and indices below 0
    /// are possible.
    /// </summary>
    [Serialized] public int totalCount;
    /// <summary>
    /// How far content may reach past the view before a line is removed. Adding a line raises it to
    /// at least 1.5 times that line's size, for example 60 for a line of 40, so a line just added
    /// is not removed at once.
    /// </summary>
    [Serialized] public float threshold;
    [Serialized] public bool reverseDirection;
    [Serialized] public float rubberScale = 1f;
    /// <summary>
    /// First shown index; itemIndexEnd is one past the last. 3 and 8 mean that items 3 to 7 have
    /// cells, and equal values mean an empty range.
    /// </summary>
    public int itemIndexStart;
    public int itemIndexEnd;
    protected int directionSign;
    /// <summary>
    /// Negative until contentSpacing has measured it; 0 is a valid result.
    /// </summary>
    private float m_ContentSpacing = -1f;
    private int m_ContentConstraintCount;
    private GridLayoutGroup? m_GridLayout;
    /// <summary>
    /// Kept apart from m_GridLayout because null is a valid answer: a content without a grid is
    /// looked up once as well.
    /// </summary>
    private bool m_GridMeasured;
    /// <summary>
    /// True while Step runs. RefreshLayout then skips unforced layout passes, and Rebuild measures
    /// without asking for cells.
    /// </summary>
    private bool m_InLateUpdate;
    private bool isRebuilding;
    private VelkRectEvent? m_OnValueChanged = new();
    private float m_FlexibleWidth = -1f;

    public VelkEvent? OnUnitInit { get => _onUnitInit; set => _onUnitInit = value; }

    public VelkEvent? OnUnitShow { get => _onUnitShow; set => _onUnitShow = value; }

    public VelkEvent? OnUnitRecycle { get => _onUnitRecycle; set => _onUnitRecycle = value; }

    public VelkEvent? OnUnitDestroy { get => _onUnitDestroy; set => _onUnitDestroy = value; }

    public VelkRectEvent? onValueChanged { get => m_OnValueChanged; set => m_OnValueChanged = value; }

    public float minWidth => -1f;

    public float preferredWidth => -1f;

    public float flexibleWidth { get => m_FlexibleWidth; set => m_FlexibleWidth = value; }

    public float minHeight => -1f;

    public float preferredHeight => -1f;

    public float flexibleHeight => -1f;

    public int layoutPriority => -1;

    /// <summary>0 for the horizontal kind, 1 for the vertical.</summary>
    protected abstract int scrollAxis { get; }

    protected abstract GridLayoutGroup.Constraint requiredConstraint { get; }

    protected abstract float GetSize(RectTransform item, bool force_refresh);

    protected abstract float GetDimension(Vector2 v);

    protected abstract Vector2 GetVector(float value);

    protected override float overDragScale => rubberScale;

    protected GridLayoutGroup? gridLayout
    {
        get
        {
            if (!m_GridMeasured && m_Content != null)
            {
                m_GridLayout = m_Content.GetComponent<GridLayoutGroup>();
                m_GridMeasured = true;
            }
            return m_GridLayout;
        }
    }

    /// <summary>Spacing of the content's layout, measured once.</summary>
    protected float contentSpacing
    {
        get
        {
            if (m_ContentSpacing >= 0f) return m_ContentSpacing;
            m_ContentSpacing = 0f;
            // The absolute value is needed because GetDimension may negate: a horizontal grid
            // spacing of 8 comes back as -8.
            if (gridLayout is { } grid) m_ContentSpacing = MathF.Abs(GetDimension(grid.spacing));
            else if (m_Content != null && m_Content.GetComponent<HorizontalOrVerticalLayoutGroup>() is { } group) m_ContentSpacing = group.spacing;
            return m_ContentSpacing;
        }
    }

    /// <summary>Cells per line: 1, or the grid's constraint count (at least 1), measured once.</summary>
    protected int contentConstraintCount
    {
        get
        {
            if (m_ContentConstraintCount > 0) return m_ContentConstraintCount;
            m_ContentConstraintCount = 1;
            if (gridLayout is { } grid)
            {
                if (grid.constraint == GridLayoutGroup.Constraint.Flexible) EngineLog.Warning("[VelkRect] Flexible not supported yet");
                if (grid.constraintCount <= 0) EngineLog.Warning($"[VelkRect] {name}: grid constraint count {grid.constraintCount}, using 1");
                m_ContentConstraintCount = Math.Max(1, grid.constraintCount);
            }
            return m_ContentConstraintCount;
        }
    }

    private int ccc => contentConstraintCount;

    /// <summary>
    /// Rounds up so that a partly filled line counts: 7 items at 3 per line make 3 lines. The cast
    /// to double keeps the integer division from dropping the fraction first.
    /// </summary>
    private static int CeilDiv(int a, int b) => (int)Math.Ceiling(a / (double)b);

    protected int StartLine => CeilDiv(itemIndexStart, ccc);

    protected int CurrentLines => CeilDiv(itemIndexEnd - itemIndexStart, ccc);

    protected int TotalLines => CeilDiv(totalCount, ccc);

    protected override void Awake()
    {
        base.Awake();
        SetupPool();
    }

    /// <summary>
    /// May be called repeatedly, since isInit ends it early. An empty content takes its template
    /// from an existing pool child, otherwise the content's first child becomes the template.
    /// </summary>
    private void SetupPool()
    {
        if (unitPool.isInit || m_Content == null || !m_Content.IsAlive()) return;
        if (m_Content.childCount == 0) unitPool.Init(this, null);
        else unitPool.InitWithContent(this, m_Content);
        if (!unitPool.isInit) return;
        var grid = m_Content.GetComponent<GridLayoutGroup>();
        if (grid != null && grid.constraint != requiredConstraint)
            EngineLog.Error($"[VelkRect] {GetType().Name}: the grid constraint {grid.constraint} is not supported (needs {requiredConstraint})");
    }

    // ---- data -------------------------------------------------------------------------------------------

    public void SetDataCount(int count, REFILL_TYPE refill_type)
    {
        totalCount = count;
        switch (refill_type)
        {
            // Keeps the present cells and the scroll position, while the other two modes rebuild
            // the cells and reset the position.
            case REFILL_TYPE.REFRESH:
                RefreshAll();
                break;
            case REFILL_TYPE.START_CURRENT:
                SetupPool();
                // RefillCells subtracts its offset from the count when reversed, so the offset is
                // chosen to cancel out: with count 50 and itemIndexEnd 12 it is 38, and the refill
                // starts at 50 - 38 = 12 again.
                RefillCells(reverseDirection ? count - itemIndexEnd : itemIndexStart);
                break;
            case REFILL_TYPE.START:
                SetupPool();
                RefillCells(0);
                break;
        }
    }

    public void SetDataCount(int count, int refill_type) => SetDataCount(count, (REFILL_TYPE)refill_type);

    public void SetDataCountAndIndex(int count, int show_index)
    {
        totalCount = count;
        RefillCells(show_index);
    }

    public int GetShowStart() => itemIndexStart;

    /// <summary>
    /// Turns the exclusive end into the last shown index; an empty list at the start gives 0, not
    /// -1.
    /// </summary>
    public int GetShowEnd() => itemIndexEnd <= 0 ? 0 : itemIndexEnd - 1;

    public bool IsShowStart() => itemIndexStart == 0;

    // True while exactly one item is still not shown (not once the last one is): callers rely on this.
    public bool IsShowEnd() => itemIndexEnd == totalCount - 1;

    /// <summary>Rebuilds the shown cells from <paramref name="offset"/> on (from the end when reversed).</summary>
    public void RefillCells(int offset)
    {
        SetupPool();
        if (!unitPool.isInit || m_Content == null) return;
        StopMovement();
        // Equal indices make the range empty; the fill loop below then widens it from this point.
        // For 50 items and offset 10, a normal list starts at 10 and a reversed one at 40.
        itemIndexStart = itemIndexEnd = reverseDirection ? totalCount - offset : offset;
        if (totalCount >= 0 && itemIndexStart % ccc != 0)
            EngineLog.Warning($"[VelkRect] {name}: start {itemIndexStart} does not begin a line of {ccc}; the first line cannot be filled and the grid will look wrong");
        RecycleAll();
        var sizeToFill = viewRect.rect.size[scrollAxis];
        var filled = 0f;
        while (filled < sizeToFill)
        {
            var size = reverseDirection ? NewItemAtStart() : NewItemAtEnd();
            // Ends the fill when the data runs out or no cell can be made. Written as a negation
            // so that a NaN size stops it too; a size of zero would otherwise loop without
            // progress.
            if (!(size > 0f)) break;
            filled += size;
        }
        var pos = m_Content.anchoredPosition;
        pos[scrollAxis] = 0f;
        m_Content.anchoredPosition = pos;
        // The new cells must be laid out before their bounds are measured, and the previous-state
        // data is stored last so that it matches the rebuilt content.
        Canvas.ForceUpdateCanvases();
        MeasureBounds(false);
        UpdatePrevData();
    }

    /// <summary>Rebuilds the shown cells so that the list ends <paramref name="offset"/> items before its end.</summary>
    public void RefillCellsFromEnd(int offset)
    {
        SetupPool();
        if (!unitPool.isInit || m_Content == null) return;
        StopMovement();
        // For 50 items and offset 0 both indices become 50, and lines are then added backwards
        // from there.
        itemIndexStart = itemIndexEnd = reverseDirection ? offset : totalCount - offset;
        if (totalCount >= 0 && itemIndexEnd % ccc != 0)
            EngineLog.Warning($"[VelkRect] {name}: end {itemIndexEnd} does not end a line of {ccc}; the last line cannot be filled and the grid will look wrong");
        RecycleAll();
        var sizeToFill = viewRect.rect.size[scrollAxis];
        var filled = 0f;
        while (filled < sizeToFill)
        {
            var size = reverseDirection ? NewItemAtEnd() : NewItemAtStart();
            if (!(size > 0f)) break;
            filled += size;
        }
        // The last line added usually overshoots. If 220 units were filled in a view of 200, the
        // content is moved by 20 so that the end of the list, not the start of the first cell,
        // meets the view's border; reversed lists move the other way.
        var excess = MathF.Max(filled - sizeToFill, 0f);
        if (reverseDirection) excess = -excess;
        var pos = m_Content.anchoredPosition;
        if (scrollAxis == 1) pos.y = excess;
        else pos.x = -excess;
        m_Content.anchoredPosition = pos;
        Canvas.ForceUpdateCanvases();
        MeasureBounds(false);
        UpdatePrevData();
    }

    /// <summary>Re-binds the present cells to their indices without moving; cells past the count are recycled.</summary>
    public void RefreshAll()
    {
        if (!isActiveAndEnabled || m_Content == null) return;
        itemIndexEnd = itemIndexStart;
        // A copy of the children is needed because recycling moves cells out of the content during
        // the loop. No cells are added here, even if the count has grown.
        var cells = new List<SceneObject>();
        for (var i = 0; i < m_Content.childCount; i++) cells.Add(m_Content.GetChild(i).sceneObject);
        foreach (var cell in cells)
        {
            if (totalCount < 0 || itemIndexEnd < totalCount)
            {
                Bind(cell, itemIndexEnd);
                itemIndexEnd++;
            }
            else RecycleItem(cell);
        }
    }

    public void RemoveAll()
    {
        itemIndexStart = itemIndexEnd = 0;
        totalCount = 0;
        RecycleAll();
        unitDict.Clear();
    }

    /// <summary>Recycles every cell, then hands every pooled cell to <see cref="OnUnitDestroy"/> with index −1.</summary>
    public void Destroy()
    {
        RemoveAll();
        // Copied before the pool is cleared, so the destroy handlers run with the pool already
        // empty.
        var pooled = unitPool.GetStack().ToArray();
        unitPool.Clear();
        foreach (var cell in pooled) _onUnitDestroy?.Invoke(cell, -1);
    }

    private void RecycleAll()
    {
        if (m_Content == null) return;
        // Runs backwards because a recycled cell leaves the content, which would shift the indices
        // of the children after it.
        for (var i = m_Content.childCount - 1; i >= 0; i--) RecycleItem(m_Content.GetChild(i).sceneObject);
    }

    // ---- cells ------------------------------------------------------------------------------------------

    private RectTransform? InstantiateNextItem(int index, bool atStart)
    {
        var cell = unitPool.GetObject();
        if (cell == null)
        {
            cell = unitPool.CreateObject();
            if (cell == null) return null;
            // Raised for a newly created cell, not for a reused one, and before the cell is
            // parented or active. The handler may destroy the cell, hence the check that follows;
            // callers stop filling on null.
            _onUnitInit?.Invoke(cell, index);
            if (!cell.IsAlive()) return null;
        }
        var t = cell.transform;
        t.SetParent(m_Content, false);
        // A reused cell can carry the scale, position or rotation of its last use, so all three
        // are reset.
        t.localScale = Vector3.one;
        t.localPosition = Vector3.zero;
        t.localRotation = Quaternion.identity;
        if (atStart) t.SetAsFirstSibling();
        else t.SetAsLastSibling();
        // Activated before Bind, so the show handler receives a cell that is already in place and
        // active.
        cell.SetActive(true);
        Bind(cell, index);
        return t as RectTransform;
    }

    /// <summary>
    /// The index and name are set before the event, so a handler can already look the cell up.
    /// Rebinding a cell overwrites its index without a recycle event.
    /// </summary>
    private void Bind(SceneObject cell, int index)
    {
        unitDict[cell] = index;
        cell.name = ItemName(index);
        _onUnitShow?.Invoke(cell, index);
    }

    // Cell names by index, made once per index shown (up to a bound), so that rebinding cells allocates nothing.
    private const int NameCacheLimit = 1 << 16;
    private static string[] s_ItemNames = [];

    private static string ItemName(int index)
    {
        // The unsigned cast turns a negative index into a huge number, so negative and very large
        // indices share this uncached path.
        if ((uint)index >= NameCacheLimit) return "item" + index;
        // At least doubles the table: index 8 with length 8 grows it to 16. The first index on an
        // empty table gives length index + 1.
        if (index >= s_ItemNames.Length) Array.Resize(ref s_ItemNames, Math.Min(NameCacheLimit, Math.Max(index + 1, s_ItemNames.Length * 2)));
        return s_ItemNames[index] ??= "item" + index;
    }

    private void RecycleItem(SceneObject? cell)
    {
        if (cell == null || !unitDict.TryGetValue(cell, out var index)) return;
        unitPool.ReturnObject(cell);
        // The handler sees the cell inactive and already in the pool, with the index it last had;
        // the dictionary entry goes after the handler returns.
        _onUnitRecycle?.Invoke(cell, index);
        unitDict.Remove(cell);
    }

    /// <summary>Forces the item's parent to lay out now, except inside the late step unless asked.</summary>
    protected void RefreshLayout(RectTransform item, bool force_refresh)
    {
        if (m_InLateUpdate && !force_refresh) return;
        if (item.parent is RectTransform parent) LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
    }

    private float NewItemAtEnd()
    {
        if (m_Content == null || totalCount >= 0 && itemIndexEnd >= totalCount) return 0f;
        // Completes a partial last line first: with 3 per line and 7 children it adds 2 cells,
        // with 6 children a full 3. The loop stops earlier if the data ends.
        var count = ccc - m_Content.childCount % ccc;
        var size = 0f;
        for (var i = 0; i < count && (totalCount < 0 || itemIndexEnd < totalCount); i++)
        {
            var cell = InstantiateNextItem(itemIndexEnd, false);
            if (cell == null) break;
            // A line is as large as its largest cell. Reversed lists force the layout, because the
            // shift below needs the real size now.
            size = MathF.Max(size, GetSize(cell, reverseDirection));
            itemIndexEnd++;
        }
        threshold = MathF.Max(threshold, size * 1.5f);
        // In a reversed list, growth at the end would displace the cells already shown; shifting
        // by the same size keeps them in place.
        if (reverseDirection) ShiftContent(-GetVector(size));
        return size;
    }

    private float NewItemAtStart()
    {
        // Needs a full line of items before the start: with 3 per line and start 2, nothing is
        // added.
        if (m_Content == null || totalCount >= 0 && itemIndexStart - ccc < 0) return 0f;
        var size = 0f;
        for (var i = 0; i < ccc; i++)
        {
            // Works backwards, each cell becoming the first child: from start 6 with 3 per line,
            // items 5, 4 and 3 are added, leaving them in ascending order.
            var cell = InstantiateNextItem(itemIndexStart - 1, true);
            if (cell == null) break;
            itemIndexStart--;
            size = MathF.Max(size, GetSize(cell, !reverseDirection));
        }
        threshold = MathF.Max(threshold, size * 1.5f);
        if (!reverseDirection) ShiftContent(GetVector(size));
        return size;
    }

    /// <summary>
    /// The threshold is on the squared speed, so it corresponds to 1e-5 units per second.
    /// </summary>
    private bool Moving => m_Dragging || m_Velocity.sqrMagnitude >= 1e-10f;

    private float DeleteItemAtEnd()
    {
        // While a bounded list is moving and its first line is shown, end cells are kept. An empty
        // content returns 0, which also ends the caller's loop.
        if (m_Content == null || Moving && totalCount >= 0 && itemIndexStart < ccc || m_Content.childCount == 0) return 0f;
        var size = 0f;
        for (var i = 0; i < ccc; i++)
        {
            var cell = (RectTransform)m_Content.GetChild(m_Content.childCount - 1);
            // Measured before recycling, which takes the cell out of the content.
            size = MathF.Max(size, GetSize(cell, false));
            RecycleItem(cell.sceneObject);
            itemIndexEnd--;
            // Stops at a line boundary, so a partial last line is removed alone: with 3 per line,
            // an end of 8 goes to 7, then 6.
            if (itemIndexEnd % ccc == 0 || m_Content.childCount == 0) break;
        }
        if (reverseDirection) ShiftContent(GetVector(size));
        return size;
    }

    private float DeleteItemAtStart()
    {
        // While a bounded list is moving and at most one item is missing at the end, start cells
        // are kept.
        if (m_Content == null || Moving && totalCount >= 0 && itemIndexEnd >= totalCount - 1 || m_Content.childCount == 0) return 0f;
        var size = 0f;
        for (var i = 0; i < ccc; i++)
        {
            var cell = (RectTransform)m_Content.GetChild(0);
            size = MathF.Max(size, GetSize(cell, false));
            RecycleItem(cell.sceneObject);
            itemIndexStart++;
            if (m_Content.childCount == 0) break;
        }
        // Removing the first line pulls the remaining cells towards the start; the opposite shift
        // keeps them where they were on screen.
        if (!reverseDirection) ShiftContent(-GetVector(size));
        return size;
    }

    /// <summary>The four coverage checks: add at the end, add at the start, remove at the end, remove at the start.</summary>
    protected override bool UpdateItems(Bounds viewBounds, Bounds contentBounds)
    {
        if (!unitPool.isInit) return false;
        var changed = false;
        var a = scrollAxis;
        var vmin = viewBounds.min[a];
        var vmax = viewBounds.max[a];
        var cmin = contentBounds.min[a];
        var cmax = contentBounds.max[a];
        float total;
        float size;
        // The vertical list grows downwards (towards min), the horizontal one to the right (towards max).
        bool EndNeeded(float t) => a == 1 ? vmin < cmin - t : vmax > cmax + t;
        bool StartNeeded(float t) => a == 1 ? vmax > cmax + t : vmin < cmin - t;
        bool EndExtra(float t) => a == 1 ? vmin > cmin + threshold + t : vmax < cmax - threshold - t;
        bool StartExtra(float t) => a == 1 ? vmax < cmax - threshold - t : vmin > cmin + threshold + t;
        // The bounds are a snapshot, so total stands in for the sizes added so far. With a
        // vertical view reaching down to -200, content to -150 and lines of 40, the gaps tested
        // are at -150, -190 and -230, so two lines are added. A size of 0 ends the loop at the end
        // of the data.
        for (total = 0; EndNeeded(total) && (size = NewItemAtEnd()) > 0; total += size) changed = true;
        for (total = 0; StartNeeded(total) && (size = NewItemAtStart()) > 0; total += size) changed = true;
        for (total = 0; EndExtra(total) && (size = DeleteItemAtEnd()) > 0; total += size) changed = true;
        for (total = 0; StartExtra(total) && (size = DeleteItemAtStart()) > 0; total += size) changed = true;
        return changed;
    }

    // ---- scrolling --------------------------------------------------------------------------------------

    protected override void OnContentMoved() => MeasureBounds(true);

    protected override void UpdateBoundsForStep() => MeasureBounds(false);

    public override void Step(float dt)
    {
        m_InLateUpdate = true;
        // The finally block resets the flag even when an event handler throws; a flag left set
        // would suppress later unforced layouts.
        try
        {
            // A view that changed size (first layout, resize) gets its cells as the layout pass would give them.
            if (viewRect.rect.size != (Vector2)m_PrevViewBounds.size && unitPool.isInit) MeasureBounds(true);
            base.Step(dt);
        }
        finally
        {
            m_InLateUpdate = false;
        }
    }

    protected override Vector2 CalculateOffset(Vector2 delta)
    {
        if (m_MovementType == ScrollView.MovementType.Clamped)
        {
            var d = GetDimension(delta);
            // The cells present are only part of the data, so their edge is no real border while
            // more items lie in the direction of movement. With itemIndexStart 5 and a negative d,
            // no clamping takes place.
            if (totalCount < 0 || d < 0 && itemIndexStart > 0 || d > 0 && itemIndexEnd < totalCount) return Vector2.zero;
        }
        return base.CalculateOffset(delta);
    }

    protected override void ReportValueChanged() => m_OnValueChanged?.Invoke(normalizedPosition);

    protected override float GetNormalizedPosition(int axis)
    {
        if (axis != scrollAxis) return base.GetNormalizedPosition(axis);
        MeasureBounds(false);
        if (totalCount <= 0 || itemIndexEnd <= itemIndexStart) return 0.5f;
        // Assumes that unseen lines have the average size of the shown ones. For 5 lines over 200
        // units and 20 lines in all, element is 40 and total 800. With a horizontal view of 100 at
        // 0, content from -30 and StartLine 3, the list begins at -150, so the result is 150 /
        // 700, about 0.21.
        var element = MeasureContent().size[axis] / CurrentLines;
        var total = element * TotalLines;
        var vs = m_ViewBounds.size[axis];
        if (axis == 0)
        {
            var offset = m_ContentBounds.min.x - element * StartLine;
            // When all lines fit there is no range to divide by, so the position is either 0 or 1.
            if (total <= vs) return m_ViewBounds.min.x > offset ? 1f : 0f;
            return (m_ViewBounds.min.x - offset) / (total - vs);
        }
        var off = m_ContentBounds.max.y + element * StartLine;
        if (total <= vs) return off > m_ViewBounds.max.y ? 1f : 0f;
        return (off - m_ViewBounds.max.y) / (total - vs);
    }

    protected override void SetNormalizedPosition(float value, int axis)
    {
        if (axis != scrollAxis)
        {
            base.SetNormalizedPosition(value, axis);
            return;
        }
        if (m_Content == null || !float.IsFinite(value) || totalCount <= 0 || itemIndexEnd <= itemIndexStart) return;
        Canvas.ForceUpdateCanvases();
        MeasureBounds(false);
        var element = MeasureContent().size[axis] / CurrentLines;
        var total = element * TotalLines;
        var vs = m_ViewBounds.size[axis];
        float move;
        // Solves the getter's formula for the content shift. With the same total of 800, view of
        // 100 and list start of -150, a value of 0.5 gives 0 - 350 + 150 = -200.
        if (axis == 0) move = m_ViewBounds.min.x - value * (total - vs) - (m_ContentBounds.min.x - element * StartLine);
        else move = -((m_ContentBounds.max.y + element * StartLine) - value * (total - vs) - m_ViewBounds.max.y);
        if (MathF.Abs(move) <= 0.01f) return;
        var p = m_Content.anchoredPosition;
        p[axis] += move;
        m_Content.anchoredPosition = p;
        // Clears leftover speed so that inertia does not carry the content away from the requested
        // position.
        m_Velocity[axis] = 0f;
        MeasureBounds(true);
    }

    protected override float ScrollbarSize(int axis, float offset)
    {
        if (axis != scrollAxis) return base.ScrollbarSize(axis, offset);
        var cs = m_ContentBounds.size[axis];
        if (cs <= 0f || totalCount <= 0 || TotalLines == 0) return 1f;
        // The visible share of the shown cells, scaled to all lines: a view of 100 on 200 units
        // with 5 of 20 lines gives 0.125. An overshoot of 20 shrinks it to 0.1.
        return Math.Clamp((m_ViewBounds.size[axis] - MathF.Abs(offset)) / cs * CurrentLines / TotalLines, 0f, 1f);
    }

    // ---- scrolling to an index --------------------------------------------------------------------------

    /// <summary>Scrolls smoothly at <paramref name="speed"/> units per second until cell <paramref name="index"/> is in view.</summary>
    public void ShowIndex(int index, float speed)
    {
        if (totalCount >= 0 && (index < 0 || index >= totalCount))
        {
            EngineLog.Warning($"invalid index {index}");
            return;
        }
        // The negated comparison rejects NaN as well as zero and negative speeds.
        if (!(speed > 0f) || !float.IsFinite(speed))
        {
            EngineLog.Warning($"invalid speed {speed}");
            return;
        }
        // A new request replaces a running scroll, so two routines never pull the content at once.
        // An inactive list stops here without starting one.
        StopAllRoutines();
        if (isActiveAndEnabled) StartRoutine(ScrollTo(index, speed));
    }

    private IEnumerator ScrollTo(int index, float speed)
    {
        var finished = false;
        var corners = new Vector3[4];
        while (!finished)
        {
            yield return null;
            // Waits while the user drags and resumes from wherever the content was left.
            if (m_Dragging || m_Content == null) continue;
            var dt = Time.unscaledDeltaTime;
            var maxMove = dt * speed;
            float move = 0;
            // Without a cell for the index there is no distance to measure, so the content moves a
            // full step per frame until the range reaches it.
            if (index < itemIndexStart) move = -maxMove;
            else if (index >= itemIndexEnd) move = maxMove;
            else
            {
                MeasureBounds(false);
                var cell = FindCell(index);
                if (cell == null) break;
                var cb = CellBounds(cell, corners);
                var a = scrollAxis;
                // Distance from the cell's leading edge to the view's: top or left normally,
                // bottom or right when reversed.
                float offset = a == 1
                    ? (reverseDirection ? m_ViewBounds.min.y - cb.min.y : m_ViewBounds.max.y - cb.max.y)
                    : (reverseDirection ? cb.max.x - m_ViewBounds.max.x : cb.min.x - m_ViewBounds.min.x);
                if (totalCount >= 0)
                {
                    // Near the end the cell may be unable to reach the leading edge. Once the last
                    // cell is fully inside, the scroll stops instead of pushing past the border.
                    if (offset > 0 && itemIndexEnd == totalCount && !reverseDirection && LastCellInside(corners)) break;
                    if (offset < 0 && itemIndexStart == 0 && reverseDirection && FirstCellInside(corners)) break;
                }
                // Lands exactly instead of overshooting: at speed 600 and a frame of 0.02 s the
                // step is 12, so a remaining offset of 5 is moved as 5 and ends the loop.
                if (MathF.Abs(offset) < maxMove)
                {
                    move = offset;
                    finished = true;
                }
                else move = MathF.Sign(offset) * maxMove;
            }
            if (move != 0f)
            {
                ShiftContent(GetVector(move));
                MeasureBounds(true);
            }
        }
        StopMovement();
        UpdatePrevData();
    }

    private RectTransform? FindCell(int index)
    {
        foreach (var (cell, i) in unitDict)
            if (i == index && cell.IsAlive()) return cell.transform as RectTransform;
        return null;
    }

    private Bounds CellBounds(RectTransform cell, Vector3[] corners)
    {
        // Converts the world corners into the view's local space so they compare with
        // m_ViewBounds. Taking the minimum and maximum of all four works for any corner order; the
        // caller's array must hold four.
        cell.GetWorldCorners(corners);
        var toView = viewRect.worldToLocalMatrix;
        var min = toView.MultiplyPoint3x4(corners[0]);
        var max = min;
        for (var i = 1; i < 4; i++)
        {
            var p = toView.MultiplyPoint3x4(corners[i]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds((min + max) * 0.5f, max - min);
    }

    private bool LastCellInside(Vector3[] corners)
    {
        if (m_Content == null || m_Content.childCount == 0) return true;
        var b = CellBounds((RectTransform)m_Content.GetChild(m_Content.childCount - 1), corners);
        return scrollAxis == 1 ? b.min.y >= m_ViewBounds.min.y : b.max.x <= m_ViewBounds.max.x;
    }

    private bool FirstCellInside(Vector3[] corners)
    {
        if (m_Content == null || m_Content.childCount == 0) return true;
        var b = CellBounds((RectTransform)m_Content.GetChild(0), corners);
        return scrollAxis == 1 ? b.max.y <= m_ViewBounds.max.y : b.min.x >= m_ViewBounds.min.x;
    }

    // ---- layout hooks the scroll view offers --------------------------------------------------------------

    public void Rebuild(CanvasStage stage)
    {
        if (stage != CanvasStage.PostLayout) return;
        // A rebuild can be entered again while it runs. Saving the old flag keeps the inner call
        // from clearing it for the outer one, and a nested call or one made during Step measures
        // without asking for cells.
        var nested = isRebuilding;
        isRebuilding = true;
        MeasureBounds(!m_InLateUpdate && !nested);
        UpdateScrollbars(Vector2.zero);
        UpdatePrevData();
        isRebuilding = nested;
    }

    public void LayoutComplete()
    {
    }

    public void GraphicUpdateComplete()
    {
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    public void SetLayoutHorizontal() => MeasureBounds(false);

    public void SetLayoutVertical() => MeasureBounds(false);
}
