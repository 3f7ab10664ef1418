using System.Text.Json.Nodes;

namespace Engine.Animation;

/// <summary>Enum names in JSON: lower camel case on write, any case on read.</summary>
internal static class JsonNames
{
    public static string Camel(string name) => name.Length == 0 ? name : char.ToLowerInvariant(name[0]) + name[1..];

    public static bool TryEnum<T>(JsonNode? n, out T value) where T : struct, Enum
    {
        value = default;
        return n is JsonValue v && v.TryGetValue(out string? s) && s.Length > 0 && char.IsLetter(s[0])
            && Enum.TryParse(s, ignoreCase: true, out value) && Enum.IsDefined(value);
    }
}
