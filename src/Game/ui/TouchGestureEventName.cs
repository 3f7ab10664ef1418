namespace GameEngine.UI;

/// <summary>Gesture events of the touch-gesture component.</summary>
public enum TouchGestureEventName
{
    TouchStart,
    TouchDown,
    TouchUp,
    TwoFingerTouchStart,
    TwoFingerTouchDown,
    TwoFingerTouchUp,
}
