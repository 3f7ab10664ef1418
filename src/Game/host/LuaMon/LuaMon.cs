using System.Collections;
using System.Globalization;
using System.Text;
using Engine.Core;
using Plugins.Base;

namespace LuaMon;

/// <summary>
/// The remote Lua debug console. Armed from Lua (<see cref="LuaMonForLua.Init"/>), it starts on its first
/// frame: it keeps a log file of the typed lines (rotated once at start above <see cref="cacheSize"/> bytes),
/// keeps the lines of the first <see cref="cacheTime"/> ms for the first client, probes the debug server and
/// connects to it. Every text it writes or sends is a three-character type prefix, the content and
/// <see cref="delimiter"/>. Main thread only; the probe's request runs on its own thread.
/// </summary>
public sealed partial class LuaMon : Behaviour
{
    public static readonly string version = "2.1.1";
    public static readonly string delimiter = "@@@\n\r@@@";

    public static readonly IReadOnlyDictionary<MsgType, string> msgTypeToString = new Dictionary<MsgType, string>
    {
        [MsgType.RunErr] = "00@",
        [MsgType.RunWarn] = "01@",
        [MsgType.RunDefault] = "02@",
        [MsgType.RunSuccess] = "03@",
        [MsgType.LogErr] = "10@",
        [MsgType.LogWarn] = "11@",
        [MsgType.LogDefault] = "12@",
        [MsgType.LogCommand] = "90@",
        [MsgType.LogProfiler] = "20@",
        [MsgType.LogLua] = "--@",
    };

    private static readonly Encoding FileEncoding = new UTF8Encoding(false);

    public static string? cacheLogPath;
    public static string? cacheLogPathBack;
    public static readonly Dictionary<string, ClientController> clientControllers = new(StringComparer.Ordinal);
    public static readonly Queue<Session> queue = new();
    public static readonly Queue<LogCache> logCache = new();

    /// <summary>Runs one remote session and answers its result text.</summary>
    public static Func<string, string, string, ClientController, string>? LuaMonRunFun;

    /// <summary>The log entry point (type, content); null until the console starts and after the probe fails.</summary>
    public static Action<string, string>? LuaMonLogFun;

    public static Action<string, string>? LuaMonLogSetting;
    public static Action<int>? LuaMonProfilerSetting;

    public static string deviceName = "";
    public static string deviceModel = "";
    public static string deviceType = "";
    public static string localIp = "";
    public static string platform = "";

    /// <summary>Milliseconds since 1970-01-01 UTC; replaceable so the cache window can be tested.</summary>
    internal static Func<long> clock = static () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public string projectName = "Name";
    public string key = "";
    public int port = 51730;
    public int maxPort = 51760;
    public string lang = "lua";
    public bool isEnable;
    public bool isCacheLog;
    public bool isInternalNetwork = true;
    public int cacheTime = 8000;
    public long cacheSize = 524288;
    public long startTime;
    public TextWriter? cacheLogSw;
    public WebSocketClient? wsc;
    public Thread? threadStartServer;

    private Action<string, string>? _echoLog;
    private bool _quit;

    // ---- logging of the console itself ----

    public static void Log(string format, params object?[] args) => EngineLog.Log(Line(format, args));

    public static void LogWarn(string format, params object?[] args) => EngineLog.Warning(Line(format, args));

    public static void LogError(string format, params object?[] args) => EngineLog.Error(Line(format, args));

    private static string Line(string format, object?[] args)
    {
        string text;
        try
        {
            text = args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            text = format;
        }
        return "[LuaMon " + version + "] " + text;
    }

    // ---- arming and start ----

    /// <summary>Adds an armed console to <paramref name="go"/>.</summary>
    public static LuaMon InitLuaMon(SceneObject go)
    {
        var mon = go.AddComponent<LuaMon>();
        mon.projectName = LuaMonSettings.projectName;
        mon.key = LuaMonSettings.projectKey;
        mon.isEnable = true;
        mon.isCacheLog = true;
        LuaMonRunFun = LuaMonRunFunImplement;
        LuaMonLogSetting = LuaMonLogSettingImplement;
        LuaMonProfilerSetting = LuaMonProfilerSettingImplement;
        return mon;
    }

    protected override IEnumerator? Start()
    {
        StartStep();
        return null;
    }

    private void StartStep()
    {
        if (!isEnable) return;
        if (string.IsNullOrEmpty(key))
        {
            LogError("key cannot be empty");
            return;
        }
        _echoLog = EchoLog;
        LuaMonLogFun = _echoLog;
        startTime = GetTimeStamp();
        cacheLogPath = GetLogPath();
        cacheLogPathBack = GetLogPath("back");
        RotateLog();
        var now = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        WriteLog(msgTypeToString[MsgType.LogLua] + "日志记录时间：" + now + delimiter);
        WriteLog(msgTypeToString[MsgType.LogDefault] + "日志记录时间：" + now + delimiter);
        StartProbe();
    }

