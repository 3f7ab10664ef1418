/*
 * Forwards each call to one ClientWebSocket, adding only the sub-protocol setup before connecting.
 * Such a socket can be connected once, so each connection needs a new instance.
 */
using System.Net.WebSockets;

namespace Engine.Net;

/// <summary>The real transport: a <see cref="ClientWebSocket"/>.</summary>
public sealed class ClientWsTransport : IWsTransport
{
    private readonly ClientWebSocket _socket = new();

    public WebSocketCloseStatus? CloseStatus => _socket.CloseStatus;
    public string? CloseStatusDescription => _socket.CloseStatusDescription;

    public Task ConnectAsync(Uri uri, IReadOnlyList<string> subProtocols, CancellationToken ct)
    {
        // Options can't be changed once connecting has started, so the protocols go in first.
        foreach (var p in subProtocols) _socket.Options.AddSubProtocol(p);
        return _socket.ConnectAsync(uri, ct);
    }

    public ValueTask SendAsync(ReadOnlyMemory<byte> data, WebSocketMessageType type, bool endOfMessage, CancellationToken ct) =>
        _socket.SendAsync(data, type, endOfMessage, ct);

    public ValueTask<ValueWebSocketReceiveResult> ReceiveAsync(Memory<byte> buffer, CancellationToken ct) =>
        _socket.ReceiveAsync(buffer, ct);

    /// <summary>
    /// Sends the close frame without waiting for the peer's; that one arrives through ReceiveAsync,
    /// after which CloseStatus is set.
    /// </summary>
    public Task CloseOutputAsync(WebSocketCloseStatus status, string? description, CancellationToken ct) =>
        _socket.CloseOutputAsync(status, description, ct);

    public void Abort() => _socket.Abort();

    public void Dispose() => _socket.Dispose();
}
