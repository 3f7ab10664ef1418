using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Engine.Core;

namespace Engine.Net;

/// <summary>
/// A WebSocket client connection. Work happens off the main thread; every event is posted to the main
/// thread and dispatched there, reading the listener lists at dispatch time (so events still queued when
/// the connection is disposed find no listeners). Sends go through one ordered queue with one send in
/// flight. A close handshake reports the peer's code and reason with wasClean = true; a failed connect or
/// a dropped connection reports one error and then exactly one close (1006, "", false). A message larger
/// than 16 MiB reports an error and closes with 1009.
/// </summary>
public sealed class WsConnection : IDisposable
{
    public const int MaxMessageBytes = 16 * 1024 * 1024;
    private const int ChunkBytes = 64 * 1024;
    private const int StateConnecting = 0, StateOpen = 1, StateClosing = 2, StateClosed = 3;

    private readonly IWsTransport _transport;
    private readonly CancellationTokenSource _lifetime = new();
    private readonly Channel<Outgoing> _sendQueue = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _connectCts = new();
    private CancellationTokenSource? _closeWait;
    private Task? _sendLoop;
    private int _state = StateConnecting;
    private int _started;
    private int _ended;
    private volatile bool _closeRequested;
    private volatile bool _peerClosed;
    private ushort _requestedCode = 1000;
    private string _requestedReason = "";
    private volatile bool _disposed;
    private ushort? _overrideCloseCode;

    public WsConnection(string url, params string[] subProtocols)
        : this(url, defaultTransportFactory(), subProtocols)
    {
    }

    public WsConnection(string url, IWsTransport transport, params string[] subProtocols)
    {
        ArgumentNullException.ThrowIfNull(transport);
        this.url = url ?? "";
        this.subProtocols = (subProtocols ?? []).ToArray();
        _transport = transport;
    }

    /// <summary>Makes the transport of connections built without one (headless runs install a scripted one).</summary>
    public static Func<IWsTransport> defaultTransportFactory { get; set; } = () => new ClientWsTransport();

    public string url { get; }
    public IReadOnlyList<string> subProtocols { get; }

    /// <summary>0 connecting, 1 open, 2 closing, 3 closed: the live state, which may be ahead of the event being dispatched.</summary>
    public int readyState => Volatile.Read(ref _state);

    /// <summary>Stored and returned; has no effect.</summary>
    public string binaryType { get; set; } = "arraybuffer";

    /// <summary>Seconds the opening handshake may take before it counts as failed; 0 = no limit.</summary>
    public int connectTimeout { get; set; } = 30;

    /// <summary>Seconds to wait for the peer's answer to a close before the connection is dropped.</summary>
    public int closeTimeout { get; set; } = 5;

    public ListenerList<Action<WsConnection>> onOpen { get; } = new();
    public ListenerList<Action<WsConnection, ushort, string, bool>> onClose { get; } = new();
    public ListenerList<Action<WsConnection, string, Exception?>> onError { get; } = new();
    public ListenerList<Action<WsConnection, WsMessage>> onMessage { get; } = new();

    /// <summary>Starts the opening handshake; open, error and close events follow on the main thread.</summary>
    public void Connect()
    {
        if (_disposed || _closeRequested)
        {
            EngineLog.Warning($"WebSocket {url}: Connect after close or dispose is ignored");
            return;
        }
        if (Interlocked.Exchange(ref _started, 1) != 0)
        {
            EngineLog.Warning($"WebSocket {url}: already connecting or connected");
            return;
        }
        Task.Run(RunAsync);
    }

    public void Send(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Enqueue(new Outgoing(WebSocketMessageType.Binary, (byte[])data.Clone()));
    }

    public void Send(string text) => Enqueue(new Outgoing(WebSocketMessageType.Text, Encoding.UTF8.GetBytes(text ?? "")));

    /// <summary>
    /// Starts the closing handshake after the frames already queued. Codes: 1000 or 3000–4999; the reason at
    /// most 123 UTF-8 bytes. While connecting, the attempt is cancelled and closes with 1006.
    /// </summary>
    public void Close(ushort code = 1000, string reason = "")
    {
        reason ??= "";
        if (code != 1000 && code is < 3000 or > 4999)
        {
            EngineLog.Error($"WebSocket {url}: close code {code} is not allowed (1000 or 3000-4999)");
            return;
        }
        if (Encoding.UTF8.GetByteCount(reason) > 123)
        {
            EngineLog.Error($"WebSocket {url}: close reason longer than 123 bytes");
            return;
        }
        if (_disposed || _closeRequested) return;
        _requestedCode = code;
        _requestedReason = reason;
        _closeRequested = true;
        if (Volatile.Read(ref _started) == 0)
        {
            Volatile.Write(ref _state, StateClosed);
            return;
        }
        if (!BeginClose(code, reason) && readyState == StateConnecting) _connectCts.Cancel();
    }

