namespace Engine.Core;

/// <summary>
/// A part of a scene object. Created only through <see cref="SceneObject.AddComponent{T}"/>; the name of a
/// component is the name of its object.
/// </summary>
public abstract class Component : EngineObject
{
    private readonly SceneObject _sceneObject;
    internal int _registryIndex = -1;

    protected Component()
    {
        _sceneObject = World.TakeConstructingOwner();
    }

    public SceneObject sceneObject => _sceneObject;

    public Transform transform => _sceneObject.transform;

    public string tag => _sceneObject.tag;

    public override string name
    {
        get => _sceneObject.name;
        set => _sceneObject.name = value;
    }

    internal override string DisplayName => _sceneObject.DisplayName;

    public bool CompareTag(string t) => _sceneObject.CompareTag(t);

    public T? GetComponent<T>() => _sceneObject.GetComponent<T>();

    public Component? GetComponent(Type t) => _sceneObject.GetComponent(t);

    public bool TryGetComponent<T>(out T component) => _sceneObject.TryGetComponent(out component);

    public T[] GetComponents<T>() => _sceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) => _sceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) => _sceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) => _sceneObject.GetComponentInParent<T>(includeInactive);

    public void SendMessage(string method, object? arg = null, bool requireReceiver = false) =>
        _sceneObject.SendMessage(method, arg, requireReceiver);

    internal override void MarkPending()
    {
        _pending = true;
        SceneChanges.Structure(_sceneObject.transform);
    }

    /// <summary>
    /// Tells the caches kept between frames (draw lists, canvas batches, hit tests) that this component's own
    /// state changed what the scene draws or hits. Transform, hierarchy, activation, enabled and component
    /// changes are signalled by the engine already.
    /// </summary>
    public void MarkSceneChanged() => SceneChanges.Touch(_sceneObject.transform);

    /// <summary>Destroying one component on its own: detach from the object, then finalise.</summary>
    internal override void DestroyCore()
    {
        _pending = true;
        _destroying = true;
        _sceneObject.RemoveComponentEntry(this);
        FinalizeDestroy();
    }

    /// <summary>The last step of destruction, shared by component and whole-object destruction.</summary>
    internal virtual void FinalizeDestroy()
    {
        World.Unregister(this);
        ReleaseResourcesGuarded();
        _destroyed = true;
    }
}
