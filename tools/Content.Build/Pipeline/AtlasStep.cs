/*
 * Turns each atlas description into one bundle: the sprites are drawn, packed onto a page, and a
 * fill passed to ContentBuild.AddBundle writes the page texture and the sprite list that points at
 * it. Sprites are sorted by ordinal name both for packing and for listing, so their order in the
 * JSON does not affect the output. Run must come before ContentBuild.Finish, after which AddBundle
 * throws.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;

namespace Content.Build;

/// <summary>
/// Sprite-atlas bundles from <c>atlases/*.atlas.json</c>: <c>{"atlas": name, "sprites": {spriteName: {"art": recipe,
/// "border": [l, b, r, t]?}}}</c>. The sprites are drawn by <see cref="ArtRecipe"/>, packed onto one page and written
/// as "ui/atlas/asset/" + lower-case name + ".assetbundle" holding the page texture and a sprite atlas (the main asset).
/// </summary>
public static class AtlasStep
{
    public const string SourceFolder = "atlases";
    public const string BundleFolder = "ui/atlas/asset/";
    private const string BundleSuffix = ".assetbundle";

    public static void Run(ContentBuild build)
    {
        var dir = Path.Combine(build.project.root, SourceFolder);
        foreach (var relative in SourceText.Files(dir, "*.atlas.json"))
        {
            var file = Path.Combine(dir, relative);
            JsonObject root;
            try
            {
                // A JSON null, array or plain value ends in the same "not an object" error,
                // because the cast yields null for each.
                root = JsonNode.Parse(SourceText.Read(file)) as JsonObject ?? throw new ContentBuildException($"{file}: not an object");
            }
            catch (JsonException e)
            {
                throw new ContentBuildException($"{file}: not valid JSON ({e.Message})");
            }
            var atlas = root["atlas"] is JsonValue v && v.TryGetValue<string>(out var s) && s.Length > 0 ? s
                : throw new ContentBuildException($"{file}: no \"atlas\" name");
            if (root["sprites"] is not JsonObject sprites || sprites.Count == 0)
                throw new ContentBuildException($"{file}: \"sprites\" must be a non-empty object");
            var images = new List<(string, Image)>();
            var borders = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
            foreach (var (name, node) in sprites.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (node is not JsonObject sprite) throw new ContentBuildException($"{file}: sprite '{name}' is not an object");
                images.Add((name, ArtRecipe.Draw(sprite["art"] as JsonObject, $"{file}: sprites.{name}.art")));
                // The clone has no parent, so it can be placed in the sprite record below; a
                // JsonNode that still belongs to the parsed document could not. An absent border
                // is stored as null.
                borders[name] = sprite["border"]?.DeepClone();
            }
            var pages = AtlasPacker.Pack(images, maxSize: 2048);
            // The fill writes pages[0] and a single texture asset, so sprites on a second page
            // would be lost.
            if (pages.Count != 1) throw new ContentBuildException($"{file}: the sprites do not fit one 2048 page");
            // BundlePaths.Check accepts lower case only. An atlas "Hud" gives
            // ui/atlas/asset/hud.assetbundle with the assets "hud_page" and "hud"; names differing
            // only in case therefore collide in AddBundle.
            var key = atlas.ToLowerInvariant();
            var texture = key + "_page";
            build.AddBundle(BundleFolder + key + BundleSuffix, w =>
            {
                w.AddAsset(texture, "texture", new JsonObject { ["texture"] = new JsonObject { ["filter"] = "bilinear", ["wrap"] = "clamp" } },
                    pages[0].image.EncodePng(), "png");
                var list = new JsonArray();
                // Each rect is the place the packer gave the sprite, and a sprite without a border
                // gets four zeros.
                foreach (var p in pages[0].placements.OrderBy(p => p.name, StringComparer.Ordinal))
                    list.Add(new JsonObject
                    {
                        ["name"] = p.name, ["texture"] = TemplateData.Asset(null, texture),
                        ["rect"] = new JsonArray(p.x, p.y, p.width, p.height), ["pivot"] = new JsonArray(0.5, 0.5), ["ppu"] = 100,
                        ["border"] = borders[p.name] ?? new JsonArray(0, 0, 0, 0),
                    });
                w.AddAsset(key, "spriteAtlas", new JsonObject { ["atlas"] = new JsonObject { ["sprites"] = list } });
                w.SetMain(key);
            }, file);
        }
    }
}
