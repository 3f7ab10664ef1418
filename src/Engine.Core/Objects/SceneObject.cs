/*
 * Holds the scene graph's node type and the work done on whole subtrees: component lookup,
 * messages, searches, activation and destruction. Parent and child links live on the transforms,
 * so each walk goes from an object to its transform's children and back through their sceneObject.
 * Activation is a cached flag that RefreshActive recomputes from the object's own switch and its
 * parent, passing changes downward. Destruction has two stages: MarkPending hides a subtree from
 * searches, and DestroyCore later runs the callbacks, detaches the object and finalises it.
 * Changes of structure are reported to SceneChanges so that caches notice them. Callbacks may
 * alter the graph, so walks that run them work on copies of the lists.
 */
namespace Engine.Core;

/// <summary>
/// A node of the scene graph: a name, a layer, a tag, an active flag, a transform and components.
/// </summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>
    /// In order of addition, with the transform at index 0; ReplaceTransform relies on that
    /// position.
    /// </summary>
    internal readonly List<Component> _components = new(4);
    /// <summary>
    /// Can be swapped by ReplaceTransform when a transform type is added, so a reference taken
    /// earlier may go stale.
    /// </summary>
    private Transform _transform;
    internal bool _activeSelf = true;
    /// <summary>
    /// Cached result of the object's own switch combined with its ancestors' state. Change it
    /// through RefreshActive, or the behaviours and children miss their activation calls.
    /// </summary>
    internal bool _activeInHierarchy;
    /// <summary>
    /// Read on the topmost object of a hierarchy; objects below find their scene by climbing to it.
    /// </summary>
    internal Scene? _rootScene;
    private int _layer;
    private string _tag = "";

    /// <summary>Part of a loaded template: in no scene, in no component registry, never active in the hierarchy.</summary>
    internal bool _templateObject;

    /// <summary>
    /// Creates an active root object in the active scene. When the first type given derives from
    /// <see cref="Transform"/> it becomes the object's transform; the other types are added in order.
    /// </summary>
    public SceneObject(string name = "SceneObject", params Type[] components)
    {
        this.name = name;
        var first = 0;
        var transformType = typeof(Transform);
        // With a RectTransform type first, that type builds the transform and the loop below
        // starts at index 1. A null first entry falls through to AddComponent, which throws.
        if (components is { Length: > 0 } && components[0] != null && typeof(Transform).IsAssignableFrom(components[0]))
        {
            CheckComponentType(components[0]);
            transformType = components[0];
            first = 1;
        }
        _transform = (Transform)World.Construct(transformType, this);
        _components.Add(_transform);
        World.Register(_transform);
        // Set directly because there are no children or further components to notify yet. The
        // components added below therefore join an object that is already active and in a scene.
        _activeInHierarchy = true;
        Scenes.AddRoot(Scenes.active, this);
        if (components == null) return;
        for (var i = first; i < components.Length; i++) AddComponent(components[i]);
    }

    /// <summary>
    /// Skips the registry and the scene roots and leaves _activeInHierarchy false, although
    /// _activeSelf starts true.
    /// </summary>
    private SceneObject(string name, Type transformType, bool templateObject)
    {
        this.name = name;
        _templateObject = templateObject;
        _transform = (Transform)World.Construct(transformType, this);
        _components.Add(_transform);
    }

    /// <summary>A dormant object of a template's tree (see <see cref="Template"/>).</summary>
    internal static SceneObject CreateTemplateObject(string name, Type transformType)
    {
        // Accepts any concrete component type; one that is not a transform fails later, at the
        // constructor's cast.
        CheckComponentType(transformType);
        return new SceneObject(name, transformType, templateObject: true);
    }

    /// <summary>True for the objects of a loaded template's tree: they never awaken and searches skip them.</summary>
    public bool isTemplateObject => _templateObject;

    /// <summary>The object's transform; a <c>RectTransform</c> for UI objects.</summary>
    public Transform transform => _transform;

    /// <summary>Index into the layer table (0..31).</summary>
    public int layer
    {
        get => _layer;
        set
        {
            // An invalid layer is logged and the old one kept; nothing is thrown.
            if (value is < 0 or > 31)
            {
                EngineLog.Error($"layer {value} out of range 0..31 on '{DisplayName}'");
                return;
            }
            // Returning early on an equal value avoids making caches stale for no reason.
            if (_layer == value) return;
            _layer = value;
            SceneChanges.Structure(_transform);
        }
    }

    public string tag
    {
        get => _tag;
        set => _tag = value ?? "";
    }

    /// <summary>
    /// Case-sensitive. A null argument matches no object, since the stored tag is never null.
    /// </summary>
    public bool CompareTag(string t) => string.Equals(_tag, t, StringComparison.Ordinal);

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>The scene this object's root belongs to.</summary>
    public Scene scene
    {
        get
        {
            // Climbs on each call, so the cost grows with depth. A root with no recorded scene
            // reports the active scene.
            var t = _transform;
            while (t._parent != null) t = t._parent;
            return t.sceneObject._rootScene ?? Scenes.active;
        }
    }

    public void SetActive(bool value)
    {
        ThrowIfDestroyed("SetActive");
        if (_activeSelf == value) return;
        _activeSelf = value;
        SceneChanges.Structure(_transform);
        // Under an inactive parent only the object's own switch changes: the combined flag stays
        // false and no callbacks run until the parent is activated.
        RefreshActive();
    }

    // ---- components -------------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// Adds a component of a concrete type deriving <see cref="Component"/>. Adding a transform type to an object
    /// that still has a plain <see cref="Transform"/> replaces it (pose, parent and children are kept).
    /// </summary>
    public Component AddComponent(Type t)
    {
        ThrowIfDestroyed("AddComponent");
        CheckComponentType(t);
        if (typeof(Transform).IsAssignableFrom(t))
        {
            // Asking for the present transform's type or a base of it returns the existing one, so
            // adding Transform to an object with a RectTransform changes nothing.
            if (t.IsInstanceOfType(_transform)) return _transform;
            // Only an exact Transform can be replaced; a derived one is never swapped for another
            // kind.
            if (_transform.GetType() != typeof(Transform))
                throw new InvalidOperationException($"'{DisplayName}' already has a {_transform.GetType().Name}; an object has one transform");
            ReplaceTransform(t);
            return _transform;
        }
        var c = World.Construct(t, this);
        _components.Add(c);
        SceneChanges.Structure(_transform);
        if (!_templateObject) World.Register(c);
        // Runs last, so that any callback it triggers finds the component already listed and,
        // outside templates, registered.
        if (c is Behaviour b) b.OnAdded();
        return c;
    }

    private static void CheckComponentType(Type t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.ContainsGenericParameters)
            throw new ArgumentException($"{t.FullName} is not a concrete component type", nameof(t));
    }

    private void ReplaceTransform(Type t)
    {
        var old = _transform;
        var fresh = (Transform)World.Construct(t, this);
        // Must come before the switch, while the old transform still holds the state to be carried
        // over.
        fresh.TakeOver(old);
        _transform = fresh;
        _components[0] = fresh;
        if (!_templateObject) World.Register(fresh);
        World.Unregister(old);
        // Retires only the old transform component; the object and its other components live on.
        // No destroy pass runs, as that would concern an object that is staying.
        old._pending = true;
        old._destroyed = true;
    }

    internal void RemoveComponentEntry(Component c)
    {
        // Only drops the list entry and stamps the change if it was present. Callbacks and
        // unregistering are not done here.
        if (_components.Remove(c)) SceneChanges.Structure(_transform);
    }

    /// <summary>
    /// Returns the first match in order of addition. T is not limited to components, so an
    /// interface works too, and components pending destruction are still returned.
    /// </summary>
    public T? GetComponent<T>()
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return default;
    }

    public Component? GetComponent(Type t)
    {
        foreach (var c in _components)
            if (t.IsInstanceOfType(c)) return c;
        return null;
    }

    /// <summary>The first component whose type, or a base type of it, has this full or short name.</summary>
    public Component? GetComponent(string typeName)
    {
        // The climb stops before Component, so that name matches nothing. Interface names are not
        // looked at.
        foreach (var c in _components)
            for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                if (t.FullName == typeName || t.Name == typeName) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component)
    {
        foreach (var c in _components)
        {
            if (c is not T t) continue;
            component = t;
            return true;
        }
        component = default!;
        return false;
    }

    public T[] GetComponents<T>()
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> into)
    {
        // The caller's list is emptied first, so it can be reused between calls but not used to
        // gather results from several objects.
        into.Clear();
        foreach (var c in _components)
            if (c is T t) into.Add(t);
    }

    /// <summary>Pre-order search of this object and its children; inactive subtrees skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
    {
        // Applies to the starting object as well: called on an inactive object without
        // includeInactive, the search returns nothing.
        if (!includeInactive && !_activeInHierarchy) return default;
        if (TryGetComponent<T>(out var own)) return own;
        foreach (var child in _transform._children)
        {
            var found = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return default;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> into)
    {
        // The list is cleared here and not in CollectInChildren, whose recursive calls would
        // otherwise wipe out what was found higher up.
        into.Clear();
        CollectInChildren(includeInactive, into);
    }

    private void CollectInChildren<T>(bool includeInactive, List<T> into)
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t) into.Add(t);
        foreach (var child in _transform._children) child.sceneObject.CollectInChildren(includeInactive, into);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false)
    {
        for (var t = _transform; t != null; t = t._parent)
        {
            var o = t.sceneObject;
            // Skips the inactive object but keeps climbing, because an inactive object can still
            // have active ancestors. The search starts at the object itself.
            if (!includeInactive && !o._activeInHierarchy) continue;
            if (o.TryGetComponent<T>(out var found)) return found;
        }
        return default;
    }

    // ---- messages ---------------------------------------------------------------------------------------

    /// <summary>
    /// Calls, on every behaviour of this object in order, the instance method <paramref name="method"/> taking one
    /// parameter assignable from <paramref name="arg"/> (or none when <paramref name="arg"/> is null).
    /// </summary>
    public void SendMessage(string method, object? arg = null, bool requireReceiver = false)
    {
        var received = false;
        // Iterates over a copy because a handler may add or remove components. Those destroyed
        // meanwhile are skipped, and those added meanwhile do not get this message. Inactive and
        // disabled behaviours are not filtered out.
        foreach (var c in _components.ToArray())
        {
            if (c is not Behaviour b || b._destroyed) continue;
            received |= MessageTable.Deliver(b, method, arg);
        }
        if (!received && requireReceiver)
            EngineLog.Error($"SendMessage {method} on '{DisplayName}' has no receiver");
    }

    // ---- search -----------------------------------------------------------------------------------------

    /// <summary>
    /// Finds an active object. A plain name matches any object, roots first, then pre-order; "A/B/C" is a path
    /// from a root named A. Objects pending destruction are skipped.
    /// </summary>
    public static SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        // A leading slash is optional: "/A/B" and "A/B" give the same result. An object whose own
        // name contains a slash cannot be found by that name.
        if (nameOrPath.Contains('/')) return FindPath(nameOrPath.TrimStart('/'));
        // Roots of all loaded scenes are tested before any descent, so a matching root in a later
        // scene beats a matching child in an earlier one.
        foreach (var scene in Scenes.Loaded())
            foreach (var root in scene._roots)
                if (IsFindable(root) && root.name == nameOrPath) return root;
        foreach (var scene in Scenes.Loaded())
            foreach (var root in scene._roots)
            {
                if (!IsFindable(root)) continue;
                var found = FindBelow(root, nameOrPath);
                if (found != null) return found;
            }
        return null;
    }

    /// <summary>
    /// Both conditions spread from parent to child, so a search can drop the whole subtree once an
    /// object fails.
    /// </summary>
    private static bool IsFindable(SceneObject o) => o._activeInHierarchy && !o._pending;

    private static SceneObject? FindBelow(SceneObject o, string name)
    {
        foreach (var child in o._transform._children)
        {
            var c = child.sceneObject;
            if (!IsFindable(c)) continue;
            if (c.name == name) return c;
            var found = FindBelow(c, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindPath(string path)
    {
        // Empty parts are dropped, so "A//B" reads as "A/B", and a path made only of slashes finds
        // nothing.
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var scene in Scenes.Loaded())
            foreach (var root in scene._roots)
            {
                if (!IsFindable(root) || root.name != parts[0]) continue;
                // A root with the right name may lack the rest of the path, so the loop goes on.
                // With two roots named A, of which only the second has a child B, "A/B" still
                // succeeds.
                var found = FindPathBelow(root, parts, 1);
                if (found != null) return found;
            }
        return null;
    }

    private static SceneObject? FindPathBelow(SceneObject o, string[] parts, int index)
    {
        // index is the next part to match, so reaching the end means o matched the last one. For
        // "A/B", root A enters with 1 and its child B with 2, which equals the length.
        if (index == parts.Length) return o;
        foreach (var child in o._transform._children)
        {
            var c = child.sceneObject;
            if (!IsFindable(c) || c.name != parts[index]) continue;
            var found = FindPathBelow(c, parts, index + 1);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first active object carrying <paramref name="tag"/>, in the order of <see cref="Find"/>.</summary>
    public static SceneObject? FindWithTag(string tag)
    {
        // Each root's subtree is finished before the next root is tested, so a tagged child of the
        // first root is returned ahead of a tagged second root.
        foreach (var scene in Scenes.Loaded())
            foreach (var root in scene._roots)
            {
                var found = FindTagged(root, tag);
                if (found != null) return found;
            }
        return null;
    }

    private static SceneObject? FindTagged(SceneObject o, string tag)
    {
        if (!IsFindable(o)) return null;
        if (o.CompareTag(tag)) return o;
        foreach (var child in o._transform._children)
        {
            var found = FindTagged(child.sceneObject, tag);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> (or derived) in the loaded scenes.</summary>
    public static T[] FindAll<T>(bool includeInactive) where T : Component
    {
        var buckets = FindAllCache<T>.Buckets();
        var result = new List<T>();
        foreach (var bucket in buckets)
            foreach (var c in bucket)
            {
                // Pending components are still in the buckets until they are destroyed, so they
                // are filtered out here.
                if (c._pending) continue;
                if (!includeInactive && !c.sceneObject._activeInHierarchy) continue;
                result.Add((T)c);
            }
        return result.ToArray();
    }

    /// <summary>
    /// Being generic and static, it keeps a separate version and list for each T.
    /// </summary>
    private static class FindAllCache<T>
    {
        private static int _version = -1;
        private static readonly List<List<Component>> Lists = new();

        public static List<List<Component>> Buckets()
        {
            // Only the choice of buckets is cached, and it is renewed when World.typeVersion
            // moves. The returned list is shared between calls, so callers must not change it.
            if (_version == World.typeVersion) return Lists;
            World.CollectBuckets(typeof(T), Lists);
            _version = World.typeVersion;
            return Lists;
        }
    }

    // ---- activation -------------------------------------------------------------------------------------

    /// <summary>Recomputes the hierarchy-active flag and runs the activation or deactivation walk on change.</summary>
    internal void RefreshActive()
    {
        var parent = _transform._parent;
        // A template object is never active, whatever its switch says. Otherwise both the object's
        // switch and its parent's combined state must be on; a root needs only its switch.
        var now = _activeSelf && !_templateObject && (parent == null || parent.sceneObject._activeInHierarchy);
        // An unchanged result ends the walk here, since the children's combined state cannot have
        // changed through this object.
        if (now == _activeInHierarchy) return;
        if (now) Activate();
        else Deactivate();
    }

    private void Activate()
    {
        // Set before any callback or child refresh, because the children compute their state from
        // it.
        _activeInHierarchy = true;
        SceneChanges.Structure(_transform);
        using (var comps = new ListSnapshot<Component>(_components))
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b) b.OnObjectActivated();
                // A callback may have switched the object off again, which already ran the
                // deactivation walk. Going on would activate the rest under an inactive object.
                if (!_activeInHierarchy) return;
            }
        using var children = new ListSnapshot<Transform>(_transform._children);
        for (var i = 0; i < children.Count; i++)
        {
            if (!_activeInHierarchy) return;
            var child = children[i];
            // A callback may have moved the child elsewhere after the copy was taken; its state
            // then depends on its new parent.
            if (child._parent == _transform) child.sceneObject.RefreshActive();
        }
    }

    private void Deactivate()
    {
        // Cleared first, so that each child's RefreshActive below sees an inactive parent.
        _activeInHierarchy = false;
        SceneChanges.Structure(_transform);
        using (var comps = new ListSnapshot<Component>(_components))
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b) b.OnObjectDeactivated();
                // The mirror of the check in Activate: if a callback switched the object back on,
                // the nested walk has done its work and this one must stop.
                if (_activeInHierarchy) return;
            }
        using var children = new ListSnapshot<Transform>(_transform._children);
        for (var i = 0; i < children.Count; i++)
        {
            if (_activeInHierarchy) return;
            var child = children[i];
            if (child._parent == _transform) child.sceneObject.RefreshActive();
        }
    }

    // ---- destruction ------------------------------------------------------------------------------------

    internal override void MarkPending()
    {
        // Only sets flags and stamps the change; no callbacks run. The whole subtree and its
        // components are marked, so searches skip them at once.
        _pending = true;
        SceneChanges.Structure(_transform);
        foreach (var c in _components) c._pending = true;
        foreach (var child in _transform._children) child.sceneObject.MarkPending();
    }

    /// <summary>
    /// After a move: under a parent pending destruction the object goes with it; moved out from under one, it
    /// lives on unless it was itself destroyed.
    /// </summary>
    internal void SyncPendingWithParent()
    {
        var parent = _transform._parent;
        if (parent != null && parent.sceneObject._pending)
        {
            if (!_pending) MarkPending();
        }
        else if (_pending && !World.IsQueuedForDestroy(this))
        {
            ClearPendingTree();
        }
    }

    private void ClearPendingTree()
    {
        // A descendant queued in its own right keeps its mark, and so does everything below it.
        // Components queued individually are likewise left pending.
        if (World.IsQueuedForDestroy(this)) return;
        _pending = false;
        SceneChanges.Structure(_transform);
        foreach (var c in _components)
            if (!World.IsQueuedForDestroy(c)) c._pending = false;
        foreach (var child in _transform._children) child.sceneObject.ClearPendingTree();
    }

    internal override void DestroyCore()
    {
        // The order matters: flags cover the whole subtree before any callback, every OnDisable
        // precedes the first OnDestroy, and the hierarchy stays linked until the callbacks are
        // over. Objects are finalised only after detaching.
        MarkPending();
        MarkDestroying();
        DisableTree();
        DestroyCallbacksTree();
        var parent = _transform._parent;
        if (parent != null)
        {
            parent.DetachChild(_transform);
            // A parent that is itself being destroyed is not told about losing the child.
            if (!parent._destroying) parent.NotifyChildrenChanged();
        }
        else
        {
            _rootScene?.RemoveRoot(this);
        }
        FinalizeTree();
    }

    private void MarkDestroying()
    {
        _destroying = true;
        foreach (var c in _components) c._destroying = true;
        foreach (var child in _transform._children) child.sceneObject.MarkDestroying();
    }

    /// <summary>OnDisable for every enabled behaviour of the subtree, pre-order.</summary>
    private void DisableTree()
    {
        // Limits OnDisable to behaviours recorded as enabled at that moment, so one already
        // disabled is not called twice. The copies guard against callbacks that change the lists.
        foreach (var c in _components.ToArray())
            if (c is Behaviour { _enabledCalled: true } b) b.DoDisable();
        foreach (var child in _transform._children.ToArray()) child.sceneObject.DisableTree();
    }

    /// <summary>OnDestroy for every awakened behaviour: children before parents, components newest first.</summary>
    private void DestroyCallbacksTree()
    {
        foreach (var child in _transform._children.ToArray()) child.sceneObject.DestroyCallbacksTree();
        var comps = _components.ToArray();
        // Backwards by index, so the transform at index 0 comes last.
        for (var i = comps.Length - 1; i >= 0; i--)
            if (comps[i] is Behaviour b) b.CallOnDestroy();
    }

    private void FinalizeTree()
    {
        foreach (var child in _transform._children.ToArray()) child.sceneObject.FinalizeTree();
        // Counting down keeps the index valid if FinalizeDestroy removes the component's entry
        // from the list.
        for (var i = _components.Count - 1; i >= 0; i--) _components[i].FinalizeDestroy();
        // The disable pass leaves this flag alone, so during the callbacks it still holds its
        // earlier value.
        _activeInHierarchy = false;
        _destroyed = true;
    }
}
