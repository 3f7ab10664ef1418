/*
 * Holds a colour as four float channels and gives the arithmetic, blending, hue conversion and
 * comparison built on them. It is a plain value with no shared state: the operators and static
 * methods build new colours, and only the fields and the indexer setter change one in place.
 * Channels are stored as given, so values below 0 or above 1 survive until a caller clamps them.
 * HSVToRGB and RGBToHSV split the hue circle into the same six sectors, so a change to one must be
 * matched in the other.
 */
using System.Runtime.CompilerServices;

namespace Engine.Mathematics;

/// <summary>
/// Float RGBA colour. <see cref="Equals(Color)"/> compares exactly; <c>==</c> is approximate (squared distance
/// of the four channels below 9.99999944e-11). The layer renders in gamma space, so <see cref="linear"/> and
/// <see cref="gamma"/> return the colour unchanged.
/// </summary>
public struct Color : IEquatable<Color>, IFormattable
{
    public float r;
    public float g;
    public float b;
    public float a;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Color(float r, float g, float b, float a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Color(float r, float g, float b) : this(r, g, b, 1f) { }

    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    public static Color clear => new(0f, 0f, 0f, 0f);
    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    public static Color yellow => new(1f, 1f, 0f, 1f);
    public static Color cyan => new(0f, 1f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color grey => new(0.5f, 0.5f, 0.5f, 1f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => r,
            1 => g,
            2 => b,
            3 => a,
            _ => throw new IndexOutOfRangeException("Color index must be 0 to 3."),
        };
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw new IndexOutOfRangeException("Color index must be 0 to 3.");
            }
        }
    }

    /// <summary>Luma of the colour: 0.299 r + 0.587 g + 0.114 b.</summary>
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;

    public readonly Color linear => this;

    public readonly Color gamma => this;

    /// <summary>
    /// Alpha takes no part; a result above 1 means the colour is brighter than the displayable
    /// range.
    /// </summary>
    public readonly float maxColorComponent => MathF.Max(MathF.Max(r, g), b);

    /// <summary>
    /// Clamping t keeps the result between a and b; the blend itself is left to LerpUnclamped.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathx.Clamp01(t));

    /// <summary>
    /// A t outside [0, 1] extrapolates: from 0 to 1 with t = 1.5 a channel becomes 1.5. Alpha is
    /// blended like the rest.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>Opaque colour from hue, saturation and value, each in [0, 1] (hue wraps).</summary>
    public static Color HSVToRGB(float H, float S, float V) => HSVToRGB(H, S, V, true);

    /// <summary>As <see cref="HSVToRGB(float, float, float)"/>; without <paramref name="hdr"/> the channels are clamped to [0, 1].</summary>
    public static Color HSVToRGB(float H, float S, float V, bool hdr)
    {
        // Starting from grey of brightness V makes zero saturation complete already, since hue
        // then has no effect.
        Color c = new(V, V, V, 1f);
        if (S != 0f)
        {
            // Subtracting the floor wraps the hue, negatives included: H = 1.25 becomes 0.25 and h
            // = 1.5, so sector is 1 and f is 0.5.
            float h = (H - MathF.Floor(H)) * 6f;
            int sector = (int)MathF.Floor(h);
            float f = h - sector;
            // p is the lowest channel, q falls across the sector and t rises. With S = 1, V = 1
            // and f = 0.5 they are 0, 0.5 and 0.5, so sector 1 gives (0.5, 1, 0).
            float p = V * (1f - S);
            float q = V * (1f - S * f);
            float t = V * (1f - S * (1f - f));
            switch (sector)
            {
                case 0: c.r = V; c.g = t; c.b = p; break;
                case 1: c.r = q; c.g = V; c.b = p; break;
                case 2: c.r = p; c.g = V; c.b = t; break;
                case 3: c.r = p; c.g = q; c.b = V; break;
                case 4: c.r = t; c.g = p; c.b = V; break;
                default: c.r = V; c.g = p; c.b = q; break;
            }
        }
        // V above 1 is what pushes channels past 1 in HDR use. Alpha needs no clamp because it was
        // set to 1 above.
        if (!hdr)
        {
            c.r = Mathx.Clamp01(c.r);
            c.g = Mathx.Clamp01(c.g);
            c.b = Mathx.Clamp01(c.b);
        }
        return c;
    }

    /// <summary>Hue, saturation and value of <paramref name="rgbColor"/>; hue in [0, 1).</summary>
    public static void RGBToHSV(Color rgbColor, out float H, out float S, out float V)
    {
        float max = MathF.Max(rgbColor.r, MathF.Max(rgbColor.g, rgbColor.b));
        float min = MathF.Min(rgbColor.r, MathF.Min(rgbColor.g, rgbColor.b));
        float delta = max - min;
        V = max;
        // The test avoids dividing by zero for black, which gets saturation 0.
        S = max > 0f ? delta / max : 0f;
        // Equal channels have no hue, and dividing by delta below would be 0 / 0, so hue is
        // reported as 0.
        if (delta <= 0f)
        {
            H = 0f;
            return;
        }
        float h;
        // Exact comparison works because max is a copy of one of the channels. The offsets 0, 2
        // and 4 place red, green and blue in sixths of a turn; on a tie red wins over green, and
        // green over blue.
        if (max == rgbColor.r) h = (rgbColor.g - rgbColor.b) / delta;
        else if (max == rgbColor.g) h = 2f + (rgbColor.b - rgbColor.r) / delta;
        else h = 4f + (rgbColor.r - rgbColor.g) / delta;
        h /= 6f;
        // Only the red branch can go negative, when blue exceeds green: (1, 0, 0.5) gives -0.5 / 6
        // = -0.083, which wraps to 0.917.
        if (h < 0f) h += 1f;
        // Adding 1 to a tiny negative hue can round to exactly 1, so that case is folded to 0 to
        // keep the range half open.
        H = h >= 1f ? 0f : h;
    }

    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);

    public static Color operator -(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);

    /// <summary>Channel-wise product (tinting).</summary>
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    /// <summary>
    /// Alpha is scaled too, so white * 0.5 is also half transparent.
    /// </summary>
    public static Color operator *(Color a, float f) => new(a.r * f, a.g * f, a.b * f, a.a * f);

    public static Color operator *(float f, Color a) => new(a.r * f, a.g * f, a.b * f, a.a * f);

    /// <summary>
    /// Dividing by zero throws nothing; channels become infinite or NaN.
    /// </summary>
    public static Color operator /(Color a, float f) => new(a.r / f, a.g / f, a.b / f, a.a / f);

    /// <summary>Approximate: true when the squared distance of the channels is below 9.99999944e-11.</summary>
    public static bool operator ==(Color lhs, Color rhs)
    {
        // The limit corresponds to a distance of about 0.00001 over all four channels together. A
        // NaN channel makes the comparison false, so such a colour is not == even to itself.
        float dr = lhs.r - rhs.r, dg = lhs.g - rhs.g, db = lhs.b - rhs.b, da = lhs.a - rhs.a;
        return dr * dr + dg * dg + db * db + da * da < 9.99999944e-11f;
    }

    public static bool operator !=(Color lhs, Color rhs) => !(lhs == rhs);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);

    public static implicit operator Color(Vector4 v) => new(v.x, v.y, v.z, v.w);

    /// <summary>
    /// float.Equals treats NaN as equal to NaN, unlike ==. Being exact, this is the comparison that
    /// agrees with GetHashCode, so hashed collections rely on it.
    /// </summary>
    public readonly bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => MathText.Join(null, r, g, b, a);

    public readonly string ToString(string? format) => MathText.Join(format, r, g, b, a);

    readonly string IFormattable.ToString(string? format, IFormatProvider? formatProvider) => ToString(format);
}
