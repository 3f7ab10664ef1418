/*
 * Records log messages from construction to Dispose so that a test can query them, and keeps the
 * console quiet meanwhile. Queries work on a snapshot taken under the lock that also guards
 * additions.
 */
using Engine.Core;

namespace Engine.Tests.Assets;

/// <summary>Collects the log entries written on the creating thread while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<(LogKind Kind, string Text)> _entries = new();
    private readonly bool _console;

    public LogCapture()
    {
        _console = EngineLog.consoleEnabled;
        // The earlier setting was saved first, so Dispose can put it back.
        EngineLog.consoleEnabled = false;
        EngineLog.MessageReceived += OnMessage;
    }

    public IReadOnlyList<(LogKind Kind, string Text)> entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public int Count(LogKind kind) => entries.Count(e => e.Kind == kind);

    public bool Has(LogKind kind, string fragment) =>
        entries.Any(e => e.Kind == kind && e.Text.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Entries of at least warning severity.</summary>
    public IEnumerable<string> problems => entries.Where(e => e.Kind != LogKind.Log).Select(e => e.Text);

    private void OnMessage(string condition, string stackTrace, LogKind kind)
    {
        // Entries from other threads are dropped, so work a test hands to a worker is not seen
        // here.
        if (Environment.CurrentManagedThreadId != _thread) return;
        lock (_entries) _entries.Add((kind, condition));
    }

    public void Dispose()
    {
        // Without this the static event would keep the capture alive and go on filling it.
        EngineLog.MessageReceived -= OnMessage;
        EngineLog.consoleEnabled = _console;
    }
}
