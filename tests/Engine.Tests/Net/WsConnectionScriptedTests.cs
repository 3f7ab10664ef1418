/*
 * Tests WsConnection against a scripted transport, which lets a test decide when the peer opens,
 * sends, closes or drops. The constructor builds one connection with a WsEvents recorder, and Open
 * takes it to the connected state. Peer actions are made through the transport; their events reach
 * the recorder only when NetPump drains the main thread. Outgoing frames raise no event, so tests
 * wait for the transport's sent list instead.
 */
using Engine.Core;
using Engine.Net;

namespace Engine.Tests.Net;

[Collection("Engine")]
public sealed class WsConnectionScriptedTests : IDisposable
{
    private readonly ScriptedWsTransport _t = new();
    private readonly WsConnection _c;
    private readonly WsEvents _e;

    public WsConnectionScriptedTests()
    {
        NetPump.Reset();
        // The address is not contacted, because the given transport takes the place of a socket.
        _c = new WsConnection("ws://127.0.0.1:1/game", _t, "proto-a", "proto-b");
        _e = new WsEvents(_c);
    }

    public void Dispose()
    {
        _c.Dispose();
        MainThread.Clear();
    }

    /// <summary>
    /// Connect must come before the transport's Open, which answers the pending attempt. The pump
    /// then delivers the open event, so tests start with "open" as the first log entry.
    /// </summary>
    private void Open()
    {
        _c.Connect();
        _t.Open();
        Assert.True(NetPump.Until(() => _e.log.Count > 0));
        Assert.Equal("open", _e.log[0]);
    }

    [Fact]
    public void Messages_and_a_peer_close_arrive_in_order_on_the_main_thread()
    {
        Assert.Equal(0, _c.readyState);
        Open();
        Assert.Equal(["proto-a", "proto-b"], _t.requestedSubProtocols);
        _t.Message("héllo");
        _t.Message([1, 2, 3]);
        // Message and close are scripted without a pause, so the log shows that waiting messages
        // are delivered before the close event.
        _t.CloseFromPeer(4000, "bye");
        Assert.True(NetPump.Until(() => _e.closed));
        Assert.Equal(["open", "text:héllo", "binary:3", "close:4000:bye:True:3"], _e.log);
        Assert.Equal(3, _c.readyState);
        // The client answers the peer's close with the same code and reason, which makes the close
        // clean.
        Assert.Equal(((ushort)4000, "bye"), _t.closeSent);
        Assert.Equal(WsMessageKind.Binary, _e.messages[1].Kind);
        Assert.Null(_e.messages[1].Text);
    }

    [Fact]
    public void A_message_larger_than_the_receive_buffer_is_assembled()
    {
        Open();
        var big = new byte[300_000];
        // The fixed seed gives the same bytes on each run, and random content reveals pieces
        // joined in the wrong order.
        new Random(5).NextBytes(big);
        _t.Message(big);
        Assert.True(NetPump.Until(() => _e.messages.Count == 1));
        Assert.Equal(big, _e.messages[0].Bytes);
    }

    [Fact]
    public void A_message_over_16_MiB_gives_an_error_and_close_1009()
    {
        Open();
        // One byte over the limit is enough to be refused; the test of exactly MaxMessageBytes
        // covers the other side of the boundary.
        _t.Message(new byte[WsConnection.MaxMessageBytes + 1]);
        // This message must not appear in the log: after an oversized one nothing more is
        // delivered.
        _t.Message("after");
        Assert.True(NetPump.Until(() => _e.closed));
        Assert.Equal(["open", "error", "close:1009:Message too big:True:3"], _e.log);
        Assert.Equal(((ushort)1009, "Message too big"), _t.closeSent);
    }

    [Fact]
    public void A_message_of_exactly_16_MiB_is_delivered()
    {
        Open();
        _t.Message(new byte[WsConnection.MaxMessageBytes]);
        Assert.True(NetPump.Until(() => _e.messages.Count == 1));
        Assert.Equal(WsConnection.MaxMessageBytes, _e.messages[0].Bytes.Length);
    }

    [Fact]
    public void A_drop_gives_one_error_then_exactly_one_close_1006()
    {
        Open();
        _t.Drop();
        // The second drop must not lead to another error or close event.
        _t.Drop();
        Assert.True(NetPump.Until(() => _e.closed));
        NetPump.Frames(5);
        Assert.Equal(["open", "error", "close:1006::False:3"], _e.log);
    }

    [Fact]
    public void A_failed_connect_gives_an_error_and_a_close_without_open()
    {
        _c.Connect();
        _t.FailConnect();
        Assert.True(NetPump.Until(() => _e.closed));
        NetPump.Frames(3);
        Assert.Equal(["error", "close:1006::False:3"], _e.log);
    }

