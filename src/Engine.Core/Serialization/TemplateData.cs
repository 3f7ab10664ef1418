using Engine.Core;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Core;

/// <summary>
/// A serialised object tree, as templates store it and as live copies pass through it:
/// <c>{"format": 1, "root": id, "objects": [{"id", "name", "layer", "tag"?, "active", "parent", "components":
/// [{"id", "type", "enabled"?, "fields": {...}}]}]}</c>. Objects with the same parent are listed in sibling
/// order. References are <c>{"$local": id}</c> inside the tree and <c>{"$asset": {"bundle", "name"}}</c> to assets.
/// </summary>
public sealed class TemplateData
{
    public const int CurrentFormat = 1;

    private int _lastId;

    /// <summary>Objects outside the tree that a live copy refers to (never written to JSON).</summary>
    internal readonly List<EngineObject> externals = new();

    public int rootId { get; set; }

    public List<TemplateNode> objects { get; } = new();

    public TemplateNode? root => Find(rootId);

    public TemplateNode? Find(int id)
    {
        foreach (var o in objects)
            if (o.id == id) return o;
        return null;
    }

    internal int NextId() => ++_lastId;

    private void SeeId(int id) => _lastId = Math.Max(_lastId, id);

    /// <summary>Adds an object with a fresh id; the first object added without a parent becomes the root.</summary>
    public TemplateNode AddObject(string name, TemplateNode? parent = null)
    {
        var node = new TemplateNode(this, NextId(), name) { parent = parent?.id ?? 0 };
        objects.Add(node);
        if (parent == null && rootId == 0) rootId = node.id;
        return node;
    }

    /// <summary>A reference to an object or component of the same template.</summary>
    public static JsonObject Local(int id) => new() { ["$local"] = id };

    /// <summary>A reference to an asset; <paramref name="bundle"/> null means the template's own bundle.</summary>
    public static JsonObject Asset(string? bundle, string name) =>
        new() { ["$asset"] = new JsonObject { ["bundle"] = bundle, ["name"] = name } };

    /// <summary>
    /// The tree under <paramref name="root"/> as template data. References to objects outside the tree are
    /// written as asset references named by <paramref name="assets"/>; others become null with a warning.
    /// </summary>
    public static TemplateData FromHierarchy(SceneObject root, ITemplateAssetNamer? assets) =>
        TemplateSerializer.Capture(root, live: false, assets);

    // ---- JSON ---------------------------------------------------------------------------------------------

    public string ToJson(bool indented = false) =>
        ToJsonObject().ToJsonString(new JsonSerializerOptions { WriteIndented = indented });

    public byte[] ToUtf8(bool indented = false) => Encoding.UTF8.GetBytes(ToJson(indented));

    public JsonObject ToJsonObject()
    {
        if (externals.Count > 0)
            throw new InvalidOperationException("template data of a live copy refers to live objects and has no JSON form");
        var list = new JsonArray();
        foreach (var o in objects)
        {
            var comps = new JsonArray();
            foreach (var c in o.components)
            {
                var cj = new JsonObject { ["id"] = c.id, ["type"] = c.type };
                if (!c.enabled) cj["enabled"] = false;
                cj["fields"] = c.fields.DeepClone();
                comps.Add(cj);
            }
            var oj = new JsonObject { ["id"] = o.id, ["name"] = o.name, ["layer"] = o.layer };
            if (o.tag.Length > 0) oj["tag"] = o.tag;
            oj["active"] = o.active;
            oj["parent"] = o.parent;
            oj["components"] = comps;
            list.Add(oj);
        }
        return new JsonObject { ["format"] = CurrentFormat, ["root"] = rootId, ["objects"] = list };
    }

    /// <summary>Parses template JSON; null (with one error naming <paramref name="label"/>) when it is not usable.</summary>
    public static TemplateData? Parse(ReadOnlySpan<byte> utf8, string label)
    {
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        // The JSON reader checks string contents only when they are read, so bad UTF-8 would throw later.
        if (!System.Text.Unicode.Utf8.IsValid(utf8)) return Fail(label, "not valid UTF-8 text");
        JsonNode? node;
        try
        {
            node = JsonInput.Node(utf8, new JsonDocumentOptions { MaxDepth = 256 });
        }
        catch (JsonException e)
        {
            EngineLog.Error($"template {label}: not JSON ({e.Message})");
            return null;
        }
        return node is JsonObject o ? FromJson(o, label) : Fail(label, "the top level is not an object");
    }

    public static TemplateData? Parse(string json, string label) => Parse(Encoding.UTF8.GetBytes(json), label);

    private static TemplateData? FromJson(JsonObject o, string label)
    {
        if (!TryInt(o["format"], out var format) || format != CurrentFormat)
            return Fail(label, $"format {o["format"]?.ToJsonString() ?? "missing"} is not {CurrentFormat}");
        if (o["objects"] is not JsonArray objects) return Fail(label, "no \"objects\" array");
        var data = new TemplateData();
        var ids = new HashSet<int>();
        var skipped = 0;
        foreach (var item in objects)
        {
            if (item is not JsonObject oj || !TryInt(oj["id"], out var id) || id <= 0 || !ids.Add(id))
            {
                skipped++;
                continue;
            }
            data.SeeId(id);
            var node = new TemplateNode(data, id, Str(oj["name"]) ?? "SceneObject")
            {
                layer = ReadLayer(oj["layer"]),
                tag = Str(oj["tag"]) ?? "",
                active = oj["active"] is not JsonValue av || !av.TryGetValue(out bool a) || a,
                parent = TryInt(oj["parent"], out var p) ? p : 0,
            };
            if (oj["components"] is JsonArray comps)
            {
                foreach (var ci in comps)
                {
                    if (ci is not JsonObject cj || !TryInt(cj["id"], out var cid) || cid <= 0 || !ids.Add(cid) || Str(cj["type"]) is not { Length: > 0 } type)
                    {
                        skipped++;
                        continue;
                    }
                    data.SeeId(cid);
                    var fields = new JsonObject();
                    if (cj["fields"] is JsonObject f)
                    {
                        cj.Remove("fields");
                        fields = f;
                    }
                    var c = new TemplateComponentData(cid, type, fields)
                    {
                        enabled = cj["enabled"] is not JsonValue ev || !ev.TryGetValue(out bool e) || e,
                    };
                    node.components.Add(c);
                }
            }
            data.objects.Add(node);
        }
        if (skipped > 0) EngineLog.Warning($"template {label}: skipped {skipped} malformed objects or components");
        if (!TryInt(o["root"], out var rootId) || data.Find(rootId) == null)
            return Fail(label, $"root object {o["root"]?.ToJsonString() ?? "missing"} is not in the template");
        data.rootId = rootId;
        return data;
    }

    private static TemplateData? Fail(string label, string reason)
    {
        EngineLog.Error($"template {label}: {reason}");
        return null;
    }

    private static int ReadLayer(JsonNode? n)
    {
        if (TryInt(n, out var layer)) return layer is >= 0 and <= 31 ? layer : 0;
        if (Str(n) is { } name && Layers.NameToLayer(name) is var l and >= 0) return l;
        return 0;
    }

    private static bool TryInt(JsonNode? n, out int v)
    {
        v = 0;
        if (n is not JsonValue jv || !NumberText.TryGetLong(jv, out var l) || l is < int.MinValue or > int.MaxValue) return false;
        v = (int)l;
        return true;
    }

    private static string? Str(JsonNode? n) => n is JsonValue v && v.TryGetValue(out string? s) ? s : null;
}
