using System.Text.Json.Nodes;

namespace Engine.Core;

/// <summary>Warnings of the serialiser, each written once per key so a template used a thousand times logs once.</summary>
internal static class Warnings
{
    private static readonly HashSet<string> Seen = new(StringComparer.Ordinal);

    public static void Once(string key, string message)
    {
        lock (Seen)
            if (!Seen.Add(key)) return;
        EngineLog.Warning(message);
    }

    public static void Mismatch(string where, JsonNode? node, Type expected) => Mismatch(where, KindName(node), expected);

    public static string KindName(JsonNode? node) => node == null ? "null" : node.GetValueKind().ToString().ToLowerInvariant();

    public static void Mismatch(string where, string got, Type expected)
    {
        Once("mismatch:" + where, $"{where}: a {got} value cannot be read as {expected.Name}; the field keeps its value");
    }
}
