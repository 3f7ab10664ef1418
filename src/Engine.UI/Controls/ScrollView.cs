/*
 * Moves a content rect within a view in response to dragging, the wheel, scrollbars and code. The
 * pointer handlers move the content at once, while Step, run from LateUpdate, pulls it back from
 * the borders, applies inertia, measures drag speed, updates the scrollbars and raises
 * onValueChanged. UpdateBounds puts content and view into the view's local space, and the offset
 * and normalised-position code works on those stored bounds, so it must run after anything has
 * moved or resized. In the per-axis code, index 0 is horizontal and 1 vertical.
 */
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Scrolls a content rect inside a viewport by dragging and the wheel, with elastic, clamped or unrestricted
/// borders, inertia, and scrollbars following the normalised position. Runs in LateUpdate with unscaled time;
/// a zero frame time or a zero view size leaves position and velocity unchanged.
/// </summary>
public class ScrollView : UIComponent, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public enum ScrollbarVisibility { Permanent, AutoHide, AutoHideAndExpandViewport }

    /// <summary>
    /// Scratch buffer shared by all scroll views; its contents hold only within one UpdateBounds
    /// call.
    /// </summary>
    private static readonly Vector3[] Corners = new Vector3[4];
    /// <summary>
    /// _pointerStart and _contentStart are captured when a drag begins, and _prevPosition is the
    /// content position last recorded by Step.
    /// </summary>
    private Vector2 _velocity, _pointerStart, _contentStart, _prevPosition;
    /// <summary>
    /// _scrolling marks wheel input since the last full step and softens the elastic return during
    /// the next one.
    /// </summary>
    private bool _dragging, _scrolling;
    private Bounds _viewBounds, _contentBounds, _prevView, _prevContent;
    private Scrollbar? _h, _v;

    [field: Serialized]
    public RectTransform? content { get; set; }

    [field: Serialized]
    public RectTransform? viewport { get; set; }

    [field: Serialized]
    public bool horizontal { get; set; } = true;

    [field: Serialized]
    public bool vertical { get; set; } = true;

    [field: Serialized]
    public MovementType movementType { get; set; } = MovementType.Elastic;

    [field: Serialized]
    public float elasticity { get; set; } = 0.1f;

    [field: Serialized]
    public bool inertia { get; set; } = true;

    [field: Serialized]
    public float decelerationRate { get; set; } = 0.135f;

    [field: Serialized]
    public float scrollSensitivity { get; set; } = 1f;

    [field: Serialized]
    public ScrollbarVisibility horizontalScrollbarVisibility { get; set; }

    [field: Serialized]
    public ScrollbarVisibility verticalScrollbarVisibility { get; set; }

    [field: Serialized]
    public float horizontalScrollbarSpacing { get; set; }

    [field: Serialized]
    public float verticalScrollbarSpacing { get; set; }

    public UIEvent<Vector2> onValueChanged { get; } = new();

    public Scrollbar? horizontalScrollbar
    {
        get => _h;
        set
        {
            // The old bar must be unhooked first, or it would go on moving the content after being
            // replaced.
            _h?.onValueChanged.RemoveListener(SetHorizontalFromBar);
            _h = value;
            _h?.onValueChanged.AddListener(SetHorizontalFromBar);
        }
    }

    public Scrollbar? verticalScrollbar
    {
        get => _v;
        set
        {
            _v?.onValueChanged.RemoveListener(SetVerticalFromBar);
            _v = value;
            _v?.onValueChanged.AddListener(SetVerticalFromBar);
        }
    }

    private void SetHorizontalFromBar(float v) => SetNormalizedPosition(v, 0);

    private void SetVerticalFromBar(float v) => SetNormalizedPosition(v, 1);

    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    /// <summary>
    /// Without a living viewport, the scroll view's own rect is the view.
    /// </summary>
    protected RectTransform viewRect => viewport != null && EngineObject.IsAlive(viewport) ? viewport : rectTransform;

    public void StopMovement() => _velocity = Vector2.zero;

    // ---- bounds -------------------------------------------------------------------------------------------

    private void UpdateBounds()
    {
        var vr = viewRect.rect;
        _viewBounds = new Bounds(vr.center, vr.size);
        if (content == null || !EngineObject.IsAlive(content))
        {
            _contentBounds = default;
            return;
        }
        content.GetWorldCorners(Corners);
        // Content may be scaled or rotated relative to the view, so its four corners are
        // transformed and enclosed in an axis-aligned box.
        var toView = viewRect.worldToLocalMatrix;
        var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = new Vector3(float.MinValue, float.MinValue, float.MinValue);
        foreach (var c in Corners)
        {
            var p = toView.MultiplyPoint3x4(c);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var b = new Bounds((min + max) * 0.5f, max - min);
        // content smaller than the view behaves as if it filled it, anchored at its pivot
        var size = b.size;
        var centre = b.center;
        var pivot = content.pivot;
        for (var a = 0; a < 2; a++)
        {
            var excess = _viewBounds.size[a] - size[a];
            if (excess > 0f)
            {
                // Keeps the pivot's side in place while the box grows. Content 60 wide in a view
                // of 100 with pivot 0 has an excess of 40, so the centre moves by +20 and the
                // minimum edge stays put; with pivot 1 the maximum edge does.
                centre[a] -= excess * (pivot[a] - 0.5f);
                size[a] = _viewBounds.size[a];
            }
        }
        _contentBounds = new Bounds(centre, size);
    }

    /// <summary>How far the content (moved by <paramref name="delta"/>) lies outside the view, per axis.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = (Vector2)_contentBounds.min + delta;
        var max = (Vector2)_contentBounds.max + delta;
        var vmin = (Vector2)_viewBounds.min;
        var vmax = (Vector2)_viewBounds.max;
        for (var a = 0; a < 2; a++)
        {
            if (a == 0 && !horizontal || a == 1 && !vertical) continue;
            // The result is the move that closes the gap: view 0 to 100 and content 20 to 220 give
            // -20. UpdateBounds has made the content at least as large as the view, so a gap can
            // be open on one side only. The 0.001 margin absorbs rounding.
            if (min[a] > vmin[a] + 0.001f) offset[a] = vmin[a] - min[a];
            else if (max[a] < vmax[a] - 0.001f) offset[a] = vmax[a] - max[a];
        }
        return offset;
    }

    /// <summary>Overshoot after rubber-banding: (1 − 1 / (|s| × 0.55 / view + 1)) × view × sign(s); 0 for a zero view.</summary>
    public static float RubberDelta(float overStretching, float viewSize)
    {
        if (!(viewSize > 0f) || !float.IsFinite(overStretching)) return 0f;
        // Resistance grows with distance and the result approaches the view size without passing
        // it: an overshoot of 100 in a view of 100 gives about 35.5.
        return (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
    }

    // ---- drag and scroll ----------------------------------------------------------------------------------

    public virtual void OnInitializePotentialDrag(PointerEvent e)
    {
        // Pressing stops any coasting at once, even if no drag follows.
        if (e.button == PointerButton.Left) _velocity = Vector2.zero;
    }

    public virtual void OnBeginDrag(PointerEvent e)
    {
        if (e.button != PointerButton.Left || !IsActive() || content == null) return;
        UpdateBounds();
        // If the pointer can't be mapped into the view, the drag does not start and OnDrag ignores
        // what follows.
        if (!RectUtil.ScreenPointToLocalPointInRectangle(viewRect, e.position, e.pressEventCamera, out _pointerStart)) return;
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEvent e)
    {
        if (!_dragging || e.button != PointerButton.Left || !IsActive() || content == null) return;
        if (!RectUtil.ScreenPointToLocalPointInRectangle(viewRect, e.position, e.pressEventCamera, out var local)) return;
        UpdateBounds();
        // Measured from the start of the drag rather than the last event, so rubber-banding does
        // not build up and the content follows the pointer again once back inside.
        var position = _contentStart + (local - _pointerStart);
        // The bounds describe the content where it is now, so the planned move is passed as a
        // delta.
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // The offset has just put the content on the border; this lets part of the overshoot
            // back in. An offset of -100 in a view of 100 leaves the content about 35.5 past the
            // border.
            if (offset.x != 0f) position.x -= RubberDelta(offset.x, _viewBounds.size.x);
            if (offset.y != 0f) position.y -= RubberDelta(offset.y, _viewBounds.size.y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEvent e)
    {
        if (e.button == PointerButton.Left) _dragging = false;
    }

    public virtual void OnScroll(PointerEvent e)
    {
        if (!IsActive() || content == null) return;
        UpdateBounds();
        var delta = e.scrollDelta;
        if (!float.IsFinite(delta.x) || !float.IsFinite(delta.y)) return;
        delta.y *= -1f;
        if (vertical && !horizontal)
        {
            // With one axis enabled, the stronger wheel direction drives it, so a sideways wheel
            // can scroll a vertical list. The horizontal case below mirrors this.
            if (MathF.Abs(delta.x) > MathF.Abs(delta.y)) delta.y = delta.x;
            delta.x = 0f;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.y) > MathF.Abs(delta.x)) delta.x = delta.y;
            delta.y = 0f;
        }
        _scrolling = true;
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Only clamped movement is limited here; elastic content may overshoot and is drawn back
        // by Step.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>Moves the content (only along enabled axes).</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null) return;
        // A disabled axis keeps its current coordinate, whatever the caller worked out.
        if (!horizontal) position.x = content.anchoredPosition.x;
        if (!vertical) position.y = content.anchoredPosition.y;
        // A NaN or infinite coordinate would stay in the layout and spoil later calculations, so
        // the whole move is dropped.
        if (!float.IsFinite(position.x) || !float.IsFinite(position.y)) return;
        if (position != content.anchoredPosition)
        {
            content.anchoredPosition = position;
            UpdateBounds();
        }
    }

    // ---- physics ------------------------------------------------------------------------------------------

    protected override void LateUpdate() => Step(Time.unscaledDeltaTime);

    /// <summary>One physics step of <paramref name="dt"/> seconds (LateUpdate calls it with the unscaled frame time).</summary>
    public void Step(float dt)
    {
        if (content == null || !EngineObject.IsAlive(content)) return;
        UpdateBounds();
        // Written as negated comparisons so that NaN also stops the step. A view with size on just
        // one axis still goes through. The scrollbars are refreshed either way.
        if (!(dt > 0f) || !float.IsFinite(dt) || !(_viewBounds.size.x > 0f) && !(_viewBounds.size.y > 0f))
        {
            UpdateScrollbars();
            return;
        }
        var offset = CalculateOffset(Vector2.zero);
        if (!_dragging && (offset != Vector2.zero || _velocity != Vector2.zero))
        {
            var position = content.anchoredPosition;
            for (var a = 0; a < 2; a++)
            {
                if (movementType == MovementType.Elastic && offset[a] != 0f)
                {
                    var speed = _velocity[a];
                    var smooth = elasticity * (_scrolling ? 3f : 1f);
                    // Eases towards the border and carries the speed from step to step; elasticity
                    // is the smoothing time, tripled after wheel input.
                    position[a] = Mathx.SmoothDamp(position[a], position[a] + offset[a], ref speed, smooth, float.PositiveInfinity, dt);
                    // Speeds under 1 unit per second are cut to zero so that the movement comes to
                    // rest.
                    if (MathF.Abs(speed) < 1f) speed = 0f;
                    _velocity[a] = speed;
                }
                else if (inertia)
                {
                    // decelerationRate is the share of speed left after one second, independent of
                    // frame rate: with 0.135, a speed of 100 falls to 13.5.
                    var v = _velocity[a] * MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    _velocity[a] = v;
                    position[a] += v * dt;
                }
                else _velocity[a] = 0f;
            }
            if (movementType == MovementType.Clamped)
            {
                // Inertia may just have carried the content over a border, so the offset is worked
                // out again for the new position.
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia)
        {
            var newVelocity = (content.anchoredPosition - _prevPosition) / dt;
            // Blends in the latest speed instead of taking it whole, so one uneven frame does not
            // decide the throw. A step of 0.02 s gives the new value a weight of 0.2.
            _velocity = Vector2.Lerp(_velocity, newVelocity, dt * 10f);
        }
        if (!float.IsFinite(_velocity.x) || !float.IsFinite(_velocity.y)) _velocity = Vector2.zero;
        // Comparing with recorded values also catches moves made by scrollbars or code, which
        // raise no event themselves, and changes in view or content size.
        if (_viewBounds != _prevView || _contentBounds != _prevContent || content.anchoredPosition != _prevPosition)
        {
            UpdateScrollbars();
            onValueChanged.Invoke(normalizedPosition);
            // Recorded after the event, so a move a listener makes through normalizedPosition is
            // not reported again in the next step.
            _prevPosition = content.anchoredPosition;
            _prevView = _viewBounds;
            _prevContent = _contentBounds;
        }
        _scrolling = false;
    }

    // ---- normalised position ------------------------------------------------------------------------------

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.x, 0);
            SetNormalizedPosition(value.y, 1);
        }
    }

    public float horizontalNormalizedPosition { get => GetNormalizedPosition(0); set => SetNormalizedPosition(value, 0); }

    public float verticalNormalizedPosition { get => GetNormalizedPosition(1); set => SetNormalizedPosition(value, 1); }

    private float GetNormalizedPosition(int a)
    {
        UpdateBounds();
        var cs = _contentBounds.size[a];
        var vs = _viewBounds.size[a];
        // Nothing is hidden when the content fits, and the division below would have a divisor
        // near zero; the answer is then one end or the other.
        if (cs <= vs + 0.001f) return _viewBounds.min[a] > _contentBounds.min[a] ? 1f : 0f;
        // View 0 to 100 and content -50 to 250 give 50 / 200 = 0.25.
        return (_viewBounds.min[a] - _contentBounds.min[a]) / (cs - vs);
    }

    private void SetNormalizedPosition(float value, int a)
    {
        if (content == null || !float.IsFinite(value)) return;
        UpdateBounds();
        var hidden = _contentBounds.size[a] - _viewBounds.size[a];
        // Inverse of GetNormalizedPosition: with 200 hidden and the view starting at 0, a value of
        // 0.25 puts the content's minimum edge at -50. Values outside 0 to 1 are not clamped and
        // move the content past a border.
        var contentMin = _viewBounds.min[a] - value * hidden;
        var delta = contentMin - _contentBounds.min[a];
        if (MathF.Abs(delta) <= 0.01f) return;
        var p = content.anchoredPosition;
        p[a] += delta;
        content.anchoredPosition = p;
        // Left-over speed on this axis would carry the content away from the position just set.
        _velocity[a] = 0f;
        UpdateBounds();
    }

    private void UpdateScrollbars()
    {
        UpdateBar(_h, 0, horizontalScrollbarVisibility);
        UpdateBar(_v, 1, verticalScrollbarVisibility);
    }

    private void UpdateBar(Scrollbar? bar, int a, ScrollbarVisibility vis)
    {
        if (bar == null || !EngineObject.IsAlive(bar)) return;
        var cs = _contentBounds.size[a];
        var vs = _viewBounds.size[a];
        var fits = cs <= vs + 0.01f;
        // activeSelf equal to fits means the bar is in the wrong state, either shown with nothing
        // to scroll or hidden when needed, so SetActive runs only on a change.
        if (vis != ScrollbarVisibility.Permanent && bar.sceneObject.activeSelf == fits) bar.sceneObject.SetActive(!fits);
        if (vis == ScrollbarVisibility.AutoHideAndExpandViewport && viewport != null)
        {
            // The bar's thickness lies across its scrolling direction: width for the vertical bar,
            // height for the horizontal one.
            var barSize = bar.rectTransform.rect.size[1 - a] + (a == 0 ? horizontalScrollbarSpacing : verticalScrollbarSpacing);
            var om = viewport.offsetMax;
            var omin = viewport.offsetMin;
            // The viewport gives up room for a visible bar and takes it back when the content
            // fits; the vertical bar uses the maximum x edge, the horizontal one the minimum y
            // edge.
            if (a == 1) om.x = fits ? 0f : -barSize;
            else omin.y = fits ? 0f : barSize;
            viewport.offsetMax = om;
            viewport.offsetMin = omin;
        }
        // The handle shows the visible share and shrinks on overshoot: view 100, content 400 and
        // an overshoot of 20 give 80 / 400 = 0.2.
        if (cs > 0f) bar.size = Math.Clamp((vs - MathF.Abs(Overflow(a))) / cs, 0f, 1f);
        // Notifying here would call back into SetNormalizedPosition, which moves the content and
        // zeroes its velocity.
        bar.SetValueWithoutNotify(GetNormalizedPosition(a));
    }

    private float Overflow(int a)
    {
        var off = CalculateOffset(Vector2.zero);
        return off[a];
    }

    protected override void OnDisable()
    {
        // A drag cut short by disabling may get no end event, so the state is reset here and
        // enabling starts at rest.
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.zero;
    }
}
