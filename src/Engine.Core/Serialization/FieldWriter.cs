using System.Text.Json.Nodes;

namespace Engine.Core;

/// <summary>Collects the named fields of one component (or nested value) for a copy or a template.</summary>
public sealed class FieldWriter
{
    private readonly JsonObject _fields;
    private readonly IReferenceWriter _refs;

    internal FieldWriter(JsonObject fields, IReferenceWriter refs)
    {
        _fields = fields;
        _refs = refs;
    }

    /// <summary>
    /// Writes a value of any supported kind (numbers, bool, string, enums, math structs, registered value
    /// types, arrays and lists, nested serialised types, references to engine objects).
    /// </summary>
    public void Write<T>(string name, T value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var t = typeof(T) == typeof(object) && value != null ? value.GetType() : typeof(T);
        _fields[name] = ValueCodec.Write(value, t, _refs);
    }

    /// <summary>Writes a node as it is, for state with its own shape.</summary>
    public void WriteNode(string name, JsonNode? node)
    {
        ArgumentNullException.ThrowIfNull(name);
        _fields[name] = node?.Parent == null ? node : node.DeepClone();
    }

    internal void WriteBoxed(string name, object? value, Type t) => _fields[name] = ValueCodec.Write(value, t, _refs);
}
