/*
 * Gives WebSocket clients a loopback peer that behaves well or badly depending on the path.
 * Requests first pass RawPathsAsync, which keeps /hang and /garbage away from the normal
 * handshake; the rest go through the WebSocket middleware to HandleAsync, which accepts the socket
 * and chooses a behaviour. Paths without a case of their own echo. EchoAsync fills the shared
 * queue behind received, so messages read while /close waits for its answer are not recorded.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Engine.DevServer;

/// <summary>
/// A loopback WebSocket server whose behaviour is chosen by the request path:
/// <list type="bullet">
/// <item>/echo: echoes every message with its type; answers a close with the same code and reason; picks the first requested sub-protocol.</item>
/// <item>/close?code=N&amp;reason=R: sends a close with that code and reason right after the handshake.</item>
/// <item>/drop: sends the text "bye", then drops the connection without a close frame.</item>
/// <item>/big?size=N&amp;fragment=F: sends one binary message of N bytes (byte i = i mod 251) in frames of F bytes, then echoes.</item>
/// <item>/hang: never answers the opening handshake.</item>
/// <item>/garbage: completes the handshake by hand, then writes bytes that are not a WebSocket frame.</item>
/// </list>
/// </summary>
public sealed class WsTestServer : IAsyncDisposable, IDisposable
{
    /// <summary>
    /// The fixed value that the WebSocket standard (RFC 6455) appends to the client's key. With any
    /// other value, clients would reject the /garbage handshake.
    /// </summary>
    private const string Guid = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11";
    private readonly ConcurrentQueue<WsServerMessage> _received = new();
    /// <summary>
    /// Null before the start completes and after disposal, when port reads 0.
    /// </summary>
    private LoopbackHost? _host;

    private WsTestServer() { }

    public int port => _host?.port ?? 0;

    /// <summary>The ws:// address of a path, e.g. Url("/echo").</summary>
    public string Url(string pathAndQuery) => string.Create(CultureInfo.InvariantCulture, $"ws://127.0.0.1:{port}{pathAndQuery}");

    /// <summary>Messages received on any path, in arrival order.</summary>
    public IReadOnlyList<WsServerMessage> received => _received.ToArray();

    /// <summary>The sub-protocol chosen for the most recent connection, if any.</summary>
    public string? lastSubProtocol { get; private set; }

    public static async Task<WsTestServer> StartAsync()
    {
        var server = new WsTestServer();
        server._host = await LoopbackHost.StartAsync("ws-test", 0, app =>
        {
            // The order matters: raw paths are taken first, and UseWebSockets must precede
            // HandleAsync, which relies on it to recognise and accept WebSocket requests.
            app.Use(server.RawPathsAsync);
            app.UseWebSockets();
            app.Run(server.HandleAsync);
        }).ConfigureAwait(false);
        return server;
    }

    public static WsTestServer Start() => Task.Run(StartAsync).GetAwaiter().GetResult();

    private async Task RawPathsAsync(HttpContext ctx, RequestDelegate next)
    {
        switch (ctx.Request.Path.Value)
        {
            case "/hang":
                // Holds the request open without writing anything until the connection is aborted,
                // which is the normal way out.
                try { await Task.Delay(Timeout.Infinite, ctx.RequestAborted).ConfigureAwait(false); }
                catch (OperationCanceledException) { }
                return;
            case "/garbage":
                await GarbageAsync(ctx).ConfigureAwait(false);
                return;
            default:
                await next(ctx).ConfigureAwait(false);
                return;
        }
    }

    private static async Task GarbageAsync(HttpContext ctx)
    {
        var upgrade = ctx.Features.Get<IHttpUpgradeFeature>();
        var key = ctx.Request.Headers["Sec-WebSocket-Key"].ToString();
        // A plain HTTP request, or one without a key, cannot be upgraded and gets 400.
        if (upgrade is not { IsUpgradableRequest: true } || key.Length == 0)
        {
            ctx.Response.StatusCode = 400;
            return;
        }
        // Base64 of the SHA-1 of key plus constant, which the client checks. It has to be right,
        // or the client would fail at the handshake and never read the bad bytes.
        var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + Guid)));
        ctx.Response.Headers.Connection = "Upgrade";
        ctx.Response.Headers.Upgrade = "websocket";
        ctx.Response.Headers["Sec-WebSocket-Accept"] = accept;
        // The upgrade sends the response headers, so they must be set above; from here on the
        // stream carries raw bytes.
        var stream = await upgrade.UpgradeAsync().ConfigureAwait(false);
        // Reserved opcode, reserved bits set, then noise: no valid frame.
        await stream.WriteAsync(new byte[] { 0xFF, 0x05, 0x13, 0x37, 0xDE, 0xAD, 0xBE }, ctx.RequestAborted).ConfigureAwait(false);
        await stream.FlushAsync(ctx.RequestAborted).ConfigureAwait(false);
        // Keeps the connection open for up to 10 seconds, so the client can react to the bytes
        // themselves and not to a disconnect.
        try { await Task.Delay(TimeSpan.FromSeconds(10), ctx.RequestAborted).ConfigureAwait(false); }
        catch (OperationCanceledException) { }
    }

    private async Task HandleAsync(HttpContext ctx)
    {
        if (!ctx.WebSockets.IsWebSocketRequest)
        {
            ctx.Response.StatusCode = 400;
            return;
        }
        var requested = ctx.WebSockets.WebSocketRequestedProtocols;
        // Null when the client offered no sub-protocol; the handshake then names none.
        var protocol = requested.Count > 0 ? requested[0] : null;
        // Overwritten by each accepted connection, also with null, so it is only meaningful when
        // connections are made one at a time.
        lastSubProtocol = protocol;
        using var ws = await ctx.WebSockets.AcceptWebSocketAsync(protocol).ConfigureAwait(false);
        var q = ctx.Request.Query;
        var ct = ctx.RequestAborted;
        try
        {
            switch (ctx.Request.Path.Value)
            {
                case "/drop":
                    await ws.SendAsync("bye"u8.ToArray(), WebSocketMessageType.Text, true, ct).ConfigureAwait(false);
                    // Gives "bye" 50 ms to reach the client before the abort cuts the connection.
                    await Task.Delay(50, ct).ConfigureAwait(false);
                    ctx.Abort();
                    return;
                case "/close":
                    // A missing or empty code means 1000, normal closure.
                    var code = int.Parse(q["code"].ToString() is { Length: > 0 } c ? c : "1000", CultureInfo.InvariantCulture);
                    // Sends the close frame without waiting for the answer; the drain below does
                    // the waiting.
                    await ws.CloseOutputAsync((WebSocketCloseStatus)code, q["reason"].ToString(), ct).ConfigureAwait(false);
                    await DrainUntilCloseAsync(ws, ct).ConfigureAwait(false);
                    return;
                case "/big":
                    // size must be given, as an empty string does not parse; fragment falls back
                    // to 65536.
                    var size = int.Parse(q["size"].ToString(), CultureInfo.InvariantCulture);
                    var fragment = q["fragment"].ToString() is { Length: > 0 } f ? int.Parse(f, CultureInfo.InvariantCulture) : 65536;
                    await SendBigAsync(ws, size, fragment, ct).ConfigureAwait(false);
                    await EchoAsync(ws, ct).ConfigureAwait(false);
                    return;
                default:
                    await EchoAsync(ws, ct).ConfigureAwait(false);
                    return;
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // The client went away; nothing to report.
        }
    }

    private static async Task SendBigAsync(WebSocket ws, int size, int fragment, CancellationToken ct)
    {
        var data = new byte[size];
        // The pattern repeats every 251 bytes, so it does not line up with power-of-two blocks:
        // byte 256 is 5, not 0. A shifted or repeated block therefore shows up in the data.
        for (var i = 0; i < size; i++) data[i] = (byte)(i % 251);
        for (var offset = 0; offset < size; offset += fragment)
        {
            // The last frame takes the remainder and alone ends the message: size 10 with fragment
            // 4 sends 4, 4 and 2 bytes. Size 0 sends no message. fragment must be positive for the
            // loop to advance.
            var n = Math.Min(fragment, size - offset);
            await ws.SendAsync(data.AsMemory(offset, n), WebSocketMessageType.Binary, offset + n >= size, ct).ConfigureAwait(false);
        }
    }

    private async Task EchoAsync(WebSocket ws, CancellationToken ct)
    {
        var buffer = new byte[64 * 1024];
        using var message = new MemoryStream();
        while (true)
        {
            var r = await ws.ReceiveAsync(buffer.AsMemory(), ct).ConfigureAwait(false);
            if (r.MessageType == WebSocketMessageType.Close)
            {
                // Answers only when the client closed first and still awaits a reply.
                if (ws.State == WebSocketState.CloseReceived)
                    await ws.CloseOutputAsync(ws.CloseStatus ?? WebSocketCloseStatus.NormalClosure, ws.CloseStatusDescription, ct).ConfigureAwait(false);
                return;
            }
            message.Write(buffer, 0, r.Count);
            // Collects frames until the message is complete, so it is recorded and echoed whole
            // however it was split.
            if (!r.EndOfMessage) continue;
            var data = message.ToArray();
            // Empties the stream for the next message; data is already a separate copy.
            message.SetLength(0);
            // Recorded before the echo, so a client that has its echo back will find the message
            // in received.
            _received.Enqueue(new WsServerMessage(r.MessageType, data));
            await ws.SendAsync(data, r.MessageType, true, ct).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Reads and discards whatever the client still sends until its close frame arrives. Returning
    /// sooner would dispose the socket while the closing handshake is unfinished. If the socket is
    /// already closed, the loop does not run.
    /// </summary>
    private static async Task DrainUntilCloseAsync(WebSocket ws, CancellationToken ct)
    {
        var buffer = new byte[4096];
        while (ws.State is WebSocketState.Open or WebSocketState.CloseSent)
        {
            var r = await ws.ReceiveAsync(buffer.AsMemory(), ct).ConfigureAwait(false);
            if (r.MessageType == WebSocketMessageType.Close) return;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Taking the host out of the field makes a second disposal harmless and sets port back to
        // 0.
        var host = Interlocked.Exchange(ref _host, null);
        if (host != null) await host.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Blocks the caller while the asynchronous disposal runs on the thread pool, away from the
    /// caller's synchronization context.
    /// </summary>
    public void Dispose() => Task.Run(() => DisposeAsync().AsTask()).GetAwaiter().GetResult();
}
