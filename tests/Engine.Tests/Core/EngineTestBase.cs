using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A fresh headless engine per test, disposed afterwards; a shared call trace for the test behaviours.</summary>
[Collection("Engine")]
public abstract class EngineTestBase : IDisposable
{
    /// <summary>Calls recorded by the test behaviours, in order.</summary>
    public static readonly List<string> Trace = new();

    protected readonly Engine.Core.Engine engine;

    protected EngineTestBase(EngineOptions? options = null)
    {
        EngineLog.consoleEnabled = false;
        Trace.Clear();
        engine = Engine.Headless.HeadlessPlatform.CreateEngine(options);
    }

    public virtual void Dispose()
    {
        engine.Dispose();
        Trace.Clear();
        GC.SuppressFinalize(this);
    }

    protected IEnumerable<LogEntry> Logged(LogKind kind) => engine.Log.Where(e => e.Kind == kind);

    protected IEnumerable<string> Errors => engine.Log
        .Where(e => e.Kind is LogKind.Error or LogKind.Exception or LogKind.Assert)
        .Select(e => e.Condition);
}
