using Engine.Core;

namespace Engine.Net;

/// <summary>
/// A transport for headless runs: answers from scripts routed by exact URL or predicate, records every
/// request, and completes on main-thread drains (one drain per frame), so a run is deterministic frame for
/// frame. A script with no delay answers at the first drain after the send. Unrouted URLs answer 404.
/// </summary>
public sealed class ScriptedTransport : IWebTransport
{
    private readonly object _gate = new();
    private readonly List<Func<TransportRequest, WebScript?>> _routes = new();
    private readonly List<RecordedRequest> _requests = new();

    /// <summary>Seconds of frame time one drain stands for (the headless fixed step by default).</summary>
    public Func<float> frameDelta { get; set; } = () => 1f / 60f;

    /// <summary>Answers an exact URL (latest route wins).</summary>
    public ScriptedTransport Route(string url, WebScript script) =>
        Route(r => string.Equals(r.url, url, StringComparison.Ordinal) ? script : null);

    public ScriptedTransport Route(Func<TransportRequest, bool> match, WebScript script) =>
        Route(r => match(r) ? script : null);

    /// <summary>A responder that builds the answer from the request, or returns null to pass.</summary>
    public ScriptedTransport Route(Func<TransportRequest, WebScript?> responder)
    {
        lock (_gate) _routes.Add(responder);
        return this;
    }

    public IReadOnlyList<RecordedRequest> requests
    {
        get { lock (_gate) return _requests.ToArray(); }
    }

    public void Reset()
    {
        lock (_gate)
        {
            _routes.Clear();
            _requests.Clear();
        }
    }

    public Task<TransportResponse> SendAsync(TransportRequest r, CancellationToken ct)
    {
        WebScript? script = null;
        Func<TransportRequest, WebScript?>[] routes;
        lock (_gate)
        {
            _requests.Add(new RecordedRequest(r.method, r.url, r.headers, r.body, r.contentType));
            routes = _routes.ToArray();
        }
        for (var i = routes.Length - 1; i >= 0 && script == null; i--) script = routes[i](r);
        script ??= new WebScript { status = 404, reasonPhrase = "Not Found" };

        // Continuations run inline where the answer is set (inside a drain), so the request's own outcome
        // lands exactly one drain later, whatever the thread pool is doing.
        var tcs = new TaskCompletionSource<TransportResponse>();
        if (ct.CanBeCanceled) ct.Register(() => tcs.TrySetCanceled(ct));
        var frames = 0;
        var seconds = 0f;
        void Tick()
        {
            if (tcs.Task.IsCompleted) return;
            frames++;
            seconds += frameDelta();
            if (frames < script.delayFrames || seconds < script.delaySeconds)
            {
                MainThread.Post(Tick);
                return;
            }
            Answer(tcs, script, r);
        }
        MainThread.Post(Tick);
        return tcs.Task;
    }

    private static void Answer(TaskCompletionSource<TransportResponse> tcs, WebScript s, TransportRequest r)
    {
        switch (s.fail)
        {
            case WebScriptFail.Connect:
                tcs.TrySetException(new TransportException(TransportFailure.Connect, "Cannot connect to destination host"));
                break;
            case WebScriptFail.Timeout:
                tcs.TrySetException(new TransportException(TransportFailure.Timeout, "Request timeout"));
                break;
            case WebScriptFail.Reset:
                tcs.TrySetException(new TransportException(TransportFailure.Reset, "Connection reset"));
                break;
            default:
                if (r.CheckBodyLength(s.body.Length) is { } tooLong)
                {
                    tcs.TrySetException(tooLong);
                    break;
                }
                r.ReportProgress(s.body.Length, s.body.Length);
                tcs.TrySetResult(new TransportResponse(s.status, s.headers.ToArray(), s.body, s.reasonPhrase));
                break;
        }
    }
}
