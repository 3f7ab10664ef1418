using System.Text.Json.Nodes;

namespace Engine.Core;

/// <summary>One component of a template: its id, type name, enabled flag and field values.</summary>
public sealed class TemplateComponentData
{
    internal TemplateComponentData(int id, string type, JsonObject? fields = null)
    {
        this.id = id;
        this.type = type;
        this.fields = fields ?? new JsonObject();
    }

    public int id { get; }

    /// <summary>Full name of the component type, as the type registry knows it.</summary>
    public string type { get; set; }

    /// <summary>False for a behaviour that starts disabled.</summary>
    public bool enabled { get; set; } = true;

    public JsonObject fields { get; }

    /// <summary>
    /// Sets a field from a plain value (numbers, strings, enums, math structs, arrays, lists, nested serialised
    /// types). References are set with <see cref="SetNode"/> and <see cref="TemplateData.Local"/> or
    /// <see cref="TemplateData.Asset"/>.
    /// </summary>
    public TemplateComponentData Set<T>(string name, T value)
    {
        var t = typeof(T) == typeof(object) && value != null ? value.GetType() : typeof(T);
        fields[name] = ValueCodec.Write(value, t, NoReferences.Instance);
        return this;
    }

    /// <summary>Sets a field to a node as it is (a reference node, or state with its own shape).</summary>
    public TemplateComponentData SetNode(string name, JsonNode? node)
    {
        fields[name] = node?.Parent == null ? node : node.DeepClone();
        return this;
    }

    private sealed class NoReferences : IReferenceWriter
    {
        public static readonly NoReferences Instance = new();

        public JsonNode WriteReference(EngineObject target) =>
            throw new ArgumentException($"a live reference to '{target.name}' cannot be set on template data; use TemplateData.Local or TemplateData.Asset");
    }
}
