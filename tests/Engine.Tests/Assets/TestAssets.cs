/*
 * Defines two asset kinds and the helpers that write them into a bundle. Register must run before
 * such assets are loaded, since it supplies the decoders; the writing helpers use the same kind
 * names and JSON fields that those decoders read.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Content.Build;
using Engine.Assets;
using Engine.Core;

namespace Engine.Tests.Assets;

/// <summary>Asset kinds made up for the bundle tests: a picture with a sub-asset, and a holder of references.</summary>
internal static class TestAssets
{
    public const string PictureKind = "test.picture";
    public const string HolderKind = "test.holder";

    public sealed class Picture : EngineObject
    {
        public byte[] data = Array.Empty<byte>();
    }

    public sealed class PictureFrame : EngineObject
    {
        public Picture? picture;
    }

    public sealed class Holder : EngineObject
    {
        public EngineObject? target;
        public List<EngineObject?> more = new();
    }

    /// <summary>Registers the test kinds (idempotent).</summary>
    public static void Register()
    {
        // The first delegate reads the payload; its result arrives as d in the second, which
        // builds the object.
        AssetKinds.Register(PictureKind, AssetDecoder.From(
            s => s.ReadPayload(),
            (s, d) =>
            {
                if (d is not byte[] bytes) return null;
                var p = new Picture { data = bytes };
                // Only a JSON true adds the frame. It shares the picture's name, so a caller picks
                // it by asking for the PictureFrame type.
                if (s.json.TryGetProperty("frame", out var f) && f.ValueKind == JsonValueKind.True)
                    s.AddSubAsset(new PictureFrame { name = s.name, picture = p });
                return p;
            }));
        AssetKinds.Register(HolderKind, AssetDecoder.From(_ => null, (s, _) =>
        {
            // GetProperty throws if "target" is absent, so AddHolder writes it even when it is
            // null; "more" may be left out.
            var h = new Holder { target = s.Resolve(s.json.GetProperty("target")) };
            if (s.json.TryGetProperty("more", out var more))
                foreach (var r in more.EnumerateArray()) h.more.Add(s.Resolve(r));
            return h;
        }));
    }

    public static void AddPicture(this BundleWriter b, string name, byte[] data, bool frame = false) =>
        b.AddAsset(name, PictureKind, frame ? new JsonObject { ["frame"] = true } : null, data, "pic");

    /// <summary>
    /// A JsonNode can have one parent, so pass a fresh Ref for each place.
    /// </summary>
    public static void AddHolder(this BundleWriter b, string name, JsonNode? target, params JsonNode?[] more) =>
        b.AddAsset(name, HolderKind, new JsonObject { ["target"] = target, ["more"] = new JsonArray(more) });

    /// <summary>
    /// Gives {"$asset": {"bundle": ..., "name": ...}}; without a bundle argument that field is a
    /// JSON null.
    /// </summary>
    public static JsonNode Ref(string name, string? bundle = null) =>
        new JsonObject { ["$asset"] = new JsonObject { ["bundle"] = bundle, ["name"] = name } };
}
