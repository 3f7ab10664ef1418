/*
 * Gives each drivable rect value its own bit so that several combine into one mask:
 * AnchoredPositionX with SizeDeltaX is 2 + 128 = 130.
 */
namespace Engine.UI;

/// <summary>Rect properties a layout controller drives.</summary>
[Flags]
public enum DrivenProperties
{
    None = 0,
    AnchoredPositionX = 1 << 1,
    AnchoredPositionY = 1 << 2,
    AnchorMinX = 1 << 3,
    AnchorMinY = 1 << 4,
    AnchorMaxX = 1 << 5,
    AnchorMaxY = 1 << 6,
    SizeDeltaX = 1 << 7,
    SizeDeltaY = 1 << 8,
    PivotX = 1 << 9,
    PivotY = 1 << 10,
    ScaleX = 1 << 11,
    ScaleY = 1 << 12,
    Rotation = 1 << 13,
}
