/*
 * Runs WsConnection over real sockets against a WebSocket server on the local machine, whose URL
 * path picks the behaviour: echo, big message, close, drop, hang or garbage. Make creates a
 * connection with a WsEvents recorder attached, and OpenEcho also connects and waits for the open
 * event. Socket work runs in the background while events wait in the main thread queue, so tests
 * pump with NetPump until the recorder shows what they expect. Most then compare the whole event
 * log, which fixes the order and number of events as well as their content.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Engine.Core;
using Engine.DevServer;
using Engine.Net;

namespace Engine.Tests.Net;

/// <summary>The WebSocket client against a real loopback server.</summary>
[Collection("Engine")]
public sealed class WsConnectionLoopbackTests : IDisposable
{
    private readonly WsTestServer _server;
    private readonly List<WsConnection> _connections = new();

    public WsConnectionLoopbackTests()
    {
        NetPump.Reset();
        _server = WsTestServer.Start();
    }

    public void Dispose()
    {
        // Connections go first, while the server still runs. The queue is cleared last so that
        // events raised during the shutdown are dropped too.
        foreach (var c in _connections) c.Dispose();
        _server.Dispose();
        MainThread.Clear();
    }

    /// <summary>
    /// Attaches the recorder before the caller connects, so the first event cannot be missed. The
    /// connection is listed for Dispose even if the test fails midway.
    /// </summary>
    private (WsConnection c, WsEvents e) Make(string url, params string[] protocols)
    {
        var c = new WsConnection(url, protocols);
        _connections.Add(c);
        return (c, new WsEvents(c));
    }

    private (WsConnection c, WsEvents e) OpenEcho(params string[] protocols)
    {
        var (c, e) = Make(_server.Url("/echo"), protocols);
        c.Connect();
        // Waits for any event, not for "open", so a failed connect shows up at once as a wrong
        // first entry instead of a timeout.
        Assert.True(NetPump.Until(() => e.log.Count > 0));
        Assert.Equal("open", e.log[0]);
        return (c, e);
    }

    [Fact]
    public void Open_text_and_binary_echo_with_a_sub_protocol()
    {
        var (c, e) = OpenEcho("game.v1", "game.v0");
        // The server settles on the first protocol the client offers.
        Assert.Equal("game.v1", _server.lastSubProtocol);
        // Characters of two and three UTF-8 bytes would expose a wrong encoding or a length
        // counted in characters.
        c.Send("héllo 中文");
        c.Send(new byte[] { 0, 255, 7 });
        Assert.True(NetPump.Until(() => e.messages.Count == 2));
        Assert.Equal(WsMessageKind.Text, e.messages[0].Kind);
        Assert.Equal("héllo 中文", e.messages[0].Text);
        Assert.Equal(WsMessageKind.Binary, e.messages[1].Kind);
        Assert.Equal([0, 255, 7], e.messages[1].Bytes);
        Assert.Equal(WebSocketMessageType.Text, _server.received[0].type);
        Assert.Equal(WebSocketMessageType.Binary, _server.received[1].type);
    }

    [Fact]
    public void A_hundred_frames_sent_in_one_frame_arrive_in_order()
    {
        var (c, e) = OpenEcho();
        // Queues all sends without pumping in between, so a send that overtook an earlier one
        // would break the order on the server, in the echoes, or both.
        for (var i = 0; i < 100; i++) c.Send("frame " + i);
        Assert.True(NetPump.Until(() => e.messages.Count == 100));
        Assert.Equal(Enumerable.Range(0, 100).Select(i => "frame " + i), e.messages.Select(m => m.Text));
        Assert.Equal(Enumerable.Range(0, 100).Select(i => "frame " + i),
            _server.received.Select(m => System.Text.Encoding.UTF8.GetString(m.data)));
    }

    [Fact]
    public void A_fragmented_message_is_assembled()
    {
        // The extra 17 bytes keep the size from being a multiple of the fragment length, so the
        // last fragment is a short one.
        const int size = 5 * 1024 * 1024 + 17;
        var (c, e) = Make(_server.Url($"/big?size={size}&fragment=40000"));
        c.Connect();
        Assert.True(NetPump.Until(() => e.messages.Count == 1));
        var data = e.messages[0].Bytes;
        Assert.Equal(size, data.Length);
        // Byte i holds i % 251. As 40000 % 251 is 91, a lost or doubled fragment would shift the
        // pattern and be noticed. Sampling every 4099 bytes keeps the loop short, and the last
        // byte is checked on its own because the stride may skip it.
        for (var i = 0; i < size; i += 4099) Assert.Equal((byte)(i % 251), data[i]);
        Assert.Equal((byte)((size - 1) % 251), data[^1]);
        Assert.Equal(1, c.readyState);
    }

    [Fact]
    public void A_message_over_16_MiB_gives_an_error_and_close_1009()
    {
        var (c, e) = Make(_server.Url($"/big?size={WsConnection.MaxMessageBytes + 1000}"));
        c.Connect();
        Assert.True(NetPump.Until(() => e.closed));
        // A few more frames give a wrongly repeated error or close the chance to appear before the
        // log is compared.
        NetPump.Frames(3);
        // Close entries read close:code:reason:clean:readyState. Here the client itself ends the
        // connection after the error, yet the close handshake completes, so it counts as clean.
        Assert.Equal(["open", "error", "close:1009:Message too big:True:3"], e.log);
        Assert.Empty(e.messages);
    }

    [Theory]
    [InlineData(1000, "")]
    [InlineData(3001, "done")]
    [InlineData(4999, "bye")]
    public void Client_close_codes_come_back_clean(int code, string reason)
    {
        var (c, e) = OpenEcho();
        c.Send("before close");
        c.Close((ushort)code, reason);
        Assert.True(NetPump.Until(() => e.closed));
        // The echo of the message sent just before Close still arrives, ahead of the close event.
        Assert.Equal(["open", "text:before close", $"close:{code}:{reason}:True:3"], e.log);
    }

    [Theory]
    [InlineData(1000, "")]
    [InlineData(1001, "going away")]
    [InlineData(4001, "kicked")]
    public void Server_close_codes_come_through_clean(int code, string reason)
    {
        // The reason is escaped because it travels in the query string and may hold a space, as in
        // "going away".
        var (c, e) = Make(_server.Url($"/close?code={code}&reason={Uri.EscapeDataString(reason)}"));
        c.Connect();
        Assert.True(NetPump.Until(() => e.closed));
        Assert.Equal(["open", $"close:{code}:{reason}:True:3"], e.log);
    }

    [Fact]
    public void A_dropped_server_gives_one_error_and_exactly_one_close_1006()
    {
        var (c, e) = Make(_server.Url("/drop"));
        c.Connect();
        Assert.True(NetPump.Until(() => e.closed));
        c.Send("after drop");
        // A condition that stays false makes the pump run for its full time limit. This gives a
        // second close, or an effect of the late send, time to show up.
        NetPump.Until(() => false, 0.3);
        // The text received before the drop is still delivered. The close has code 1006, no reason
        // and a false clean flag, as no close frame was exchanged.
        Assert.Equal(["open", "text:bye", "error", "close:1006::False:3"], e.log);
    }

    [Fact]
    public void A_server_that_never_answers_the_handshake_gives_an_error_and_a_close()
    {
        var (c, e) = Make(_server.Url("/hang"));
        // Shortens the wait, since only the connect timeout can end this attempt.
        c.connectTimeout = 1;
        c.Connect();
        Assert.Equal(0, c.readyState);
        Assert.True(NetPump.Until(() => e.closed));
        Assert.Equal(["error", "close:1006::False:3"], e.log);
    }

    [Fact]
    public void Garbage_after_the_handshake_gives_an_error_and_one_close()
    {
        var (c, e) = Make(_server.Url("/garbage"));
        c.connectTimeout = 2;
        c.Connect();
        Assert.True(NetPump.Until(() => e.closed));
        NetPump.Until(() => false, 0.3);
        // Counts the events and checks the first and last entries, without fixing the whole log.
        Assert.Equal(1, e.errors);
        Assert.Equal(1, e.closes);
        Assert.Equal("open", e.log[0]);
        Assert.Equal("close:1006::False:3", e.last);
    }

    [Fact]
    public void A_refused_connect_gives_an_error_and_a_close()
    {
        var port = NetPump.ClosedPort();
        var (c, e) = Make($"ws://127.0.0.1:{port}/x");
        c.Connect();
        Assert.True(NetPump.Until(() => e.closed));
        Assert.Equal(["error", "close:1006::False:3"], e.log);
    }

    [Fact]
    public void Events_after_dispose_find_no_listeners()
    {
        var (c, e) = OpenEcho();
        for (var i = 0; i < 10; i++) c.Send("x" + i);
        // Waits without pumping, so the echoes stay queued on the main thread. At least one must
        // be pending when Dispose runs, or the test would prove nothing.
        Assert.True(SpinWait.SpinUntil(() => _server.received.Count == 10 && MainThread.Pending > 0, TimeSpan.FromSeconds(10)));
        c.Dispose();
        NetPump.Until(() => false, 0.3);
        Assert.Equal(["open"], e.log);
        Assert.Equal(3, c.readyState);
    }
}
