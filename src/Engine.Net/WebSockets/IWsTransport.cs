using System.Net.WebSockets;

namespace Engine.Net;

/// <summary>
/// The socket under a <see cref="WsConnection"/>: the real client socket, or a scripted double in tests.
/// The connection calls at most one send-side operation (send, close output) and one receive at a time.
/// </summary>
public interface IWsTransport : IDisposable
{
    WebSocketCloseStatus? CloseStatus { get; }
    string? CloseStatusDescription { get; }
    Task ConnectAsync(Uri uri, IReadOnlyList<string> subProtocols, CancellationToken ct);
    ValueTask SendAsync(ReadOnlyMemory<byte> data, WebSocketMessageType type, bool endOfMessage, CancellationToken ct);
    ValueTask<ValueWebSocketReceiveResult> ReceiveAsync(Memory<byte> buffer, CancellationToken ct);
    Task CloseOutputAsync(WebSocketCloseStatus status, string? description, CancellationToken ct);
    void Abort();
}
