using System.Text.Json.Nodes;

namespace Engine.Core;

/// <summary>
/// Stands in for a component whose type is not known (a game type not built yet). It keeps the type name and
/// the field values, so copies and re-written templates keep them too.
/// </summary>
public sealed class MissingComponent : Component
{
    internal JsonObject fields = new();

    /// <summary>The full name of the type the template asked for.</summary>
    public string typeName { get; private set; } = "";

    internal bool enabledInData = true;

    /// <summary>The kept field values as JSON text.</summary>
    public string fieldsJson => fields.ToJsonString();

    internal void Keep(string type, JsonObject values, bool enabled)
    {
        typeName = type;
        fields = (JsonObject)values.DeepClone();
        enabledInData = enabled;
    }
}
