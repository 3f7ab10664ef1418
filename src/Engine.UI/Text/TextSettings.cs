/*
 * Bundles the inputs of one text layout as a value, so that two requests can be tested for equal
 * input. Both operators and the object overload go through the typed Equals, which compares each
 * field, while the hash draws on a subset of them.
 */
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>Everything the text generator lays a string out with.</summary>
public struct TextSettings : IEquatable<TextSettings>
{
    public Font font;
    public int fontSize;
    public FontStyle fontStyle;
    public float lineSpacing;
    public bool richText;
    public TextAnchor textAnchor;
    public bool alignByGeometry;
    public HorizontalOverflow horizontalOverflow;
    public VerticalOverflow verticalOverflow;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize, resizeTextMaxSize;
    /// <summary>Rect size in the text's local units and its pivot.</summary>
    public Vector2 generationExtents, pivot;
    /// <summary>Pixels per local unit of the text's canvas.</summary>
    public float scaleFactor;
    public Color color;

    /// <summary>
    /// The font counts by identity. Floats go through Equals rather than ==, so a NaN matches
    /// itself and a copy stays equal to its source. A new field must be added here, or changes to
    /// it go unnoticed.
    /// </summary>
    public readonly bool Equals(TextSettings o) =>
        ReferenceEquals(font, o.font) && fontSize == o.fontSize && fontStyle == o.fontStyle && lineSpacing.Equals(o.lineSpacing) &&
        richText == o.richText && textAnchor == o.textAnchor && alignByGeometry == o.alignByGeometry &&
        horizontalOverflow == o.horizontalOverflow && verticalOverflow == o.verticalOverflow &&
        resizeTextForBestFit == o.resizeTextForBestFit && resizeTextMinSize == o.resizeTextMinSize && resizeTextMaxSize == o.resizeTextMaxSize &&
        generationExtents.Equals(o.generationExtents) && pivot.Equals(o.pivot) && scaleFactor.Equals(o.scaleFactor) && color.Equals(o.color);

    public override readonly bool Equals(object? obj) => obj is TextSettings o && Equals(o);

    /// <summary>
    /// Eight fields are the most one Combine call takes; settings differing only in the others,
    /// such as lineSpacing, share a hash and are told apart by Equals.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(font, fontSize, fontStyle, generationExtents, textAnchor, horizontalOverflow, verticalOverflow, color);

    public static bool operator ==(TextSettings a, TextSettings b) => a.Equals(b);

    public static bool operator !=(TextSettings a, TextSettings b) => !a.Equals(b);
}
