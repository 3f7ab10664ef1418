/*
 * Turns pointer drags into a 0..1 value and shows that value by moving the anchors of a handle.
 * Writes to the value go through Set, which clamps, lays out the handle and only then notifies. In
 * a drag, OnBeginDrag records where the handle was grabbed and OnDrag subtracts that offset to
 * find the new value. Enabling, interactability and state looks come from Selectable.
 */
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>A handle of relative <see cref="size"/> at <see cref="value"/> (0..1) along its rect.</summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    [Serialized]
    private float _value, _size = 0.2f;
    [Serialized]
    private int _steps;
    [Serialized]
    private RectTransform? _handle;
    private Vector2 _offset;

    public UIEvent<float> onValueChanged { get; } = new();

    [field: Serialized]
    public Direction direction { get; set; } = Direction.LeftToRight;

    public RectTransform? handleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }

    public float size { get => _size; set { _size = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; UpdateVisuals(); } }

    public int numberOfSteps { get => _steps; set { _steps = Math.Max(0, value); Set(_value, true); } }

    public float value
    {
        get
        {
            // Snapping happens on read, while _value keeps the unsnapped number. With 5 steps, 0.6
            // reads as Round(2.4) / 4 = 0.5. Step counts of 0 and 1 mean continuous, which also
            // avoids dividing by zero.
            var v = _value;
            if (_steps > 1) v = MathF.Round(v * (_steps - 1)) / (_steps - 1);
            return v;
        }
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private int axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool reverse => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void Set(float v, bool notify)
    {
        // Both sides of the later comparison are snapped values, so movement within one step
        // raises no event.
        var before = value;
        _value = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
        UpdateVisuals();
        if (notify && before != value) onValueChanged.Invoke(value);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        if (_handle == null || !EngineObject.IsAlive(_handle)) return;
        // The handle travels only over the part its size leaves free. Size 0.2 and value 0.25 give
        // a movement of 0.2, so the anchors span 0.2 to 0.4, or 0.6 to 0.8 when reversed.
        var movement = value * (1f - _size);
        var amin = Vector2.zero;
        var amax = Vector2.one;
        if (reverse)
        {
            amin[axis] = 1f - movement - _size;
            amax[axis] = 1f - movement;
        }
        else
        {
            amin[axis] = movement;
            amax[axis] = movement + _size;
        }
        _handle.anchorMin = amin;
        _handle.anchorMax = amax;
    }

    public virtual void OnInitializePotentialDrag(PointerEvent e) => e.useDragThreshold = false;

    public virtual void OnBeginDrag(PointerEvent e)
    {
        // Stays zero when the point can't be converted, and the drag then centres the handle on
        // the pointer.
        _offset = Vector2.zero;
        if (_handle != null && RectUtil.ScreenPointToLocalPointInRectangle(_handle, e.position, e.enterEventCamera, out var local))
            _offset = local - _handle.rect.center;
    }

    public virtual void OnDrag(PointerEvent e)
    {
        if (e.button != PointerButton.Left || !IsActive() || !IsInteractable()) return;
        var area = _handle?.parent as RectTransform ?? rectTransform;
        if (!RectUtil.ScreenPointToLocalPointInRectangle(area, e.position, e.pressEventCamera, out var local)) return;
        var r = area.rect;
        // Goes from the pointer to the handle's centre, then back by half its anchored size to its
        // low corner. In an area from -50 to 50 with a 20 wide handle, pointer 0 gives 40; of 80
        // remaining, that is 0.5.
        var handleCorner = local - _offset - r.position - (_handle != null ? (_handle.rect.size - _handle.sizeDelta) * 0.5f : Vector2.zero);
        var remaining = r.size[axis] * (1f - _size);
        // A size of 1 leaves no travel to divide by; the negated test also stops NaN.
        if (!(remaining > 0f)) return;
        var t = Math.Clamp(handleCorner[axis] / remaining, 0f, 1f);
        value = reverse ? 1f - t : t;
    }
}
