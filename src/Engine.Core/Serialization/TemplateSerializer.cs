/*
 * Turns a live object tree into template data and back, in two passes each way so that a reference
 * may point to any place in the tree. Capture first gives each object and component an id, then
 * writes field values, with references inside the tree expressed as those ids. Build first creates
 * the objects and components and records them by id, then reads the fields, so that targets
 * already exist when a reference is looked up. CaptureReferences and BuildReferences are the two
 * ends of this: the node shapes one writes are those the other reads. For live copies they also
 * share the externals list of the data, which holds outside objects by index.
 */
using System.Text.Json.Nodes;

namespace Engine.Core;

/// <summary>
/// Writes live hierarchies as template data and builds hierarchies from it. Live copies, templates and the
/// content builder all go through these two functions, so a template holds exactly what a copy keeps.
/// </summary>
internal static class TemplateSerializer
{
    // ---- live tree → data -------------------------------------------------------------------------------

    public static TemplateData Capture(SceneObject root, bool live, ITemplateAssetNamer? assets) =>
        Capture(root, live, assets, out _);

    /// <param name="ids">Every object and component of the tree with its id in the data.</param>
    public static TemplateData Capture(SceneObject root, bool live, ITemplateAssetNamer? assets,
        out Dictionary<EngineObject, int> ids)
    {
        var data = new TemplateData();
        // Keyed by identity, so two distinct objects can't share an id whatever equality their
        // type defines.
        ids = new Dictionary<EngineObject, int>(ReferenceEqualityComparer.Instance);
        var order = new List<(SceneObject obj, TemplateNode node)>();
        // Ids must be complete before any field is written, because a component of the root may
        // refer to a child visited later. NextId starts at 1, which leaves 0 free to mean "no
        // parent" for the root.
        AssignIds(root, 0, data, ids, order);
        data.rootId = order[0].node.id;
        var refs = new CaptureReferences(ids, data.externals, live, assets, root.name);
        var components = new List<Component>();
        foreach (var (obj, node) in order)
        {
            obj.GetComponents(components);
            // Data entries are paired with components by index, so this list must have the same
            // order and length as the one AssignIds walked.
            for (var i = 0; i < components.Count; i++) WriteComponent(components[i], node.components[i], refs);
        }
        return data;
    }

    /// <summary>
    /// Depth first: an object, its components, then each child's subtree. A root with a transform
    /// and one child with a transform gives ids 1 and 2 for the root and its transform, 3 and 4 for
    /// the child's.
    /// </summary>
    private static void AssignIds(SceneObject obj, int parentId, TemplateData data, Dictionary<EngineObject, int> ids,
        List<(SceneObject, TemplateNode)> order)
    {
        var node = new TemplateNode(data, data.NextId(), obj.name)
        {
            layer = obj.layer,
            tag = obj.tag,
            active = obj.activeSelf,
            parent = parentId,
        };
        data.objects.Add(node);
        ids[obj] = node.id;
        order.Add((obj, node));
        foreach (var c in obj.GetComponents<Component>())
        {
            // A placeholder is stored under the type name it stands for, so a later build looks up
            // that type again instead of the placeholder's.
            var cd = new TemplateComponentData(data.NextId(), c is MissingComponent m ? m.typeName : c.GetType().FullName!);
            node.components.Add(cd);
            ids[c] = cd.id;
        }
        var t = obj.transform;
        // Child order matters: the data has no sibling index, and ChildrenOf takes sibling order
        // from the order of the objects list.
        for (var i = 0; i < t.childCount; i++) AssignIds(t.GetChild(i).sceneObject, node.id, data, ids, order);
    }

    /// <summary>
    /// Fills in one component's data by one of three routes: a placeholder's kept fields, the
    /// component's own Write, or its field table. Only placeholders and behaviours set the enabled
    /// flag; others keep the default of true.
    /// </summary>
    private static void WriteComponent(Component c, TemplateComponentData cd, IReferenceWriter refs)
    {
        switch (c)
        {
            case MissingComponent m:
                cd.enabled = m.enabledInData;
                // Cloned because a JSON node can have only one parent, and these still belong to
                // the placeholder's own fields.
                foreach (var (k, v) in m.fields) cd.fields[k] = v?.DeepClone();
                return;
            case Behaviour b:
                cd.enabled = b.enabled;
                break;
        }
        // A component that writes itself bypasses the field table altogether; ReadComponent makes
        // the same choice, so both sides agree on the field layout.
        if (c is ISerializedComponent s)
        {
            Guard.Run(c, () => s.Write(new FieldWriter(cd.fields, refs)));
            return;
        }
        Guard.Run(c, () =>
        {
            foreach (var f in FieldTable.For(c.GetType()).Fields)
                cd.fields[f.Name] = ValueCodec.Write(f.Field.GetValue(c), f.Type, refs);
        });
    }

