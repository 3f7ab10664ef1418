/*
 * Names swipe directions with fixed numbers; None is the default value.
 */
namespace DrelkNS;

public enum SwipeType
{
    None = 0,
    Left = 1,
    Right = 2,
    Up = 3,
    Down = 4,
    Other = 5,
}
