using System.Text.Json;
using Engine.Assets;

namespace Content.Build;

/// <summary>
/// Reads what the builder needs back out of a finished bundle: the payload of its main asset and the bundles
/// its JSON refers to. Faults are logged by the archive reader and reported as null.
/// </summary>
internal static class BundleInspector
{
    /// <summary>The manifest's bundle name, the main asset's name and its payload bytes; null when unreadable.</summary>
    public static (string Name, string MainAsset, byte[] Payload)? MainAsset(byte[] bundle, string label)
    {
        using var archive = BundleArchive.Open(bundle, label);
        if (archive?.manifest.mainAsset is not { payload: { } payload } main) return null;
        var bytes = archive.ReadEntry(payload);
        return bytes == null ? null : (archive.manifest.name, main.name, bytes);
    }

    /// <summary>
    /// Every other bundle named by an asset reference <c>{"$asset": {"bundle": path, "name": …}}</c> in the
    /// manifest or in a JSON payload entry; null when the bundle or one of its JSON entries is unreadable.
    /// </summary>
    public static SortedSet<string>? References(byte[] bundle, string label)
    {
        using var archive = BundleArchive.Open(bundle, label);
        if (archive == null) return null;
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var entry in archive.entryNames)
        {
            if (!entry.EndsWith(".json", StringComparison.Ordinal)) continue;
            var data = archive.ReadEntry(entry);
            if (data == null) return null;
            try
            {
                using var doc = JsonDocument.Parse(data);
                Walk(doc.RootElement, found);
            }
            catch (JsonException)
            {
                return null;
            }
        }
        found.Remove(archive.manifest.name);
        return found;
    }

    private static void Walk(JsonElement e, SortedSet<string> found)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                if (e.TryGetProperty("$asset", out var reference) && reference.ValueKind == JsonValueKind.Object &&
                    reference.TryGetProperty("bundle", out var path) && path.ValueKind == JsonValueKind.String)
                    found.Add(path.GetString()!);
                foreach (var p in e.EnumerateObject()) Walk(p.Value, found);
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) Walk(item, found);
                break;
        }
    }
}
