using System.Collections;
using Engine.Mathematics;

namespace Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object and its place in the hierarchy. Sibling order is the
/// traversal order of every pre-order search and the draw order of UI.
/// </summary>
public class Transform : Component, IEnumerable<Transform>, ISerializedComponent
{
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();
    private int _version;
    internal long _changeStamp;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.identity;
    private Vector3 _localScale = Vector3.one;
    private bool _worldDirty = true;
    private bool _inverseDirty = true;
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _worldToLocal;
    private Quaternion _worldRotation;

    // ---- local state ------------------------------------------------------------------------------------

    /// <summary>Position relative to the parent (world position for a root).</summary>
    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkChanged();
        }
    }

    /// <summary>Rotation relative to the parent; set values are normalised (a zero quaternion becomes identity).</summary>
    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkChanged();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkChanged();
        }
    }

    public Vector3 localEulerAngles
    {
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    // ---- world state ------------------------------------------------------------------------------------

    public Vector3 position
    {
        get
        {
            EnsureWorld();
            return new Vector3(_localToWorld.m03, _localToWorld.m13, _localToWorld.m23);
        }
        set => localPosition = _parent == null ? value : _parent.worldToLocalMatrix.MultiplyPoint3x4(value);
    }

    public Quaternion rotation
    {
        get
        {
            EnsureWorld();
            return _worldRotation;
        }
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * Quaternion.Normalize(value);
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale read from the world matrix (approximate under rotated non-uniform parents).</summary>
    public Vector3 lossyScale => localToWorldMatrix.lossyScale;

    public Vector3 right
    {
        get => rotation * Vector3.right;
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    /// <summary>The local +z axis in world space; setting it looks along the value with world up.</summary>
    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value, Vector3.up);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            if (_inverseDirty)
            {
                _worldToLocal = _localToWorld.inverse;
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 p) => localToWorldMatrix.MultiplyPoint3x4(p);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 d) => rotation * d;

    /// <summary>Rotates and scales a vector into world space (position ignored).</summary>
    public Vector3 TransformVector(Vector3 v) => localToWorldMatrix.MultiplyVector(v);

    public Vector3 InverseTransformPoint(Vector3 p) => worldToLocalMatrix.MultiplyPoint3x4(p);

    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;

    public Vector3 InverseTransformVector(Vector3 v) => worldToLocalMatrix.MultiplyVector(v);

    public void LookAt(Transform target, Vector3? worldUp = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        LookAt(target.position, worldUp);
    }

    /// <summary>Turns the forward axis towards <paramref name="point"/>; nothing when the point is here.</summary>
    public void LookAt(Vector3 point, Vector3? worldUp = null)
    {
        var dir = point - position;
        if (dir.sqrMagnitude < 1e-12f) return;
        rotation = Quaternion.LookRotation(dir, worldUp ?? Vector3.up);
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self) => ApplyRotation(Quaternion.Euler(eulers), relativeTo);

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self) => ApplyRotation(Quaternion.AngleAxis(angle, axis), relativeTo);

    private void ApplyRotation(Quaternion q, Space relativeTo)
    {
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        var lp = localPosition;
        var local = Matrix4x4.TRS(lp, _localRotation, _localScale);
        if (_parent == null)
        {
            _worldRotation = _localRotation;
            _localToWorld = local;
        }
        else
        {
            _parent.EnsureWorld();
            _worldRotation = _parent._worldRotation * _localRotation;
            _localToWorld = _parent._localToWorld * local;
        }
        _worldDirty = false;
        _inverseDirty = true;
    }

    private void InvalidateWorld()
    {
        _worldDirty = true;
        _inverseDirty = true;
    }

    private readonly record struct WorldPose(Vector3 Position, Quaternion Rotation, Matrix4x4 Matrix);

    private WorldPose CaptureWorldPose() => new(position, rotation, localToWorldMatrix);

    /// <summary>
    /// Local values that give back a world pose under the current parent; the scale is the closest axis-aligned
    /// one (lossy under rotated non-uniform parents).
    /// </summary>
    private void RestoreWorldPose(WorldPose pose)
    {
        var parentInverse = _parent == null ? Matrix4x4.identity : _parent.worldToLocalMatrix;
        var parentRotation = _parent == null ? Quaternion.identity : _parent.rotation;
        var rot = Quaternion.Normalize(Quaternion.Inverse(parentRotation) * pose.Rotation);
        var m = Matrix4x4.Rotate(Quaternion.Inverse(rot)) * (parentInverse * pose.Matrix);
        _localRotation = rot;
        _localScale = new Vector3(m.m00, m.m11, m.m22);
        localPosition = parentInverse.MultiplyPoint3x4(pose.Position);
    }

    /// <summary>Serialised state: the local pose. Derived transforms add their own fields after these.</summary>
    public virtual void Write(FieldWriter w)
    {
        w.Write("localPosition", _localPosition);
        w.Write("localRotation", _localRotation);
        w.Write("localScale", _localScale);
    }

    /// <summary>Reads the local pose; absent fields keep their value.</summary>
    public virtual void Read(FieldReader r)
    {
        _localPosition = r.Read("localPosition", _localPosition);
        _localRotation = Quaternion.Normalize(r.Read("localRotation", _localRotation));
        _localScale = r.Read("localScale", _localScale);
        MarkChanged();
    }

    /// <summary>What <see cref="Read"/> of <paramref name="source"/>'s <see cref="Write"/> does, without the field list.</summary>
    internal void ReadPoseOf(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = Quaternion.Normalize(source._localRotation);
        _localScale = source._localScale;
        MarkChanged();
    }

    private void CopyPose(Transform old)
    {
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
    }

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

    /// <summary>Set on every change; cleared only by the code that consumes it.</summary>
    public bool hasChanged { get; set; } = true;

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
            if (!Move(_parent._children, this, index)) return;
            SceneChanges.Structure(_parent);
            _parent.NotifyChildrenChanged();
        }
        else if (sceneObject._rootScene != null)
        {
            if (Move(sceneObject._rootScene._roots, sceneObject, index)) SceneChanges.Structure(this);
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
        if (sceneObject._destroying || (p != null && p.sceneObject._destroying))
        {
            EngineLog.Error($"can't re-parent '{DisplayName}' while it or its new parent is being destroyed");
            return;
        }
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
        SceneChanges.Structure(old);
        SceneChanges.Structure(p);
        sceneObject.SyncPendingWithParent();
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
        SceneChanges.Structure(this);
    }

    internal void NotifyChildrenChanged()
    {
        OnChildrenChanged();
        using var comps = new ListSnapshot<Component>(sceneObject._components);
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) b.SendChildrenChanged();
    }

    private static void NotifyParentChangedTree(Transform t)
    {
        using (var comps = new ListSnapshot<Component>(t.sceneObject._components))
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b) b.SendParentChanged();
        using var children = new ListSnapshot<Transform>(t._children);
        for (var i = 0; i < children.Count; i++) NotifyParentChangedTree(children[i]);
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
        SceneChanges.Structure(this);
    }

    /// <summary>Marks this transform and its subtree as moved.</summary>
    internal void MarkChanged()
    {
        _version++;
        hasChanged = true;
        InvalidateWorld();
        SceneChanges.Touch(this);
        foreach (var c in _children) c.MarkChanged();
    }

    /// <summary>The children in sibling order, read live (a child added during the walk is visited); allocates nothing.</summary>
    public ChildEnumerator GetEnumerator() => new(_children);

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct ChildEnumerator : IEnumerator<Transform>
    {
        private readonly List<Transform> _list;
        private int _index;

        internal ChildEnumerator(List<Transform> list)
        {
            _list = list;
            _index = -1;
        }

        public readonly Transform Current => _list[_index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _list.Count;

        public void Reset() => _index = -1;

        public readonly void Dispose()
        {
        }
    }

    /// <summary>A transform goes only with its object: a request for the transform alone is refused at the flush.</summary>
    internal override void MarkPending() { }

    internal override void DestroyCore()
    {
        EngineLog.Error($"a transform can't be destroyed on its own; destroy its object '{DisplayName}'");
    }
}
