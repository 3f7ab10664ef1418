namespace Engine.Core;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> _roots = new();

    internal Scene(string name, bool persistent = false)
    {
        this.name = name;
        isPersistent = persistent;
        isLoaded = true;
    }

    public string name { get; }

    /// <summary>True for the scene that holds objects kept across scene switches.</summary>
    public bool isPersistent { get; }

    public bool isLoaded { get; internal set; }

    public int rootCount => _roots.Count;

    public SceneObject[] GetRootObjects() => _roots.ToArray();

    public void GetRootObjects(List<SceneObject> into)
    {
        into.Clear();
        into.AddRange(_roots);
    }

    internal void RemoveRoot(SceneObject o)
    {
        _roots.Remove(o);
        o._rootScene = null;
        SceneChanges.Structure();
    }

    public override string ToString() => name;
}
