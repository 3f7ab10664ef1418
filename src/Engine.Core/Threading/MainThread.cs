using System.Collections.Concurrent;

namespace Engine.Core;

/// <summary>
/// The main thread and its queue: the only way in from other threads. The queue is drained once per frame;
/// a drain runs only what was queued when it started, so work posted during the drain runs next frame.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static int _mainThreadId = -1;
    private static MainThreadContext? _context;

    /// <summary>Marks the calling thread as the main thread and installs the layer's synchronisation context.</summary>
    public static void Bind()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        _context ??= new MainThreadContext();
        SynchronizationContext.SetSynchronizationContext(_context);
    }

    public static bool IsCurrent => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Items waiting for the next drain.</summary>
    public static int Pending => Queue.Count;

    /// <summary>Queues an action for the next drain. Safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue(action);
    }

    /// <summary>Runs the items queued before this call, each under the guard. Returns how many ran.</summary>
    public static int Drain()
    {
        var n = Queue.Count;
        var ran = 0;
        for (var i = 0; i < n && Queue.TryDequeue(out var a); i++)
        {
            Guard.Run("MainThread queue", a);
            ran++;
        }
        return ran;
    }

    /// <summary>Drops every queued item (engine reset between tests).</summary>
    public static void Clear()
    {
        while (Queue.TryDequeue(out _)) { }
    }

    private sealed class MainThreadContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => MainThread.Post(() => d(state));

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (IsCurrent) d(state);
            else throw new InvalidOperationException("Send to the main thread from a worker is not supported; use Post.");
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
