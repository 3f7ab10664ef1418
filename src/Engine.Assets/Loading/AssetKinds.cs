using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// The registry of asset kinds. Each assembly that owns an asset type registers the decoder of its kinds at
/// start; a bundle asset whose kind nobody registered loads as null with one error per kind.
/// </summary>
public static class AssetKinds
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, AssetDecoder> Decoders = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    static AssetKinds()
    {
        Decoders["bytes"] = BytesAsset.Decoder;
        Decoders["data"] = DataAsset.Decoder;
        Decoders["template"] = TemplateDecoder.Instance;
    }

    /// <summary>Registers (or replaces) the decoder of <paramref name="kind"/>.</summary>
    public static void Register(string kind, AssetDecoder decoder)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(decoder);
        lock (Gate)
        {
            Decoders[kind] = decoder;
            Reported.Remove(kind);
        }
    }

    public static bool IsRegistered(string kind)
    {
        lock (Gate) return Decoders.ContainsKey(kind);
    }

    /// <summary>The decoder of <paramref name="kind"/>, or null after logging (once per kind) that there is none.</summary>
    public static AssetDecoder? Find(string kind)
    {
        lock (Gate)
        {
            if (Decoders.TryGetValue(kind, out var d)) return d;
            if (!Reported.Add(kind)) return null;
        }
        EngineLog.Error($"no decoder registered for asset kind '{kind}'; such assets load as null");
        return null;
    }
}
