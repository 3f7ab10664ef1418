/*
 * Subscribes to the engine's static log event when built and keeps the lines its filter accepts
 * until Dispose unsubscribes, so it must be disposed or it goes on recording.
 */
using Engine.Core;

namespace Game.Tests.SdkBridge;

/// <summary>Records engine log lines whose text contains a marker while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Func<string, bool> _filter;
    public readonly List<(LogKind kind, string text)> Lines = new();

    public LogCapture(Func<string, bool>? filter = null)
    {
        _filter = filter ?? (_ => true);
        EngineLog.MessageReceived += OnLog;
    }

    private void OnLog(string condition, string stackTrace, LogKind kind)
    {
        // List does not support concurrent adds, so the lock serialises lines logged from several
        // threads.
        if (_filter(condition)) lock (Lines) Lines.Add((kind, condition));
    }

    public List<string> Errors() => Lines.Where(l => l.kind == LogKind.Error).Select(l => l.text).ToList();

    public void Dispose() => EngineLog.MessageReceived -= OnLog;
}
