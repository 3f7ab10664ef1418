/*
 * Passes pointer and drag callbacks from the UI system on to replaceable events, one event per
 * kind of callback. Each handler hands over the position from the pointer data unchanged and keeps
 * no state between calls, so a listener that needs the slider's value has to read it from the
 * slider itself.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>Reports every pointer and drag call on a slider with the pointer's screen position.</summary>
public sealed class SliderDrag : UIComponent, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler, IPointerClickHandler,
    IPointerUpHandler, IPointerExitHandler, IPointerEnterHandler
{
    /// <summary>An event carrying the pointer's screen position.</summary>
    public sealed class SliderDragEvent : UIEvent<Vector2>
    {
    }

    private Slider? _slider;
    /// <summary>
    /// Created with the component, so listeners can be added before Awake runs. A null event is
    /// allowed and silences that callback, because the handlers invoke through a null check.
    /// </summary>
    public SliderDragEvent? m_OnBeginDrag = new(), m_OnDrag = new(), m_OnEndDrag = new(), m_onDown = new(), m_onUp = new(),
        m_onClick = new(), m_onExit = new(), m_onEnter = new();

    /// <summary>
    /// Assigning here swaps the whole event object, so listeners added to the previous one are no
    /// longer called; add to the existing event to keep them. The other properties behave alike.
    /// </summary>
    public SliderDragEvent? onBeginDrag { get => m_OnBeginDrag; set => m_OnBeginDrag = value; }

    public SliderDragEvent? onDrag { get => m_OnDrag; set => m_OnDrag = value; }

    public SliderDragEvent? onEndDrag { get => m_OnEndDrag; set => m_OnEndDrag = value; }

    public SliderDragEvent? onDown { get => m_onDown; set => m_onDown = value; }

    public SliderDragEvent? onUp { get => m_onUp; set => m_onUp = value; }

    public SliderDragEvent? onClick { get => m_onClick; set => m_onClick = value; }

    public SliderDragEvent? onExit { get => m_onExit; set => m_onExit = value; }

    public SliderDragEvent? onEnter { get => m_onEnter; set => m_onEnter = value; }

    protected override void Awake() => _slider = GetComponent<Slider>();

    public void OnBeginDrag(PointerEvent eventData) => m_OnBeginDrag?.Invoke(eventData.position);

    public void OnDrag(PointerEvent eventData) => m_OnDrag?.Invoke(eventData.position);

    public void OnEndDrag(PointerEvent eventData) => m_OnEndDrag?.Invoke(eventData.position);

    public void OnPointerDown(PointerEvent eventData) => m_onDown?.Invoke(eventData.position);

    public void OnPointerClick(PointerEvent eventData) => m_onClick?.Invoke(eventData.position);

    public void OnPointerUp(PointerEvent eventData) => m_onUp?.Invoke(eventData.position);

    public void OnPointerExit(PointerEvent eventData) => m_onExit?.Invoke(eventData.position);

    public void OnPointerEnter(PointerEvent eventData) => m_onEnter?.Invoke(eventData.position);
}
