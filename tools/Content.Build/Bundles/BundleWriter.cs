using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;

namespace Content.Build;

/// <summary>
/// Builds a bundle file in memory: a stored ZIP with <c>manifest.json</c> first, then the payload entries of
/// every asset in manifest order. The last asset is the main asset unless <see cref="SetMain"/> names another
/// one, which then moves to the end. The same calls always give the same bytes.
/// </summary>
public sealed partial class BundleWriter
{
    private static readonly HashSet<string> ReservedKeys = new(StringComparer.Ordinal) { "name", "kind", "payload", "entries" };

    private readonly List<PendingAsset> _assets = new();
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);
    private string? _main;

    public BundleWriter(string bundlePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundlePath);
        name = bundlePath.Replace('\\', '/').ToLowerInvariant();
    }

    /// <summary>The bundle path, lower case, as stored in the manifest.</summary>
    public string name { get; }

    public int count => _assets.Count;

    /// <summary>A raw bytes asset (Lua chunks, text tables, binary data files).</summary>
    public void AddBytes(string assetName, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        AddAsset(assetName, "bytes", payload: bytes);
    }

    /// <summary>A text asset stored as UTF-8 without a byte order mark.</summary>
    public void AddText(string assetName, string text) => AddBytes(assetName, new UTF8Encoding(false).GetBytes(text));

    /// <summary>A data asset: the fields of a registered type deriving the engine's data asset class.</summary>
    public void AddData(string assetName, string typeName, JsonObject fields)
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        ArgumentNullException.ThrowIfNull(fields);
        AddAsset(assetName, "data", new JsonObject { ["type"] = typeName }, Json(fields), "json");
    }

    /// <summary>A template asset: a serialised object tree.</summary>
    public void AddTemplate(string assetName, TemplateData template)
    {
        ArgumentNullException.ThrowIfNull(template);
        AddAsset(assetName, "template", payload: Json(template.ToJsonObject()), payloadExtension: "json");
    }

    /// <summary>
    /// Adds an asset of any kind. <paramref name="fields"/> are written into the asset's manifest record next to
    /// name, kind and payload; <paramref name="payload"/> is its main entry; <paramref name="entries"/> are further
    /// entries, listed in the record under "entries" by key (written in ordinal key order).
    /// </summary>
    public void AddAsset(string assetName, string kind, JsonObject? fields = null, byte[]? payload = null,
        string payloadExtension = "bin", IReadOnlyDictionary<string, BundleEntry>? entries = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetName);
        ArgumentException.ThrowIfNullOrEmpty(kind);
        if (!_names.Add(assetName)) throw new ArgumentException($"bundle {name}: duplicate asset name '{assetName}'", nameof(assetName));
        if (fields != null)
        {
            foreach (var (key, _) in fields)
                if (ReservedKeys.Contains(key))
                    throw new ArgumentException($"asset '{assetName}': field '{key}' is reserved", nameof(fields));
        }
        CheckExtension(payloadExtension);
        var extra = new List<(string Key, BundleEntry Entry)>();
        if (entries != null)
        {
            foreach (var (key, entry) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                ArgumentNullException.ThrowIfNull(entry);
                CheckExtension(entry.extension);
                extra.Add((key, entry));
            }
        }
        _assets.Add(new PendingAsset(assetName, kind, fields?.DeepClone().AsObject(), payload, payloadExtension, extra));
    }

    /// <summary>Makes <paramref name="assetName"/> the main asset: it is written last.</summary>
    public void SetMain(string assetName)
    {
        if (!_names.Contains(assetName)) throw new ArgumentException($"bundle {name}: no asset '{assetName}'", nameof(assetName));
        _main = assetName;
    }

    public byte[] Build()
    {
        var ordered = new List<PendingAsset>(_assets);
        if (_main != null)
        {
            var i = ordered.FindIndex(a => a.Name == _main);
            var main = ordered[i];
            ordered.RemoveAt(i);
            ordered.Add(main);
        }

        var payloads = new List<(string Entry, byte[] Data)>();
        string NextEntry(string ext, byte[] data)
        {
            var entryName = string.Create(CultureInfo.InvariantCulture, $"p/{payloads.Count:D4}.{ext}");
            payloads.Add((entryName, data));
            return entryName;
        }

        var assets = new JsonArray();
        foreach (var a in ordered)
        {
            var record = new JsonObject { ["name"] = a.Name, ["kind"] = a.Kind };
            if (a.Payload != null) record["payload"] = NextEntry(a.Extension, a.Payload);
            if (a.Entries.Count > 0)
            {
                var map = new JsonObject();
                foreach (var (key, entry) in a.Entries) map[key] = NextEntry(entry.extension, entry.data);
                record["entries"] = map;
            }
            if (a.Fields != null)
                foreach (var (key, value) in a.Fields) record[key] = value?.DeepClone();
            assets.Add(record);
        }
        var manifest = new JsonObject { ["format"] = 1, ["name"] = name, ["assets"] = assets };

        var zip = new StoredZipWriter();
        zip.Add("manifest.json", Json(manifest));
        foreach (var (entry, data) in payloads) zip.Add(entry, data);
        return zip.Finish();
    }

    /// <summary>Compact, indented JSON with '\n' line ends, identical on every platform.</summary>
    internal static byte[] Json(JsonNode node)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
            node.WriteTo(w);
        return ms.ToArray();
    }

    private static void CheckExtension(string ext)
    {
        if (string.IsNullOrEmpty(ext) || ext.Length > 8 || !ext.All(char.IsAsciiLetterOrDigit))
            throw new ArgumentException($"payload extension must be 1-8 ASCII letters or digits: '{ext}'");
    }

    private sealed record PendingAsset(string Name, string Kind, JsonObject? Fields, byte[]? Payload, string Extension,
        List<(string Key, BundleEntry Entry)> Entries);
}
