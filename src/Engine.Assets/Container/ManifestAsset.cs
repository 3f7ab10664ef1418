using System.Text.Json;

namespace Engine.Assets;

/// <summary>One asset record of a bundle manifest. <see cref="json"/> holds the whole record, kind fields included.</summary>
public sealed class ManifestAsset
{
    internal ManifestAsset(int index, string name, string kind, string? payload, JsonElement json)
    {
        this.index = index;
        this.name = name;
        this.kind = kind;
        this.payload = payload;
        this.json = json;
    }

    /// <summary>Position in the manifest.</summary>
    public int index { get; }
    public string name { get; }
    public string kind { get; }

    /// <summary>Entry name of the main payload, or null when the asset lives in the manifest alone.</summary>
    public string? payload { get; }

    public JsonElement json { get; }

    /// <summary>Entry name of a further payload listed under "entries", or null.</summary>
    public string? Entry(string key) =>
        json.TryGetProperty("entries", out var map) && map.ValueKind == JsonValueKind.Object
        && map.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public override string ToString() => $"{name} ({kind})";
}
