using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// Resources shipped with the player in <c>&lt;dataPath&gt;/builtin/builtin.assetbundle</c>, named by path
/// without extension, plus engine assets made in code (default textures, shaders, materials) that the modules
/// owning those types register by name.
/// </summary>
public static class BuiltinResources
{
    public const string RelativePath = "builtin/builtin.assetbundle";

    private static readonly Dictionary<string, Func<EngineObject>> Factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, EngineObject> Made = new(StringComparer.Ordinal);
    private static Bundle? _bundle;
    private static string? _openedPath;
    private static bool _openFailed;

    /// <summary>Where the built-in bundle is read from: under the player's install folder.</summary>
    public static string bundlePath => Path.Combine(App.dataPath, RelativePath);

    public static T? Load<T>(string pathWithoutExtension) where T : EngineObject =>
        Load(pathWithoutExtension, typeof(T)) as T;

    /// <summary>The named resource of the built-in bundle, or null (missing bundle, missing name, other type).</summary>
    public static EngineObject? Load(string pathWithoutExtension, Type? type = null)
    {
        var b = Open();
        return b == null || !b.Contains(pathWithoutExtension) ? null : b.LoadAsset(pathWithoutExtension, type);
    }

    /// <summary>Loads like <see cref="Load"/> with the decode on a worker thread; completes at a later drain.</summary>
    public static AssetLoadOp LoadAsync(string pathWithoutExtension, Type? type = null)
    {
        var b = Open();
        if (b != null && b.Contains(pathWithoutExtension)) return b.LoadAssetAsync(pathWithoutExtension, type);
        var op = new AssetLoadOp();
        MainThread.Post(() => op.Complete(failed: true));
        return op;
    }

    /// <summary>Registers an engine asset made in code; it is created on first use and kept alive.</summary>
    public static void Register(string name, Func<EngineObject> create)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(create);
        Factories[name] = create;
        Made.Remove(name);
    }

    /// <summary>The registered engine asset <paramref name="name"/>, made on first use, or null when none is registered.</summary>
    public static T? Get<T>(string name) where T : EngineObject
    {
        if (Made.TryGetValue(name, out var o) && !o.IsDestroyed) return o as T;
        if (!Factories.TryGetValue(name, out var create)) return null;
        o = Guard.Eval(name, create, null!);
        if (o == null) return null;
        o.keepAlive = true;
        Made[name] = o;
        return o as T;
    }

    /// <summary>Closes the built-in bundle and forgets made engine assets (engine reset).</summary>
    public static void Reset()
    {
        CloseBundle();
        Made.Clear();
    }

    private static void CloseBundle()
    {
        if (_bundle is { isOpen: true }) _bundle.Unload(false);
        _bundle = null;
        _openedPath = null;
        _openFailed = false;
    }

    private static Bundle? Open()
    {
        var path = bundlePath;
        if (path != _openedPath) CloseBundle();
        if (_bundle is { isOpen: true }) return _bundle;
        if (_openFailed) return null;
        _openedPath = path;
        _openFailed = true;
        if (!File.Exists(path))
        {
            EngineLog.Warning($"no built-in resources at {path}");
            return null;
        }
        _bundle = Bundle.LoadFromFile(path);
        _openFailed = _bundle == null;
        return _bundle;
    }
}
