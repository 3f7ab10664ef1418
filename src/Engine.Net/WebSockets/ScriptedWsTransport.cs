/*
 * Plays the remote side of a WebSocket in memory. Test commands queue items in a channel, and
 * ReceiveAsync takes them out in order, so messages, drops and closes reach the connection in the
 * order they were issued. Connecting waits on a separate signal set by Open or FailConnect. In the
 * other direction, SendAsync joins fragments into whole messages that the test reads from sent.
 */
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace Engine.Net;

/// <summary>
/// A WebSocket transport driven by test commands: <see cref="Open"/>, <see cref="FailConnect"/>,
/// <see cref="Message(string)"/>, <see cref="Drop"/>, <see cref="CloseFromPeer"/>. Records what the
/// connection sends; answers the connection's close with the same code unless <see cref="echoClose"/> is off.
/// </summary>
public sealed class ScriptedWsTransport : IWsTransport
{
    private abstract record Incoming;
    private sealed record Data(WebSocketMessageType Type, byte[] Bytes) : Incoming;
    private sealed record PeerClose(ushort Code, string Reason) : Incoming;
    private sealed record Dropped : Incoming;

    /// <summary>
    /// Unbounded, so a command's TryWrite succeeds at once until Dispose completes the writer;
    /// later commands are dropped silently.
    /// </summary>
    private readonly Channel<Incoming> _incoming = Channel.CreateUnbounded<Incoming>();
    /// <summary>
    /// Asynchronous continuations keep the connection's code from running inside the test's call to
    /// Open or FailConnect.
    /// </summary>
    private readonly TaskCompletionSource _connected = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Guards _sent and _partial, so a test can read sent while the connection is sending on
    /// another thread.
    /// </summary>
    private readonly object _gate = new();
    private readonly List<WsMessage> _sent = new();
    private readonly MemoryStream _partial = new();
    /// <summary>
    /// The message being handed out, with _offset counting the bytes already delivered; null makes
    /// the next receive take a new item from the channel.
    /// </summary>
    private Data? _current;
    private int _offset;
    /// <summary>
    /// Set when ReceiveAsync reads the peer's close, not when the test queues it; volatile because
    /// the sending side reads it.
    /// </summary>
    private volatile bool _peerClosed;

    public bool echoClose { get; set; } = true;
    public Uri? uri { get; private set; }
    public IReadOnlyList<string> requestedSubProtocols { get; private set; } = [];
    public WebSocketCloseStatus? CloseStatus { get; private set; }
    public string? CloseStatusDescription { get; private set; }

    /// <summary>The close frame the connection sent, if any.</summary>
    public (ushort code, string reason)? closeSent { get; private set; }

    /// <summary>Complete messages the connection sent, in order.</summary>
    public IReadOnlyList<WsMessage> sent
    {
        get { lock (_gate) return _sent.ToArray(); }
    }

    /// <summary>
    /// The first of Open and FailConnect decides and later calls do nothing. Either may come before
    /// ConnectAsync, which then finishes without waiting.
    /// </summary>
    public void Open() => _connected.TrySetResult();
    public void FailConnect(string message = "Unable to connect to the remote server") =>
        _connected.TrySetException(new WebSocketException(WebSocketError.Faulted, message));

    public void Message(string text) => _incoming.Writer.TryWrite(new Data(WebSocketMessageType.Text, Encoding.UTF8.GetBytes(text)));
    public void Message(byte[] data) => _incoming.Writer.TryWrite(new Data(WebSocketMessageType.Binary, data));
    public void Drop() => _incoming.Writer.TryWrite(new Dropped());
    public void CloseFromPeer(ushort code, string reason = "") => _incoming.Writer.TryWrite(new PeerClose(code, reason));

    public async Task ConnectAsync(Uri uri, IReadOnlyList<string> subProtocols, CancellationToken ct)
    {
        this.uri = uri;
        requestedSubProtocols = subProtocols.ToArray();
        // Cancelling ends only this wait; the signal itself stays unset.
        await _connected.Task.WaitAsync(ct).ConfigureAwait(false);
    }

    public ValueTask SendAsync(ReadOnlyMemory<byte> data, WebSocketMessageType type, bool endOfMessage, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        // Refused only when both closes have happened: the peer's was received and the
        // connection's was sent.
        if (_peerClosed && closeSent != null) throw new WebSocketException(WebSocketError.InvalidState, "closed");
        lock (_gate)
        {
            _partial.Write(data.Span);
            if (endOfMessage)
            {
                var bytes = _partial.ToArray();
                // Empties the buffer for the next message; the array copied above is not affected.
                _partial.SetLength(0);
                _sent.Add(type == WebSocketMessageType.Text
                    ? new WsMessage(WsMessageKind.Text, bytes, Encoding.UTF8.GetString(bytes))
                    : new WsMessage(WsMessageKind.Binary, bytes, null));
            }
        }
        return ValueTask.CompletedTask;
    }

    public async ValueTask<ValueWebSocketReceiveResult> ReceiveAsync(Memory<byte> buffer, CancellationToken ct)
    {
        if (_current == null)
        {
            var next = await _incoming.Reader.ReadAsync(ct).ConfigureAwait(false);
            switch (next)
            {
                case Dropped:
                    throw new WebSocketException(WebSocketError.ConnectionClosedPrematurely,
                        "The remote party closed the WebSocket connection without completing the close handshake.");
                case PeerClose pc:
                    _peerClosed = true;
                    CloseStatus = (WebSocketCloseStatus)pc.Code;
                    CloseStatusDescription = pc.Reason;
                    return new ValueWebSocketReceiveResult(0, WebSocketMessageType.Close, true);
                case Data d:
                    _current = d;
                    _offset = 0;
                    break;
            }
        }
        var cur = _current!;
        // A 10-byte message read into a 4-byte buffer comes out as 4, 4 and 2 bytes, with only the
        // last marked as the end. An empty message gives one result of 0 bytes that is also the
        // end.
        var n = Math.Min(buffer.Length, cur.Bytes.Length - _offset);
        cur.Bytes.AsMemory(_offset, n).CopyTo(buffer);
        _offset += n;
        var end = _offset >= cur.Bytes.Length;
        if (end) _current = null;
        return new ValueWebSocketReceiveResult(n, cur.Type, end);
    }

    public Task CloseOutputAsync(WebSocketCloseStatus status, string? description, CancellationToken ct)
    {
        closeSent = ((ushort)status, description ?? "");
        // The echo queues behind messages already waiting, so those are received before the close.
        // Once the peer's close has been read, no second one is added.
        if (echoClose && !_peerClosed) CloseFromPeer((ushort)status, description ?? "");
        return Task.CompletedTask;
    }

    /// <summary>
    /// Queued like any other command: items already waiting are received first, then the receive
    /// throws.
    /// </summary>
    public void Abort() => Drop();

    /// <summary>
    /// Items already queued can still be read; after them a receive fails because the channel is
    /// completed.
    /// </summary>
    public void Dispose() => _incoming.Writer.TryComplete();
}
