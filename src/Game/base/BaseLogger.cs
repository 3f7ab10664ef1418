/*
 * Turns log calls and captured engine messages into leveled lines, and hands each to the
 * registered listeners and then to the file writer. The level methods and HandleEngineLogMessage
 * test the level mask, build the text and meet in Log, which filters repeats before passing the
 * line on. Init creates the writer, records the main thread and hooks the engine log; without a
 * writer, lines reach only the listeners. Two locks guard the repeat filter and the listener list,
 * while lines from other threads wait in a queue until DrainPendingCallbacks empties it.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Engine.Core;

namespace Plugins.Base;

/// <summary>
/// The one leveled logger. A line is the local time "MM-dd HH:mm:ss.fff", a level tag, for the plain levels
/// the calling "Class.Method(): ", the text and, for the error levels, the stack. Below test level 1 a line
/// equal to one of the last 10 accepted lines is dropped. Engine console messages that do not start with "#"
/// are captured at their mapped level. Logging never throws: formatting failures become the failure's text,
/// a failing listener is reported as an EXCEPT line, and lines logged off the main thread reach the listeners
/// on the main thread.
/// </summary>
public static class BaseLogger
{
    public const LogLevel LOG_LEVEL_ERROR = LogLevel.ERROR | LogLevel.EXCEPT | LogLevel.CRITICAL;
    public const LogLevel LOG_LEVEL_ALL_EXCEPT_DEBUG = LogLevel.INFO | LogLevel.WARNING | LOG_LEVEL_ERROR;
    public const LogLevel LOG_LEVEL_ALL = LogLevel.DEBUG | LOG_LEVEL_ALL_EXCEPT_DEBUG;
    /// <summary>
    /// HandleEngineLogMessage ignores a console message that starts with this, so an echo carrying
    /// it is not captured and logged a second time.
    /// </summary>
    public const string LOGGER_PREFIX = "#";
    public const int MAX_CACHE_QUEUE_NUM = 10;

    public delegate void LogMsgCallback(string msg, int level);

    private static readonly object FilterGate = new();
    /// <summary>
    /// Held only while the listener list is read or changed, not while a listener runs, so a slow
    /// listener does not block registration on other threads.
    /// </summary>
    private static readonly object CallbackGate = new();
    private static readonly Queue<string> s_CacheQueue = new(MAX_CACHE_QUEUE_NUM);
    private static readonly ConcurrentQueue<(string Msg, int Level)> s_PendingCallbacks = new();
    private static readonly List<LogMsgCallback> s_LogMsgCallback = new();
    private static readonly LogHandler s_EngineHandler = HandleEngineLogMessage;
    /// <summary>
    /// Each thread starts with null here, so StackText creates the builder on its first use in that
    /// thread.
    /// </summary>
    [ThreadStatic] private static StringBuilder? t_StringBuilder;
    /// <summary>
    /// True while a listener runs on this thread. NotifyCallbacks then returns at once, so a line
    /// logged by a listener still goes to the file but cannot call the listeners again without end.
    /// </summary>
    [ThreadStatic] private static bool t_InCallback;
    private static volatile LogLevel s_Levels;
    private static LogWriter? s_LogWriter;
    private static bool s_Inited;
    /// <summary>
    /// Stays -1 until Init, and OnMainThread counts a negative value as being on the main thread.
    /// </summary>
    private static int s_MainThreadId = -1;
    /// <summary>
    /// 1 from the moment a drain is posted until it starts, so a burst of lines from other threads
    /// posts one drain rather than one per line.
    /// </summary>
    private static int s_DrainPosted;

    /// <summary>The enabled levels: none until first refreshed, then every level at test level 1 or 2, else the error levels.</summary>
    public static LogLevel currentLogLevels
    {
        get => s_Levels;
        set => s_Levels = value;
    }

    /// <summary>Whether <see cref="Init"/> has run and <see cref="Release"/> has not.</summary>
    public static bool IsInited => s_Inited;

    /// <summary>The open log file's path, or null.</summary>
    public static string? CurrentLogFilePath => s_LogWriter?.GetCurrentLogFilePath();

    public static void Init()
    {
        // A second subscription would log every engine message twice.
        if (s_Inited) return;
        // The calling thread becomes the one on which listeners are served, so Init has to be
        // called on the main thread.
        s_MainThreadId = Environment.CurrentManagedThreadId;
        RefreshLogLevelsByTestLevel();
        s_LogWriter ??= new LogWriter();
        EngineLog.MessageReceived += s_EngineHandler;
        s_Inited = true;
    }

    public static void Release()
    {
        if (!s_Inited) return;
        lock (CallbackGate) s_LogMsgCallback.Clear();
        // Lines still waiting for the main thread are discarded, not delivered.
        while (s_PendingCallbacks.TryDequeue(out _)) { }
        s_LogWriter?.Dispose();
        s_LogWriter = null;
        // Without this, the first lines after a new Init could be dropped as repeats of the
        // previous run.
        lock (FilterGate) s_CacheQueue.Clear();
        EngineLog.MessageReceived -= s_EngineHandler;
        s_Inited = false;
    }

    public static void RefreshLogLevelsByTestLevel()
    {
        var level = Global.TestLevel;
        // This replaces whatever was set through currentLogLevels.
        s_Levels = level is Global.TEST_LEVEL_LIMITED or Global.TEST_LEVEL_ALL ? LOG_LEVEL_ALL : LOG_LEVEL_ERROR;
    }

    public static void SetWriteState(bool writeState) => s_LogWriter?.SetWriteState(writeState);

    public static void RegisterLogMsgCallback(LogMsgCallback callback)
    {
        if (callback == null) return;
        bool duplicate;
        lock (CallbackGate)
        {
            duplicate = s_LogMsgCallback.Exists(c => DelegateIdentity.Equals(c, callback));
            if (!duplicate) s_LogMsgCallback.Add(callback);
        }
        // Logged after the lock is released, because Warning itself calls the listeners and they
        // would otherwise run with the gate held.
        if (duplicate) Warning("BaseLogger RegisterLogMsgCallBack duplicate ({0})", callback);
    }

    public static void UnRegisterLogMsgCallback(LogMsgCallback callback)
    {
        if (callback == null) return;
        lock (CallbackGate)
        {
            for (var i = s_LogMsgCallback.Count - 1; i >= 0; i--)
            {
                if (!DelegateIdentity.Equals(s_LogMsgCallback[i], callback)) continue;
                s_LogMsgCallback.RemoveAt(i);
                return;
            }
        }
    }

    // ---- level operations -------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Debug(object message, params object[] argv)
    {
        // Tested before any formatting, so a disabled level costs neither a stack walk nor a
        // string.
        if ((s_Levels & LogLevel.DEBUG) == 0) return;
        Log(" [D] " + Caller() + LoggerStringFormat(message, argv), LogLevel.DEBUG, true);
    }

    /// <summary>
    /// Inlining would remove a frame that Caller and StackText count on, and the line would then
    /// name the wrong method.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(object message, params object[] argv)
    {
        if ((s_Levels & LogLevel.INFO) == 0) return;
        Log(" [I] " + Caller() + LoggerStringFormat(message, argv), LogLevel.INFO, true);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(object message, params object[] argv)
    {
        if ((s_Levels & LogLevel.WARNING) == 0) return;
        Log(" [W] " + Caller() + LoggerStringFormat(message, argv), LogLevel.WARNING, true);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(object message, params object[] argv)
    {
        if ((s_Levels & LogLevel.ERROR) == 0) return;
        // No Caller prefix is needed, since the first stack line already names the calling method.
        Log(" [E] " + LoggerStringFormat(message, argv) + "\n" + StackText(), LogLevel.ERROR, true);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Except(object message, params object[] argv)
    {
        if ((s_Levels & LogLevel.EXCEPT) == 0) return;
        Log(" [EXCEPT] " + LoggerStringFormat(message, argv) + "\n" + StackText(), LogLevel.EXCEPT, true);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Critical(object message, params object[] argv)
    {
        if ((s_Levels & LogLevel.CRITICAL) == 0) return;
        Log(" [CRITICAL] " + LoggerStringFormat(message, argv) + "\n" + StackText(), LogLevel.CRITICAL, true);
    }

    public static void LuaInfo(object message, params object[] argv)
    {
        if ((s_Levels & LogLevel.INFO) == 0) return;
        Log(" [I] [LUA] " + LoggerStringFormat(message, argv), LogLevel.INFO, true);
    }

    public static void LuaWarning(object message, params object[] argv)
    {
        if ((s_Levels & LogLevel.WARNING) == 0) return;
        Log(" [W] [LUA] " + LoggerStringFormat(message, argv), LogLevel.WARNING, true);
    }

    public static void LuaError(object message, params object[] argv)
    {
        if ((s_Levels & LogLevel.ERROR) == 0) return;
        // Logged at the ERROR level, but without the stack that Error appends.
        Log(" [E] [LUA] " + LoggerStringFormat(message, argv), LogLevel.ERROR, true);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Assert(bool comparison, object message, params object[] argv)
    {
        if (comparison || (s_Levels & LogLevel.ERROR) == 0) return;
        var text = message == null ? "comparison not pass!!" : LoggerStringFormat(message, argv);
        // The text goes in as an argument, not as the format, so braces left in it are not read
        // again: "a{0}" gives "Assert a{0} #".
        Log(" [E] " + LoggerStringFormat("Assert {0} #", [text]) + "\n" + StackText(), LogLevel.ERROR, true);
    }

    // ---- internals --------------------------------------------------------------------------------------

    /// <summary>The message as text, filled from the arguments when there are any; a bad format gives the failure's message.</summary>
    internal static string LoggerStringFormat(object? message, object?[]? argv)
    {
        string text;
        try
        {
            // Numbers and dates use the invariant culture, so 1.5 reads "1.5" on a machine with
            // decimal commas too.
            text = message switch
            {
                null => "null",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => message.ToString() ?? "",
            };
        }
        catch (Exception e)
        {
            return $"(message of type {message!.GetType().FullName} could not be turned into text: {e.GetType().Name}: {e.Message})";
        }
        // Without arguments the text skips string.Format, so a message that contains braces, such
        // as JSON, comes through unchanged.
        if (argv == null || argv.Length == 0) return text;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, argv);
        }
        catch (FormatException e)
        {
            return e.Message;
        }
        catch (Exception e)
        {
            // An argument's own text conversion failed: the caller still gets its line, unfilled.
            return $"{text} (arguments not filled in: {e.GetType().Name}: {e.Message})";
        }
    }

    /// <summary>"Class.Method(): " of the caller of the logging operation (two frames up), or empty.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string Caller()
    {
        // Frame 0 is Caller, frame 1 the level method and frame 2 the code that logged, so a level
        // method must call this directly and not through a helper.
        var method = new StackFrame(2, false).GetMethod();
        if (method == null) return "";
        var type = method.DeclaringType;
        return (type?.FullName ?? "") + "." + method.Name + "(): ";
    }

    /// <summary>The call stack from the caller of the logging operation on, one frame per line.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string StackText()
    {
        // Skips StackText and the level method, under the same direct-call rule as Caller.
        var frames = new StackTrace(2, false).GetFrames();
        var sb = t_StringBuilder ??= new StringBuilder(256);
        sb.Clear();
        foreach (var frame in frames)
        {
            var m = frame.GetMethod();
            if (m == null) continue;
            sb.Append(m.DeclaringType?.FullName).Append(':').Append(m.Name).Append("()\n");
        }
        var text = sb.ToString();
        sb.Clear();
        return text;
    }

    private static void Log(string message, LogLevel level, bool echo)
    {
        // The compared text has no time stamp but does include the level tag and caller, so the
        // same words logged from two methods count as different lines.
        if (Global.TestLevel <= 0)
        {
            // The check and the insertion share one lock, so two threads logging the same line
            // cannot both get it through.
            lock (FilterGate)
            {
                if (s_CacheQueue.Contains(message)) return;
                s_CacheQueue.Enqueue(message);
                while (s_CacheQueue.Count > MAX_CACHE_QUEUE_NUM) s_CacheQueue.Dequeue();
            }
        }
        // Listeners get the message without the time stamp, which is added only for the file.
        NotifyCallbacks(message, level);
        // The local copy keeps the reference from turning null between the check and the write if
        // Release runs on another thread.
        var writer = s_LogWriter;
        if (writer == null) return;
        var line = DateTime.Now.ToString("MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + message;
        writer.Write(line, level, echo);
    }

    private static bool OnMainThread => s_MainThreadId < 0 || Environment.CurrentManagedThreadId == s_MainThreadId;

    private static void NotifyCallbacks(string message, LogLevel level)
    {
        if (t_InCallback) return;
        lock (CallbackGate)
            if (s_LogMsgCallback.Count == 0) return;
        if (!OnMainThread)
        {
            // Queued before the flag is tested, while the drain clears the flag before it empties
            // the queue. A line that arrives too late for one drain therefore finds the flag at 0
            // and posts the next.
            s_PendingCallbacks.Enqueue((message, (int)level));
            if (Interlocked.Exchange(ref s_DrainPosted, 1) == 0) MainThread.Post(DrainPendingCallbacks);
            return;
        }
        // Waiting lines go out first, so listeners receive them ahead of this newer one.
        DrainPendingCallbacks();
        Invoke(message, (int)level);
    }

    /// <summary>Delivers the lines logged off the main thread to the listeners; runs on the main thread.</summary>
    public static void DrainPendingCallbacks()
    {
        Interlocked.Exchange(ref s_DrainPosted, 0);
        if (!OnMainThread) return;
        while (s_PendingCallbacks.TryDequeue(out var p)) Invoke(p.Msg, p.Level);
    }

    private static void Invoke(string message, int level)
    {
        LogMsgCallback[] snapshot;
        // Listeners may register or unregister during delivery; the change counts from the next
        // line on.
        lock (CallbackGate) snapshot = s_LogMsgCallback.ToArray();
        foreach (var cb in snapshot)
        {
            t_InCallback = true;
            try
            {
                cb(message, level);
            }
            catch (Exception e)
            {
                // Straight to the file: a listener's failure must not go back through the listeners.
                var writer = s_LogWriter;
                var line = DateTime.Now.ToString("MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) +
                           " [EXCEPT] log listener failed: " + e;
                if (writer != null) writer.Write(line, LogLevel.EXCEPT, true);
                else LogWriter.EchoToConsole(line, LogLevel.EXCEPT);
            }
            finally
            {
                t_InCallback = false;
            }
        }
    }

    /// <summary>Captures one engine console message at its mapped level; the logger's own "#" echoes are skipped.</summary>
    internal static void HandleEngineLogMessage(string message, string stackTrace, LogKind type)
    {
        if (message == null || message.StartsWith(LOGGER_PREFIX, StringComparison.Ordinal)) return;
        // Engine asserts map to DEBUG, so they are dropped when only the error levels are enabled.
        var level = type switch
        {
            LogKind.Error => LogLevel.ERROR,
            LogKind.Assert => LogLevel.DEBUG,
            LogKind.Warning => LogLevel.WARNING,
            LogKind.Log => LogLevel.INFO,
            LogKind.Exception => LogLevel.EXCEPT,
            _ => LogLevel.DEBUG,
        };
        if ((s_Levels & level) == 0) return;
        try
        {
            // Passes false for echo because the message came from the engine console in the first
            // place.
            Log(" [SYS_" + level.ToString() + "] " + message + "\n" + stackTrace, level, false);
        }
        catch (Exception e)
        {
            // Goes to standard error because the logger's own path has just failed, and the
            // exception does not reach the code that raised the engine message.
            Console.Error.WriteLine("log capture failed: " + e.Message);
        }
    }
}
