using System.Text.Json.Nodes;

namespace Engine.Core;

/// <summary>
/// The engine's deep copier: a hierarchy is copied object to object with the template serialiser's rules
/// (<see cref="TreeCopier"/>), or goes through the serialiser itself when it holds what only the serialiser
/// rebuilds (live mode: references to objects outside the copied tree are kept as they are); an asset copies
/// itself, or has its serialised fields copied into a new instance of its type.
/// </summary>
public sealed class HierarchyCopier : IObjectCopier
{
    public SceneObject CopyHierarchy(SceneObject original, IDictionary<EngineObject, EngineObject> map)
    {
        var direct = TreeCopier.TryCopy(original, templateObjects: false, original.name, map);
        if (direct != null) return direct;
        var data = TemplateSerializer.Capture(original, live: true, assets: null, out var ids);
        var copy = TemplateSerializer.Build(data, templateObjects: false, assets: null, original.name, out var byId);
        foreach (var (o, id) in ids)
            if (byId.TryGetValue(id, out var c)) map[o] = c;
        return copy;
    }

    public EngineObject CopyAsset(EngineObject original)
    {
        if (original is ICopyableAsset own) return own.CopyAsset();
        var t = original.GetType();
        EngineObject copy;
        try
        {
            copy = (EngineObject)Activator.CreateInstance(t, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            throw new InvalidOperationException($"{t.FullName} can't be instantiated: it has no parameterless constructor and does not copy itself");
        }
        var refs = new KeptReferences();
        var fields = new JsonObject();
        var table = FieldTable.For(t);
        foreach (var f in table.Fields) fields[f.Name] = ValueCodec.Write(f.Field.GetValue(original), f.Type, refs);
        ValueCodec.ReadFields(fields, copy, table, refs, t.Name);
        return copy;
    }

    /// <summary>References inside a copied asset point at the same objects as the original's.</summary>
    private sealed class KeptReferences : IReferenceWriter, IReferenceReader
    {
        private readonly List<EngineObject> _targets = new();

        public JsonNode WriteReference(EngineObject target)
        {
            _targets.Add(target);
            return new JsonObject { ["$ref"] = _targets.Count - 1 };
        }

        public bool TryReadReference(JsonObject node, Type expected, string where, out EngineObject? target)
        {
            target = node["$ref"] is JsonValue v && v.TryGetValue(out int k) ? _targets[k] : null;
            return target != null;
        }
    }
}
