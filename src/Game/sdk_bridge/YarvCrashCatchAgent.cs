/*
 * Turns engine log lines, unhandled exceptions and manual calls into crash reports. Log lines are
 * filtered by severity in HandleLog, and all three routes meet in _reportException, which cleans
 * the stack, invokes the SDK and then calls ApmSend for the rate-limited post.
 * EnableExceptionHandler must run first, since reports are refused while _isInitialized is false.
 * The thread-static t_Reporting breaks the loop in which a report's own log lines would cause
 * further reports. ApmSend keeps a static table of message digests and fills its device, user and
 * server fields lazily, retrying until the sources have values.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Core;
using Plugins.Base;
using Plugins.SDK;
using Plugins.Utils;

namespace YarvSDK;

/// <summary>
/// The crash catcher: engine errors and unhandled exceptions are reported to the SDK ("reportException") and
/// posted as monitoring event 9801, at most 10 times per message. Reports run on the main thread; messages
/// raised while a report is being made (the SDK's own error lines, the catcher's log lines) are never
/// reported again.
/// </summary>
public static class YarvCrashCatchAgent
{
    public const int CRASH_CODE = 9801;
    /// <summary>
    /// HandleLog skips a line containing this mark, so text logged with it reaches the extra
    /// listeners but never becomes a report.
    /// </summary>
    public const string LOG_MARK = "[CrashCatchAgent] <Log>";
    private const int MaxPostsPerMessage = 10;
    /// <summary>
    /// A soft limit on distinct messages: EvictOldest may find nothing to remove, and the table
    /// then grows past it.
    /// </summary>
    private const int TableSize = 20;

    /// <summary>
    /// Any thread may change this, so it is read with Volatile.Read and replaced only by
    /// compare-and-exchange.
    /// </summary>
    private static LogHandler? _LogCallbackEventHandler;
    private static bool _isInitialized;
    /// <summary>
    /// Compared with "&lt;", so the checks depend on the declaration order of YarvLogSeverity.
    /// </summary>
    private static YarvLogSeverity _autoReportLogLevel = YarvLogSeverity.LogError;
    private static readonly bool _debugMode = false;
    private static bool _autoQuitApplicationAfterReport;
    private static readonly string _pluginVersion = "1.5.1";
    /// <summary>
    /// True after an uncaught report made with auto quit configured; while true, HandleLog and the
    /// unhandled-exception handler report nothing more.
    /// </summary>
    private static bool _uncaughtAutoReportOnce;

    /// <summary>
    /// Each *_inited flag is set only once its source gave usable values, so until then every post
    /// tries to read them again.
    /// </summary>
    private static bool params_inited;
    private static string client_id = "", device = "", did = "", device_name = "", os = "", os_version = "", nm = "", app_info_msg = "";
    private static bool apm_params_inited;
    private static string yarv_uid = "";
    private static bool apm_server_id_inited;
    private static string server_id = "";

    /// <summary>
    /// Keyed by the MD5 digest of the message; each entry holds the time of its last counted post
    /// and the number of posts.
    /// </summary>
    private static readonly Dictionary<string, ApmMsgItem> s_ApmMsgDict = new(TableSize);
    private static readonly DateTime s_BaseUtcTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Set while this thread makes a report: what it logs meanwhile is not reported again.</summary>
    [ThreadStatic] private static bool t_Reporting;

    private static readonly LogHandler s_LogHandler = _OnLogCallbackHandler;
    private static readonly Action<Exception> s_ExceptionHandler = _OnUncaughtExceptionHandler;

    /// <summary>The clock of the rate limit (tests set their own).</summary>
    internal static Func<DateTime> utcNow = static () => DateTime.UtcNow;

    public static bool IsInitialized => _isInitialized;

    public static string PluginVersion => _pluginVersion;

    /// <summary>Subscribes the log and unhandled-exception handlers once; a failure leaves the catcher unarmed.</summary>
    public static void EnableExceptionHandler()
    {
        // Subscribing twice would run the handlers twice for each message.
        if (_isInitialized) return;
        try
        {
            EngineLog.MessageReceived += s_LogHandler;
            Engine.Core.Engine.UnhandledException += s_ExceptionHandler;
            _isInitialized = true;
        }
        catch (Exception e)
        {
            DebugTrace("enable failed: " + e.Message);
        }
    }

    public static void _UnregisterExceptionHandler()
    {
        // Lines already queued for the main thread may still arrive afterwards; HandleLog checks
        // _isInitialized again and does not report them.
        EngineLog.MessageReceived -= s_LogHandler;
        Engine.Core.Engine.UnhandledException -= s_ExceptionHandler;
        _isInitialized = false;
    }

    /// <summary>Adds an extra listener that sees every engine log message (on the main thread) before the catcher.</summary>
    public static void RegisterLogCallback(LogHandler? handler)
    {
        if (handler == null) return;
        LogHandler? seen, next;
        // Delegates are immutable, so adding means swapping in a new one. If another thread
        // changed the field after the read, the exchange fails and the loop combines again with
        // the newer value, so neither listener is lost.
        do
        {
            seen = Volatile.Read(ref _LogCallbackEventHandler);
            next = (LogHandler?)Delegate.Combine(seen, handler);
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref _LogCallbackEventHandler, next, seen), seen));
    }

    /// <summary>
    /// Delegate.Remove takes out the last matching registration, so a handler registered twice
    /// needs two calls. With no listener left the field is null, which lets _OnLogCallbackHandler
    /// drop low-severity lines early again.
    /// </summary>
    public static void UnregisterLogCallback(LogHandler? handler)
    {
        if (handler == null) return;
        LogHandler? seen, next;
        do
        {
            seen = Volatile.Read(ref _LogCallbackEventHandler);
            next = (LogHandler?)Delegate.Remove(seen, handler);
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref _LogCallbackEventHandler, next, seen), seen));
    }

    /// <summary>
    /// With true, the first uncaught report silences later automatic reports through
    /// _uncaughtAutoReportOnce.
    /// </summary>
    public static void ConfigAutoQuitApplication(bool autoQuit) => _autoQuitApplicationAfterReport = autoQuit;

    /// <summary>
    /// Applies to automatic reports only; the manual ReportException overloads do not consult it.
    /// </summary>
    public static void ConfigAutoReportLogLevel(YarvLogSeverity level) => _autoReportLogLevel = level;

    /// <summary>A manual report of a caught exception (only when armed).</summary>
    public static void ReportException(Exception? e, string? message)
    {
        if (!_isInitialized) return;
        // Guarded keeps a failure inside the reporting code from reaching the caller, who is
        // usually already handling an exception.
        Guarded(() => _HandleException(e, message, false));
    }

    /// <summary>A manual report by name, message and stack text (only when armed).</summary>
    public static void ReportException(string? name, string? message, string? stackTrace)
    {
        if (!_isInitialized) return;
        Guarded(() => _reportException(false, name, message ?? "", stackTrace));
    }

    // ---- handlers ----

    private static void _OnLogCallbackHandler(string condition, string stackTrace, LogKind kind)
    {
        // The flag belongs to the current thread and would be lost in a posted action, so it is
        // tested here, before any hop, and only NotifyListeners is posted, not HandleLog.
        if (t_Reporting)
        {
            // Raised by a report in progress on this thread: listeners see it, the catcher does not.
            if (MainThread.IsCurrent) NotifyListeners(condition, stackTrace, kind);
            else MainThread.Post(() => NotifyListeners(condition, stackTrace, kind));
            return;
        }
        // Lines below the report level only matter to the extra listeners: nothing to hand over without them.
        if (Volatile.Read(ref _LogCallbackEventHandler) == null && SeverityOf(kind) < _autoReportLogLevel) return;
        // On the main thread the line is handled before the logging call returns; from other
        // threads it is queued, so listeners and report code run on the main thread.
        if (MainThread.IsCurrent) HandleLog(condition, stackTrace, kind);
        else MainThread.Post(() => HandleLog(condition, stackTrace, kind));
    }

    /// <summary>
    /// Plain log lines map to LogDebug. Log is left for unknown kinds, and HandleLog rejects it
    /// whatever the configured level.
    /// </summary>
    private static YarvLogSeverity SeverityOf(LogKind kind) => kind switch
    {
        LogKind.Error => YarvLogSeverity.LogError,
        LogKind.Assert => YarvLogSeverity.LogAssert,
        LogKind.Warning => YarvLogSeverity.LogWarning,
        LogKind.Log => YarvLogSeverity.LogDebug,
        LogKind.Exception => YarvLogSeverity.LogException,
        _ => YarvLogSeverity.Log,
    };

    private static void NotifyListeners(string condition, string stackTrace, LogKind kind)
    {
        // Listeners are called one by one, each in its own guard, because a single multicast call
        // would stop at the first one that throws.
        if (Volatile.Read(ref _LogCallbackEventHandler) is not { } listeners) return;
        foreach (var d in listeners.GetInvocationList())
            Guarded(() => ((LogHandler)d)(condition, stackTrace, kind));
    }

    private static void HandleLog(string condition, string stackTrace, LogKind kind)
    {
        // Listeners come before all filters, so they also see lines that are not reported.
        NotifyListeners(condition, stackTrace, kind);
        if (!_isInitialized || _uncaughtAutoReportOnce) return;
        if (!string.IsNullOrEmpty(condition) && condition.Contains(LOG_MARK, StringComparison.Ordinal)) return;
        // The engine's own line for an exception that escaped every guard: the exception handler reports it.
        if (kind == LogKind.Exception && condition.StartsWith("Unhandled Exception:", StringComparison.Ordinal)) return;
        var severity = SeverityOf(kind);
        // With the level at LogError, a severity that sorts below it stops here. Log needs its own
        // test because a low configured level would otherwise let it through.
        if (severity == YarvLogSeverity.Log || severity < _autoReportLogLevel) return;
        Guarded(() => _HandleException(severity, null, condition, stackTrace, true));
    }

    /// <summary>
    /// Any exception that escaped every guard. The process usually ends right after this event, so the
    /// report is also written to the game log at once; the SDK report and the post run on the main thread.
    /// </summary>
    private static void _OnUncaughtExceptionHandler(Exception? e)
    {
        if (e == null || !_isInitialized || _uncaughtAutoReportOnce) return;
        // The old value is saved and restored rather than reset to false, so a call nested inside
        // a running report does not end that report's protection.
        var previous = t_Reporting;
        t_Reporting = true;
        try
        {
            // Writing this line raises the engine's log event; with t_Reporting set, the line goes
            // to the listeners only and does not start a second report.
            BaseLogger.Except(LOG_MARK + " uncaught " + e.GetType().FullName + ": " + e.Message + "\n" + e.StackTrace);
        }
        catch (Exception ex)
        {
            DebugTrace("uncaught log failed: " + ex.Message);
        }
        finally
        {
            t_Reporting = previous;
        }
        if (MainThread.IsCurrent) Guarded(() => _HandleException(e, null, true));
        else MainThread.Post(() => Guarded(() => _HandleException(e, null, true)));
    }

    // ---- reports ----

    private static string SeverityTag(YarvLogSeverity severity) => YarvBuildSettings.CrashTagPrefix + severity;

    /// <summary>
    /// Works out name, reason and stack for a log line. The name is the given one, else the
    /// exception type found by CrashReportText.Parse, else the severity tag; the reason falls back
    /// to the whole message.
    /// </summary>
    private static void _HandleException(YarvLogSeverity severity, string? name, string? message, string? stackTrace, bool uncaught)
    {
        if (!_isInitialized || severity == YarvLogSeverity.Log) return;
        if (uncaught && severity < _autoReportLogLevel) return;
        string? type = null, reason = null;
        var stack = stackTrace ?? "";
        if (!string.IsNullOrEmpty(message))
        {
            try
            {
                // Only errors and exceptions are parsed; an assert or warning keeps its message
                // and stack as they came. If Parse throws, the assignment has not happened and the
                // unparsed stack is still used.
                if (severity == YarvLogSeverity.LogError || severity == YarvLogSeverity.LogException)
                    (type, reason, stack) = CrashReportText.Parse(severity == YarvLogSeverity.LogException, message, stack);
            }
            catch (Exception e)
            {
                DebugTrace("parse failed: " + e.Message);
            }
        }
        if (string.IsNullOrEmpty(reason)) reason = message ?? "";
        // With the default prefix, an error naming no type is called "ScriptLogError".
        if (string.IsNullOrEmpty(name)) name = string.IsNullOrEmpty(type) ? SeverityTag(severity) : type;
        _reportException(uncaught, name, reason, stack);
    }

    /// <summary>
    /// Uses the short type name and appends the caller's text after "***" on a new line, so a
    /// message "bad id" with the note "load" becomes "bad id\n***load".
    /// </summary>
    private static void _HandleException(Exception? e, string? message, bool uncaught)
    {
        if (e == null || !_isInitialized) return;
        var reason = e.Message;
        if (!string.IsNullOrEmpty(message)) reason += "\n***" + message;
        _reportException(uncaught, e.GetType().Name, reason, FrameText(e));
    }

    /// <summary>"Type.Method (ParamType name, ...) (at assets/path:line)" per frame of the exception.</summary>
    internal static string FrameText(Exception e)
    {
        var sb = new StringBuilder();
        // An exception that was never thrown has no frames and yields an empty text.
        foreach (var frame in new StackTrace(e, true).GetFrames())
        {
            var method = frame.GetMethod();
            // Frames whose method cannot be resolved are left out.
            if (method == null) continue;
            sb.Append(method.DeclaringType?.Name).Append('.').Append(method.Name);
            var parameters = method.GetParameters();
            // A method Bar(int id) of class Foo starts its line with "Foo.Bar (Int32 id) ", and
            // one without parameters ends in " () ".
            if (parameters.Length == 0) sb.Append(" () ");
            else sb.Append(" (").Append(string.Join(", ", parameters.Select(p => p.ParameterType.Name + " " + p.Name))).Append(") ");
            var file = frame.GetFileName();
            // File and line are known only when debug symbols are available; otherwise the frame
            // line ends after the parameters.
            if (!string.IsNullOrEmpty(file) && !string.Equals(file, "unknown", StringComparison.OrdinalIgnoreCase))
                sb.Append(CultureInfo.InvariantCulture, $"(at {AssetsPath(file)}:{frame.GetFileLineNumber()})");
            sb.Append('\n');
        }
        return sb.ToString();
    }

    internal static string AssetsPath(string file)
    {
        file = file.Replace('\\', '/');
        var at = file.IndexOf("/assets/", StringComparison.OrdinalIgnoreCase);
        if (at <= 0) at = file.IndexOf("assets/", StringComparison.OrdinalIgnoreCase);
        return at > 0 ? file[at..] : file;
    }

    /// <summary>
    /// The common end of every route; a report without a name is dropped.
    /// </summary>
    private static void _reportException(bool uncaught, string? name, string reason, string? stack)
    {
        if (string.IsNullOrEmpty(name)) return;
        var previous = t_Reporting;
        t_Reporting = true;
        try
        {
            string cleaned;
            try
            {
                // A failed cleanup must not cost the report, so the raw stack is sent instead.
                cleaned = CrashReportText.Clean(stack);
            }
            catch (Exception e)
            {
                DebugTrace("clean failed: " + e.Message);
                cleaned = stack ?? "";
            }
            // Set before the SDK call, so it takes effect even if that call throws.
            _uncaughtAutoReportOnce = uncaught && _autoQuitApplicationAfterReport;
            // The length test keeps the slice in range: a marked reason of 50 characters loses its
            // first 20 and keeps 30. This applies only when the name is the LogError tag, not a
            // parsed exception type.
            if (name == SeverityTag(YarvLogSeverity.LogError) && reason.Length > 20 && reason.Contains("[LUA]", StringComparison.Ordinal))
                reason = reason[20..];
            var param = new YarvParam();
            param.put("crashType", YarvBuildSettings.CrashType).put("crashTag", name).put("crashDesc", reason).put("stack", cleaned)
                .put("crashThreadName", "Main(" + Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture) + ")");
            // The SDK call has no rate limit; only ApmSend counts repeats. If this call throws,
            // the post is skipped and the exception goes up to Guarded.
            YarvSDKApi<YarvSDKClient>.invoke("reportException", param);
            ApmSend(CRASH_CODE, reason);
        }
        finally
        {
            t_Reporting = previous;
        }
    }

    // ---- the rate-limited monitoring post ----

    internal static long GetUnixTimeStamp() => (long)(utcNow() - s_BaseUtcTime).TotalSeconds;

    /// <summary>
    /// Posts one monitoring event unless the same text has reached its cap. The count is taken
    /// before sending, so a failed post still uses up one of the ten.
    /// </summary>
    internal static void ApmSend(int code, string? message)
    {
        message ??= "";
        // Empty messages share the key "" and therefore one counter.
        var digest = message.Length == 0 ? "" : MD5Hash.GetMD5FromString(message);
        var now = GetUnixTimeStamp();
        if (s_ApmMsgDict.TryGetValue(digest, out var item))
        {
            // A capped message returns without refreshing its time, so its entry ages. Once
            // evicted, the same text starts again at 1.
            if (item.count >= MaxPostsPerMessage) return;
            item.time = now;
            item.count++;
        }
        else
        {
            // At most one entry goes per new message. If all 20 carry the current second, none is
            // removed and the new one becomes the 21st.
            if (s_ApmMsgDict.Count >= TableSize) EvictOldest(now);
            s_ApmMsgDict[digest] = new ApmMsgItem { time = now, count = 1 };
        }
        // These three must run before the list is built, because it copies their fields.
        initParams();
        initApmParams();
        loadServerId();
        // The device id stands in for a missing user id. Values not yet loaded are sent as empty
        // text, so an early crash is still posted.
        var fields = new List<KeyValuePair<string, string>>
        {
            new("server_id", server_id),
            new("uid", yarv_uid.Length == 0 ? did : yarv_uid),
            new("log_time", now.ToString(CultureInfo.InvariantCulture)),
            new("code", code.ToString(CultureInfo.InvariantCulture)),
            new("code_msg", message),
            new("did", did),
            new("device", app_info_msg.Length > 0 ? app_info_msg : device),
            new("device_name", device_name),
            new("game_version", Global.FullVersion ?? ""),
            new("os", os),
            new("os_version", os_version),
            new("nm", nm),
            new("pkg", App.identifier ?? ""),
        };
        httpPost(ApmSystem.EndpointUrl, fields);
    }

    /// <summary>Removes the first entry with the oldest time strictly before now; none when all are from now.</summary>
    private static void EvictOldest(long now)
    {
        string? oldest = null;
        var oldestTime = now;
        foreach (var (key, item) in s_ApmMsgDict)
        {
            // The strict comparison keeps the first of equally old entries and skips those stamped
            // now or, after the clock was set back, later than now.
            if (item.time >= oldestTime) continue;
            oldest = key;
            oldestTime = item.time;
        }
        if (oldest != null) s_ApmMsgDict.Remove(oldest);
    }

    private static void httpPost(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => ApmSystem.oneWayPost(url, fields);

    /// <summary>Reads the SDK's platform and device records once the SDK is ready.</summary>
    private static void initParams()
    {
        if (params_inited || !SDKHelper.Instance.IsYarvInited()) return;
        var platform = SDKData.FromJson(SDKHelper.Instance.Invoke("yarv:getPlatformInfo", null, null));
        var record = SDKData.FromJson(SDKHelper.Instance.Invoke("yarv:getDeviceInfo", null, null));
        // Both records are needed; if either is missing no field is changed and the next post
        // reads them again.
        if (platform == null || record == null) return;
        device = os = record.Get("deviceType") ?? "";
        did = record.Get("deviceId") ?? "";
        client_id = platform.Get("yarvgid") ?? "";
        device_name = record.Get("deviceName") ?? "";
        os_version = record.Get("osVersion") ?? "";
        nm = "";
        // With sdkVersion "2.0" and yarvgid "g7" this is "yarv-2.0_gid-g7". It is never empty once
        // loaded, so ApmSend then sends it as "device" in place of the device type.
        app_info_msg = "yarv-" + record.Get("sdkVersion") + "_gid-" + client_id;
        params_inited = true;
    }

    private static void initApmParams()
    {
        if (apm_params_inited) return;
        // Until the preference holds a user id the flag stays false; once read, later changes to
        // the preference are not picked up.
        var uid = PlayerPrefs.GetString("myyarv_uid", "");
        if (string.IsNullOrEmpty(uid)) return;
        yarv_uid = uid;
        apm_params_inited = true;
    }

    private static void loadServerId()
    {
        if (apm_server_id_inited) return;
        var id = PlayerPrefs.GetString("myyarv_serverid", "");
        // An absent id and "0" both send "0" without setting the flag, so a server id stored later
        // is still found.
        if (string.IsNullOrEmpty(id) || id == "0")
        {
            server_id = "0";
            return;
        }
        server_id = id;
        apm_server_id_inited = true;
    }

    private static void Guarded(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            // The catcher never takes the game down, and never logs through the log it listens to.
            DebugTrace(e.GetType().Name + ": " + e.Message);
        }
    }

    private static void DebugTrace(string text)
    {
        // Writes to the console because an engine log line would come back into
        // _OnLogCallbackHandler; with _debugMode false, swallowed failures leave no output.
        if (_debugMode) Console.WriteLine("[CrashCatchAgent] " + text);
    }

    internal static int tableCount => s_ApmMsgDict.Count;

    internal static void ResetForTests()
    {
        // Unsubscribing comes first, so no engine event reaches the catcher while its static state
        // is being cleared.
        _UnregisterExceptionHandler();
        _LogCallbackEventHandler = null;
        _autoReportLogLevel = YarvLogSeverity.LogError;
        _autoQuitApplicationAfterReport = false;
        _uncaughtAutoReportOnce = false;
        params_inited = apm_params_inited = apm_server_id_inited = false;
        client_id = device = did = device_name = os = os_version = nm = app_info_msg = yarv_uid = server_id = "";
        s_ApmMsgDict.Clear();
        utcNow = static () => DateTime.UtcNow;
    }
}
