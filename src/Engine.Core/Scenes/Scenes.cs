namespace Engine.Core;

/// <summary>
/// Scenes built in code: a registry of name → builder. A load switches scenes at the end of the frame:
/// non-persistent roots are destroyed, the builder runs, <see cref="loaded"/> fires.
/// </summary>
public static class Scenes
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
    private static readonly ListenerList<Action<Scene>> LoadedListeners = new();
    private static Scene _active = new("");
    private static Scene _persistent = new("Persistent", persistent: true);
    private static string? _requested;
    private static AsyncOp? _requestOp;

    public static void Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        Builders[name] = build;
    }

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    public static Scene active => _active;

    /// <summary>The scene holding the objects marked persistent.</summary>
    public static Scene persistent => _persistent;

    /// <summary>Raised after a switch, once the new scene's builder has run.</summary>
    public static event Action<Scene> loaded
    {
        add => LoadedListeners.Add(value);
        remove => LoadedListeners.Remove(value);
    }

    /// <summary>Switches to the scene at the end of this frame.</summary>
    public static void Load(string name) => LoadAsync(name);

    /// <summary>Same switch as <see cref="Load"/>; the operation is done after it (failed for an unknown name).</summary>
    public static AsyncOp LoadAsync(string name)
    {
        var op = new AsyncOp();
        if (name == null || !Builders.ContainsKey(name))
        {
            EngineLog.Error($"scene '{name}' is not registered");
            op.Complete(failed: true);
            return op;
        }
        if (_requestOp != null)
        {
            EngineLog.Warning($"scene load '{_requested}' replaced by '{name}' in the same frame");
            _requestOp.Complete(failed: true);
        }
        _requested = name;
        _requestOp = op;
        return op;
    }

    /// <summary>Keeps a root object (and its subtree) across switches. A non-root marks its root, with a warning.</summary>
    public static void MarkPersistent(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        o.ThrowIfDestroyed("MarkPersistent");
        var root = o.transform.root.sceneObject;
        if (root != o) EngineLog.Warning($"MarkPersistent on non-root '{o.name}': its root '{root.name}' is kept instead");
        if (root._rootScene == _persistent) return;
        root._rootScene?.RemoveRoot(root);
        AddRoot(_persistent, root);
    }

    internal static void AddRoot(Scene scene, SceneObject o)
    {
        scene._roots.Add(o);
        o._rootScene = scene;
        SceneChanges.Structure();
    }

    /// <summary>The scenes searched by finds: the active scene, then the persistent one.</summary>
    internal static Scene[] Loaded() => LoadedPair;

    private static Scene[] LoadedPair = [_active, _persistent];

    internal static bool HasPendingSwitch => _requested != null;

    /// <summary>Runs the requested switch, if any (end of frame).</summary>
    internal static void RunPendingSwitch()
    {
        if (_requested == null) return;
        var name = _requested;
        var op = _requestOp!;
        _requested = null;
        _requestOp = null;
        Switch(name, op);
    }

    private static void Switch(string name, AsyncOp op)
    {
        op.progress = 0.5f;
        var old = _active;
        foreach (var root in old._roots.ToArray()) EngineObject.DestroyNow(root);
        old.isLoaded = false;
        var scene = new Scene(name);
        _active = scene;
        LoadedPair = [_active, _persistent];
        SceneChanges.Structure();
        foreach (var leftover in old._roots.ToArray())
        {
            old.RemoveRoot(leftover);
            AddRoot(scene, leftover);
        }
        Time.ResetSceneTime();
        var build = Builders[name];
        Guard.Run(scene, build, scene);
        LoadedListeners.Dispatch(cb => cb(scene));
        op.Complete();
    }

    /// <summary>Destroys every root of every scene now (engine shut-down).</summary>
    internal static void DestroyAll()
    {
        for (var pass = 0; pass < 8; pass++)
        {
            var any = false;
            foreach (var scene in LoadedPair)
                foreach (var root in scene._roots.ToArray())
                {
                    any = true;
                    EngineObject.DestroyNow(root);
                }
            if (!any) return;
        }
    }

    internal static void Reset()
    {
        Builders.Clear();
        LoadedListeners.RemoveAll();
        _requested = null;
        _requestOp = null;
        _active = new Scene("");
        _persistent = new Scene("Persistent", persistent: true);
        LoadedPair = [_active, _persistent];
        SceneChanges.Structure();
    }
}
