namespace Engine.Core;

/// <summary>Kinds of engine log entries. The numeric values are stable: game code compares them.</summary>
public enum LogKind
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>Receives every engine log entry, synchronously on the thread that wrote it.</summary>
public delegate void LogHandler(string condition, string stackTrace, LogKind kind);

/// <summary>One recorded log entry.</summary>
public readonly record struct LogEntry(LogKind Kind, string Condition, string StackTrace, int Frame, int ThreadId);
