using System.Text.Json.Nodes;

namespace Engine.Core;

/// <summary>Turns a reference to an engine object into a node while state is written.</summary>
internal interface IReferenceWriter
{
    JsonNode? WriteReference(EngineObject target);
}

/// <summary>Turns a reference node back into an engine object while state is read.</summary>
internal interface IReferenceReader
{
    /// <summary>False when the node is not a reference; <paramref name="target"/> may be null for a dangling one.</summary>
    bool TryReadReference(JsonObject node, Type expected, string where, out EngineObject? target);
}
