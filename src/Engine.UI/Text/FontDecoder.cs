/*
 * Turns a font asset into a Font in two steps: Decode hands over the raw payload, and Create
 * builds the Font from those bytes and links the fallback fonts listed in the record's json.
 */
using Engine.Assets;
using Engine.Core;

namespace Engine.UI;

/// <summary>The <c>font</c> asset kind: the payload is the TTF/OTF/TTC file; the record's name names the font.</summary>
internal sealed class FontDecoder : AssetDecoder
{
    public static readonly FontDecoder Instance = new();

    public override object? Decode(AssetSource source) => source.ReadPayload();

    public override EngineObject? Create(AssetSource source, object? decoded)
    {
        if (decoded is not byte[] bytes)
        {
            source.Error("has no font bytes");
            return null;
        }
        var font = Font.FromBytes(bytes, source.name);
        if (font == null) return null;
        // The list is optional; an entry that does not resolve costs a warning and is skipped, so
        // the font still loads with the others in list order.
        if (source.json.ValueKind == System.Text.Json.JsonValueKind.Object &&
            source.json.TryGetProperty("fallbackFonts", out var list) && list.ValueKind == System.Text.Json.JsonValueKind.Array)
            foreach (var r in list.EnumerateArray())
                if (source.Resolve<Font>(r) is { } f) font.fallbackFonts.Add(f);
                else source.Warning("names a fallback font that does not resolve");
        return font;
    }
}
