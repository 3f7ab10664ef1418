using System.Text.Json.Nodes;

namespace Engine.Core;

/// <summary>
/// Gives back the named fields of one component. A missing field leaves the caller's value; a field that
/// cannot be read as the asked type logs one warning (per component type and field) and does the same.
/// </summary>
public sealed class FieldReader
{
    private readonly JsonObject _fields;
    private readonly IReferenceReader _refs;
    private readonly string _owner;

    internal FieldReader(JsonObject fields, IReferenceReader refs, string owner)
    {
        _fields = fields;
        _refs = refs;
        _owner = owner;
    }

    /// <summary>The names present, in order.</summary>
    public IEnumerable<string> names => _fields.Select(p => p.Key);

    public bool Has(string name) => _fields.ContainsKey(name);

    /// <summary>The field's value, or <paramref name="fallback"/> when it is absent or unreadable.</summary>
    public T Read<T>(string name, T fallback = default!) => TryRead(name, out T value) ? value : fallback;

    public bool TryRead<T>(string name, out T value)
    {
        value = default!;
        if (!_fields.TryGetPropertyValue(name, out var node)) return false;
        var where = _owner + "." + name;
        if (!ValueCodec.TryRead(node, typeof(T), _refs, where, out var v))
        {
            Warnings.Mismatch(where, node, typeof(T));
            return false;
        }
        value = (T)v!;
        return true;
    }

    /// <summary>The raw node of a field written with <see cref="FieldWriter.WriteNode"/>; null when absent.</summary>
    public JsonNode? ReadNode(string name) => _fields.TryGetPropertyValue(name, out var n) ? n : null;
}
