/*
 * Turns pointer events and elapsed time into button events. OnPointerDown stamps the start time
 * and clears the hold flags, Update compares that stamp with the delays in each frame while
 * pressed, and OnPointerUp ends the hold. OnPointerClick then consults the same flags to decide
 * whether the click still counts. The delays in use are private working values, which OnDisable
 * sets back from the serialized reset values.
 */
using Engine.Core;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// The general button: down, up, click, enter and exit, a press event in every frame of a hold, a one-shot
/// long press, a repeating keep-press with its own delay and interval, and a release-after-long-press. It can
/// pass a press through to the control below it. Events fire whether or not the control is interactable.
/// </summary>
public sealed class UButton : Selectable, IPointerClickHandler
{
    [Serialized] public bool m_RaycastThrough;

    public UIEvent? m_OnDown = new();
    public UIEvent? m_onUp = new();
    public UIEvent? m_OnClick = new();
    public UIEvent? m_OnPress = new();
    public UIEvent? m_OnEnter = new();
    public UIEvent? m_OnExit = new();
    public UIEvent? m_OnLongPress = new();
    public UIEvent? m_OnLongPressUp = new();
    public UIEvent? m_OnLongKeepPress = new();

    /// <summary>
    /// The three reset values are what OnDisable copies into the working durations, which ends any
    /// override made through the two setter methods.
    /// </summary>
    [Serialized] public float resetLongPressDuration = 1f;
    [Serialized] public float resetLongKeepPressPreDuration = 0.3f;
    [Serialized] public float resetLongKeepPressInterval = 0.1f;

    private float longPressDuration = 1f;
    private float longKeepPressPreDuration = 0.3f;
    private float longKeepPressInterval = 0.1f;
    private float startPressTime;
    /// <summary>
    /// The time the last repeat was due, which can be slightly before the frame in which it fired.
    /// </summary>
    private float startKeepPressIntevTime;
    private bool isPressed;
    private bool isLongPress;
    private bool isLongKeepPress;
    /// <summary>
    /// Becomes true once one of the three long-press events is assigned through its property and is
    /// not cleared again. Adding a listener to the existing event object does not set it, so a
    /// click then still follows a long press.
    /// </summary>
    private bool anyLongPressEvent;

    public UIEvent? onDown { get => m_OnDown; set => m_OnDown = value; }

    public UIEvent? onUp { get => m_onUp; set => m_onUp = value; }

    public UIEvent? onClick { get => m_OnClick; set => m_OnClick = value; }

    public UIEvent? onPress { get => m_OnPress; set => m_OnPress = value; }

    public UIEvent? onEnter { get => m_OnEnter; set => m_OnEnter = value; }

    public UIEvent? onExit { get => m_OnExit; set => m_OnExit = value; }

    public UIEvent? onLongPress { get => m_OnLongPress; set { m_OnLongPress = value; anyLongPressEvent = true; } }

    public UIEvent? onLongPressUp { get => m_OnLongPressUp; set { m_OnLongPressUp = value; anyLongPressEvent = true; } }

    public UIEvent? onLongKeepPress { get => m_OnLongKeepPress; set { m_OnLongKeepPress = value; anyLongPressEvent = true; } }

    /// <summary>Sets the long-press delay until the button is next disabled.</summary>
    public void SetLongPrressTime(float dur) => longPressDuration = dur;

    /// <summary>Sets the keep-press delay and interval until the button is next disabled.</summary>
    public void SetLongKeepPressTime(float preDur, float interval)
    {
        longKeepPressPreDuration = preDur;
        longKeepPressInterval = interval;
    }

    public void SetRaycastThrough(bool state) => m_RaycastThrough = state;

    public override void OnPointerDown(PointerEvent eventData)
    {
        m_OnDown?.Invoke();
        startPressTime = Time.time;
        isPressed = true;
        // Cleared at the next press rather than at release, so a click that arrives after the up
        // event can still see that the hold was a long press.
        isLongPress = false;
        isLongKeepPress = false;
        // The object behind receives a click already at the moment of pressing, not at release.
        if (m_RaycastThrough && eventData != null) PassEvent(eventData, EventExec.pointerClickHandler);
    }

    public override void OnPointerUp(PointerEvent eventData)
    {
        m_onUp?.Invoke();
        // Must be tested before the next press resets the flag; a hold shorter than the long-press
        // delay raises only the up event.
        if (isLongPress) m_OnLongPressUp?.Invoke();
        isPressed = false;
        isLongKeepPress = false;
    }

    public void OnPointerClick(PointerEvent eventData)
    {
        if (anyLongPressEvent && (isLongPress || isLongKeepPress)) return;
        m_OnClick?.Invoke();
    }

    public override void OnPointerEnter(PointerEvent eventData) => m_OnEnter?.Invoke();

    public override void OnPointerExit(PointerEvent eventData) => m_OnExit?.Invoke();

    /// <summary>Hands the event kind to the first object behind this one that handles it.</summary>
    public void PassEvent<T>(PointerEvent data, EventFunction<T> function) where T : class, IEventSystemHandler =>
        PointerPass.Pass(this, data, function);

    protected override void Update()
    {
        if (!isPressed) return;
        var t = Time.time;
        // The flag makes this fire once per hold, in the first frame at or past the delay.
        if (!isLongPress && t - startPressTime >= longPressDuration)
        {
            isLongPress = true;
            m_OnLongPress?.Invoke();
        }
        if (isLongKeepPress)
        {
            if (t - startKeepPressIntevTime >= longKeepPressInterval)
            {
                m_OnLongKeepPress?.Invoke();
                // Advancing by the interval instead of jumping to the current time keeps late
                // frames from stretching the rhythm. With an interval of 0.1 and a mark at 0.3, a
                // frame at 0.42 fires and moves the mark to 0.4, so the next repeat is due at 0.5,
                // not 0.52. One frame fires at most one repeat, so a backlog is worked off over
                // the following frames.
                startKeepPressIntevTime += longKeepPressInterval;
            }
        }
        else if (t - startPressTime >= longKeepPressPreDuration)
        {
            isLongKeepPress = true;
            m_OnLongKeepPress?.Invoke();
            // The mark is the moment the delay ran out, not the frame time: pressed at 10 with a
            // delay of 0.3, a frame at 10.32 fires and the next repeat is due at 10.3 plus the
            // interval.
            startKeepPressIntevTime = startPressTime + longKeepPressPreDuration;
        }
        m_OnPress?.Invoke();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Ends a hold cut short by deactivation, so Update does not go on firing when the button
        // is enabled again. No up event is raised here.
        startPressTime = 0;
        startKeepPressIntevTime = 0;
        longPressDuration = resetLongPressDuration;
        longKeepPressPreDuration = resetLongKeepPressPreDuration;
        longKeepPressInterval = resetLongKeepPressInterval;
        isPressed = false;
        isLongPress = false;
        isLongKeepPress = false;
    }
}
