/*
 * Builds bundles of object trees described in JSON, together with the textures, materials and
 * shaders those trees use. For each file Run parses the JSON, turns its trees into TemplateData
 * through ReadTemplate and AddNode, and collects the other assets through ReadAssets. Reading and
 * checking come first; what ReadAssets returns is a list of actions that write to the bundle
 * later, when the fill callback runs. Errors carry a path that grows with the nesting, so a
 * message leads to the exact node.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;

namespace Content.Build;

/// <summary>
/// Templates: each <c>templates/*.template.json</c> (ordinal file order) names a bundle (<c>"bundle"</c>), the
/// template asset's name (<c>"asset"</c>, the bundle's main asset) and the object tree (<c>"root"</c>) — or a list
/// <c>"templates"</c> of such asset and root pairs, the last one main — and optional <c>"assets"</c> the trees
/// refer to (see <see cref="ReadAssets"/>). A node has
/// <c>"name"</c>, optional <c>"layer"</c>, <c>"tag"</c>, <c>"active"</c>, <c>"components"</c> (each <c>"type"</c>,
/// optional <c>"enabled"</c> and <c>"fields"</c>, written as they are) and <c>"children"</c>. A missing folder
/// adds nothing.
/// </summary>
public static class TemplateStep
{
    public const string SourceFolder = "templates";
    public const string SourcePattern = "*.template.json";

    public static void Run(ContentBuild build)
    {
        var folder = Path.Combine(build.project.root, SourceFolder);
        if (!Directory.Exists(folder)) return;
        // Only the folder itself is searched, not its subfolders.
        foreach (var file in Directory.GetFiles(folder, SourcePattern).OrderBy(f => f, StringComparer.Ordinal))
        {
            var root = Parse(file);
            var bundle = Text(root, "bundle") ?? throw new ContentBuildException($"{file}: no \"bundle\"");
            var templates = new List<(string asset, TemplateData data)>();
            // An array under "templates" takes priority, and an "asset" or "root" at the top level
            // is then not read. Without such an array the top level itself is read as the single
            // template.
            if (root["templates"] is JsonArray many)
            {
                var i = 0;
                foreach (var t in many)
                {
                    var at = $"{file} templates[{i++}]";
                    if (t is not JsonObject to) throw new ContentBuildException($"{at}: not an object");
                    templates.Add(ReadTemplate(to, at));
                }
                // An empty list has to stop here, because the callback below takes the last
                // template as the main asset.
                if (templates.Count == 0) throw new ContentBuildException($"{file}: \"templates\" is empty");
            }
            else templates.Add(ReadTemplate(root, file));
            var assets = ReadAssets(root, file);
            // The callback works on values declared inside the loop, so each bundle keeps its own
            // assets and templates. Assets go first and templates follow in file order; moving a
            // template to the end of the list makes it the main asset.
            build.AddBundle(bundle, w =>
            {
                foreach (var a in assets) a(w);
                foreach (var (asset, data) in templates) w.AddTemplate(asset, data);
                w.SetMain(templates[^1].asset);
            }, file);
        }
    }

    /// <summary>
    /// Reads one asset and root pair into a fresh TemplateData. The null parent passed to AddNode
    /// makes the tree's top node the root.
    /// </summary>
    private static (string asset, TemplateData data) ReadTemplate(JsonObject source, string where)
    {
        var asset = Text(source, "asset") ?? throw new ContentBuildException($"{where}: no \"asset\"");
        if (source["root"] is not JsonObject tree) throw new ContentBuildException($"{where}: no object \"root\"");
        var data = new TemplateData();
        AddNode(data, tree, null, where + " root");
        return (asset, data);
    }

    /// <summary>
    /// The bundle's other assets, written before its templates: <c>{"name", "kind": "texture", "art": recipe,
    /// "texture": {...}, "sprite": {...}}</c> (pictures drawn by <see cref="ArtRecipe"/>, optionally with a sprite of
    /// the same name), <c>{"name", "kind": "material", "material": {...}}</c> and <c>{"name", "kind": "shader",
    /// "shader": name}</c> (one of the game's shaders, carried by the bundle whose materials draw with it) or
    /// <c>{"name", "kind": "shader", "shader": {...}, "vertex": GLSL, "fragment": GLSL}</c> (a shader of the bundle's
    /// own, whose description names its two sources "v" and "f").
    /// </summary>
    private static List<Action<BundleWriter>> ReadAssets(JsonObject root, string file)
    {
        // Each entry is checked and its bytes are prepared while the file is read; the added
        // action only writes the result. Bad assets therefore fail before the bundle is
        // registered.
        var result = new List<Action<BundleWriter>>();
        // An "assets" value that is missing or not an array counts as no extra assets.
        if (root["assets"] is not JsonArray list) return result;
        var i = 0;
        foreach (var node in list)
        {
            var at = $"{file} assets[{i++}]";
            if (node is not JsonObject a) throw new ContentBuildException($"{at}: not an object");
            var name = Text(a, "name") ?? throw new ContentBuildException($"{at}: no \"name\"");
            switch (Text(a, "kind"))
            {
                case "texture":
                {
                    // A missing or non-object "art" becomes null here and is refused by Draw, with
                    // the entry's position in the message.
                    var png = ArtRecipe.Draw(a["art"] as JsonObject, at + ".art").EncodePng();
                    // The clones are needed because a JsonNode that already has a parent cannot be
                    // put into another object. Without a "texture" value an empty settings object
                    // is written.
                    var fields = new JsonObject { ["texture"] = a["texture"]?.DeepClone() ?? new JsonObject() };
                    if (a["sprite"] is JsonObject sprite) fields["sprite"] = sprite.DeepClone();
                    result.Add(w => w.AddAsset(name, "texture", fields, png, "png"));
                    break;
                }
                case "material":
                {
                    if (a["material"] is not JsonObject m) throw new ContentBuildException($"{at}: no object \"material\"");
                    var payload = SourceText.Bytes(m.ToJsonString());
                    result.Add(w => w.AddAsset(name, "material", payload: payload, payloadExtension: "json"));
                    break;
                }
                case "shader":
                {
                    // The type of "shader" picks the form: an object is a full description with
                    // its own sources, a string names a shader that ArmiesShaders supplies.
                    if (a["shader"] is JsonObject sh)
                    {
                        var vertex = Text(a, "vertex") ?? throw new ContentBuildException($"{at}: no \"vertex\" source");
                        var fragment = Text(a, "fragment") ?? throw new ContentBuildException($"{at}: no \"fragment\" source");
                        var meta = SourceText.Bytes(sh.ToJsonString());
                        // The sources are always stored as "v" and "f", so the description must
                        // use these names. It is written as given, without a check that it does.
                        var sources = new Dictionary<string, BundleEntry>
                        {
                            ["v"] = new(SourceText.Bytes(vertex), "vert"),
                            ["f"] = new(SourceText.Bytes(fragment), "frag"),
                        };
                        result.Add(w => w.AddAsset(name, "shader", null, meta, "json", sources));
                        break;
                    }
                    var shader = Text(a, "shader") ?? throw new ContentBuildException($"{at}: no \"shader\"");
                    // Checking the name now gives an error that points at the entry, instead of
                    // leaving an unknown name to the later write.
                    if (!ArmiesShaders.Has(shader)) throw new ContentBuildException($"{at}: no shader '{shader}' to carry");
                    result.Add(w => ArmiesShaders.AddOne(w, shader, name));
                    break;
                }
                default:
                    throw new ContentBuildException($"{at}: \"kind\" must be texture, material or shader");
            }
        }
        return result;
    }

    private static JsonObject Parse(string file)
    {
        try
        {
            return JsonNode.Parse(File.ReadAllBytes(file)) as JsonObject
                ?? throw new ContentBuildException($"{file}: the top level is not an object");
        }
        catch (JsonException e)
        {
            throw new ContentBuildException($"{file}: not valid JSON ({e.Message})");
        }
    }

    /// <summary>
    /// Adds one node under parent, fills it and then calls itself for the children, so a parent
    /// exists before its children and siblings keep their order in the file. A layer, tag or active
    /// flag that is left out keeps the value AddObject gave the node.
    /// </summary>
    private static void AddNode(TemplateData data, JsonObject source, TemplateNode? parent, string where)
    {
        var name = Text(source, "name") ?? throw new ContentBuildException($"{where}: no \"name\"");
        var node = data.AddObject(name, parent);
        // A layer or active value of the wrong type stops the build, while a tag that is not a
        // string is treated as absent.
        if (source["layer"] != null) node.layer = Value<int>(source, "layer", where);
        if (Text(source, "tag") is { } tag) node.tag = tag;
        if (source["active"] != null) node.active = Value<bool>(source, "active", where);
        if (source["components"] is JsonArray components)
        {
            var i = 0;
            foreach (var c in components)
            {
                var at = $"{where} ({name}) components[{i++}]";
                // An entry that is null or not an object also yields a null type, so the check
                // below covers it and c can be used as an object afterwards.
                var type = c is JsonObject co ? Text(co, "type") : null;
                if (type == null) throw new ContentBuildException($"{at}: no \"type\"");
                var component = node.AddComponent(type);
                if (c!["enabled"] != null) component.enabled = Value<bool>((JsonObject)c, "enabled", at);
                if (c["fields"] is JsonObject fields)
                    foreach (var (key, value) in fields) component.SetNode(key, value);
            }
        }
        if (source["children"] is JsonArray children)
        {
            var i = 0;
            foreach (var child in children)
            {
                if (child is not JsonObject co) throw new ContentBuildException($"{where} ({name}) children[{i}]: not an object");
                // The index is raised after it is put in the path, so the first child gets 0. For
                // a root named Panel the first child's path ends in "root/Panel children[0]", and
                // deeper levels append to that.
                AddNode(data, co, node, $"{where}/{name} children[{i++}]");
            }
        }
    }

    /// <summary>
    /// Callers test for null first, so this handles only values that are present. The type must fit
    /// exactly: a layer of 1.5 or "1" is refused, because neither reads as an int.
    /// </summary>
    private static T Value<T>(JsonObject o, string key, string where) =>
        o[key] is JsonValue v && v.TryGetValue<T>(out var value)
            ? value
            : throw new ContentBuildException($"{where}: \"{key}\" is not a {(typeof(T) == typeof(bool) ? "boolean" : "number")}");

    /// <summary>
    /// Returns null both for a missing key and for a value that is not a string, leaving the caller
    /// to decide whether that is an error. An empty string is returned as it is.
    /// </summary>
    private static string? Text(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
}