    private sealed class CaptureReferences(
        Dictionary<EngineObject, int> ids, List<EngineObject> externals, bool live, ITemplateAssetNamer? assets, string label)
        : IReferenceWriter
    {
        private readonly Dictionary<EngineObject, int> _externalIndex = new(ReferenceEqualityComparer.Instance);

        public JsonNode? WriteReference(EngineObject target)
        {
            if (ids.TryGetValue(target, out var id)) return TemplateData.Local(id);
            // In a live copy an outside object is kept as itself, by its index in externals. The
            // first one met gets 0, the next 1, and meeting the first again gives 0 once more.
            if (live)
            {
                if (!_externalIndex.TryGetValue(target, out var k))
                {
                    k = externals.Count;
                    externals.Add(target);
                    _externalIndex[target] = k;
                }
                return new JsonObject { ["$ref"] = k };
            }
            if (assets != null && assets.TryName(target, out var bundle, out var name)) return TemplateData.Asset(bundle, name);
            // The key names the template and the target but not the field, so many fields pointing
            // at one outside object share a warning.
            Warnings.Once($"external:{label}:{target.InstanceId}",
                $"template {label}: '{target.name}' ({target.GetType().Name}) is outside the tree and not a stored asset; written as null");
            return null;
        }
    }

    // ---- data → live tree -------------------------------------------------------------------------------

    /// <summary>
    /// Builds the tree of <paramref name="data"/>. A copy's root is an inactive root of the active scene, so
    /// nothing awakens until the caller activates it; a template's tree is built of dormant template objects.
    /// </summary>
    /// <param name="byId">Every object and component made, by its id in the data.</param>
    /// <param name="unresolved">Receives a description of every reference that found nothing.</param>
    public static SceneObject Build(TemplateData data, bool templateObjects, ITemplateAssetResolver? assets, string label,
        out Dictionary<int, EngineObject> byId, List<string>? unresolved = null)
    {
        byId = new Dictionary<int, EngineObject>();
        // The lookup goes by rootId, so data without objects, or with a rootId that matches none,
        // throws here before anything is created.
        var rootNode = data.root ?? throw new ArgumentException($"template {label} has no root object");
        var children = ChildrenOf(data, rootNode, label);
        var pending = new List<(Component component, TemplateComponentData data)>();
        var root = BuildObject(rootNode, null, children, templateObjects, byId, pending, label);
        var refs = new BuildReferences(byId, data.externals, assets, label, unresolved);
        // Runs only when the whole tree stands; reading while building would miss references to
        // objects further down the list.
        foreach (var (component, cd) in pending) ReadComponent(component, cd, refs);
        return root;
    }

