/*
 * Moves the content under a pointer drag and passes the same pointer events on to a parent scroll
 * view. OnBeginDrag stores two anchors, the cursor and the content position; OnDrag works out the
 * new position from them, corrects it at the border and lets parentMoveType decide who follows;
 * OnEndDrag closes the gesture. SetDragParams may swap the anchors between these calls. Offsets
 * depend on the view and content bounds, so UpdateBounds has to run before CalculateOffset.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// The game's scroll view: drag, wheel, inertia, elastic or clamped border, scrollbars, plus drag position events,
/// refusal of drags (<see cref="allowDrag"/>) and the hand-over of drags to a parent scroll view under one of
/// three rules. Lua can re-base a running drag with <see cref="SetDragParams"/>.
/// </summary>
public sealed class UScrollRect : ScrollRectCore
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    public enum ScrollbarVisibility { Permanent = 0, AutoHide = 1, AutoHideAndExpandViewport = 2 }

    public enum ParentMoveType { Clamp = 0, WithinDelta = 1, OnlyOne = 2 }

    /// <summary>The normalized-position event.</summary>
    public sealed class ScrollRectEvent : UIEvent<Vector2>
    {
    }

    /// <summary>
    /// OnDrag tests this. While it is false, begin and end still set and clear m_Dragging, raise
    /// their events and reach the parent, but the content stays put and the parent gets no drag.
    /// </summary>
    [Serialized] public bool allowDrag = true;
    [Serialized] public bool m_UseUParent;
    [Serialized] public ScrollView? m_ParentScroll;
    [Serialized] public UScrollRect? m_ParentUScroll;
    [Serialized] public RectTransform? m_Viewport;
    [Serialized] public ParentMoveType parentMoveType = ParentMoveType.Clamp;
    /// <summary>
    /// Compared with the travel since the drag began, in the view's local units: strictly in
    /// WithinDelta, inclusively in OnlyOne, not at all in Clamp. With 0, WithinDelta hands nothing
    /// to the parent.
    /// </summary>
    [Serialized] public float parentScrollLimit;
    private ScrollRectEvent? m_OnValueChanged = new();
    private UGoodsButton.UGoodsButtonDragEvent? m_OnBeginDrag = new();
    private UGoodsButton.UGoodsButtonDragEvent? m_OnDrag = new();
    private UGoodsButton.UGoodsButtonDragEvent? m_OnEndDrag = new();

    public bool UseUParent { get => m_UseUParent; set => m_UseUParent = value; }

    public ScrollView? parentScroll { get => m_ParentScroll; set => m_ParentScroll = value; }

    public UScrollRect? parentUScroll { get => m_ParentUScroll; set => m_ParentUScroll = value; }

    public RectTransform? viewport { get => m_Viewport; set => m_Viewport = value; }

    public ScrollRectEvent? onValueChanged { get => m_OnValueChanged; set => m_OnValueChanged = value; }

    public UGoodsButton.UGoodsButtonDragEvent? onBeginDrag { get => m_OnBeginDrag; set => m_OnBeginDrag = value; }

    public UGoodsButton.UGoodsButtonDragEvent? onDrag { get => m_OnDrag; set => m_OnDrag = value; }

    public UGoodsButton.UGoodsButtonDragEvent? onEndDrag { get => m_OnEndDrag; set => m_OnEndDrag = value; }

    public float minWidth => -1f;

    public float preferredWidth => -1f;

    public float flexibleWidth => -1f;

    public float minHeight => -1f;

    public float preferredHeight => -1f;

    public float flexibleHeight => -1f;

    public int layoutPriority => -1;

    protected override RectTransform viewRect => m_Viewport != null && m_Viewport.IsAlive() ? m_Viewport : rectTransform;

    /// <summary>
    /// Replaces both anchors, so the next OnDrag places the content at (x, y) plus the cursor's
    /// distance from (cursorX, cursorY), which is in viewRect's local space. The next OnBeginDrag
    /// overwrites them.
    /// </summary>
    public void SetDragParams(float x, float y, float cursorX, float cursorY)
    {
        m_ContentStartPosition = new Vector2(x, y);
        m_PointerStartLocalCursor = new Vector2(cursorX, cursorY);
    }

    public void GetDragParams(out float x, out float y, out float cursorX, out float cursorY)
    {
        x = m_ContentStartPosition.x;
        y = m_ContentStartPosition.y;
        cursorX = m_PointerStartLocalCursor.x;
        cursorY = m_PointerStartLocalCursor.y;
    }

    private ScrollView? liveParentScroll => m_ParentScroll != null && m_ParentScroll.IsAlive() ? m_ParentScroll : null;

    private UScrollRect? liveParentUScroll => m_ParentUScroll != null && m_ParentUScroll.IsAlive() ? m_ParentUScroll : null;

    /// <summary>
    /// Looks at the parent kind chosen by m_UseUParent; a live parent of the other kind does not
    /// count.
    /// </summary>
    private bool HasParent => m_UseUParent ? liveParentUScroll != null : liveParentScroll != null;

    private void ParentBeginDrag(PointerEvent e)
    {
        if (m_UseUParent) liveParentUScroll?.OnBeginDrag(e);
        else liveParentScroll?.OnBeginDrag(e);
    }

    private void ParentDrag(PointerEvent e)
    {
        if (m_UseUParent) liveParentUScroll?.OnDrag(e);
        else liveParentScroll?.OnDrag(e);
    }

    private void ParentEndDrag(PointerEvent e)
    {
        if (m_UseUParent) liveParentUScroll?.OnEndDrag(e);
        else liveParentScroll?.OnEndDrag(e);
    }

    public override void OnBeginDrag(PointerEvent eventData)
    {
        if (eventData.button != PointerButton.Left || !IsActive()) return;
        UpdateBounds();
        m_PointerStartLocalCursor = Vector2.zero;
        RectUtil.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out m_PointerStartLocalCursor);
        m_ContentStartPosition = m_Content!.anchoredPosition;
        m_Dragging = true;
        m_OnBeginDrag?.Invoke(eventData.position);
        // The parent gets the begin under all three rules, so its own drag is already started if a
        // later OnDrag is handed to it.
        ParentBeginDrag(eventData);
    }

    public override void OnDrag(PointerEvent eventData)
    {
        if (eventData.button != PointerButton.Left || !IsActive() || !allowDrag) return;
        if (!RectUtil.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var local)) return;
        UpdateBounds();
        // Travel is taken from the start of the drag, not from the previous event, so skipped
        // events lose no distance.
        var travel = local - m_PointerStartLocalCursor;
        var position = m_ContentStartPosition + travel;
        // The offset is the correction that brings the content back to the border. Adding it
        // clamps the position; the elastic mode then gives back a damped part of the overshoot.
        var offset = CalculateOffset(position - m_Content!.anchoredPosition);
        position += offset;
        if (m_MovementType == ScrollView.MovementType.Elastic)
        {
            if (offset.x != 0f) position.x -= Rubber(offset.x, m_ViewBounds.size.x);
            if (offset.y != 0f) position.y -= Rubber(offset.y, m_ViewBounds.size.y);
        }
        m_OnDrag?.Invoke(eventData.position);
        if (!HasParent)
        {
            SetContentAnchoredPosition(position);
            return;
        }
        switch (parentMoveType)
        {
            case ParentMoveType.Clamp:
            {
                // The content moves first, and the parent drags along when an enabled axis lies
                // outside 0 to room. With content 300 high and a view of 100, room is 200: y = 210
                // or -5 passes the drag on, 150 does not.
                SetContentAnchoredPosition(position);
                var pass = false;
                for (var a = 1; a >= 0; a--)
                {
                    if (!AxisOn(a)) continue;
                    var room = m_ContentBounds.size[a] - m_ViewBounds.size[a];
                    if (position[a] < 0 || position[a] > room) pass = true;
                }
                if (pass) ParentDrag(eventData);
                break;
            }
            case ParentMoveType.WithinDelta:
            {
                SetContentAnchoredPosition(position);
                var pass = false;
                // One enabled axis inside the limit is enough. With a limit of 20, a travel of 15
                // also drags the parent and a travel of 20 no longer does.
                for (var a = 1; a >= 0; a--)
                    if (AxisOn(a) && -parentScrollLimit < travel[a] && travel[a] < parentScrollLimit) pass = true;
                if (pass) ParentDrag(eventData);
                break;
            }
            case ParentMoveType.OnlyOne:
            {
                if (!m_Vertical && !m_Horizontal) return;
                // Either the content or the parent moves, judged afresh on each event; y is the
                // own axis whenever m_Vertical is set. With a vertical view and limit 30, travel
                // (10, 25) moves the content, while (25, 10) and (35, 50) go to the parent.
                var own = m_Vertical ? travel.y : travel.x;
                var cross = m_Vertical ? travel.x : travel.y;
                if (MathF.Abs(own) > MathF.Abs(cross) && MathF.Abs(cross) <= parentScrollLimit) SetContentAnchoredPosition(position);
                else ParentDrag(eventData);
                break;
            }
        }
    }

    private bool AxisOn(int a) => a == 0 ? m_Horizontal : m_Vertical;

    /// <summary>
    /// Damps an overshoot o against the view size v, keeping its sign and staying below v. For o =
    /// -40 and v = 100 it gives about -18, so a pull of 40 past the border shows as 18. An empty
    /// view gives 0 and avoids the division.
    /// </summary>
    private static float Rubber(float o, float v) =>
        v > 0f ? (o >= 0 ? 1 : -1) * v * (1 - 1 / (MathF.Abs(o) * 0.55f / v + 1)) : 0f;

    /// <summary>
    /// Does not test IsActive, so m_Dragging is cleared and the parent told even when the view
    /// became inactive during the drag.
    /// </summary>
    public override void OnEndDrag(PointerEvent eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        m_Dragging = false;
        m_OnEndDrag?.Invoke(eventData.position);
        ParentEndDrag(eventData);
    }

    /// <summary>The border offset without tolerance; the vertical maximum is tested first.</summary>
    protected override Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.zero;
        if (m_MovementType == ScrollView.MovementType.Unrestricted) return offset;
        var min = (Vector2)m_ContentBounds.min;
        var max = (Vector2)m_ContentBounds.max;
        var vmin = (Vector2)m_ViewBounds.min;
        var vmax = (Vector2)m_ViewBounds.max;
        if (m_Horizontal)
        {
            // With a view from 0 to 100 and content from 0 to 300, a delta of 20 would put the
            // left edge at 20, so the offset is -20.
            if (vmin.x < min.x + delta.x) offset.x = vmin.x - (min.x + delta.x);
            else if (vmax.x > max.x + delta.x) offset.x = vmax.x - (max.x + delta.x);
        }
        if (m_Vertical)
        {
            if (vmax.y > max.y + delta.y) offset.y = vmax.y - (max.y + delta.y);
            else if (vmin.y < min.y + delta.y) offset.y = vmin.y - (min.y + delta.y);
        }
        return offset;
    }

    protected override void ReportValueChanged() => m_OnValueChanged?.Invoke(normalizedPosition);

    public void Rebuild(CanvasStage stage)
    {
        // Bounds and scrollbars depend on sizes that layout settles, so earlier stages are
        // ignored.
        if (stage != CanvasStage.PostLayout) return;
        UpdateBounds();
        UpdateScrollbars(Vector2.zero);
        UpdatePrevData();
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

    public void SetLayoutHorizontal() => UpdateBounds();

    public void SetLayoutVertical() => UpdateBounds();
}
