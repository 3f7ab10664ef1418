using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;

namespace Content.Build;

/// <summary>
/// Templates: each <c>templates/*.template.json</c> (ordinal file order) names a bundle (<c>"bundle"</c>), the
/// template asset's name (<c>"asset"</c>, the bundle's main asset) and the object tree (<c>"root"</c>). A node has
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
        foreach (var file in Directory.GetFiles(folder, SourcePattern).OrderBy(f => f, StringComparer.Ordinal))
        {
            var root = Parse(file);
            var bundle = Text(root, "bundle") ?? throw new ContentBuildException($"{file}: no \"bundle\"");
            var asset = Text(root, "asset") ?? throw new ContentBuildException($"{file}: no \"asset\"");
            if (root["root"] is not JsonObject tree) throw new ContentBuildException($"{file}: no object \"root\"");
            var data = new TemplateData();
            AddNode(data, tree, null, file + " root");
            build.AddBundle(bundle, w =>
            {
                w.AddTemplate(asset, data);
                w.SetMain(asset);
            }, file);
        }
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

    private static void AddNode(TemplateData data, JsonObject source, TemplateNode? parent, string where)
    {
        var name = Text(source, "name") ?? throw new ContentBuildException($"{where}: no \"name\"");
        var node = data.AddObject(name, parent);
        if (source["layer"] != null) node.layer = Value<int>(source, "layer", where);
        if (Text(source, "tag") is { } tag) node.tag = tag;
        if (source["active"] != null) node.active = Value<bool>(source, "active", where);
        if (source["components"] is JsonArray components)
        {
            var i = 0;
            foreach (var c in components)
            {
                var at = $"{where} ({name}) components[{i++}]";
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
                AddNode(data, co, node, $"{where}/{name} children[{i++}]");
            }
        }
    }

    private static T Value<T>(JsonObject o, string key, string where) =>
        o[key] is JsonValue v && v.TryGetValue<T>(out var value)
            ? value
            : throw new ContentBuildException($"{where}: \"{key}\" is not a {(typeof(T) == typeof(bool) ? "boolean" : "number")}");

    private static string? Text(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
}
