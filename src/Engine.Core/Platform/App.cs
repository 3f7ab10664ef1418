namespace Engine.Core;

/// <summary>Facts about the running application and the request to quit.</summary>
public static class App
{
    private static string? _persistentDataPath;
    private static string? _dataPath;
    private static string? _packagePath;

    /// <summary>Where settings, logs and caches live; defaults to <see cref="DefaultPersistentDataPath"/> of <see cref="identifier"/>.</summary>
    public static string persistentDataPath
    {
        get => _persistentDataPath ??= DefaultPersistentDataPath(string.IsNullOrEmpty(identifier) ? "app" : identifier);
        set => _persistentDataPath = TrimEnd(value);
    }

    /// <summary>The install folder of the player.</summary>
    public static string dataPath
    {
        get => _dataPath ??= TrimEnd(AppContext.BaseDirectory);
        set => _dataPath = TrimEnd(value);
    }

    /// <summary>The folder of the content shipped with the player, without a trailing '/'.</summary>
    public static string packagePath
    {
        get => _packagePath ??= Path.Combine(dataPath, "package");
        set => _packagePath = TrimEnd(value);
    }

    public static string identifier { get; set; } = "";
    public static string version { get; set; } = "";
    public static string productName { get; set; } = "";

    public static string platform => "pc";
    public static bool isDesktop => true;
    public static bool isMobile => false;
    public static bool isPlaying => true;

    /// <summary>Frames per second the backend paces to; 0 or less runs unpaced.</summary>
    public static int targetFrameRate { get; set; } = 60;

    /// <summary>Whether the window has input focus; kept up to date by the frame loop from window events.</summary>
    public static bool isFocused { get; set; } = true;

    /// <summary>Set by <see cref="Quit"/>; the frame loop reads it, runs the quit callbacks and stops after that frame.</summary>
    public static bool quitRequested { get; private set; }

    /// <summary>Asks the frame loop to run OnApplicationQuit and stop after the current frame.</summary>
    public static void Quit() => quitRequested = true;

    /// <summary>Forgets a pending quit request (a new engine starting in the same process).</summary>
    public static void ClearQuitRequest() => quitRequested = false;

    public static event LogHandler logMessageReceived
    {
        add => EngineLog.MessageReceived += value;
        remove => EngineLog.MessageReceived -= value;
    }

    /// <summary>$XDG_DATA_HOME/<paramref name="appId"/>, else ~/.local/share/<paramref name="appId"/>.</summary>
    public static string DefaultPersistentDataPath(string appId)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, appId);
    }

    private static string TrimEnd(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var trimmed = path.TrimEnd('/');
        return trimmed.Length == 0 && path.Length > 0 ? "/" : trimmed;
    }
}
