using System.Text.Json;
using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// What a decoder sees of the asset it is loading: the manifest record, its payload entries and (on the main
/// thread) reference resolution and sub-assets.
/// </summary>
public sealed class AssetSource : ITemplateAssetResolver
{
    private readonly BundleArchive _archive;
    internal readonly List<EngineObject> subAssets = new();

    internal AssetSource(Bundle bundle, BundleArchive archive, ManifestAsset asset)
    {
        this.bundle = bundle;
        _archive = archive;
        this.asset = asset;
    }

    public Bundle bundle { get; }
    public ManifestAsset asset { get; }
    public string name => asset.name;
    public JsonElement json => asset.json;

    /// <summary>Path of the bundle, used in log lines.</summary>
    public string bundleName => bundle.bundleName;

    /// <summary>The main payload, or null after logging why (none listed, missing, damaged).</summary>
    public byte[]? ReadPayload()
    {
        if (asset.payload != null) return _archive.ReadEntry(asset.payload);
        Error("has no payload");
        return null;
    }

    /// <summary>The main payload as UTF-8 text bytes (JSON), or null after logging why (also when it is not valid UTF-8).</summary>
    public byte[]? ReadUtf8Payload()
    {
        var bytes = ReadPayload();
        if (bytes == null || System.Text.Unicode.Utf8.IsValid(bytes)) return bytes;
        Error("is not valid UTF-8 text");
        return null;
    }

    /// <summary>A further entry listed under "entries" by <paramref name="key"/>, or null after logging why.</summary>
    public byte[]? ReadEntry(string key)
    {
        var entry = asset.Entry(key);
        if (entry != null) return _archive.ReadEntry(entry);
        Error($"has no entry '{key}'");
        return null;
    }

    /// <summary>
    /// Resolves an asset reference (<c>{"$asset": {"bundle": path-or-null, "name": n}}</c>, its inner object, or
    /// null) against this bundle or the open bundles. Unresolved references give null and a warning. Main thread.
    /// </summary>
    public EngineObject? Resolve(JsonElement reference, Type? type = null) => bundle.ResolveReference(reference, type, this);

    public T? Resolve<T>(JsonElement reference) where T : EngineObject => Resolve(reference, typeof(T)) as T;

    /// <summary>
    /// Resolution for the serialiser (templates, data asset fields), which reports unresolved references itself;
    /// a bundle that is not open is still reported once per path.
    /// </summary>
    EngineObject? ITemplateAssetResolver.Resolve(string? bundlePath, string assetName, Type expected) =>
        bundle.ResolveNamed(bundlePath, assetName, expected, this, quiet: true);

    /// <summary>Adds an object made alongside the main one (a texture's sprite); type-filtered loads find it. Main thread.</summary>
    public void AddSubAsset(EngineObject sub)
    {
        ArgumentNullException.ThrowIfNull(sub);
        subAssets.Add(sub);
    }

    public void Warning(string message) => EngineLog.Warning($"bundle {bundleName}: asset '{name}' {message}");
    public void Error(string message) => EngineLog.Error($"bundle {bundleName}: asset '{name}' {message}");
}