    /// <summary>Open → closing: queues the close frame behind the frames already queued.</summary>
    private bool BeginClose(ushort code, string reason)
    {
        if (Interlocked.CompareExchange(ref _state, StateClosing, StateOpen) != StateOpen) return false;
        _sendQueue.Writer.TryWrite(new Outgoing(code, reason));
        _sendQueue.Writer.TryComplete();
        return true;
    }

    /// <summary>Cancels everything at once; no event reaches a listener after this call.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        onOpen.RemoveAll();
        onClose.RemoveAll();
        onError.RemoveAll();
        onMessage.RemoveAll();
        Volatile.Write(ref _state, StateClosed);
        _sendQueue.Writer.TryComplete();
        _lifetime.Cancel();
        try { _transport.Abort(); } catch (Exception) { }
        _transport.Dispose();
    }

    private void Enqueue(Outgoing o)
    {
        if (readyState != StateOpen || !_sendQueue.Writer.TryWrite(o))
            EngineLog.Warning($"WebSocket {url}: send while not open is dropped");
    }

    private async Task RunAsync()
    {
        try
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("ws" or "wss"))
            {
                Fail($"Invalid WebSocket URL '{url}'", null);
                return;
            }
            using (var connect = CancellationTokenSource.CreateLinkedTokenSource(_lifetime.Token, _connectCts.Token))
            {
                if (connectTimeout > 0) connect.CancelAfter(TimeSpan.FromSeconds(connectTimeout));
                try
                {
                    await _transport.ConnectAsync(uri, subProtocols, connect.Token).ConfigureAwait(false);
                }
                catch (Exception e) when (!_lifetime.IsCancellationRequested)
                {
                    if (_closeRequested) Finish(1006, "", false);
                    else if (e is OperationCanceledException) Fail("Connection timed out", e);
                    else Fail(Describe(e), e);
                    return;
                }
            }
            if (Interlocked.CompareExchange(ref _state, StateOpen, StateConnecting) != StateConnecting) return;
            Post(c => c.onOpen.Dispatch(d => d(c), c));
            _sendLoop = Task.Run(SendLoopAsync);
            if (_closeRequested) BeginClose(_requestedCode, _requestedReason); // Close raced with the handshake's end
            await ReceiveLoopAsync().ConfigureAwait(false);
        }
        catch (Exception) when (_disposed)
        {
        }
        catch (Exception e)
        {
            Fail(Describe(e), e);
        }
    }

    private async Task SendLoopAsync()
    {
        try
        {
            await foreach (var o in _sendQueue.Reader.ReadAllAsync(_lifetime.Token).ConfigureAwait(false))
            {
                if (o.Data == null)
                {
                    await _transport.CloseOutputAsync((WebSocketCloseStatus)o.Code, o.Reason, _lifetime.Token).ConfigureAwait(false);
                    ArmCloseWait();
                    return;
                }
                await _transport.SendAsync(o.Data, o.Type, true, _lifetime.Token).ConfigureAwait(false);
            }
        }
        catch (Exception) when (_disposed || _peerClosed)
        {
            // The peer's close already decides the outcome; a failing answer to it changes nothing.
        }
        catch (Exception e)
        {
            Fail(Describe(e), e);
        }
    }

    /// <summary>After our close frame, the peer has <see cref="closeTimeout"/> seconds to answer.</summary>
    private void ArmCloseWait()
    {
        var cts = new CancellationTokenSource();
        if (Interlocked.CompareExchange(ref _closeWait, cts, null) != null)
        {
            cts.Dispose();
            return;
        }
        cts.Token.Register(() =>
        {
            if (Volatile.Read(ref _ended) != 0) return;
            Finish(1006, "", false);
            try { _transport.Abort(); } catch (Exception) { }
        });
        cts.CancelAfter(TimeSpan.FromSeconds(Math.Max(closeTimeout, 0)));
    }

    private async Task ReceiveLoopAsync()
    {
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkBytes);
        byte[]? acc = null;
        var length = 0;
        try
        {
            while (true)
            {
                var r = await _transport.ReceiveAsync(chunk.AsMemory(0, ChunkBytes), _lifetime.Token).ConfigureAwait(false);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    await OnPeerCloseAsync().ConfigureAwait(false);
                    return;
                }
                if (_overrideCloseCode != null) continue; // draining after an oversized message
                if ((long)length + r.Count > MaxMessageBytes)
                {
                    OnOversized();
                    length = 0;
                    continue;
                }
                if (r.EndOfMessage && length == 0)
                {
                    Deliver(r.MessageType, chunk.AsSpan(0, r.Count).ToArray());
                    continue;
                }
                if (acc == null || acc.Length < length + r.Count)
                {
                    var grown = ArrayPool<byte>.Shared.Rent(Math.Max(length + r.Count, Math.Min(MaxMessageBytes, (acc?.Length ?? ChunkBytes) * 2)));
                    if (acc != null)
                    {
                        Buffer.BlockCopy(acc, 0, grown, 0, length);
                        ArrayPool<byte>.Shared.Return(acc);
                    }
                    acc = grown;
                }
                Buffer.BlockCopy(chunk, 0, acc, length, r.Count);
                length += r.Count;
                if (!r.EndOfMessage) continue;
                Deliver(r.MessageType, acc.AsSpan(0, length).ToArray());
                length = 0;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
            if (acc != null) ArrayPool<byte>.Shared.Return(acc);
        }
    }

    private void Deliver(WebSocketMessageType type, byte[] data)
    {
        var msg = type == WebSocketMessageType.Text
            ? new WsMessage(WsMessageKind.Text, data, Encoding.UTF8.GetString(data))
            : new WsMessage(WsMessageKind.Binary, data, null);
        Post(c => c.onMessage.Dispatch(d => d(c, msg), c));
    }

    private void OnOversized()
    {
        _overrideCloseCode = 1009;
        Post(c => c.onError.Dispatch(d => d(c, "Message too big", null), c));
        Volatile.Write(ref _state, StateClosing);
        _closeRequested = true;
        _sendQueue.Writer.TryWrite(new Outgoing(1009, "Message too big"));
        _sendQueue.Writer.TryComplete();
    }

    private async Task OnPeerCloseAsync()
    {
        var code = (ushort)(_transport.CloseStatus ?? WebSocketCloseStatus.Empty);
        var reason = _transport.CloseStatusDescription ?? "";
        _peerClosed = true;
        Volatile.Write(ref _state, StateClosing);
        // Answer the peer's close after the frames already queued (the send loop owns the send side).
        if (_sendQueue.Writer.TryWrite(new Outgoing(code == 1005 ? (ushort)1000 : code, reason))) _sendQueue.Writer.TryComplete();
        if (_sendLoop != null)
        {
            try { await _sendLoop.WaitAsync(TimeSpan.FromSeconds(Math.Max(closeTimeout, 0))).ConfigureAwait(false); }
            catch (TimeoutException) { }
        }
        if (_overrideCloseCode is { } forced) Finish(forced, "Message too big", true);
        else Finish(code, reason, true);
    }

    /// <summary>Ends the connection with one error and one close (1006). Later failures are ignored.</summary>
    private void Fail(string message, Exception? e)
    {
        if (_disposed || Interlocked.Exchange(ref _ended, 1) != 0) return;
        End();
        Post(c => c.onError.Dispatch(d => d(c, message, e), c));
        Post(c => c.onClose.Dispatch(d => d(c, 1006, "", false), c));
    }

    private void Finish(ushort code, string reason, bool clean)
    {
        if (_disposed || Interlocked.Exchange(ref _ended, 1) != 0) return;
        End();
        Post(c => c.onClose.Dispatch(d => d(c, code, reason, clean), c));
    }

    private void End()
    {
        Volatile.Write(ref _state, StateClosed);
        _sendQueue.Writer.TryComplete();
    }

    private void Post(Action<WsConnection> dispatch) =>
        MainThread.Post(() =>
        {
            if (!_disposed) dispatch(this);
        });

    private static string Describe(Exception e) => e switch
    {
        WebSocketException { InnerException: { } inner } w => $"{w.Message} ({inner.Message})",
        _ => e.Message,
    };

    private readonly struct Outgoing
    {
        public Outgoing(WebSocketMessageType type, byte[] data)
        {
            Type = type;
            Data = data;
            Code = 0;
            Reason = null;
        }

        public Outgoing(ushort code, string reason)
        {
            Type = WebSocketMessageType.Close;
            Data = null;
            Code = code;
            Reason = reason;
        }

        public WebSocketMessageType Type { get; }
        public byte[]? Data { get; }
        public ushort Code { get; }
        public string? Reason { get; }
    }
}
