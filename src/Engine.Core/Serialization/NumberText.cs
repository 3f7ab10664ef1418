/*
 * Reads a JSON number node as long, ulong or double, giving false when it does not fit. Each
 * method asks the node for the .NET type directly, then falls back on its JSON text, since a node
 * holding a live int refuses to be read as long.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Core;

/// <summary>Reads JSON numbers whatever .NET type a node was made from (parsed text or a live value).</summary>
internal static class NumberText
{
    public static bool TryGetLong(JsonValue v, out long l)
    {
        if (v.TryGetValue(out l)) return true;
        if (v.TryGetValue(out int i)) { l = i; return true; }
        if (v.GetValueKind() != JsonValueKind.Number) return false;
        var text = v.ToJsonString();
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out l)) return true;
        // 3.0 or 1e3 are whole numbers too.
        if (decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d == decimal.Truncate(d)
            && d >= long.MinValue && d <= long.MaxValue)
        {
            // The range test keeps this cast from overflowing: 1e3 gives 1000, while 1.5 fails the
            // truncation test.
            l = (long)d;
            return true;
        }
        return false;
    }

    public static bool TryGetULong(JsonValue v, out ulong u)
    {
        if (v.TryGetValue(out u)) return true;
        if (TryGetLong(v, out var l) && l >= 0) { u = (ulong)l; return true; }
        // Covers values above long.MaxValue in plain digits only, so 1e19 fails although 1e3
        // passes through TryGetLong.
        return v.GetValueKind() == JsonValueKind.Number
            && ulong.TryParse(v.ToJsonString(), NumberStyles.None, CultureInfo.InvariantCulture, out u);
    }

    public static bool TryGetDouble(JsonValue v, out double d)
    {
        if (v.TryGetValue(out d)) return true;
        // Widening keeps the float's exact value; text would turn 0.1f into the double 0.1.
        if (v.TryGetValue(out float f)) { d = f; return true; }
        if (v.GetValueKind() != JsonValueKind.Number) return false;
        return double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d);
    }
}
