/*
 * Hooks skeletal assets into the engine's type and asset registries and builds them from their
 * JSON descriptions. Initialize registers one create function per asset kind; each takes its
 * settings through Body and resolves references to other assets through the AssetSource. A
 * skeleton asset keeps its file as text together with the atlas, scale and mix, and is not parsed
 * here.
 */
using System.Text;
using System.Text.Json;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Skeletal;

/// <summary>Registers the skeletal component types and the <c>skeleton</c> and <c>skelAtlas</c> asset kinds. Idempotent.</summary>
public static class SkeletalModule
{
    private static int _done;

    public static void Initialize()
    {
        // The atomic exchange lets one caller through even when several threads arrive together;
        // later calls return at once, possibly before the first has finished registering.
        if (Interlocked.Exchange(ref _done, 1) == 1) return;
        UIModule.Initialize();
        TypeRegistry.RegisterAssembly(typeof(SkeletalModule).Assembly);
        AssetKinds.Register("skelAtlas", AssetDecoder.From(_ => null, CreateAtlas));
        AssetKinds.Register("skeleton", AssetDecoder.From(_ => null, CreateSkeleton));
    }

    /// <summary>
    /// Accepts settings nested under the kind's own field or placed directly at the top level:
    /// {"skeleton": {"scale": 2}} and {"scale": 2} give the same result.
    /// </summary>
    private static JsonElement Body(AssetSource s, string field) =>
        s.json.ValueKind == JsonValueKind.Object && s.json.TryGetProperty(field, out var inner) && inner.ValueKind == JsonValueKind.Object ? inner : s.json;

    private static EngineObject? CreateAtlas(AssetSource s, object? _)
    {
        var atlas = SkelAtlasReader.Read(Body(s, "skelAtlas"), $"{s.bundleName}/{s.name}", t => s.Resolve<Texture2D>(t), m => s.Resolve<Material>(m));
        return atlas == null ? null : new SkelAtlasAsset { name = s.name, atlas = atlas };
    }

    private static EngineObject? CreateSkeleton(AssetSource s, object? _)
    {
        var body = Body(s, "skeleton");
        string? entry = body.ValueKind == JsonValueKind.Object && body.TryGetProperty("json", out var j) && j.ValueKind == JsonValueKind.String ? j.GetString() : null;
        // A "json" string names the entry to read; without one, the asset's own payload is the
        // skeleton file.
        var bytes = entry == null ? s.ReadUtf8Payload() : s.ReadEntry(entry);
        if (bytes == null)
        {
            s.Error("has no skeleton file");
            return null;
        }
        var asset = new SkelDataAsset { name = s.name, json = Encoding.UTF8.GetString(bytes) };
        if (body.TryGetProperty("atlas", out var atlasRef)) asset.atlas = s.Resolve<SkelAtlasAsset>(atlasRef)?.atlas;
        // A missing or non-finite number leaves the asset's own default in place.
        if (body.TryGetProperty("scale", out var scale) && scale.TryGetSingle(out float sc) && float.IsFinite(sc)) asset.scale = sc;
        if (body.TryGetProperty("defaultMix", out var mix) && mix.TryGetSingle(out float m) && float.IsFinite(m)) asset.defaultMix = m;
        return asset;
    }
}
