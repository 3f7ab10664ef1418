/*
 * Turns skeletal model recipes into bundles, drawing the pictures they need instead of loading
 * image files. For each recipe Run reads the settings, has ArtRecipe draw the regions, packs them
 * with AtlasPacker, describes the pages through AtlasJson and lets Validate load the skeleton
 * before the bundle is registered. The assets refer to each other by name, so the names built in
 * Run, PageName and AtlasJson must stay in step. ArtRecipe keeps no state and also draws the
 * texture assets of TemplateStep. Bad input ends the build with a ContentBuildException that says
 * where it was found.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Mathematics;
using Engine.Skeletal;

namespace Content.Build;

/// <summary>
/// Skeletal models: each <c>skeletons/*.art.json</c> (ordinal order) names its bundle (<c>"bundle"</c>, ending
/// in "_spine.assetbundle"), its skeleton file (<c>"skeleton"</c>, beside it), <c>"scale"</c>, <c>"defaultMix"</c>
/// and the procedural regions of its atlas (<c>"regions"</c>: name → <c>{"size": [w, h], "shapes": [...]}</c>).
/// The regions are drawn, packed into pages and written with the atlas, one page material, the model's UI
/// material "assets/resources/&lt;model&gt;_material.mat" and the skeleton data
/// "assets/resources/&lt;model&gt;_skeletondata.asset" (the main asset). The skeleton is read back with the
/// runtime's own reader against the atlas; any reader error fails the build.
/// </summary>
public static class SkeletonStep
{
    public const string SourceFolder = "skeletons";
    public const string BundleSuffix = "_spine.assetbundle";
    public const string PageShader = ArmiesShaders.SkeletalForce;
    public const string UIShader = ArmiesShaders.SkeletalUI;

    public static void Run(ContentBuild build)
    {
        var dir = Path.Combine(build.project.root, SourceFolder);
        foreach (var relative in SourceText.Files(dir, "*.art.json"))
        {
            var file = Path.Combine(dir, relative);
            var recipe = ParseObject(file);
            var bundle = Str(recipe, "bundle", file);
            if (!bundle.EndsWith(BundleSuffix, StringComparison.Ordinal))
                throw new ContentBuildException($"{file}: bundle '{bundle}' does not end in '{BundleSuffix}'");
            // Cutting by the suffix's length is only right because the ending was checked above. A
            // file name of hero_spine.assetbundle gives the model "hero", which prefixes the page,
            // atlas, material and skeleton data names.
            var model = BundlePaths.FileName(bundle)[..^BundleSuffix.Length];
            // The skeleton path is relative to the recipe's own folder, which may be a subfolder,
            // not to the skeletons folder.
            var skeletonFile = Path.Combine(Path.GetDirectoryName(file)!, Str(recipe, "skeleton", file));
            if (!File.Exists(skeletonFile)) throw new ContentBuildException($"{file}: skeleton file '{skeletonFile}' is missing");
            var skeletonJson = SourceText.Read(skeletonFile);
            var scale = Num(recipe, "scale", 0.01f, file);
            var mix = Num(recipe, "defaultMix", 0f, file);
            if (recipe["regions"] is not JsonObject regions || regions.Count == 0)
                throw new ContentBuildException($"{file}: \"regions\" must be a non-empty object");

            // Sorting by key makes the packer's input independent of the order in which the recipe
            // lists its regions. ToList draws the pictures here, once, so a bad shape fails now; a
            // region that is not an object reaches Draw as null and is refused there.
            var images = regions.OrderBy(r => r.Key, StringComparer.Ordinal)
                .Select(r => (r.Key, ArtRecipe.Draw(r.Value as JsonObject, $"{file}: regions.{r.Key}"))).ToList();
            var pages = AtlasPacker.Pack(images, maxSize: 1024);
            var atlasJson = AtlasJson(model, pages);
            // Runs before AddBundle, so a skeleton the runtime reader refuses stops the build
            // before its bundle is registered.
            Validate(skeletonFile, skeletonJson, atlasJson, scale, model);

            build.AddBundle(bundle, w =>
            {
                ArmiesShaders.AddOne(w, PageShader);
                ArmiesShaders.AddOne(w, UIShader);
                // The texture and material names written here must equal those AtlasJson puts in
                // the page entries: page 0 of "hero" is hero_page0 and its material
                // hero_page0_mat.
                for (var p = 0; p < pages.Count; p++)
                {
                    var page = PageName(model, p);
                    w.AddAsset(page, "texture", new JsonObject { ["texture"] = new JsonObject { ["filter"] = "bilinear", ["wrap"] = "clamp" } },
                        pages[p].image.EncodePng(), "png");
                    w.AddAsset(page + "_mat", "material", payload: Material(PageShader, page), payloadExtension: "json");
                }
                w.AddAsset(model + "_atlas", "skelAtlas", new JsonObject { ["skelAtlas"] = atlasJson });
                // The UI material binds the texture of page 0 only, while the page materials above
                // bind one page each.
                w.AddAsset("assets/resources/" + model + "_material.mat", "material", payload: Material(UIShader, PageName(model, 0)), payloadExtension: "json");
                var data = "assets/resources/" + model + "_skeletondata.asset";
                w.AddAsset(data, "skeleton", new JsonObject
                {
                    ["skeleton"] = new JsonObject { ["atlas"] = TemplateData.Asset(null, model + "_atlas"), ["scale"] = scale, ["defaultMix"] = mix },
                }, SourceText.Bytes(skeletonJson), "json");
                w.SetMain(data);
            }, file);
        }
    }

    private static string PageName(string model, int page) => model + "_page" + page.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds a material payload that sets just a shader and its _MainTex, with the texture given
    /// by asset name. The name has to match a texture asset added by Run.
    /// </summary>
    private static byte[] Material(string shader, string texture)
    {
        var m = new JsonObject
        {
            ["shader"] = shader,
            ["textures"] = new JsonObject { ["_MainTex"] = new JsonObject { ["texture"] = TemplateData.Asset(null, texture) } },
        };
        return SourceText.Bytes(m.ToJsonString());
    }

    /// <summary>The atlas in the runtime's format: page rectangles from the top-left, as packers emit them.</summary>
    private static JsonObject AtlasJson(string model, IReadOnlyList<AtlasPage> pages)
    {
        var pageList = new JsonArray();
        var regionList = new JsonArray();
        for (var p = 0; p < pages.Count; p++)
        {
            var img = pages[p].image;
            var name = PageName(model, p);
            pageList.Add(new JsonObject
            {
                ["name"] = name, ["texture"] = TemplateData.Asset(null, name), ["material"] = TemplateData.Asset(null, name + "_mat"),
                ["width"] = img.width, ["height"] = img.height, ["filter"] = "linear", ["wrap"] = "clamp",
            });
            // Sorting fixes the region order whatever order the packer placed them in. Placements
            // count y from the bottom and the atlas from the top, so y is flipped around the
            // region's upper edge: on a page 256 high, a region at y 10 with height 20 ends at 30
            // and is written as 256 - 10 - 20 = 226.
            foreach (var r in pages[p].placements.OrderBy(r => r.name, StringComparer.Ordinal))
                regionList.Add(new JsonObject
                {
                    ["name"] = r.name, ["page"] = p, ["x"] = r.x, ["y"] = img.height - r.y - r.height, ["w"] = r.width, ["h"] = r.height,
                    ["rotate"] = false, ["offsetX"] = 0, ["offsetY"] = 0, ["origW"] = r.width, ["origH"] = r.height,
                });
        }
        return new JsonObject { ["pages"] = pageList, ["regions"] = regionList };
    }

    /// <summary>Reads the skeleton with the runtime's reader against the atlas; the reader's error fails the build.</summary>
    internal static void Validate(string file, string skeletonJson, JsonObject atlasJson, float scale, string model)
    {
        // The reader reports problems through the shared EngineLog, not by throwing here. Clearing
        // the recent entries first means that an error found afterwards comes from this read and
        // not from an earlier model. The console setting is put back in the finally block, also
        // when the build fails; the cleared entries are not restored.
        var before = EngineLog.consoleEnabled;
        EngineLog.consoleEnabled = false;
        EngineLog.ClearRecent();
        try
        {
            var atlas = SkelAtlasReader.Read(atlasJson.ToJsonString(), model + "_atlas");
            // An atlas that could not be read skips the skeleton reader, and both failures end in
            // the same null check.
            var data = atlas == null ? null : SkelJsonReader.Read(skeletonJson, atlas, scale, model);
            if (data == null)
            {
                // The last logged error or exception becomes the build message, with "not
                // readable" used when there is no text to show.
                var error = EngineLog.recent.LastOrDefault(e => e.Kind is LogKind.Error or LogKind.Exception).Condition ?? "not readable";
                throw new ContentBuildException($"{file}: {error}");
            }
        }
        finally
        {
            EngineLog.consoleEnabled = before;
        }
    }

    private static JsonObject ParseObject(string file)
    {
        try
        {
            // Valid JSON with another top level, such as an array or a bare null, also ends here
            // as null. The exception thrown for it passes the catch below, which handles only
            // JsonException.
            return JsonNode.Parse(SourceText.Read(file)) as JsonObject ?? throw new ContentBuildException($"{file}: the top level is not an object");
        }
        catch (JsonException e)
        {
            throw new ContentBuildException($"{file}: not valid JSON ({e.Message})");
        }
    }

    /// <summary>
    /// A missing key, a value of another type and an empty string are all refused with the same
    /// message.
    /// </summary>
    private static string Str(JsonObject o, string key, string where) =>
        o[key] is JsonValue v && v.TryGetValue<string>(out var s) && s.Length > 0 ? s : throw new ContentBuildException($"{where}: \"{key}\" must be a string");

    private static float Num(JsonObject o, string key, float fallback, string where)
    {
        // A missing key and an explicit JSON null look the same through the indexer, so both take
        // the fallback. A value of the wrong type is an error and does not fall back.
        if (o[key] == null) return fallback;
        return o[key] is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? (float)d
            : throw new ContentBuildException($"{where}: \"{key}\" must be a number");
    }
}

/// <summary>
/// Procedural pictures from a JSON recipe: <c>{"size": [w, h], "shapes": [...]}</c>, each shape one of
/// <c>{"rect": [x, y, w, h, radius]}</c>, <c>{"circle": [cx, cy, r]}</c>, <c>{"ring": [cx, cy, outer, inner]}</c>,
/// <c>{"line": [x0, y0, x1, y1, thickness]}</c> or <c>{"gradient": [x, y, w, h], "to": "rrggbbaa"}</c>, with
/// <c>"color"</c> as "rrggbb" or "rrggbbaa". Pixel coordinates from the bottom-left corner.
/// </summary>
public static class ArtRecipe
{
    /// <summary>
    /// Draws the shapes in array order onto one new image and returns it. The where text grows with
    /// each level, for example "regions.arm.shapes[2]", so that an error points at the exact entry.
    /// </summary>
    public static Image Draw(JsonObject? recipe, string where)
    {
        if (recipe == null) throw new ContentBuildException($"{where}: not an object");
        var size = Numbers(recipe["size"], 2, where + ".size");
        // Fractions are cut off, not rounded: a size of [32.9, 16] gives an image of 32 by 16.
        var img = new Image((int)size[0], (int)size[1]);
        if (recipe["shapes"] is not JsonArray shapes) throw new ContentBuildException($"{where}: \"shapes\" must be an array");
        var i = 0;
        foreach (var node in shapes)
        {
            var at = $"{where}.shapes[{i++}]";
            if (node is not JsonObject s) throw new ContentBuildException($"{at}: not an object");
            var c = ParseColor(s["color"], at);
            // The first key found in this order decides the shape, so an entry with both "rect"
            // and "circle" draws only the rectangle. Each kind requires its exact count of
            // numbers.
            if (s["rect"] is { } r) { var v = Numbers(r, 5, at); img.FillRoundedRect(v[0], v[1], v[2], v[3], v[4], c); }
            else if (s["circle"] is { } ci) { var v = Numbers(ci, 3, at); img.FillCircle(v[0], v[1], v[2], c); }
            else if (s["ring"] is { } ri) { var v = Numbers(ri, 4, at); img.Ring(v[0], v[1], v[2], v[3], c); }
            else if (s["line"] is { } li) { var v = Numbers(li, 5, at); img.Line(v[0], v[1], v[2], v[3], v[4], c); }
            else if (s["gradient"] is { } g)
            {
                // A gradient works on whole pixels, so its four numbers are truncated, and it
                // needs a second colour in "to"; leaving that out fails in ParseColor.
                var v = Numbers(g, 4, at);
                img.Gradient((int)v[0], (int)v[1], (int)v[2], (int)v[3], c, ParseColor(s["to"], at));
            }
            else throw new ContentBuildException($"{at}: unknown shape");
        }
        return img;
    }

    /// <summary>
    /// Accepts only an array of exactly count finite numbers, which lets callers index the result
    /// without further checks.
    /// </summary>
    private static float[] Numbers(JsonNode? node, int count, string where)
    {
        if (node is not JsonArray a || a.Count != count) throw new ContentBuildException($"{where}: needs {count} numbers");
        var result = new float[count];
        for (var i = 0; i < count; i++)
            result[i] = a[i] is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? (float)d
                : throw new ContentBuildException($"{where}[{i}]: not a number");
        return result;
    }

    public static Color32 ParseColor(JsonNode? node, string where)
    {
        var text = node is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
        // The length test is needed because the hex parser would also take shorter texts, whose
        // digits would then land in the wrong channels.
        if (text is not { Length: 6 or 8 } || !uint.TryParse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var x))
            throw new ContentBuildException($"{where}: \"color\" must be rrggbb or rrggbbaa");
        // Six digits get an opaque alpha appended: "ff8000" becomes ff8000ff, which the shifts
        // below split into 255, 128, 0 and 255.
        if (text.Length == 6) x = (x << 8) | 0xff;
        return new Color32((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
    }
}
