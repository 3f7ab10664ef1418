/*
 * Kinds of gesture; the zero value is Tap, not None.
 */
namespace DrelkNS;

public enum GestureType
{
    Tap = 0,
    Drag = 1,
    Swipe = 2,
    None = 3,
    LongTap = 4,
    Pinch = 5,
    Twist = 6,
    Cancel = 7,
    Acquisition = 8,
}