    private void RotateLog()
    {
        try
        {
            var log = new FileInfo(cacheLogPath!);
            if (!log.Exists || log.Length <= cacheSize) return;
            if (File.Exists(cacheLogPathBack)) File.Delete(cacheLogPathBack!);
            File.Move(cacheLogPath!, cacheLogPathBack!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogWarn("log rotation failed -> {0}", e.Message);
        }
    }

    /// <summary>
    /// The folder of the console's data. The desktop build keeps it in the persistent data folder: the
    /// install folder may be read-only or shared.
    /// </summary>
    public static string ApplicationDataFolder => App.persistentDataPath;

    public static string GetLogPath() => GetLogPath("");

    public static string GetLogPath(string state) =>
        ApplicationDataFolder + "/LuaMon" + (string.IsNullOrEmpty(state) ? "" : "_" + state) + ".log";

    public long GetTimeStamp() => clock();

    // ---- lines ----

    public void EchoLog(string type, string content)
    {
        content += delimiter;
        if (isInternalNetwork) WriteLog(type + content);
        if (clientControllers.Count == 0)
        {
            if (GetTimeStamp() - startTime < cacheTime) logCache.Enqueue(new LogCache(type, content));
            return;
        }
        foreach (var id in clientControllers.Keys.ToArray())
        {
            if (!clientControllers.TryGetValue(id, out var client)) continue;
            while (logCache.TryDequeue(out var cached)) EchoLogFun(cached.type, cached.log, client);
            EchoLogFun(type, content, client);
        }
    }

    /// <summary>Sends the line when the client wants its type; "--@" lines always go.</summary>
    public static void EchoLogFun(string type, string content, ClientController client)
    {
        if (client == null) return;
        var wanted = type == "--@" || (client.logMode is { } mode && type switch
        {
            "10@" => mode.Contains('0', StringComparison.Ordinal),
            "11@" => mode.Contains('1', StringComparison.Ordinal),
            "12@" => mode.Contains('2', StringComparison.Ordinal),
            _ => false,
        });
        if (wanted) client.SendToClient(type + content);
    }

    public void WriteLog(string content) => WriteLog(content, false);

    /// <summary>Appends (or, when asked or missing, creates) the log file, writes and closes; failures lose the line.</summary>
    public void WriteLog(string content, bool isCreate)
    {
        if (cacheLogPath == null || !isCacheLog) return;
        try
        {
            using var sw = new StreamWriter(cacheLogPath, append: !isCreate, FileEncoding);
            cacheLogSw = sw;
            sw.Write(content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
        }
        finally
        {
            cacheLogSw = null;
        }
    }

    /// <summary>Sends the backup and the current log file, line by line, to every client.</summary>
    public static void ShowCacheLog()
    {
        if (cacheLogPath == null || cacheLogPathBack == null) return;
        var text = ReadAll(cacheLogPathBack) + ReadAll(cacheLogPath);
        if (text.Length == 0) text = msgTypeToString[MsgType.LogLua] + "找不到日志文件";
        foreach (var id in clientControllers.Keys.ToArray())
        {
            if (!clientControllers.TryGetValue(id, out var client)) continue;
            foreach (var piece in text.Split(delimiter))
            {
                if (piece.Length <= 2) continue;
                EchoLogFun(piece[..3], piece[3..] + delimiter, client);
            }
        }
    }

    private static string ReadAll(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path, FileEncoding) : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    // ---- shut-down ----

    protected override void Update() => RunSession();

    protected override void OnApplicationQuit() => Quit();

    protected override void OnDestroy() => Quit();

    /// <summary>Closes the log writer and the connection (no reconnection afterwards), then <see cref="Destroy"/>.</summary>
    public void Quit()
    {
        if (_quit) return;
        _quit = true;
        cacheLogSw?.Dispose();
        cacheLogSw = null;
        wsc?.Dispose();
        wsc = null;
        if (_echoLog != null && LuaMonLogFun == _echoLog) LuaMonLogFun = null;
        Destroy();
    }

    public void Destroy()
    {
        if (threadStartServer != null)
        {
            Log("destroy thread");
            _probeCancel?.Cancel();
            threadStartServer = null;
        }
        StopAllRoutines();
    }

    /// <summary>Forgets the process-wide tables (tests start from a dormant console).</summary>
    internal static void ResetStatics()
    {
        cacheLogPath = null;
        cacheLogPathBack = null;
        foreach (var c in clientControllers.Values) c.destroy();
        clientControllers.Clear();
        queue.Clear();
        logCache.Clear();
        LuaMonRunFun = null;
        LuaMonLogFun = null;
        LuaMonLogSetting = null;
        LuaMonProfilerSetting = null;
        deviceName = deviceModel = deviceType = localIp = platform = "";
        clock = static () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        LuaMonForLua.SetOpen(false);
    }
}
