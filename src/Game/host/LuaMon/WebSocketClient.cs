using System.Globalization;
using Engine.Core;
using Engine.Net;

namespace LuaMon;

/// <summary>
/// The console's connection to the debug server. Each close is followed by a new attempt 3 s later until
/// <see cref="maxConnections"/> attempts after the first have failed without an open in between; then the
/// client disposes itself. The client's controller is registered while the socket is open.
/// </summary>
public sealed class WebSocketClient
{
    public const float RECONNECT_SECONDS = 3f;

    public WsConnection? ws;
    public MsgReceiver? mr;
    public string? id;
    public string? socketUrl;
    public int maxConnections = 60;
    public int connections;

    private readonly Action _reconnect;
    private int _reconnectId;

    public WebSocketClient(string url)
    {
        mr = new MsgReceiver();
        socketUrl = url;
        id = CreateId();
        _reconnect = connect;
        connect();
    }

    /// <summary>Milliseconds since 1970 (UTC) followed by a random number from 10000 to 99999.</summary>
    public static string CreateId() =>
        DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture)
        + Random.Shared.Next(10000, 100000).ToString(CultureInfo.InvariantCulture);

    public void connect()
    {
        _reconnectId = 0;
        if (id == null || socketUrl == null) return;
        ws?.Dispose();
        var socket = new WsConnection(socketUrl);
        socket.onOpen.Add(Socket_OnOpen);
        socket.onMessage.Add(Socket_OnMessage);
        socket.onClose.Add(Socket_OnClose);
        socket.onError.Add(Socket_OnError);
        ws = socket;
        socket.Connect();
        connections++;
        LuaMon.Log("connect times -> {0}", connections);
    }

    private void Socket_OnOpen(WsConnection socket)
    {
        if (socket != ws || id == null) return;
        LuaMon.Log("==Open");
        connections = 0;
        MsgReceiver.RemoveClientControl(id);
        LuaMon.clientControllers[id] = new ClientController(id, socket);
    }

    private void Socket_OnMessage(WsConnection socket, WsMessage message)
    {
        if (socket != ws || mr == null) return;
        var reply = mr.Message(new MsgArgs(message), id);
        if (reply != null) socket.Send(reply);
    }

    private void Socket_OnError(WsConnection socket, string message, Exception? e)
    {
        if (socket != ws) return;
        LuaMon.LogWarn("{0}", message);
        socket.Close();
    }

    private void Socket_OnClose(WsConnection socket, ushort code, string reason, bool wasClean)
    {
        if (socket != ws)
        {
            socket.Dispose();
            return;
        }
        LuaMon.Log("==Close");
        MsgReceiver.RemoveClientControl(id);
        if (connections > maxConnections)
        {
            Dispose();
            return;
        }
        if (id != null && socketUrl != null) _reconnectId = Interval.SetTimeout(_reconnect, RECONNECT_SECONDS);
    }

    /// <summary>Closes the socket and forgets everything; the close that follows does nothing and no attempt follows.</summary>
    public void Dispose()
    {
        if (id == null && ws == null) return;
        LuaMon.Log("==Dispose");
        if (_reconnectId != 0) Interval.ClearTimeout(_reconnectId);
        _reconnectId = 0;
        MsgReceiver.RemoveClientControl(id);
        var socket = ws;
        ws = null;
        mr = null;
        id = null;
        socketUrl = null;
        if (socket == null) return;
        if (socket.readyState == 3)
        {
            socket.Dispose();
            return;
        }
        // The close handshake ends in a close event, which disposes the socket (it is no longer ours).
        socket.Close();
    }
}
