/*
 * Reads typed values out of JSON for the atlas and skeleton readers, and turns a wrong kind of
 * value into a SkelFormatException that carries its path. The methods that take a member name go
 * through TryGet, so a missing member and a JSON null are treated alike and give the fallback or
 * null. A member that is present with the wrong kind throws and does not fall back. Callers pass
 * the parent's path, and the member name or index is appended here.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Mathematics;

namespace Engine.Skeletal;

/// <summary>Checked access to JSON values; every failure names the path.</summary>
public static class SkelJson
{
    /// <summary>
    /// Hands the same element back, so a check can be chained straight into EnumerateObject.
    /// </summary>
    public static JsonElement Object(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new SkelFormatException(path, "expected an object");
        return e;
    }

    public static JsonElement Array(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new SkelFormatException(path, "expected an array");
        return e;
    }

    public static bool TryGet(JsonElement obj, string name, out JsonElement value)
    {
        // Set first because the && chain can stop before TryGetProperty assigns the out value.
        value = default;
        return obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;
    }

    public static float Number(JsonElement e, string path)
    {
        // The range is tested on the double, since 1e39 is finite there but would become infinity
        // in the cast to float.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
            throw new SkelFormatException(path, $"expected a finite number, found {Describe(e)}");
        return (float)d;
    }

    public static float Number(JsonElement obj, string name, float fallback, string path) =>
        TryGet(obj, name, out var v) ? Number(v, path + "." + name) : fallback;

    public static int Int(JsonElement obj, string name, int fallback, string path)
    {
        if (!TryGet(obj, name, out var v)) return fallback;
        float f = Number(v, path + "." + name);
        // Wholeness is judged by value and not by spelling: 3.0 is accepted and 3.5 throws.
        if (f != MathF.Floor(f) || Math.Abs(f) > int.MaxValue) throw new SkelFormatException(path + "." + name, "expected an integer");
        return (int)f;
    }

    public static string? String(JsonElement obj, string name, string path)
    {
        if (!TryGet(obj, name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw new SkelFormatException(path + "." + name, $"expected a string, found {Describe(v)}");
        return v.GetString();
    }

    public static string RequiredString(JsonElement obj, string name, string path) =>
        String(obj, name, path) ?? throw new SkelFormatException(path + "." + name, "missing");

    public static bool Bool(JsonElement obj, string name, bool fallback, string path)
    {
        if (!TryGet(obj, name, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new SkelFormatException(path + "." + name, "expected true or false"),
        };
    }

    public static float[] Floats(JsonElement e, string path)
    {
        Array(e, path);
        var result = new float[e.GetArrayLength()];
        int i = 0;
        // Items go straight to Number, so a null inside the array throws, unlike a null member.
        foreach (var item in e.EnumerateArray()) { result[i] = Number(item, $"{path}[{i}]"); i++; }
        return result;
    }

    /// <summary>Colour as hex "rrggbb" or "rrggbbaa".</summary>
    public static Color Color(JsonElement obj, string name, Color fallback, string path)
    {
        var text = String(obj, name, path);
        if (text == null) return fallback;
        // The length is checked apart from the parse, because a shorter hex string would parse as
        // well.
        if ((text.Length != 6 && text.Length != 8) || !uint.TryParse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            throw new SkelFormatException(path + "." + name, $"bad colour '{text}'");
        // Six digits get an opaque alpha appended: "ff8000" becomes ff8000ff, which gives about
        // (1, 0.502, 0, 1).
        if (text.Length == 6) v = (v << 8) | 0xff;
        return new Color((v >> 24 & 0xff) / 255f, (v >> 16 & 0xff) / 255f, (v >> 8 & 0xff) / 255f, (v & 0xff) / 255f);
    }

    private static string Describe(JsonElement e) => e.ValueKind == JsonValueKind.String ? $"'{e.GetString()}'" : e.ValueKind.ToString();
}
