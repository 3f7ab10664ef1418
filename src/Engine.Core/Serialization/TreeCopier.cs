using System.Collections;
using System.Text.Json.Nodes;

namespace Engine.Core;

/// <summary>
/// Copies a live tree object to object, giving what <see cref="TemplateSerializer.Capture(SceneObject, bool, ITemplateAssetNamer?)"/>
/// followed by <see cref="TemplateSerializer.Build"/> gives, without the tree's template data: game components
/// have their field table copied value by value (references inside the tree go to the copies, others stay), a
/// plain transform copies its pose, and other engine components pass their own field list through a node of
/// their own. A tree the serialiser would not rebuild type for type (a placeholder, a type the registry names
/// differently) is left to the serialiser.
/// </summary>
internal sealed class TreeCopier
{
    private readonly record struct ObjectEntry(SceneObject original, int slot, int parent, int firstComponent, int componentCount,
        Type? transformType);

    private readonly record struct ComponentEntry(Component original, int slot, Type type, JsonObject? fields);

    private readonly Dictionary<EngineObject, int> _slotOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineObject> _originals = new();
    private EngineObject?[] _copies = [];
    private readonly List<ObjectEntry> _objects = new();
    private readonly List<ComponentEntry> _components = new();
    private readonly References _refs;
    private string _label = "";

    /// <summary>A copier kept between copies, for the lists and the map it has grown; taken while one copy runs.</summary>
    [ThreadStatic] private static TreeCopier? _spare;

    /// <summary>The kind of node the serialiser would have failed to read back (for the warning it logs).</summary>
    private string _failed = "null";

    private TreeCopier() => _refs = new References(this);

    /// <summary>
    /// The copy of <paramref name="original"/>'s tree (its root an inactive root of the active scene, or a dormant
    /// template tree), or null when the tree has to go through the serialiser. <paramref name="label"/> names the
    /// tree in warnings; <paramref name="map"/> receives original → copy for every object and component made.
    /// </summary>
    public static SceneObject? TryCopy(SceneObject original, bool templateObjects, string label,
        IDictionary<EngineObject, EngineObject>? map)
    {
        // A component's own read may instantiate again: that copy gets a copier of its own.
        var copier = _spare ?? new TreeCopier();
        _spare = null;
        copier._label = label;
        try
        {
            if (!copier.Collect(original, -1)) return null;
            var root = copier.Build(templateObjects);
            copier.CopyState();
            if (map != null)
                for (var i = 0; i < copier._originals.Count; i++)
                    if (copier._copies[i] is { } c) map[copier._originals[i]] = c;
            return root;
        }
        finally
        {
            copier.Clear();
            _spare = copier;
        }
    }

    /// <summary>Lets go of every object of the last copy.</summary>
    private void Clear()
    {
        _slotOf.Clear();
        Array.Clear(_copies, 0, Math.Min(_originals.Count, _copies.Length));
        _originals.Clear();
        _objects.Clear();
        _components.Clear();
        _refs.Clear();
        _label = "";
    }

    // ---- the original tree, in the serialiser's order: an object, its components, then its children ---------

    private int NewSlot(EngineObject o)
    {
        var slot = _originals.Count;
        _originals.Add(o);
        _slotOf[o] = slot;
        return slot;
    }

