using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// Asset lifetime across bundles: explicit unloading and the mark-and-sweep of unused assets.
/// </summary>
public static class Assets
{
    private static readonly HashSet<EngineObject> Tracked = new(ReferenceEqualityComparer.Instance);
    private static readonly List<Action<AssetMarker>> RootProviders = new() { MarkScenes };

    /// <summary>
    /// Registers an asset object for <see cref="UnloadUnused"/>. Bundles register what they load; asset types
    /// created at run time register themselves so that orphans are swept too.
    /// </summary>
    public static void Track(EngineObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset is Bundle) return;
        Tracked.Add(asset);
    }

    /// <summary>Tracked live assets (for tests and diagnostics).</summary>
    public static int trackedCount
    {
        get
        {
            Tracked.RemoveWhere(o => o.IsDestroyed);
            return Tracked.Count;
        }
    }

    /// <summary>
    /// Adds a source of marking roots (the scene graph, renderers, audio sources, game managers). Providers run
    /// in registration order at each <see cref="UnloadUnused"/>.
    /// </summary>
    public static void AddRootProvider(Action<AssetMarker> provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        RootProviders.Add(provider);
    }

    public static bool RemoveRootProvider(Action<AssetMarker> provider) => RootProviders.Remove(provider);

    /// <summary>Every live component of the loaded scenes is a root; its fields reach the assets it uses.</summary>
    private static void MarkScenes(AssetMarker marker)
    {
        foreach (var c in SceneObject.FindAll<Component>(true)) marker.Mark(c);
    }

    /// <summary>Destroys the asset object; a later load of it from its bundle makes a new one.</summary>
    public static void UnloadAsset(EngineObject asset)
    {
        if (asset == null || asset.IsDestroyed) return;
        if (asset is Bundle or SceneObject or Component)
        {
            EngineLog.Error($"UnloadAsset: '{asset.name}' is a {asset.GetType().Name}, not an asset");
            return;
        }
        EngineObject.DestroyNow(asset);
        Tracked.Remove(asset);
    }

    /// <summary>
    /// At the next main-thread drain: marks from the roots (objects with keepAlive, everything loaded from open
    /// bundles, the registered root providers and everything reachable from them) and destroys every other
    /// tracked asset. Completes once the sweep has run.
    /// </summary>
    public static AsyncOp UnloadUnused()
    {
        var op = new AsyncOp();
        MainThread.Post(() =>
        {
            try { Sweep(); }
            finally { op.Complete(); }
        });
        return op;
    }

    /// <summary>
    /// Hooks the asset layer into <paramref name="engine"/>: when the engine is disposed every bundle is closed
    /// with its assets and the layer's state is reset.
    /// </summary>
    public static void Install(Engine.Core.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetSystem<ResetOnShutdown>() == null) engine.AddSystem(FramePhase.Cleanup, new ResetOnShutdown());
    }

    /// <summary>
    /// Closes every bundle, destroying what was loaded from it, forgets tracked assets and made engine assets,
    /// and lets the bundle cache find its folder again.
    /// </summary>
    public static void Reset()
    {
        foreach (var b in Bundle.allLoaded) b.Unload(true);
        BuiltinResources.Reset();
        BundleCache.Reset();
        Tracked.Clear();
    }

    private sealed class ResetOnShutdown : IEngineSystem
    {
        public void Run(FramePhase phase) { }
        public void Shutdown() => Reset();
    }

    /// <summary>Runs the mark and sweep now. Returns the number of assets destroyed.</summary>
    internal static int Sweep()
    {
        Tracked.RemoveWhere(o => o.IsDestroyed);
        var marker = new AssetMarker();
        foreach (var o in Tracked)
            if (o.keepAlive) marker.Mark(o);
        foreach (var b in Bundle.allLoaded)
            foreach (var o in b.LoadedObjects()) marker.Mark(o);
        foreach (var provider in RootProviders.ToArray()) Guard.Run(provider, () => provider(marker));
        marker.Run();

        var doomed = Tracked.Where(o => !marker.IsMarked(o)).ToList();
        foreach (var o in doomed)
        {
            Tracked.Remove(o);
            if (!o.IsDestroyed) EngineObject.DestroyNow(o);
        }
        return doomed.Count;
    }
}
