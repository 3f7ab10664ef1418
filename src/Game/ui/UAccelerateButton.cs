using Engine.Core;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// A repeat button: a short tap is a click; a hold starts repeating after <see cref="longPressDuration"/> with an
/// interval that shrinks with every repeat down to about <see cref="minPressDuration"/>, ended by the up event.
/// </summary>
public sealed class UAccelerateButton : Selectable
{
    public UIEvent? m_OnClick = new();
    public UIEvent? m_OnPress = new();
    public UIEvent? m_OnUp = new();

    [Serialized] public float longPressDuration = 0.3f;
    [Serialized] public float maxPressDuration = 0.3f;
    [Serialized] public float minPressDuration = 0.05f;
    [Serialized] public float accelerateDuration = 3f;

    private bool isPressed;
    private bool isLongPress;
    private bool isMaxSpeed;
    private float lastPressTime;
    private float startPressTime;
    private float currentPressDuration;
    private int pressCount;
    private float acceleration;

    public UIEvent? onClick { get => m_OnClick; set => m_OnClick = value; }

    public UIEvent? onPress { get => m_OnPress; set => m_OnPress = value; }

    public UIEvent? onUp { get => m_OnUp; set => m_OnUp = value; }

    /// <summary>Repeats fired in the current hold.</summary>
    public int repeatCount => pressCount;

    public override void OnPointerDown(PointerEvent eventData)
    {
        var t = Time.time;
        startPressTime = t;
        lastPressTime = t;
        isPressed = true;
        isLongPress = false;
        currentPressDuration = maxPressDuration;
    }

    public override void OnPointerUp(PointerEvent eventData)
    {
        isPressed = false;
        if (isLongPress)
        {
            m_OnUp?.Invoke();
            pressCount = 0;
        }
        else m_OnClick?.Invoke();
    }

    protected override void Update()
    {
        if (!isPressed) return;
        var t = Time.time;
        if (!isLongPress)
        {
            if (t - startPressTime >= longPressDuration)
            {
                isLongPress = true;
                isMaxSpeed = false;
                acceleration = (minPressDuration - maxPressDuration) / accelerateDuration;
            }
            return;
        }
        if (t - lastPressTime < currentPressDuration) return;
        m_OnPress?.Invoke();
        pressCount++;
        lastPressTime = t;
        if (isMaxSpeed) return;
        currentPressDuration *= 1 + acceleration;
        if (currentPressDuration <= minPressDuration) isMaxSpeed = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A hold cut short by deactivation must not keep repeating after the button comes back.
        isPressed = false;
        isLongPress = false;
        pressCount = 0;
    }
}