    [Theory]
    [InlineData(1000, "")]
    [InlineData(3001, "done")]
    [InlineData(4999, "x")]
    public void Client_close_sends_the_code_after_queued_frames_and_reports_the_answer(int code, string reason)
    {
        Open();
        _c.Send("last");
        _c.Close((ushort)code, reason);
        // The state becomes 2 (closing) inside Close itself, before any frame is pumped.
        Assert.Equal(2, _c.readyState);
        Assert.True(NetPump.Until(() => _e.closed));
        Assert.Equal($"close:{code}:{reason}:True:3", _e.last);
        // A frame queued before Close is still sent, so closing does not throw away waiting data.
        Assert.Equal("last", Assert.Single(_t.sent).Text);
        Assert.Equal(((ushort)code, reason), _t.closeSent);
    }

    /// <summary>
    /// The values sit at the edges of what a client may send: just below 1000, the reserved 1006,
    /// just below 3000 and just above 4999.
    /// </summary>
    [Theory]
    [InlineData(999)]
    [InlineData(1006)]
    [InlineData(2999)]
    [InlineData(5000)]
    public void Reserved_close_codes_are_refused_with_a_log_and_the_connection_stays_open(int code)
    {
        Open();
        _c.Close((ushort)code);
        Assert.Equal(1, _c.readyState);
        Assert.Null(_t.closeSent);
    }

    [Fact]
    public void A_peer_that_never_answers_the_close_is_dropped_after_the_close_timeout()
    {
        // The peer stays silent after the close frame, and a timeout of 0 lets the wait run out at
        // once. The close is then unclean with 1006, but without an error event, since the client
        // asked for it.
        _t.echoClose = false;
        _c.closeTimeout = 0;
        Open();
        _c.Close(1000, "");
        Assert.True(NetPump.Until(() => _e.closed));
        NetPump.Frames(3);
        Assert.Equal(["open", "close:1006::False:3"], _e.log);
    }

    [Fact]
    public void Sends_keep_their_order()
    {
        Open();
        for (var i = 0; i < 100; i++)
        {
            // Text and binary alternate, so the two kinds must share one queue to keep their
            // order.
            if (i % 2 == 0) _c.Send("m" + i);
            else _c.Send([(byte)i]);
        }
        Assert.True(SpinWait.SpinUntil(() => _t.sent.Count == 100, TimeSpan.FromSeconds(10)));
        var sent = _t.sent;
        for (var i = 0; i < 100; i++)
        {
            if (i % 2 == 0) Assert.Equal("m" + i, sent[i].Text);
            else Assert.Equal([(byte)i], sent[i].Bytes);
        }
    }

    [Fact]
    public void Sends_before_open_are_dropped()
    {
        // Sent while the state is still 0. Had it been kept for later, it would be the first frame
        // on the transport, ahead of "late".
        _c.Send("early");
        Open();
        _c.Send("late");
        Assert.True(SpinWait.SpinUntil(() => _t.sent.Count == 1, TimeSpan.FromSeconds(10)));
        Assert.Equal("late", _t.sent[0].Text);
    }

    [Fact]
    public void Events_queued_before_dispose_find_no_listeners()
    {
        Open();
        _t.Message("queued");
        _t.Drop();
        // Waits without draining until the message, the error and the close are all queued.
        // Dispose then removes the listeners, so the later frames run these events with nobody to
        // tell.
        Assert.True(SpinWait.SpinUntil(() => MainThread.Pending >= 3, TimeSpan.FromSeconds(10)));
        _c.Dispose();
        NetPump.Frames(3);
        Assert.Equal(["open"], _e.log);
        Assert.Equal(3, _c.readyState);
        Assert.Equal(0, _c.onMessage.Count);
    }

    [Fact]
    public void Close_while_connecting_cancels_the_attempt()
    {
        _c.Connect();
        // The transport has not answered yet. Cancelling on purpose gives a close but no error,
        // unlike a failed connect.
        _c.Close();
        Assert.True(NetPump.Until(() => _e.closed));
        Assert.Equal(["close:1006::False:3"], _e.log);
    }

    [Fact]
    public void Bad_urls_give_an_error_and_a_close()
    {
        // The http scheme is not accepted. The failure comes as events after Connect, not as an
        // exception from the constructor.
        using var c = new WsConnection("http://x/", _t);
        var e = new WsEvents(c);
        c.Connect();
        Assert.True(NetPump.Until(() => e.closed));
        Assert.Equal(["error", "close:1006::False:3"], e.log);
    }

    [Fact]
    public void Binary_type_is_stored_and_returned()
    {
        _c.binaryType = "blob";
        Assert.Equal("blob", _c.binaryType);
        Assert.Equal("ws://127.0.0.1:1/game", _c.url);
        Assert.Equal(["proto-a", "proto-b"], _c.subProtocols);
    }
}
