/*
 * Maps a pointer position along a rect to a number between two limits and shows it through the
 * anchors of a fill and a handle. Presses and drags both reach UpdateDrag, which sets
 * normalizedValue; that converts to the real range and goes through Set. Set clamps, stores,
 * redraws and then notifies, so listeners see the finished state. Changing a limit or the
 * whole-number flag runs the current value through the same path and can therefore raise the
 * event.
 */
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>A value between min and max set by dragging or clicking along its rect; drives a fill and a handle.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    [Serialized]
    private float _min, _max = 1f, _value;
    [Serialized]
    private bool _whole;
    [Serialized]
    private RectTransform? _fill, _handle;

    public UIEvent<float> onValueChanged { get; } = new();

    [field: Serialized]
    public Direction direction { get; set; } = Direction.LeftToRight;

    public RectTransform? fillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }

    public RectTransform? handleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }

    public float minValue { get => _min; set { _min = value; Set(_value, true); } }

    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }

    public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float value { get => _value; set => Set(value, true); }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float normalizedValue
    {
        // Equal limits have no range to divide by, so the position is 0. Limits may run downwards:
        // from 10 to 0, a value of 2.5 is at 0.75.
        get => Mathx.Approximately(_min, _max) ? 0f : Mathx.InverseLerp(_min, _max, _value);
        set => this.value = Mathx.Lerp(_min, _max, value);
    }

    private int axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool reverse => direction is Direction.RightToLeft or Direction.TopToBottom;

    private float Clamp(float v)
    {
        if (!float.IsFinite(v)) v = _min;
        // Math.Clamp throws when its lower bound exceeds the upper, so the limits are sorted
        // first.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return _whole ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        var c = Clamp(v);
        if (_value == c)
        {
            // The position can change while the value does not: at value 5, raising the maximum
            // from 10 to 20 moves the fill from 0.5 to 0.25.
            UpdateVisuals();
            return;
        }
        _value = c;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(c);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        var n = normalizedValue;
        if (_fill != null && EngineObject.IsAlive(_fill))
        {
            var amin = Vector2.zero;
            var amax = Vector2.one;
            // The fill grows from the starting edge. At 0.25 it spans 0 to 0.25, or 0.75 to 1 when
            // reversed.
            if (reverse) amin[axis] = 1f - n;
            else amax[axis] = n;
            _fill.anchorMin = amin;
            _fill.anchorMax = amax;
        }
        if (_handle != null && EngineObject.IsAlive(_handle))
        {
            var amin = Vector2.zero;
            var amax = Vector2.one;
            // Both anchors meet at one point on the main axis, so the handle's length there comes
            // from its own size rather than the anchors.
            amin[axis] = amax[axis] = reverse ? 1f - n : n;
            _handle.anchorMin = amin;
            _handle.anchorMax = amax;
        }
    }

    private void UpdateDrag(PointerEvent e)
    {
        // Measures along the rect the handle or fill is anchored in, so pointer and visuals share
        // one scale.
        var area = (_handle?.parent as RectTransform) ?? (_fill?.parent as RectTransform) ?? rectTransform;
        var size = area.rect.size[axis];
        if (!(size > 0f)) return;
        if (!RectUtil.ScreenPointToLocalPointInRectangle(area, e.position, e.pressEventCamera, out var local)) return;
        var r = area.rect;
        // In an area from -100 to 100, a pointer at -50 gives 0.25, or 0.75 when reversed.
        var t = Math.Clamp((local[axis] - r.min[axis]) / size, 0f, 1f);
        normalizedValue = reverse ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEvent e)
    {
        // Checked before the base call, so a blocked slider records no press. After it, the value
        // jumps to the pressed point without waiting for a drag.
        if (e.button != PointerButton.Left || !IsActive() || !IsInteractable()) return;
        base.OnPointerDown(e);
        UpdateDrag(e);
    }

    public virtual void OnDrag(PointerEvent e)
    {
        if (e.button != PointerButton.Left || !IsActive() || !IsInteractable()) return;
        UpdateDrag(e);
    }

    public virtual void OnInitializePotentialDrag(PointerEvent e) => e.useDragThreshold = false;
}
