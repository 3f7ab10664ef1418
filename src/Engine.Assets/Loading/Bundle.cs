using System.Text.Json;
using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// An open bundle: its manifest is in memory, payloads are read on demand. Loading the same asset name twice
/// from one bundle object gives the same object until that object is destroyed; two bundle objects opened from
/// the same file are independent. Main thread, except where noted.
/// </summary>
public sealed class Bundle : EngineObject
{
    private static readonly List<Bundle> OpenBundles = new();

    private readonly BundleManifest _manifest;
    private readonly LoadedAsset?[] _loaded;
    private readonly HashSet<int> _creating = new();
    private readonly HashSet<string> _missingBundlesWarned = new(StringComparer.Ordinal);
    private BundleArchive? _archive;

    private Bundle(BundleArchive archive)
    {
        _archive = archive;
        _manifest = archive.manifest;
        _loaded = new LoadedAsset?[_manifest.assets.Count];
        bundleName = _manifest.name.Length > 0 ? _manifest.name : archive.label;
        name = bundleName;
        OpenBundles.Add(this);
    }

    /// <summary>Open bundles, oldest first.</summary>
    public static IReadOnlyList<Bundle> allLoaded => OpenBundles.ToArray();

    /// <summary>The bundle path from its manifest (lower case).</summary>
    public string bundleName { get; }

    public bool isOpen => _archive != null;

    public BundleManifest manifest => _manifest;

    public static Bundle? LoadFromFile(string path) => Wrap(BundleArchive.OpenFile(path));

    /// <summary>Opens a bundle held in memory. The array is used in place and must not change afterwards.</summary>
    public static Bundle? LoadFromMemory(byte[] bytes) => Wrap(BundleArchive.Open(bytes));

    /// <summary>Reads the directory and manifest on a worker thread; completes at the next main-thread drain.</summary>
    public static AsyncOp<Bundle> LoadFromFileAsync(string path) => OpenAsync(() => BundleArchive.OpenFile(path));

    public static AsyncOp<Bundle> LoadFromMemoryAsync(byte[] bytes) => OpenAsync(() => BundleArchive.Open(bytes));

    private static Bundle? Wrap(BundleArchive? archive) => archive == null ? null : new Bundle(archive);

    private static AsyncOp<Bundle> OpenAsync(Func<BundleArchive?> open)
    {
        var op = new AsyncOp<Bundle>();
        var task = Task.Run(() => Guard.Eval("bundle open", open, null));
        // Joined at the next drain: the operation always completes exactly one drain after the request.
        MainThread.Post(() =>
        {
            var bundle = Wrap(task.GetAwaiter().GetResult());
            op.Finish(bundle);
        });
        return op;
    }

    /// <summary>Asset names in manifest order (the main asset last).</summary>
    public string[] GetAllAssetNames() => _manifest.assets.Select(a => a.name).ToArray();

    public bool Contains(string name) => _manifest.IndexOf(name) >= 0;

    public EngineObject? LoadAsset(string name) => LoadAsset(name, null);

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>
    /// The asset named <paramref name="name"/> (exact name first, then ignoring case). With a type, the first of
    /// the asset and its sub-assets of that type; null when none is (no log).
    /// </summary>
    public EngineObject? LoadAsset(string name, Type? type)
    {
        if (!CheckOpen(name)) return null;
        var i = _manifest.IndexOf(name);
        return i < 0 ? null : Pick(Load(i, type, null, null), type);
    }

    /// <summary>
    /// Decodes on a worker thread and makes the object at the next main-thread drain (references resolve there,
    /// as for <see cref="LoadAsset(string, Type)"/>).
    /// </summary>
    public AssetLoadOp LoadAssetAsync(string name, Type? type = null)
    {
        var op = new AssetLoadOp();
        var i = isOpen ? _manifest.IndexOf(name) : -1;
        if (i < 0 || Reusable(_loaded[i], type) || AssetKinds.Find(_manifest.assets[i].kind) is not { } decoder)
        {
            // Nothing to decode: closed bundle, unknown name, already loaded or unknown kind.
            MainThread.Post(() =>
            {
                var asset = CheckOpen(name) && i >= 0 ? Pick(Load(i, type, null, null), type) : null;
                op.Finish(asset);
            });
            return op;
        }
        var source = new AssetSource(this, _archive!, _manifest.assets[i]);
        var task = Task.Run(() => Guard.Eval(source, () => decoder.Decode(source), null));
        MainThread.Post(() =>
        {
            var decoded = task.GetAwaiter().GetResult();
            var asset = CheckOpen(name) ? Pick(Load(i, type, source, decoded), type) : null;
            op.Finish(asset);
        });
        return op;
    }

