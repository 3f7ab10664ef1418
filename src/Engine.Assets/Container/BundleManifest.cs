using System.Text.Json;
using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// The manifest of a bundle: its lower-case path and its assets in order (the main asset last).
/// Name lookup tries the exact name first, then the first case-insensitive match in manifest order.
/// </summary>
public sealed class BundleManifest
{
    public const int CurrentFormat = 1;

    private readonly ManifestAsset[] _assets;
    private readonly Dictionary<string, int> _exact;
    private readonly Dictionary<string, int> _ignoreCase;

    private BundleManifest(string name, ManifestAsset[] assets)
    {
        this.name = name;
        _assets = assets;
        _exact = new Dictionary<string, int>(assets.Length, StringComparer.Ordinal);
        _ignoreCase = new Dictionary<string, int>(assets.Length, StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < assets.Length; i++)
        {
            _exact.TryAdd(assets[i].name, i);
            _ignoreCase.TryAdd(assets[i].name, i);
        }
    }

    /// <summary>The bundle path in lower case.</summary>
    public string name { get; }

    public IReadOnlyList<ManifestAsset> assets => _assets;

    /// <summary>The last asset, or null for an empty bundle.</summary>
    public ManifestAsset? mainAsset => _assets.Length > 0 ? _assets[^1] : null;

    /// <summary>Index of the asset named <paramref name="assetName"/> (exact, then ignoring case), or -1.</summary>
    public int IndexOf(string? assetName)
    {
        if (assetName == null) return -1;
        if (_exact.TryGetValue(assetName, out var i)) return i;
        return _ignoreCase.TryGetValue(assetName, out i) ? i : -1;
    }

    public ManifestAsset? Find(string? assetName)
    {
        var i = IndexOf(assetName);
        return i < 0 ? null : _assets[i];
    }

    /// <summary>Parses manifest JSON; logs what is wrong and returns null on any fault.</summary>
    public static BundleManifest? Parse(byte[] json, string label)
    {
        // The JSON reader checks string contents only when they are read; refuse bad text up front.
        if (!System.Text.Unicode.Utf8.IsValid(json))
        {
            EngineLog.Error($"bundle {label}: manifest is not valid UTF-8 text");
            return null;
        }
        JsonElement root;
        try
        {
            using var doc = JsonInput.Document(json, new JsonDocumentOptions { MaxDepth = 128 });
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            EngineLog.Error($"bundle {label}: manifest is not valid JSON ({e.Message})");
            return null;
        }

        void Fail(string why) => EngineLog.Error($"bundle {label}: bad manifest ({why})");

        if (root.ValueKind != JsonValueKind.Object) { Fail("not an object"); return null; }
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number
            || !format.TryGetInt32(out var f) || f != CurrentFormat)
        { Fail($"unsupported format, expected {CurrentFormat}"); return null; }
        var bundleName = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        if (!root.TryGetProperty("assets", out var list) || list.ValueKind != JsonValueKind.Array)
        { Fail("no assets list"); return null; }

        var assets = new List<ManifestAsset>(list.GetArrayLength());
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var index = 0;
        foreach (var a in list.EnumerateArray())
        {
            if (a.ValueKind != JsonValueKind.Object) { Fail($"asset {index} is not an object"); return null; }
            var assetName = StringProperty(a, "name");
            var kind = StringProperty(a, "kind");
            if (string.IsNullOrEmpty(assetName) || string.IsNullOrEmpty(kind)) { Fail($"asset {index} has no name or kind"); return null; }
            if (!seen.Add(assetName))
                EngineLog.Warning($"bundle {label}: duplicate asset name '{assetName}'; the first one is used");
            var payload = a.TryGetProperty("payload", out var pl) && pl.ValueKind == JsonValueKind.String ? pl.GetString() : null;
            assets.Add(new ManifestAsset(index, assetName, kind, payload, a));
            index++;
        }
        return new BundleManifest(bundleName.ToLowerInvariant(), assets.ToArray());
    }

    private static string? StringProperty(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
