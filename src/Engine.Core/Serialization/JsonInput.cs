using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Core;

/// <summary>
/// JSON from outside (files, downloads, the native side) parsed strictly: besides malformed text, a repeated
/// key in one object and a string or name that is not valid Unicode (a lone surrogate escape such as "\ud800")
/// are refused here, at the parse, instead of failing later with an exception the reader did not expect.
/// A refused text gives false and a short reason for the reader's one log line.
/// </summary>
public static class JsonInput
{
    /// <summary>Like <see cref="JsonDocument.Parse(ReadOnlyMemory{byte}, JsonDocumentOptions)"/>; a repeated key or non-Unicode text throws <see cref="JsonException"/> too.</summary>
    public static JsonDocument Document(ReadOnlyMemory<byte> utf8, JsonDocumentOptions options = default) =>
        TryParseDocument(utf8, out var doc, out var error, options) ? doc! : throw new JsonException(error);

    public static JsonDocument Document(string json, JsonDocumentOptions options = default) =>
        TryParseDocument(json, out var doc, out var error, options) ? doc! : throw new JsonException(error);

    /// <summary>Like <see cref="JsonNode.Parse(string, JsonNodeOptions?, JsonDocumentOptions)"/>; a repeated key or non-Unicode text throws <see cref="JsonException"/> too.</summary>
    public static JsonNode? Node(ReadOnlySpan<byte> utf8, JsonDocumentOptions options = default) =>
        TryParseNode(utf8, out var node, out var error, options) ? node : throw new JsonException(error);

    public static JsonNode? Node(string json, JsonDocumentOptions options = default) =>
        TryParseNode(json, out var node, out var error, options) ? node : throw new JsonException(error);

    public static bool TryParseDocument(ReadOnlyMemory<byte> utf8, out JsonDocument? document, out string error, JsonDocumentOptions options = default)
    {
        document = null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8, options);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
        var problem = Check(doc.RootElement);
        if (problem != null)
        {
            doc.Dispose();
            error = problem;
            return false;
        }
        document = doc;
        error = "";
        return true;
    }

    public static bool TryParseDocument(string json, out JsonDocument? document, out string error, JsonDocumentOptions options = default) =>
        TryParseDocument(System.Text.Encoding.UTF8.GetBytes(json ?? ""), out document, out error, options);

    /// <summary>A checked node tree; <paramref name="node"/> is null for the JSON literal null.</summary>
    public static bool TryParseNode(ReadOnlySpan<byte> utf8, out JsonNode? node, out string error, JsonDocumentOptions options = default)
    {
        node = null;
        try
        {
            var parsed = JsonNode.Parse(utf8, documentOptions: options);
            Touch(parsed);
            node = parsed;
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            error = e is ArgumentException ? "a key is repeated in one object" : e.Message;
            return false;
        }
    }

    public static bool TryParseNode(string? json, out JsonNode? node, out string error, JsonDocumentOptions options = default) =>
        TryParseNode(System.Text.Encoding.UTF8.GetBytes(json ?? ""), out node, out error, options);

    /// <summary>The checked node tree, or null for text that does not pass (or the literal null).</summary>
    public static JsonNode? ParseNode(string? json) => TryParseNode(json, out var node, out _) ? node : null;

    public static JsonNode? ParseNode(ReadOnlySpan<byte> utf8) => TryParseNode(utf8, out var node, out _) ? node : null;

    /// <summary>Null when every object's keys are distinct and every string and key reads as text; else the reason.</summary>
    public static string? Check(JsonElement element)
    {
        try
        {
            return CheckElement(element);
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
    }

    private static string? CheckElement(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                HashSet<string>? names = null;
                foreach (var p in e.EnumerateObject())
                {
                    names ??= new HashSet<string>(StringComparer.Ordinal);
                    if (!names.Add(p.Name)) return $"the key \"{p.Name}\" is repeated in one object";
                    if (CheckElement(p.Value) is { } inner) return inner;
                }
                return null;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    if (CheckElement(item) is { } inner) return inner;
                return null;
            case JsonValueKind.String:
                _ = e.GetString();
                return null;
            default:
                return null;
        }
    }

    // Building a node's dictionary finds repeated keys; reading a string value finds text that is not Unicode.
    private static void Touch(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var kv in o) Touch(kv.Value);
                break;
            case JsonArray a:
                foreach (var item in a) Touch(item);
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                _ = v.GetValue<string>();
                break;
        }
    }
}
