/*
 * Reads values out of parsed JSON and treats a missing or mistyped member as absent. The readers
 * that take a name go through Field, which turns a non-object, an absent member and an explicit
 * null into the same C# null; the reader then checks the kind and takes its fallback or yields
 * nothing. A default JsonElement is handled the same way, so callers can chain reads on a section
 * that is not there.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Lenient readers of manifest JSON values: wrong kinds give the fallback.</summary>
internal static class JsonRead
{
    public static JsonElement? Field(this JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v : null;

    public static string? Str(this JsonElement o, string name) =>
        o.Field(name) is { ValueKind: JsonValueKind.String } v ? v.GetString() : null;

    public static float Num(this JsonElement o, string name, float fallback) =>
        o.Field(name) is { } v ? ToFloat(v, fallback) : fallback;

    public static bool Bool(this JsonElement o, string name, bool fallback) =>
        o.Field(name) is { } v && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    /// <summary>
    /// Numbers and numeric strings are both accepted, so 1.5 and "1.5" give the same result; the
    /// invariant culture keeps the point as decimal separator on every machine.
    /// </summary>
    public static float ToFloat(JsonElement v, float fallback)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d)) return (float)d;
        if (v.ValueKind == JsonValueKind.String &&
            double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return (float)d;
        return fallback;
    }

    /// <summary>Up to four numbers of an array (missing ones from <paramref name="fallback"/>), or the fallback.</summary>
    public static Vector4 Vec(this JsonElement o, string name, Vector4 fallback) => o.Field(name) is { } v ? ToVec(v, fallback) : fallback;

    public static Vector4 ToVec(JsonElement v, Vector4 fallback)
    {
        if (v.ValueKind != JsonValueKind.Array) return fallback;
        var r = fallback;
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (i > 3) break;
            // The component already in r is the fallback of its own element: with fallback (0.5,
            // 0.5, 0, 0) the array [0.25] gives (0.25, 0.5, 0, 0).
            r[i] = ToFloat(e, r[i]);
            i++;
        }
        return r;
    }

    public static IEnumerable<string> Strings(this JsonElement o, string name)
    {
        if (o.Field(name) is not { ValueKind: JsonValueKind.Array } a) yield break;
        foreach (var e in a.EnumerateArray())
            if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } s) yield return s;
    }

    /// <summary>
    /// A name that occurs twice is yielded twice, in document order.
    /// </summary>
    public static IEnumerable<(string name, JsonElement value)> Members(this JsonElement o, string name)
    {
        if (o.Field(name) is not { ValueKind: JsonValueKind.Object } m) yield break;
        foreach (var p in m.EnumerateObject()) yield return (p.Name, p.Value);
    }

    public static T EnumOr<T>(string? text, T fallback) where T : struct, Enum =>
        text != null && Enum.TryParse<T>(text, true, out var v) ? v : fallback;
}
