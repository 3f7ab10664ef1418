using System.Text.Json.Nodes;

namespace Engine.Core;

/// <summary>
/// Reads the serialised fields of a plain object (a data asset) with the rules of component fields: public
/// instance fields and non-public ones marked <see cref="SerializedAttribute"/>; asset references resolve
/// through <paramref name="assets"/>. Absent fields keep their value; unreadable ones log one warning.
/// </summary>
public static class SerializedFields
{
    public static void Read(object target, JsonObject fields, ITemplateAssetResolver? assets, string label)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(fields);
        var refs = new TemplateSerializer.BuildReferences(new Dictionary<int, EngineObject>(), new List<EngineObject>(), assets, label);
        ValueCodec.ReadFields(fields, target, FieldTable.For(target.GetType()), refs, label);
    }
}
