using System.Collections;

namespace Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object and its place in the hierarchy. Sibling order is the
/// traversal order of every pre-order search and the draw order of UI.
/// </summary>
public partial class Transform : Component, IEnumerable<Transform>
{
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();
    private int _version;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int childCount => _children.Count;

    public Transform GetChild(int i)
    {
        if ((uint)i >= (uint)_children.Count)
            throw new ArgumentOutOfRangeException(nameof(i), $"child index {i} out of range (childCount {_children.Count})");
        return _children[i];
    }

    /// <summary>Bumps on any change of position, rotation, scale or parent, here or above.</summary>
    public int version => _version;

    public bool hasChanged { get; set; }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    /// <summary>True when <paramref name="t"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform? t)
    {
        if (t == null) return false;
        for (var p = this; p != null; p = p._parent)
            if (p == t) return true;
        return false;
    }

    /// <summary>Follows a relative path "a/b/c" of child names; inactive children included.</summary>
    public Transform? Find(string path)
    {
        if (path == null) return null;
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (c.sceneObject.name != part || c._destroyed) continue;
                next = c;
                break;
            }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    // ---- sibling order ----------------------------------------------------------------------------------

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent._children.IndexOf(this);
        return sceneObject._rootScene?._roots.IndexOf(sceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        ThrowIfDestroyed("SetSiblingIndex");
        if (_parent != null)
        {
            if (Move(_parent._children, this, index)) _parent.NotifyChildrenChanged();
        }
        else if (sceneObject._rootScene != null)
        {
            Move(sceneObject._rootScene._roots, sceneObject, index);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    private static bool Move<T>(List<T> list, T item, int index) where T : class
    {
        var from = list.IndexOf(item);
        if (from < 0) return false;
        index = Math.Clamp(index, 0, list.Count - 1);
        if (index == from) return false;
        list.RemoveAt(from);
        list.Insert(index, item);
        return true;
    }

    // ---- parenting --------------------------------------------------------------------------------------

    /// <summary>
    /// Moves this transform under <paramref name="p"/> (null: a root of its scene). With
    /// <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? p, bool worldPositionStays = true)
    {
        ThrowIfDestroyed("SetParent");
        p?.ThrowIfDestroyed("SetParent (new parent)");
        if (p == _parent) return;
        if (p != null && p.IsChildOf(this))
            throw new InvalidOperationException($"can't parent '{DisplayName}' to itself or to one of its descendants");
        var pose = worldPositionStays ? CaptureWorldPose() : default;
        var old = _parent;
        var scene = sceneObject.scene;
        if (old != null) old.DetachChild(this);
        else sceneObject._rootScene?.RemoveRoot(sceneObject);
        _parent = p;
        if (p != null) p._children.Add(this);
        else Scenes.AddRoot(scene, sceneObject);
        if (worldPositionStays) RestoreWorldPose(pose);
        MarkChanged();
        sceneObject.RefreshActive();
        OnParentChanged();
        NotifyParentChangedTree(this);
        old?.NotifyChildrenChanged();
        p?.NotifyChildrenChanged();
    }

    internal void DetachChild(Transform child)
    {
        _children.Remove(child);
        child._parent = null;
    }

    internal void NotifyChildrenChanged()
    {
        OnChildrenChanged();
        foreach (var c in sceneObject._components.ToArray())
            if (c is Behaviour b) b.SendChildrenChanged();
    }

    private static void NotifyParentChangedTree(Transform t)
    {
        foreach (var c in t.sceneObject._components.ToArray())
            if (c is Behaviour b) b.SendParentChanged();
        foreach (var child in t._children.ToArray()) NotifyParentChangedTree(child);
    }

    /// <summary>Called after this transform got a new parent (derived transforms re-resolve their layout).</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>Called after the list or order of this transform's children changed.</summary>
    protected virtual void OnChildrenChanged() { }

    /// <summary>Takes the place of the plain transform <paramref name="old"/>: pose, parent and children.</summary>
    internal void TakeOver(Transform old)
    {
        CopyPose(old);
        _parent = old._parent;
        if (_parent != null)
        {
            var i = _parent._children.IndexOf(old);
            _parent._children[i] = this;
        }
        foreach (var c in old._children)
        {
            c._parent = this;
            _children.Add(c);
        }
        old._children.Clear();
        old._parent = null;
        MarkChanged();
    }

    /// <summary>Marks this transform and its subtree as moved.</summary>
    internal void MarkChanged()
    {
        _version++;
        hasChanged = true;
        InvalidateWorld();
        foreach (var c in _children) c.MarkChanged();
    }

    public IEnumerator<Transform> GetEnumerator()
    {
        for (var i = 0; i < _children.Count; i++) yield return _children[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal override void DestroyCore()
    {
        EngineLog.Error($"a transform can't be destroyed on its own; destroy its object '{DisplayName}'");
    }
}