    /// <summary>Children of each object in sibling order; objects with a missing parent, or in a parent cycle, go under the root.</summary>
    private static Dictionary<int, List<TemplateNode>> ChildrenOf(TemplateData data, TemplateNode root, string label)
    {
        var byId = new Dictionary<int, TemplateNode>();
        foreach (var o in data.objects) byId[o.id] = o;
        var children = new Dictionary<int, List<TemplateNode>>();
        foreach (var o in data.objects)
        {
            // The root's own parent value is ignored, so it never appears in a child list and
            // can't be part of a cycle.
            if (o == root) continue;
            var parent = o.parent;
            // Parent 0 also lands here for any object but the root, since ids start at 1. Only the
            // local value changes; the data keeps the parent it had.
            if (!byId.ContainsKey(parent))
            {
                EngineLog.Warning($"template {label}: object '{o.name}' has no parent {parent}; placed under the root");
                parent = root.id;
            }
            (children.TryGetValue(parent, out var list) ? list : children[parent] = new()).Add(o);
        }
        // Objects not reachable from the root sit in a parent cycle: hang each such cycle under the root.
        var reached = new HashSet<int>();
        // Marks what hangs properly under the root. With root 1, object 5 under 7 and 7 under 5,
        // only 1 is reached, and the loop below deals with 5 and 7.
        Reach(root.id);
        foreach (var o in data.objects)
        {
            if (reached.Contains(o.id)) continue;
            EngineLog.Warning($"template {label}: object '{o.name}' is in a parent cycle; placed under the root");
            // The entry exists, because an object with a missing parent was put under the root and
            // thus reached. Without the removal the object would stay in the loop as well, and
            // BuildObject would recurse without end.
            children[o.parent].Remove(o);
            (children.TryGetValue(root.id, out var list) ? list : children[root.id] = new()).Add(o);
            // Marks the rest of the detached group, so it keeps its parents: once 5 hangs under
            // the root, 7 is reached through it and is not moved.
            Reach(o.id);
        }
        return children;

        void Reach(int start)
        {
            var stack = new Stack<int>();
            stack.Push(start);
            while (stack.Count > 0)
            {
                var id = stack.Pop();
                // Stopping at ids already marked is what ends the walk when the links form a loop.
                if (!reached.Add(id) || !children.TryGetValue(id, out var below)) continue;
                foreach (var c in below) stack.Push(c.id);
            }
        }
    }

    /// <summary>
    /// Creates one object with its components, then recurses into its children, so a parent exists
    /// before anything is attached to it. No fields are read here; each component is queued in
    /// pending with its data.
    /// </summary>
    private static SceneObject BuildObject(TemplateNode node, SceneObject? parent, Dictionary<int, List<TemplateNode>> children,
        bool templateObject, Dictionary<int, EngineObject> byId, List<(Component, TemplateComponentData)> pending, string label)
    {
        var first = node.components.Count > 0 ? node.components[0] : null;
        // Resolved ahead of the loop because the transform type is needed to create the object. If
        // the first component is unknown or no transform, this is null and the loop adds it like
        // the others.
        var transformType = first != null && TypeRegistry.FindComponent(first.type) is { } ft && typeof(Transform).IsAssignableFrom(ft)
            ? ft
            : null;
        var obj = CreateObject(node.name, transformType, parent, node.active, node.layer, node.tag, templateObject);
        byId[node.id] = obj;

        for (var i = 0; i < node.components.Count; i++)
        {
            var cd = node.components[i];
            if (i == 0 && transformType != null)
            {
                // The transform came with the object, so it is only registered and queued; passing
                // it to AddComponent would make it a placeholder for a second transform.
                byId[cd.id] = obj.transform;
                pending.Add((obj.transform, cd));
                continue;
            }
            var c = AddComponent(obj, cd, label);
            // A component that could not be added gets no id entry, so references to it are later
            // reported as not found, while the rest of the object is still built.
            if (c == null) continue;
            byId[cd.id] = c;
            pending.Add((c, cd));
        }
        if (children.TryGetValue(node.id, out var list))
            foreach (var child in list) BuildObject(child, obj, children, templateObject, byId, pending, label);
        return obj;
    }

    /// <summary>
    /// One object of a built tree. A copy's root is an inactive root of the active scene; a template's objects
    /// are dormant template objects.
    /// </summary>
    internal static SceneObject CreateObject(string name, Type? transformType, SceneObject? parent, bool active, int layer,
        string tag, bool templateObject)
    {
        SceneObject obj;
        if (templateObject)
        {
            obj = SceneObject.CreateTemplateObject(name, transformType ?? typeof(Transform));
            if (parent != null) obj.transform.SetParent(parent.transform, false);
            obj.SetActive(active);
        }
        else
        {
            obj = transformType != null ? new SceneObject(name, transformType) : new SceneObject(name);
            // The active argument is not applied to a copy's root; the caller has to do that.
            // Switching the root off before children or further components are added keeps them
            // from awakening with unread fields.
            if (parent == null) obj.SetActive(false);
            else
            {
                // Attached first, so that the child is already under the inactive root when its
                // own flag is set.
                obj.transform.SetParent(parent.transform, false);
                obj.SetActive(active);
            }
        }
        obj.layer = layer;
        obj.tag = tag;
        return obj;
    }

