using Engine.Mathematics;

namespace Engine.Core;

/// <summary>
/// Base of every engine object: scene objects, components and assets. Destruction is explicit and never
/// overloads equality: test with <see cref="IsAlive(EngineObject?)"/> or <c>obj.IsAlive()</c>.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;
    private string _name = "";
    internal bool _destroyed;
    internal bool _pending;
    internal bool _destroying;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Process-unique positive id, never reused.</summary>
    public int InstanceId { get; }

    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has actually been destroyed.</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>True between <see cref="Destroy"/> and the destroy flush that follows it.</summary>
    public bool IsPendingDestroy => _pending && !_destroyed;

    /// <summary>Not swept by the unused-asset pass.</summary>
    public bool keepAlive { get; set; }

    /// <summary>The installed deep copier used by <see cref="Instantiate{T}(T)"/>.</summary>
    public static IObjectCopier? copier { get; set; } = new HierarchyCopier();

    /// <summary>False for null and for destroyed objects.</summary>
    public static bool IsAlive(EngineObject? o) => o != null && !o._destroyed;

    /// <summary>
    /// Marks the object for destruction at the end of this frame. With a positive <paramref name="delay"/> the
    /// object stays fully alive until that many seconds of scaled time have passed, then goes the same way.
    /// </summary>
    public static void Destroy(EngineObject? o, float delay = 0)
    {
        if (o == null || o._destroyed || o._pending || o._destroying) return;
        if (delay > 0)
        {
            World.ScheduleDelayedDestroy(o, Time.time + delay);
            return;
        }
        o.MarkPending();
        World.QueueDestroy(o);
    }

    /// <summary>Destroys the object at once (disable and destroy callbacks run inside this call).</summary>
    public static void DestroyNow(EngineObject? o)
    {
        if (o == null || o._destroyed || o._destroying) return;
        o.DestroyCore();
    }

    public static T Instantiate<T>(T original) where T : EngineObject => Instantiate(original, null, false);

    /// <summary>
    /// Copies <paramref name="original"/>: a scene object with its hierarchy, a component with its object (the
    /// copy's component is returned), or an asset. A copied hierarchy is a new root named "(Clone)" unless a
    /// parent is given; under a parent it keeps the original's local pose, or its world pose with
    /// <paramref name="worldPositionStays"/>.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        Instantiate(original, parent, worldPositionStays, null);

    /// <summary>Copies a scene object (or a component's object) and places the copy at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        Instantiate(original, parent, true, (position, rotation));

    private static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, (Vector3, Quaternion)? place)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original._destroyed) throw DestroyedObjectException.For(original, "Instantiate");
        if (parent != null && parent._destroyed) throw DestroyedObjectException.For(parent, "Instantiate under parent");
        var c = copier ?? throw new InvalidOperationException("Instantiate needs an object copier; none is installed");
        switch (original)
        {
            case SceneObject so:
                return (T)(EngineObject)CopyTree(c, so, parent, worldPositionStays, place, null, out _);
            case Component comp:
            {
                CopyTree(c, comp.sceneObject, parent, worldPositionStays, place, comp, out var copy);
                return copy is T t
                    ? t
                    : throw new InvalidOperationException($"the copier did not copy component {comp.GetType().Name}");
            }
            default:
            {
                var copy = c.CopyAsset(original);
                copy.name = original.name + "(Clone)";
                return (T)copy;
            }
        }
    }

    /// <summary>A map kept between copies for the room it has grown; taken while one copy runs.</summary>
    [ThreadStatic] private static Dictionary<EngineObject, EngineObject>? _spareMap;

    /// <param name="wanted">An original whose copy is asked for in <paramref name="wantedCopy"/>.</param>
    private static SceneObject CopyTree(IObjectCopier c, SceneObject original, Transform? parent, bool worldPositionStays,
        (Vector3 position, Quaternion rotation)? place, EngineObject? wanted, out EngineObject? wantedCopy)
    {
        // The copier may instantiate again from a component's own read: that copy gets a map of its own.
        var map = _spareMap ?? new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        _spareMap = null;
        SceneObject copy;
        try
        {
            copy = c.CopyHierarchy(original, map);
            wantedCopy = wanted != null ? map.GetValueOrDefault(wanted) : null;
        }
        finally
        {
            map.Clear();
            _spareMap = map;
        }
        if (copy.activeSelf) copy.SetActive(false);
        copy.name = original.name + "(Clone)";
        var t = copy.transform;
        if (place is var (position, rotation)) t.SetPositionAndRotation(position, rotation);
        else if (parent == null || worldPositionStays) t.SetPositionAndRotation(original.transform.position, original.transform.rotation);
        if (parent != null) t.SetParent(parent, worldPositionStays);
        if (original.activeSelf) copy.SetActive(true);
        return copy;
    }

    /// <summary>Releases what the object holds outside managed memory (GPU textures, meshes, voices).</summary>
    protected virtual void ReleaseResources() { }

    internal void ReleaseResourcesGuarded() => Guard.Run(this, static o => o.ReleaseResources(), this);

    /// <summary>Marks the object (and what it owns) as pending destruction.</summary>
    internal virtual void MarkPending() => _pending = true;

    /// <summary>Performs the destruction: callbacks, unregistering, releasing resources.</summary>
    internal virtual void DestroyCore()
    {
        _pending = true;
        _destroying = true;
        ReleaseResourcesGuarded();
        _destroyed = true;
    }

    internal virtual string DisplayName => _name;

    internal void ThrowIfDestroyed(string member)
    {
        if (_destroyed) throw DestroyedObjectException.For(this, member);
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
