/*
 * Moves a content rectangle inside a view in response to pointer, wheel and time. Drag and wheel
 * events place the content at once through SetContentAnchoredPosition, while Step, run each late
 * update, adds glide and elastic return, derives the drag velocity, and refreshes scrollbars and
 * listeners when something changed. The methods share two boxes in view space, m_ViewBounds and
 * m_ContentBounds; these must be measured before CalculateOffset or the normalized position reads
 * them, which is why the entry points call UpdateBounds first. The m_Prev fields hold the state at
 * the last report and serve both change detection and drag velocity.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// The scroll physics the game's scroll views share: drag with rubber-banding, wheel, inertia, elastic return or
/// clamping, the normalized position and scrollbars. Subclasses choose the view, add item updates when the
/// content moves and change the border and position rules through the virtual members.
/// </summary>
public abstract class ScrollRectCore : UIComponent, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Scratch buffer shared by all instances; MeasureContent fills and consumes it within one
    /// call, so nothing may rely on its contents afterwards.
    /// </summary>
    private static readonly Vector3[] Corners = new Vector3[4];

    [Serialized] protected RectTransform? m_Content;
    [Serialized] protected bool m_Horizontal = true;
    [Serialized] protected bool m_Vertical = true;
    [Serialized] protected ScrollView.MovementType m_MovementType = ScrollView.MovementType.Elastic;
    /// <summary>
    /// Smoothing time handed to SmoothDamp for the elastic return: a larger value returns more
    /// slowly.
    /// </summary>
    [Serialized] protected float m_Elasticity = 0.1f;
    [Serialized] protected bool m_Inertia = true;
    /// <summary>
    /// Share of the velocity left after one second of gliding, applied in Step as a power of the
    /// elapsed time.
    /// </summary>
    [Serialized] protected float m_DecelerationRate = 0.135f;
    [Serialized] protected float m_ScrollSensitivity = 1f;
    [Serialized] protected Scrollbar? m_HorizontalScrollbar;
    [Serialized] protected Scrollbar? m_VerticalScrollbar;
    [Serialized] protected ScrollView.ScrollbarVisibility m_HorizontalScrollbarVisibility;
    [Serialized] protected ScrollView.ScrollbarVisibility m_VerticalScrollbarVisibility;
    [Serialized] protected float m_HorizontalScrollbarSpacing;
    [Serialized] protected float m_VerticalScrollbarSpacing;

    protected Bounds m_ViewBounds;
    protected Bounds m_ContentBounds;
    protected Vector2 m_Velocity;
    protected bool m_Dragging;
    /// <summary>
    /// Set by OnScroll and cleared at the end of the next Step, which meanwhile uses a softer
    /// elastic return.
    /// </summary>
    protected bool m_Scrolling;
    /// <summary>
    /// Pointer position in view space when the drag began. Together with m_ContentStartPosition it
    /// lets OnDrag compute an absolute position, so errors don't add up over many drag events.
    /// </summary>
    protected Vector2 m_PointerStartLocalCursor;
    protected Vector2 m_ContentStartPosition;
    protected Vector2 m_PrevPosition;
    protected Bounds m_PrevViewBounds;
    protected Bounds m_PrevContentBounds;

    public RectTransform? content { get => m_Content; set => m_Content = value; }

    public bool horizontal { get => m_Horizontal; set => m_Horizontal = value; }

    public bool vertical { get => m_Vertical; set => m_Vertical = value; }

    public ScrollView.MovementType movementType { get => m_MovementType; set => m_MovementType = value; }

    public float elasticity { get => m_Elasticity; set => m_Elasticity = value; }

    public bool inertia { get => m_Inertia; set => m_Inertia = value; }

    public float decelerationRate { get => m_DecelerationRate; set => m_DecelerationRate = value; }

    public float scrollSensitivity { get => m_ScrollSensitivity; set => m_ScrollSensitivity = value; }

    public Scrollbar? horizontalScrollbar { get => m_HorizontalScrollbar; set => m_HorizontalScrollbar = value; }

    public Scrollbar? verticalScrollbar { get => m_VerticalScrollbar; set => m_VerticalScrollbar = value; }

    public ScrollView.ScrollbarVisibility horizontalScrollbarVisibility { get => m_HorizontalScrollbarVisibility; set => m_HorizontalScrollbarVisibility = value; }

    public ScrollView.ScrollbarVisibility verticalScrollbarVisibility { get => m_VerticalScrollbarVisibility; set => m_VerticalScrollbarVisibility = value; }

    public float horizontalScrollbarSpacing { get => m_HorizontalScrollbarSpacing; set => m_HorizontalScrollbarSpacing = value; }

    public float verticalScrollbarSpacing { get => m_VerticalScrollbarSpacing; set => m_VerticalScrollbarSpacing = value; }

    public Vector2 velocity { get => m_Velocity; set => m_Velocity = value; }

    public bool IsDragging() => m_Dragging;

    /// <summary>
    /// Hides the inherited member and additionally demands live content, which lets the handlers
    /// that check it dereference m_Content.
    /// </summary>
    public new bool IsActive() => isActiveAndEnabled && m_Content != null && m_Content.IsAlive();

    public void StopMovement() => m_Velocity = Vector2.zero;

    /// <summary>The rectangle the content scrolls in.</summary>
    protected virtual RectTransform viewRect => rectTransform;

    /// <summary>Factor on the elastic over-drag.</summary>
    protected virtual float overDragScale => 1f;

    /// <summary>Called with the content's new position after it moved (drag, wheel, inertia, elastic return).</summary>
    protected virtual void OnContentMoved() => UpdateBounds();

    /// <summary>Measures the view and the content (in view space); content smaller than the view behaves as if it filled it.</summary>
    protected virtual void UpdateBounds() => MeasureBounds(false);

    /// <summary>Keeps the content's items covering the view; true when something changed (the content is measured again).</summary>
    protected virtual bool UpdateItems(Bounds viewBounds, Bounds contentBounds) => false;

    /// <summary>
    /// Measures both boxes, then widens content smaller than the view so that CalculateOffset finds
    /// no gap when it is aligned by its pivot. The growth leaves the pivot point in place: with
    /// view height 100, content height 60 and pivot y 1, the excess is 40, the centre drops by 20
    /// and the top edge stays where it was.
    /// </summary>
    protected void MeasureBounds(bool updateItems)
    {
        var vr = viewRect.rect;
        m_ViewBounds = new Bounds(vr.center, vr.size);
        m_ContentBounds = MeasureContent();
        if (updateItems && UpdateItems(m_ViewBounds, m_ContentBounds))
        {
            // Changed items alter the layout, which has to be applied before the content's corners
            // are read again.
            Canvas.ForceUpdateCanvases();
            m_ContentBounds = MeasureContent();
        }
        var size = m_ContentBounds.size;
        var centre = m_ContentBounds.center;
        var pivot = m_Content != null ? m_Content.pivot : new Vector2(0.5f, 0.5f);
        for (var a = 0; a < 2; a++)
        {
            var excess = m_ViewBounds.size[a] - size[a];
            if (excess > 0f)
            {
                centre[a] -= excess * (pivot[a] - 0.5f);
                size[a] = m_ViewBounds.size[a];
            }
        }
        m_ContentBounds = new Bounds(centre, size);
    }

    /// <summary>The box around the content's corners in view space (no view-size enlargement).</summary>
    protected Bounds MeasureContent()
    {
        // Without live content the result is a zero-sized box at the origin.
        if (m_Content == null || !m_Content.IsAlive()) return default;
        m_Content.GetWorldCorners(Corners);
        // Going through world corners brings the content's own scale and rotation into the box and
        // makes it comparable with the view's local rectangle.
        var toView = viewRect.worldToLocalMatrix;
        var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = new Vector3(float.MinValue, float.MinValue, float.MinValue);
        foreach (var c in Corners)
        {
            var p = toView.MultiplyPoint3x4(c);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, lies outside the view on each movable axis.</summary>
    protected virtual Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.zero;
        if (m_MovementType == ScrollView.MovementType.Unrestricted) return offset;
        var min = (Vector2)m_ContentBounds.min + delta;
        var max = (Vector2)m_ContentBounds.max + delta;
        var vmin = (Vector2)m_ViewBounds.min;
        var vmax = (Vector2)m_ViewBounds.max;
        for (var a = 0; a < 2; a++)
        {
            if (a == 0 && !m_Horizontal || a == 1 && !m_Vertical) continue;
            // The result is the correction to add, not the overshoot: with a view from 0 to 100
            // and content from 10 to 210 it is -10. Gaps up to 0.001 count as none, so rounding
            // does not start an elastic return.
            if (min[a] > vmin[a] + 0.001f) offset[a] = vmin[a] - min[a];
            else if (max[a] < vmax[a] - 0.001f) offset[a] = vmax[a] - max[a];
        }
        return offset;
    }

    public virtual void OnInitializePotentialDrag(PointerEvent eventData)
    {
        // Pressing the left button stops a running glide even if no drag follows.
        if (eventData.button == PointerButton.Left) m_Velocity = Vector2.zero;
    }

    public virtual void OnBeginDrag(PointerEvent eventData)
    {
        if (eventData.button != PointerButton.Left || !IsActive()) return;
        UpdateBounds();
        // When the pointer can't be projected onto the view, m_Dragging stays false and the
        // following OnDrag calls are ignored.
        if (!RectUtil.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out m_PointerStartLocalCursor)) return;
        m_ContentStartPosition = m_Content!.anchoredPosition;
        m_Dragging = true;
    }

    public virtual void OnDrag(PointerEvent eventData)
    {
        if (!m_Dragging || eventData.button != PointerButton.Left || !IsActive()) return;
        if (!RectUtil.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var local)) return;
        UpdateBounds();
        var position = m_ContentStartPosition + (local - m_PointerStartLocalCursor);
        // The bounds were just measured at the current position, so the offset needs the distance
        // from there to the wanted position, not the position itself.
        var offset = CalculateOffset(position - m_Content!.anchoredPosition);
        position += offset;
        if (m_MovementType == ScrollView.MovementType.Elastic)
        {
            // Adding the offset put the content exactly on the edge; subtracting the rubber delta
            // lets part of the over-drag show again. An axis with no offset follows the pointer
            // one to one.
            if (offset.x != 0f) position.x -= ScrollView.RubberDelta(offset.x, m_ViewBounds.size.x) * overDragScale;
            if (offset.y != 0f) position.y -= ScrollView.RubberDelta(offset.y, m_ViewBounds.size.y) * overDragScale;
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEvent eventData)
    {
        // The velocity gathered during the drag is kept, so the next Step can carry the content
        // on.
        if (eventData.button == PointerButton.Left) m_Dragging = false;
    }

    public virtual void OnScroll(PointerEvent data)
    {
        if (!IsActive()) return;
        UpdateBounds();
        var delta = data.scrollDelta;
        // A non-finite wheel value is dropped before it can reach the position.
        if (!float.IsFinite(delta.x) || !float.IsFinite(delta.y)) return;
        // Wheel y and content y run in opposite directions: a positive wheel value lowers the
        // content's anchored y.
        delta.y *= -1f;
        if (m_Vertical && !m_Horizontal)
        {
            // A view with one movable axis takes whichever wheel component is larger: in a
            // vertical view (3, -1), after the flip, becomes (0, 3), so a sideways wheel still
            // scrolls it.
            if (MathF.Abs(delta.x) > MathF.Abs(delta.y)) delta.y = delta.x;
            delta.x = 0f;
        }
        if (m_Horizontal && !m_Vertical)
        {
            if (MathF.Abs(delta.y) > MathF.Abs(delta.x)) delta.x = delta.y;
            delta.y = 0f;
        }
        m_Scrolling = true;
        var position = m_Content!.anchoredPosition + delta * m_ScrollSensitivity;
        // Only clamped views are limited here; an elastic view may overshoot and is pulled back by
        // Step.
        if (m_MovementType == ScrollView.MovementType.Clamped) position += CalculateOffset(position - m_Content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>Moves the content along the movable axes, then lets the subclass react.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (m_Content == null) return;
        // A locked axis keeps its current coordinate. If the result is non-finite or equals the
        // present position, nothing moves and OnContentMoved isn't called.
        if (!m_Horizontal) position.x = m_Content.anchoredPosition.x;
        if (!m_Vertical) position.y = m_Content.anchoredPosition.y;
        if (!float.IsFinite(position.x) || !float.IsFinite(position.y)) return;
        if (position == m_Content.anchoredPosition) return;
        m_Content.anchoredPosition = position;
        OnContentMoved();
    }

    /// <summary>Moves the content, the previous position and the drag start together (no physics reaction).</summary>
    protected void ShiftContent(Vector2 delta)
    {
        // All three must move by the same amount. Otherwise Step would read the shift as pointer
        // speed (100 units in 0.02 s would be 5000 per second), and the next OnDrag would undo it
        // by starting from the old position. The bounds aren't measured again here.
        if (m_Content == null) return;
        m_Content.anchoredPosition += delta;
        m_PrevPosition += delta;
        m_ContentStartPosition += delta;
    }

    /// <summary>
    /// Unscaled time keeps scrolling alive while the game's time scale is zero.
    /// </summary>
    protected override void LateUpdate() => Step(Time.unscaledDeltaTime);

    /// <summary>Bounds at the start of the late step (no item updates there).</summary>
    protected virtual void UpdateBoundsForStep() => UpdateBounds();

    /// <summary>One physics step of <paramref name="dt"/> unscaled seconds.</summary>
    public virtual void Step(float dt)
    {
        if (m_Content == null || !m_Content.IsAlive()) return;
        UpdateBoundsForStep();
        var offset = CalculateOffset(Vector2.zero);
        // Free motion runs only without a drag, and only when the content is out of place or still
        // has speed.
        if (dt > 0f && float.IsFinite(dt) && !m_Dragging && (offset != Vector2.zero || m_Velocity != Vector2.zero))
        {
            var position = m_Content.anchoredPosition;
            for (var a = 0; a < 2; a++)
            {
                // Each axis decides for itself: an elastic axis outside its limits is pulled back,
                // otherwise it glides with inertia, and without inertia it stops.
                if (m_MovementType == ScrollView.MovementType.Elastic && offset[a] != 0f)
                {
                    var speed = m_Velocity[a];
                    // Right after a wheel event the smoothing time is tripled, so the return
                    // fights the wheel less.
                    var smooth = m_Elasticity * (m_Scrolling ? 3f : 1f);
                    position[a] = Mathx.SmoothDamp(position[a], position[a] + offset[a], ref speed, smooth, float.PositiveInfinity, dt);
                    // Speeds under 1 unit per second are cut to zero, so the motion ends instead
                    // of creeping on.
                    if (MathF.Abs(speed) < 1f) speed = 0f;
                    m_Velocity[a] = speed;
                }
                else if (m_Inertia)
                {
                    // The power makes the decay independent of the frame rate: at 0.135 a velocity
                    // of 1000 falls to 135 after one second, in however many frames.
                    var v = m_Velocity[a] * MathF.Pow(m_DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    m_Velocity[a] = v;
                    position[a] += v * dt;
                }
                else m_Velocity[a] = 0f;
            }
            if (m_MovementType == ScrollView.MovementType.Clamped)
            {
                // Limits the glide to the edge before the content is moved; this newer offset is
                // also the one the scrollbars receive below.
                offset = CalculateOffset(position - m_Content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        // A frame without time leaves the velocity as it was: a division by it would poison the position.
        if (m_Dragging && m_Inertia && dt > 0f && float.IsFinite(dt))
        {
            // Must run before UpdatePrevData, which would make the difference zero.
            var newVelocity = (m_Content.anchoredPosition - m_PrevPosition) / dt;
            // Blends rather than replaces: at 0.02 s a fifth of the gap to the new velocity is
            // closed. Holding the pointer still before release therefore lets the speed fade, and
            // the content isn't thrown.
            m_Velocity = Vector2.Lerp(m_Velocity, newVelocity, dt * 10f);
        }
        if (!float.IsFinite(m_Velocity.x) || !float.IsFinite(m_Velocity.y)) m_Velocity = Vector2.zero;
        // Compared with the last report, so a resting view neither touches its scrollbars nor
        // notifies anyone.
        if (m_ViewBounds != m_PrevViewBounds || m_ContentBounds != m_PrevContentBounds || m_Content.anchoredPosition != m_PrevPosition)
        {
            UpdateScrollbars(offset);
            ReportValueChanged();
            UpdatePrevData();
        }
        m_Scrolling = false;
    }

    protected void UpdatePrevData()
    {
        if (m_Content == null) return;
        m_PrevPosition = m_Content.anchoredPosition;
        m_PrevViewBounds = m_ViewBounds;
        m_PrevContentBounds = m_ContentBounds;
    }

    /// <summary>
    /// Step calls this after updating the scrollbars and before overwriting the m_Prev fields, so
    /// an implementation can still compare old and new state.
    /// </summary>
    protected abstract void ReportValueChanged();

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            // The axes are set one after the other, each with its own measurement, so the second
            // sees whatever the first changed.
            SetNormalizedPosition(value.x, 0);
            SetNormalizedPosition(value.y, 1);
        }
    }

    public float horizontalNormalizedPosition { get => GetNormalizedPosition(0); set => SetNormalizedPosition(value, 0); }

    public float verticalNormalizedPosition { get => GetNormalizedPosition(1); set => SetNormalizedPosition(value, 1); }

    protected virtual float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var cs = m_ContentBounds.size[axis];
        var vs = m_ViewBounds.size[axis];
        // Content that fits has no scroll range to divide by, so the answer is just one end or the
        // other.
        if (cs <= vs + 0.001f) return m_ViewBounds.min[axis] > m_ContentBounds.min[axis] ? 1f : 0f;
        // A view from 0 to 100 over content from -50 to 250 gives 50 / 200 = 0.25. The value isn't
        // clamped: over-dragged content reads below 0 or above 1.
        return (m_ViewBounds.min[axis] - m_ContentBounds.min[axis]) / (cs - vs);
    }

    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (m_Content == null || !float.IsFinite(value)) return;
        UpdateBounds();
        // Inverse of GetNormalizedPosition: for the same view and content, value 1 gives 0 - 200 +
        // 50 = -150, which brings the content's far edge to 100.
        var hidden = m_ContentBounds.size[axis] - m_ViewBounds.size[axis];
        var delta = m_ViewBounds.min[axis] - value * hidden - m_ContentBounds.min[axis];
        // A change this small is ignored and leaves the velocity alone.
        if (MathF.Abs(delta) <= 0.01f) return;
        var p = m_Content.anchoredPosition;
        p[axis] += delta;
        // Written directly rather than through SetContentAnchoredPosition, so it also moves an
        // axis on which scrolling is switched off. The axis loses its speed so that a glide
        // doesn't carry it off the requested place.
        m_Content.anchoredPosition = p;
        m_Velocity[axis] = 0f;
        OnContentMoved();
    }

    /// <summary>Scrollbar size on an axis; subclasses may scale it.</summary>
    protected virtual float ScrollbarSize(int axis, float offset)
    {
        var cs = m_ContentBounds.size[axis];
        // The visible share, shrunk by over-drag: view 100, content 400 and offset 20 give 80 /
        // 400 = 0.2. Empty content gives a full bar.
        return cs > 0f ? Math.Clamp((m_ViewBounds.size[axis] - MathF.Abs(offset)) / cs, 0f, 1f) : 1f;
    }

    protected virtual void UpdateScrollbars(Vector2 offset)
    {
        UpdateBar(m_VerticalScrollbar, 1, m_VerticalScrollbarVisibility, offset.y);
        UpdateBar(m_HorizontalScrollbar, 0, m_HorizontalScrollbarVisibility, offset.x);
    }

    private void UpdateBar(Scrollbar? bar, int axis, ScrollView.ScrollbarVisibility vis, float offset)
    {
        if (bar == null || !bar.IsAlive()) return;
        // A permanent bar's active state is left alone; the others show only while the content
        // exceeds the view by more than 0.01.
        if (vis != ScrollView.ScrollbarVisibility.Permanent)
        {
            var needed = m_ContentBounds.size[axis] > m_ViewBounds.size[axis] + 0.01f;
            if (bar.sceneObject.activeSelf != needed) bar.sceneObject.SetActive(needed);
        }
        bar.size = ScrollbarSize(axis, offset);
        // Set without notification, so that following the content doesn't trigger the bar's own
        // listeners.
        bar.SetValueWithoutNotify(GetNormalizedPosition(axis));
    }

    protected override void OnDisable()
    {
        // Ends the drag here because the view may be disabled in the middle of one; when enabled
        // again it starts at rest, with the content where it was.
        m_Dragging = false;
        m_Scrolling = false;
        m_Velocity = Vector2.zero;
    }
}