    /// <summary>Adds a component of a known type; what its constructor or setup throws is logged and gives null.</summary>
    internal static Component? TryAddComponent(SceneObject obj, Type t, string typeName, string label)
    {
        try
        {
            return obj.AddComponent(t);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"template {label}: adding {typeName} to '{obj.name}'");
            return null;
        }
    }

    /// <summary>
    /// Gives a placeholder for an unknown type or a transform that is not the first component, and
    /// null only when adding a known type throws.
    /// </summary>
    private static Component? AddComponent(SceneObject obj, TemplateComponentData cd, string label)
    {
        var t = TypeRegistry.FindComponent(cd.type);
        if (t == null || typeof(Transform).IsAssignableFrom(t))
        {
            Warnings.Once("missing:" + cd.type, t == null
                ? $"component type {cd.type} is unknown; kept as a placeholder (template {label})"
                : $"component {cd.type} is a second transform on '{obj.name}'; kept as a placeholder (template {label})");
            var m = obj.AddComponent<MissingComponent>();
            // The placeholder takes over type name, fields and enabled flag, which WriteComponent
            // later writes back, so the data survives a round trip.
            m.Keep(cd.type, cd.fields, cd.enabled);
            return m;
        }
        return TryAddComponent(obj, t, cd.type, label);
    }

    private static void ReadComponent(Component c, TemplateComponentData cd, IReferenceReader refs)
    {
        if (c is MissingComponent) return;
        var owner = c.GetType().Name;
        if (c is ISerializedComponent s)
            Guard.Run(c, () => s.Read(new FieldReader(cd.fields, refs, owner)));
        else
            Guard.Run(c, () => ValueCodec.ReadFields(cd.fields, c, FieldTable.For(c.GetType()), refs, owner));
        // Applied after the fields are read, and only to switch off; a true flag leaves the
        // behaviour as it is.
        if (!cd.enabled && c is Behaviour b) b.enabled = false;
    }

    internal sealed class BuildReferences(
        Dictionary<int, EngineObject> byId, List<EngineObject> externals, ITemplateAssetResolver? assets, string label,
        List<string>? unresolved = null)
        : IReferenceReader
    {
        /// <summary>
        /// False means the node is not a well-formed reference. True with a null target means it is
        /// well formed but found nothing, which is also noted in unresolved when the caller passed
        /// a list.
        /// </summary>
        public bool TryReadReference(JsonObject node, Type expected, string where, out EngineObject? target)
        {
            target = null;
            if (node.TryGetPropertyValue("$local", out var local))
            {
                if (local is not JsonValue lv || !NumberText.TryGetLong(lv, out var id)) return false;
                if (!byId.TryGetValue((int)id, out target))
                {
                    unresolved?.Add($"{where}: $local {id}");
                    Warnings.Once($"local:{label}:{where}:{id}", $"template {label}: {where} refers to id {id}, which is not in the template; left empty");
                }
                return true;
            }
            if (node.TryGetPropertyValue("$ref", out var external))
            {
                // Checked as a long before the cast to int. With two externals, 0 and 1 are
                // accepted and 2 is rejected; data parsed from JSON has no externals, so any index
                // fails.
                if (external is not JsonValue ev || !NumberText.TryGetLong(ev, out var k) || k < 0 || k >= externals.Count) return false;
                target = externals[(int)k];
                return true;
            }
            if (node.TryGetPropertyValue("$asset", out var asset))
            {
                if (asset is not JsonObject a || a["name"] is not JsonValue nv || !nv.TryGetValue(out string? name)) return false;
                // A missing or non-string bundle becomes null, which stands for the template's own
                // bundle.
                var bundle = a["bundle"] is JsonValue bv && bv.TryGetValue(out string? b) ? b : null;
                // Without a resolver the target stays null, and the reference counts as
                // unresolved.
                if (assets != null) target = Guard.Eval(assets, () => assets.Resolve(bundle, name, expected), null);
                if (target == null)
                {
                    // Added for each field that misses, whereas the warning key leaves out the
                    // field, so several fields wanting the same asset share one warning.
                    unresolved?.Add($"{where}: asset '{name}' of bundle {bundle ?? "(its own)"}");
                    Warnings.Once($"asset:{label}:{bundle}:{name}",
                        $"template {label}: asset '{name}' of bundle {bundle ?? "(its own)"} not found; {where} left empty");
                }
                return true;
            }
            return false;
        }
    }
}
