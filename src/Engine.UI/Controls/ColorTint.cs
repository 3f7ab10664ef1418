/*
 * Holds the five state colours with a multiplier and a fade time, and supplies a ready-made
 * default set.
 */
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>The tint colours of a selectable's states.</summary>
[Engine.Core.SerializedType]
public struct ColorTint
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier, fadeDuration;

    /// <summary>
    /// Builds a new value on each read; default(ColorTint) would instead have a zero multiplier and
    /// fade time. The disabled alpha, 128 of 255, is about half.
    /// </summary>
    public static ColorTint defaultColorTint => new()
    {
        normalColor = new Color32(255, 255, 255, 255),
        highlightedColor = new Color32(245, 245, 245, 255),
        pressedColor = new Color32(200, 200, 200, 255),
        selectedColor = new Color32(245, 245, 245, 255),
        disabledColor = new Color32(200, 200, 200, 128),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}