    /// <summary>Every asset and sub-asset of type <typeparamref name="T"/>, in manifest order.</summary>
    public T[] LoadAllAssets<T>() where T : EngineObject
    {
        if (!CheckOpen("*")) return Array.Empty<T>();
        var list = new List<T>();
        for (var i = 0; i < _loaded.Length; i++)
        {
            var loaded = Load(i, typeof(T), null, null);
            if (loaded == null) continue;
            foreach (var o in loaded.objects)
                if (o is T t && !t.IsDestroyed) list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>
    /// Closes the bundle: no more loads from it. Loaded assets stay alive unless
    /// <paramref name="unloadAllLoadedObjects"/> is set, in which case every object loaded from it is destroyed.
    /// The bundle object itself is destroyed.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (unloadAllLoadedObjects)
        {
            for (var i = 0; i < _loaded.Length; i++)
            {
                if (_loaded[i] is not { } loaded) continue;
                _loaded[i] = null;
                foreach (var o in loaded.objects)
                    if (!o.IsDestroyed) DestroyNow(o);
            }
        }
        Close();
        if (!IsDestroyed) DestroyNow(this);
    }

    /// <summary>Destroying the bundle object closes it like <c>Unload(false)</c>.</summary>
    protected override void ReleaseResources() => Close();

    private void Close()
    {
        if (_archive == null) return;
        _archive.Dispose();
        _archive = null;
        OpenBundles.Remove(this);
    }

    /// <summary>Every live object loaded from this bundle (marking roots while it is open).</summary>
    internal IEnumerable<EngineObject> LoadedObjects()
    {
        foreach (var loaded in _loaded)
        {
            if (loaded == null) continue;
            foreach (var o in loaded.objects)
                if (!o.IsDestroyed) yield return o;
        }
    }

    private bool CheckOpen(string assetName)
    {
        if (_archive != null) return true;
        EngineLog.Error($"bundle {bundleName}: load of '{assetName}' after the bundle was unloaded");
        return false;
    }

    private static bool Matches(EngineObject o, Type? type) => type == null || type.IsInstanceOfType(o);

    /// <summary>
    /// A loaded record can serve a request while its main object is alive, unless every object of the requested
    /// type it held has been destroyed (then the asset is loaded again).
    /// </summary>
    private static bool Reusable(LoadedAsset? loaded, Type? type)
    {
        if (loaded == null || loaded.main.IsDestroyed) return false;
        var any = false;
        foreach (var o in loaded.objects)
        {
            if (!Matches(o, type)) continue;
            if (!o.IsDestroyed) return true;
            any = true;
        }
        return !any;
    }

    private static EngineObject? Pick(LoadedAsset? loaded, Type? type)
    {
        if (loaded == null) return null;
        foreach (var o in loaded.objects)
            if (!o.IsDestroyed && Matches(o, type)) return o;
        return null;
    }

    private LoadedAsset? Load(int index, Type? type, AssetSource? source, object? decoded)
    {
        if (Reusable(_loaded[index], type)) return _loaded[index];
        var asset = _manifest.assets[index];
        if (AssetKinds.Find(asset.kind) is not { } decoder) return null;
        if (!_creating.Add(index))
        {
            EngineLog.Warning($"bundle {bundleName}: asset '{asset.name}' refers to itself through its references; the inner reference is null");
            return null;
        }
        try
        {
            if (source == null)
            {
                source = new AssetSource(this, _archive!, asset);
                decoded = Guard.Eval(source, () => decoder.Decode(source), null);
            }
            var src = source;
            var main = Guard.Eval(src, () => decoder.Create(src, decoded), null);
            if (main == null) return null;
            main.name = asset.name;
            var loaded = new LoadedAsset(main, src.subAssets.ToArray());
            _loaded[index] = loaded;
            foreach (var o in loaded.objects) Assets.Track(o);
            return loaded;
        }
        finally
        {
            _creating.Remove(index);
        }
    }

    /// <summary>Resolves a reference found in one of this bundle's assets (see <see cref="AssetSource.Resolve"/>).</summary>
    internal EngineObject? ResolveReference(JsonElement reference, Type? type, AssetSource from)
    {
        if (reference.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined) return null;
        var r = reference;
        if (r.ValueKind == JsonValueKind.Object && r.TryGetProperty("$asset", out var inner)) r = inner;
        if (r.ValueKind != JsonValueKind.Object || !r.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String)
        {
            from.Warning($"has a malformed asset reference {reference.GetRawText()}");
            return null;
        }
        var path = r.TryGetProperty("bundle", out var b) && b.ValueKind == JsonValueKind.String ? b.GetString() : null;
        return ResolveNamed(path, n.GetString()!, type, from);
    }

    /// <summary>
    /// The asset <paramref name="assetName"/> of the bundle <paramref name="path"/> (null or empty: this bundle),
    /// looked up in the most recently opened still-open bundle of that path. Null with a warning when unresolved.
    /// </summary>
    internal EngineObject? ResolveNamed(string? path, string assetName, Type? type, AssetSource from, bool quiet = false)
    {
        var target = this;
        if (!string.IsNullOrEmpty(path) && !string.Equals(path, bundleName, StringComparison.OrdinalIgnoreCase))
        {
            target = FindOpen(path);
            if (target == null)
            {
                if (_missingBundlesWarned.Add(path.ToLowerInvariant()))
                    EngineLog.Warning($"bundle {bundleName}: referenced bundle '{path}' is not open; its references are null");
                return null;
            }
        }
        else if (!isOpen) return null;
        var result = target.LoadAsset(assetName, type);
        if (result != null || quiet) return result;
        var why = !target.Contains(assetName) ? "which has no such asset"
            : type != null && target.LoadAsset(assetName) != null ? $"which is not a {type.Name}"
            : "which could not be loaded";
        from.Warning($"references '{assetName}' in bundle {target.bundleName}, {why}");
        return null;
    }

    /// <summary>The most recently opened still-open bundle with the given path.</summary>
    private static Bundle? FindOpen(string path)
    {
        for (var i = OpenBundles.Count - 1; i >= 0; i--)
            if (string.Equals(OpenBundles[i].bundleName, path, StringComparison.OrdinalIgnoreCase)) return OpenBundles[i];
        return null;
    }

    private sealed class LoadedAsset
    {
        public LoadedAsset(EngineObject main, EngineObject[] subs)
        {
            this.main = main;
            objects = new EngineObject[subs.Length + 1];
            objects[0] = main;
            subs.CopyTo(objects, 1);
        }

        public EngineObject main { get; }

        /// <summary>The main object first, then the sub-assets in the order the decoder added them.</summary>
        public EngineObject[] objects { get; }
    }
}
