/*
 * Turns atlas JSON into a SkelAtlas. Both public overloads lead to ReadAtlas, which throws
 * SkelFormatException on a bad value; the element overload logs that and returns null, and the
 * text overload does the same for text that does not parse. Pages are read before regions, because
 * a region picks its page by list position and is checked against that page's size. Textures and
 * materials come from the caller's resolvers.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;
using static Engine.Skeletal.SkelJson;

namespace Engine.Skeletal;

/// <summary>
/// Reads the atlas JSON format: pages (name, texture reference, size, filter, wrap) and regions given in page
/// pixels from the top-left, converted to v-up uvs. Bad input is logged with its path and gives null.
/// </summary>
public static class SkelAtlasReader
{
    public static SkelAtlas? Read(string json, string name, Func<JsonElement, Texture2D?>? resolveTexture = null)
    {
        try
        {
            // The document is disposed when this method returns, so a resolver has to read what it
            // needs from its element during the call and not keep the element.
            using var doc = JsonInput.Document(json);
            // No material resolver is passed on, so "material" entries have no effect when reading
            // from text.
            return Read(doc.RootElement, name, resolveTexture);
        }
        catch (JsonException e)
        {
            EngineLog.Error($"Atlas '{name}' not loaded: {e.Message}");
            return null;
        }
    }

    /// <param name="resolveMaterial">Resolves a page's optional "material" reference into its <see cref="AtlasPage.rendererObject"/>.</param>
    public static SkelAtlas? Read(JsonElement root, string name, Func<JsonElement, Texture2D?>? resolveTexture = null,
        Func<JsonElement, Material?>? resolveMaterial = null)
    {
        try
        {
            return ReadAtlas(root, resolveTexture, resolveMaterial);
        }
        catch (SkelFormatException e)
        {
            EngineLog.Error($"Atlas '{name}' not loaded: {e.Message}");
            return null;
        }
    }

    private static SkelAtlas ReadAtlas(JsonElement root, Func<JsonElement, Texture2D?>? resolveTexture, Func<JsonElement, Material?>? resolveMaterial)
    {
        Object(root, "$");
        var atlas = new SkelAtlas();
        int i = 0;
        // A missing or null "pages" fails the load, while an empty array is accepted.
        foreach (var p in Array(TryGet(root, "pages", out var pages) ? pages : throw new SkelFormatException("$.pages", "missing"), "$.pages").EnumerateArray())
        {
            string path = $"$.pages[{i++}]";
            Object(p, path);
            var filter = (String(p, "filter", path) ?? "linear") switch
            {
                "linear" or "bilinear" => FilterMode.Bilinear,
                "nearest" or "point" => FilterMode.Point,
                "trilinear" => FilterMode.Trilinear,
                var other => throw new SkelFormatException(path + ".filter", $"unknown filter '{other}'"),
            };
            var wrap = (String(p, "wrap", path) ?? "clamp") switch
            {
                "clamp" => TextureWrapMode.Clamp,
                "repeat" => TextureWrapMode.Repeat,
                var other => throw new SkelFormatException(path + ".wrap", $"unknown wrap '{other}'"),
            };
            var page = new AtlasPage
            {
                name = RequiredString(p, "name", path), width = Int(p, "width", 0, path), height = Int(p, "height", 0, path),
                minFilter = filter, magFilter = filter, uWrap = wrap, vWrap = wrap,
            };
            // A missing width or height was read as 0, so it ends here too.
            if (page.width <= 0 || page.height <= 0) throw new SkelFormatException(path, "width and height must be positive");
            if (TryGet(p, "texture", out var tex) && resolveTexture != null) page.texture = resolveTexture(tex);
            if (TryGet(p, "material", out var mat) && resolveMaterial != null) page.rendererObject = resolveMaterial(mat);
            atlas.pages.Add(page);
        }
        i = 0;
        if (TryGet(root, "regions", out var regions))
        {
            foreach (var r in Array(regions, "$.regions").EnumerateArray())
            {
                string path = $"$.regions[{i++}]";
                Object(r, path);
                int pageIndex = Int(r, "page", 0, path);
                // A region without "page" uses page 0. With no pages at all, 0 >= 0 holds and any
                // region fails.
                if (pageIndex < 0 || pageIndex >= atlas.pages.Count) throw new SkelFormatException(path + ".page", $"no page {pageIndex}");
                var page = atlas.pages[pageIndex];
                int x = Int(r, "x", 0, path), y = Int(r, "y", 0, path), w = Int(r, "w", 0, path), h = Int(r, "h", 0, path);
                // The far edge may touch the page border: on a page 256 wide, x 200 with w 56
                // passes and w 57 fails.
                if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > page.width || y + h > page.height)
                    throw new SkelFormatException(path, $"rectangle ({x}, {y}, {w}, {h}) outside page '{page.name}'");
                var region = atlas.AddRegion(page, RequiredString(r, "name", path), x, y, w, h, Bool(r, "rotate", false, path));
                region.offsetX = Number(r, "offsetX", 0, path);
                region.offsetY = Number(r, "offsetY", 0, path);
                // AddRegion has already set the original size to w and h. A trimmed region
                // overrides it, and RegionAttachment.UpdateOffset then uses the ratio: origW 50, w
                // 40 and an attachment width of 5 give 0.1 per pixel, a quad 4 wide.
                region.originalWidth = Int(r, "origW", w, path);
                region.originalHeight = Int(r, "origH", h, path);
            }
        }
        return atlas;
    }
}
