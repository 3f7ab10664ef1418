using System.Diagnostics;
using System.Globalization;

namespace Engine.Core;

/// <summary>
/// The engine log. Every entry is raised on <see cref="MessageReceived"/> on the calling thread, kept in a
/// ring of the most recent entries and, above <see cref="consoleLevel"/>, written to standard output.
/// </summary>
public static class EngineLog
{
    private const int RingSize = 2000;
    private static readonly object Gate = new();
    private static readonly LogEntry[] Ring = new LogEntry[RingSize];
    private static int _ringStart;
    private static int _ringCount;
    private static LogHandler? _handlers;

    /// <summary>Raised synchronously on the calling thread; subscribers must be thread-safe.</summary>
    public static event LogHandler MessageReceived
    {
        add { lock (Gate) _handlers += value; }
        remove { lock (Gate) _handlers -= value; }
    }

    /// <summary>Least severe kind written to stdout. Order of severity: Exception, Error/Assert, Warning, Log.</summary>
    public static LogKind consoleLevel { get; set; } = LogKind.Log;

    /// <summary>When false nothing is written to stdout (tests).</summary>
    public static bool consoleEnabled { get; set; } = true;

    /// <summary>When set, console lines go through it, so a repeated line is written once with a count.</summary>
    public static LogRepeatFolder? consoleFolder { get; set; }

    /// <summary>Frame number stamped on entries; set by the engine loop.</summary>
    public static Func<int>? frameSource { get; set; }

    /// <summary>Number of Exception-kind entries written since start (the player's --fail-on-exception).</summary>
    public static int exceptionCount => Volatile.Read(ref _exceptionCount);
    private static int _exceptionCount;

    /// <summary>A snapshot of the most recent entries, oldest first.</summary>
    public static IReadOnlyList<LogEntry> recent
    {
        get
        {
            lock (Gate)
            {
                var list = new LogEntry[_ringCount];
                for (var i = 0; i < _ringCount; i++) list[i] = Ring[(_ringStart + i) % RingSize];
                return list;
            }
        }
    }

    public static void ClearRecent()
    {
        lock (Gate) { _ringStart = 0; _ringCount = 0; }
    }

    public static void Log(object? msg) => Write(LogKind.Log, ToText(msg), "");
    public static void Warning(object? msg) => Write(LogKind.Warning, ToText(msg), "");
    public static void Error(object? msg) => Write(LogKind.Error, ToText(msg), CaptureStack());

    public static void Assert(bool condition, object? msg)
    {
        if (!condition) Write(LogKind.Assert, ToText(msg), CaptureStack());
    }

    /// <summary>Logs an exception as "{FullTypeName}: {Message}" with the exception's own stack text.</summary>
    public static void Exception(Exception e, object? context = null)
    {
        var condition = $"{e.GetType().FullName}: {e.Message}";
        if (context != null) condition += $" (in {context})";
        Write(LogKind.Exception, condition, e.StackTrace ?? "");
    }

    /// <summary>Logs an exception raised outside every guard (unhandled, unobserved task).</summary>
    public static void Unhandled(Exception e)
    {
        Write(LogKind.Exception, $"Unhandled Exception: {e.GetType().FullName}: {e.Message}", e.StackTrace ?? "");
    }

    public static void Format(LogKind kind, string fmt, params object?[] args)
    {
        var text = string.Format(CultureInfo.InvariantCulture, fmt, args);
        Write(kind, text, kind is LogKind.Error or LogKind.Assert ? CaptureStack() : "");
    }

    /// <summary>Writes one entry of the given kind with an explicit stack text (used by log bridges).</summary>
    public static void Write(LogKind kind, string condition, string stackTrace)
    {
        if (kind == LogKind.Exception) Interlocked.Increment(ref _exceptionCount);
        LogHandler? handlers;
        var entry = new LogEntry(kind, condition, stackTrace, SafeFrame(), Environment.CurrentManagedThreadId);
        lock (Gate)
        {
            if (_ringCount < RingSize) Ring[(_ringStart + _ringCount++) % RingSize] = entry;
            else { Ring[_ringStart] = entry; _ringStart = (_ringStart + 1) % RingSize; }
            handlers = _handlers;
        }
        if (consoleEnabled && Severity(kind) <= Severity(consoleLevel))
        {
            var line = $"[{Tag(kind)}] {condition}";
            if (consoleFolder is { } folder) folder.Write(line);
            else lock (Gate) Console.Out.WriteLine(line);
        }
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((LogHandler)d)(condition, stackTrace, kind); }
            catch (Exception ex)
            {
                // A failing sink must not take the log down with it; report on stderr only (no recursion).
                Console.Error.WriteLine($"log sink failed: {ex.GetType().FullName}: {ex.Message}");
            }
        }
    }

    /// <summary>0 = most severe.</summary>
    public static int Severity(LogKind kind) => kind switch
    {
        LogKind.Exception => 0,
        LogKind.Error or LogKind.Assert => 1,
        LogKind.Warning => 2,
        _ => 3,
    };

    private static string Tag(LogKind kind) => kind switch
    {
        LogKind.Exception => "EXCEPTION",
        LogKind.Error => "ERROR",
        LogKind.Assert => "ASSERT",
        LogKind.Warning => "WARN",
        _ => "INFO",
    };

    private static int SafeFrame()
    {
        try { return frameSource?.Invoke() ?? 0; }
        catch { return 0; }
    }

    private static string ToText(object? msg) => msg switch
    {
        null => "Null",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => msg.ToString() ?? "",
    };

    private static string CaptureStack()
    {
        var st = new StackTrace(2, false);
        var frames = st.GetFrames();
        var sb = new System.Text.StringBuilder();
        foreach (var f in frames)
        {
            var m = f.GetMethod();
            if (m?.DeclaringType == null) continue;
            if (m.DeclaringType == typeof(EngineLog)) continue;
            sb.Append(m.DeclaringType.FullName).Append(':').Append(m.Name).Append("()\n");
        }
        return sb.ToString();
    }
}
