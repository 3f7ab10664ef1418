namespace CsTween;

/// <summary>What a tween animates; grouped by target kind (transforms, rectangle transforms, other components).</summary>
public enum TweenType
{
    None = 0,
    Position = 1,
    LocalPosition = 2,
    Rotation = 3,
    LocalRotation = 4,
    LocalScale = 5,
    AnchoredPosition = 21,
    AnchoredPositionX = 22,
    AnchoredPositionY = 23,
    SizeDelta = 24,
    CanvasGroupAlpha = 41,
    GraphicColor = 42,
    GraphicAlpha = 43,
    ImageFillAmount = 44,
    SliderValue = 45,
    TextCounter = 46,
    MaterialFloat = 47,
}