    private bool Collect(SceneObject obj, int parent)
    {
        var slot = NewSlot(obj);
        var first = _components.Count;
        var list = obj._components;
        Type? transformType = null;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is MissingComponent) return false;
            var t = c.GetType();
            if (!ReferenceEquals(TypeRegistry.FindComponent(t.FullName!), t)) return false;
            if (c is Transform)
            {
                if (i > 0) return false;
                transformType = t;
            }
            else if (i == 0) return false;
            JsonObject? fields = null;
            if (c is ISerializedComponent s && t != typeof(Transform))
            {
                fields = new JsonObject();
                var w = new FieldWriter(fields, _refs);
                Guard.Run(c, static a => a.s.Write(a.w), (s, w));
            }
            _components.Add(new ComponentEntry(c, NewSlot(c), t, fields));
        }
        _objects.Add(new ObjectEntry(obj, slot, parent, first, list.Count, transformType));
        var children = obj.transform._children;
        for (var i = 0; i < children.Count; i++)
            if (!Collect(children[i].sceneObject, slot)) return false;
        return true;
    }

    // ---- the copy ------------------------------------------------------------------------------------------

    private SceneObject Build(bool templateObjects)
    {
        if (_copies.Length < _originals.Count) _copies = new EngineObject?[_originals.Count];
        SceneObject? root = null;
        foreach (var e in _objects)
        {
            var o = e.original;
            var parent = e.parent < 0 ? null : (SceneObject)_copies[e.parent]!;
            var obj = TemplateSerializer.CreateObject(o.name, e.transformType, parent, o.activeSelf, o.layer, o.tag, templateObjects);
            root ??= obj;
            _copies[e.slot] = obj;
            for (var i = 0; i < e.componentCount; i++)
            {
                var ce = _components[e.firstComponent + i];
                _copies[ce.slot] = i == 0
                    ? obj.transform
                    : TemplateSerializer.TryAddComponent(obj, ce.type, ce.type.FullName!, _label);
            }
        }
        return root!;
    }

    private void CopyState()
    {
        foreach (var ce in _components)
        {
            if (_copies[ce.slot] is not Component copy) continue;
            var owner = copy.GetType().Name;
            if (ce.fields != null)
            {
                var r = new FieldReader(ce.fields, _refs, owner);
                Guard.Run(copy, static a => ((ISerializedComponent)a.copy).Read(a.r), (copy, r));
            }
            else if (ce.original is Transform t) ((Transform)copy).ReadPoseOf(t);
            else Guard.Run(copy, static a => a.self.CopyFields(a.ce.original, a.copy, a.ce.type, a.owner, 0),
                (self: this, ce, copy, owner));
            if (ce.original is Behaviour { enabled: false } && copy is Behaviour b) b.enabled = false;
        }
    }

    // ---- values --------------------------------------------------------------------------------------------

    /// <summary>Copies the field table of <paramref name="type"/> (the type <paramref name="target"/> was made as).</summary>
    private void CopyFields(object source, object target, Type type, string where, int depth)
    {
        var plan = CopyPlan.For(FieldTable.For(type), type);
        plan.copySame?.Invoke(source, target);
        foreach (var f in plan.others)
        {
            if (TryCopy(f.get(source), f.entry.Type, f.kind, where, f.entry.Name, depth, out var v)) f.set(target, v);
            else Warnings.Mismatch(where + "." + f.entry.Name, _failed, f.entry.Type);
        }
    }

    /// <summary>
    /// The value reading the node written for <paramref name="value"/> would give; false where that read fails.
    /// <paramref name="where"/> and <paramref name="name"/> name the field only for warnings.
    /// </summary>
    private bool TryCopy(object? value, Type t, string where, string name, int depth, out object? copy) =>
        TryCopy(value, t, ValueCodec.KindOf(t), where, name, depth, out copy);

    private bool TryCopy(object? value, Type t, ValueCodec.CopyKind kind, string where, string name, int depth, out object? copy)
    {
        copy = value;
        if (value == null) return true;
        switch (kind)
        {
            case ValueCodec.CopyKind.Same:
                return true;
            case ValueCodec.CopyKind.Converted:
            {
                var conv = SerializedValues.Find(t)!;
                var node = conv.Write(value);
                if (node == null)
                {
                    copy = null;
                    return !t.IsValueType;
                }
                (var ok, copy) = conv.Read(node);
                if (!ok) _failed = Warnings.KindName(node);
                return ok;
            }
            case ValueCodec.CopyKind.Reference:
                copy = _refs.Resolve((EngineObject)value, where, name);
                if (copy != null && !t.IsInstanceOfType(copy))
                {
                    var at = where + "." + name;
                    Warnings.Once($"reftype:{at}", $"{at}: reference to {copy.GetType().Name} '{((EngineObject)copy).name}' does not fit {t.Name}; left empty");
                    copy = null;
                }
                return true;
        }
        if (depth >= ValueCodec.MaxDepth)
        {
            Warnings.Once($"nesting:{t.FullName}", $"serialised value of {t.FullName} nested deeper than {ValueCodec.MaxDepth} levels; cut off");
            copy = null;
            _failed = "null";
            return !t.IsValueType;
        }
        switch (kind)
        {
            case ValueCodec.CopyKind.Array:
            {
                var element = t.GetElementType()!;
                var source = (Array)value;
                var array = Array.CreateInstance(element, source.Length);
                if (ValueCodec.KindOf(element) == ValueCodec.CopyKind.Same) Array.Copy(source, array, source.Length);
                else
                    for (var i = 0; i < source.Length; i++)
                    {
                        if (!TryCopy(source.GetValue(i), element, where, name, depth + 1, out var item)) return Failed("array");
                        array.SetValue(item, i);
                    }
                copy = array;
                return true;
            }
            case ValueCodec.CopyKind.List:
            {
                var element = t.GetGenericArguments()[0];
                var source = (IList)value;
                if (ValueCodec.KindOf(element) == ValueCodec.CopyKind.Same)
                {
                    copy = CopyPlan.CloneList(t, value);
                    return true;
                }
                var list = CopyPlan.NewList(t, source.Count);
                foreach (var item in source)
                {
                    if (!TryCopy(item, element, where, name, depth + 1, out var itemCopy)) return Failed("array");
                    list.Add(itemCopy);
                }
                copy = list;
                return true;
            }
            case ValueCodec.CopyKind.Nested:
            {
                var instance = ValueCodec.NewInstance(t);
                CopyFields(value, instance, t, where + "." + name, depth + 1);
                copy = instance;
                return true;
            }
            default:
                throw new ArgumentException($"{t.FullName} cannot be serialised");
        }
    }

    private bool Failed(string kind)
    {
        _failed = kind;
        return false;
    }

    /// <summary>
    /// References of a copy: an object of the tree becomes its copy, any other object stays. Engine components
    /// that list their own fields write each reference as an index into the objects they referred to.
    /// </summary>
    private sealed class References(TreeCopier copier) : IReferenceWriter, IReferenceReader
    {
        private readonly List<EngineObject> _written = new();

        public void Clear() => _written.Clear();

        public EngineObject? Resolve(EngineObject original, string where, string name)
        {
            if (!copier._slotOf.TryGetValue(original, out var slot)) return original;
            var copy = copier._copies[slot];
            if (copy == null)
            {
                var at = name.Length > 0 ? where + "." + name : where;
                var id = slot + 1;
                Warnings.Once($"local:{copier._label}:{at}:{id}",
                    $"template {copier._label}: {at} refers to id {id}, which is not in the template; left empty");
            }
            return copy;
        }

        public JsonNode WriteReference(EngineObject target)
        {
            _written.Add(target);
            return new JsonObject { ["$ref"] = _written.Count - 1 };
        }

        public bool TryReadReference(JsonObject node, Type expected, string where, out EngineObject? target)
        {
            target = null;
            if (!node.TryGetPropertyValue("$ref", out var n) || n is not JsonValue v || !v.TryGetValue(out int k) ||
                (uint)k >= (uint)_written.Count) return false;
            target = Resolve(_written[k], where, "");
            return true;
        }
    }
}
