using System.Collections.Concurrent;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using Engine.DevServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Game.Tests.Host.LuaMon;

/// <summary>
/// A loopback stand-in of the developer's debug server: GET /ping answers 200, GET /down 503; the WebSocket
/// at /luamon records the query of each connection and every text the game sends, and sends frames on request;
/// the one at /closing closes each connection right after it opens.
/// </summary>
internal sealed class DebugServerFake : IDisposable
{
    private readonly ConcurrentQueue<string> _texts = new();
    private readonly ConcurrentQueue<string> _queries = new();
    private LoopbackHost? _host;
    private volatile WebSocket? _socket;

    public static DebugServerFake Start()
    {
        var server = new DebugServerFake();
        server._host = Task.Run(() => LoopbackHost.StartAsync("luamon-test", 0, app =>
        {
            app.UseWebSockets();
            app.Run(server.HandleAsync);
        })).GetAwaiter().GetResult();
        return server;
    }

    public int port => _host!.port;
    public string Http(string path) => string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}{path}");
    public string Ws(string path) => string.Create(CultureInfo.InvariantCulture, $"ws://127.0.0.1:{port}{path}");

    /// <summary>Texts received from the game, in order.</summary>
    public string[] texts => _texts.ToArray();

    /// <summary>Query strings of the WebSocket connections, in order.</summary>
    public string[] queries => _queries.ToArray();

    public bool connected => _socket is { State: WebSocketState.Open };

    public void Send(byte[] frame)
    {
        var ws = _socket ?? throw new InvalidOperationException("no client connected");
        Task.Run(() => ws.SendAsync(frame, WebSocketMessageType.Binary, true, CancellationToken.None)).GetAwaiter().GetResult();
    }

    private async Task HandleAsync(HttpContext ctx)
    {
        switch (ctx.Request.Path.Value)
        {
            case "/ping":
                ctx.Response.StatusCode = 200;
                return;
            case "/luamon" when ctx.WebSockets.IsWebSocketRequest:
                _queries.Enqueue(ctx.Request.QueryString.Value ?? "");
                using (var ws = await ctx.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false))
                {
                    _socket = ws;
                    await ReceiveAsync(ws, ctx.RequestAborted).ConfigureAwait(false);
                }
                return;
            case "/closing" when ctx.WebSockets.IsWebSocketRequest:
                using (var ws = await ctx.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false))
                {
                    await ws.CloseAsync(WebSocketCloseStatus.NormalClosure, "bye", ctx.RequestAborted).ConfigureAwait(false);
                }
                return;
            default:
                ctx.Response.StatusCode = 503;
                return;
        }
    }

    private async Task ReceiveAsync(WebSocket ws, CancellationToken ct)
    {
        var buffer = new byte[64 * 1024];
        using var message = new MemoryStream();
        try
        {
            while (true)
            {
                var r = await ws.ReceiveAsync(buffer.AsMemory(), ct).ConfigureAwait(false);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", ct).ConfigureAwait(false);
                    return;
                }
                message.Write(buffer, 0, r.Count);
                if (!r.EndOfMessage) continue;
                _texts.Enqueue(Encoding.UTF8.GetString(message.ToArray()));
                message.SetLength(0);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
        }
    }

    public void Dispose() => _host?.Dispose();
}
