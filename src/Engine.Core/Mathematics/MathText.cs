using System.Globalization;

namespace Engine.Mathematics;

/// <summary>Invariant-culture "(a, b, c)" formatting shared by the math structs.</summary>
internal static class MathText
{
    public const string DefaultFormat = "F2";

    /// <summary>One number in the given format (two decimals by default).</summary>
    public static string F(float v, string? format) => v.ToString(string.IsNullOrEmpty(format) ? DefaultFormat : format, CultureInfo.InvariantCulture);

    public static string Join(string? format, float a, float b) => $"({F(a, format)}, {F(b, format)})";

    public static string Join(string? format, float a, float b, float c) => $"({F(a, format)}, {F(b, format)}, {F(c, format)})";

    public static string Join(string? format, float a, float b, float c, float d) =>
        $"({F(a, format)}, {F(b, format)}, {F(c, format)}, {F(d, format)})";

    public static string Join(params int[] values) =>
        "(" + string.Join(", ", Array.ConvertAll(values, v => v.ToString(CultureInfo.InvariantCulture))) + ")";
}
