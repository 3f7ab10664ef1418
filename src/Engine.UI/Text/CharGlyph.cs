using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A rasterised glyph at one pixel size and style: advance, bearing and box in pixels (y up from the baseline)
/// and its uv rect in the primary font's atlas.
/// </summary>
public struct CharGlyph
{
    public int index;
    public float advance;
    /// <summary>Box left, bottom, right, top in pixels relative to the pen on the baseline.</summary>
    public float minX, minY, maxX, maxY;
    /// <summary>Atlas uv rect (u0, v0, u1, v1), v up.</summary>
    public Vector4 uv;
    /// <summary>False for whitespace and empty glyphs (no box drawn).</summary>
    public bool hasBox;
    public float bearing => minX;
}
