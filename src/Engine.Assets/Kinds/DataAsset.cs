/*
 * Turns a bundle record of kind "data" into a settings object in two steps. Decode parses the
 * payload into a JsonObject, possibly on a worker thread; Create then picks the type named in the
 * manifest record, instantiates it and fills its fields on the main thread.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// Base of the game's settings objects stored in bundles. A data asset record names a registered type deriving
/// this class; its payload is a JSON object of that type's serialised fields.
/// </summary>
public abstract class DataAsset : EngineObject
{
    internal static readonly AssetDecoder Decoder = new DataAssetDecoder();

    private sealed class DataAssetDecoder : AssetDecoder
    {
        public override object? Decode(AssetSource source)
        {
            var bytes = source.ReadUtf8Payload();
            if (bytes == null) return null;
            try
            {
                // Valid JSON of another shape, such as [1] or null, fails this match and is logged
                // below.
                if (JsonInput.Node(bytes) is JsonObject fields) return fields;
                source.Error("has fields that are not a JSON object");
            }
            catch (JsonException e)
            {
                source.Error($"has fields that are not valid JSON ({e.Message})");
            }
            return null;
        }

        public override EngineObject? Create(AssetSource source, object? decoded)
        {
            // A failed Decode arrives here as null and ends without a second message.
            if (decoded is not JsonObject fields) return null;
            var typeName = source.json.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
            var type = string.IsNullOrEmpty(typeName) ? null : TypeRegistry.Find(typeName);
            if (type == null)
            {
                source.Error($"names type '{typeName}', which is not registered");
                return null;
            }
            // DataAsset itself passes the first test but is abstract; GetConstructor sees public
            // constructors only, which CreateInstance below needs.
            if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
            {
                source.Error($"names type '{typeName}', which is not a concrete data asset type with a parameterless constructor");
                return null;
            }
            var asset = (DataAsset)Activator.CreateInstance(type)!;
            // Bundle.Load assigns the asset's name only after Create returns, so the path comes
            // from source.
            SerializedFields.Read(asset, fields, source, $"{source.bundleName}/{source.name}");
            return asset;
        }
    }
}
