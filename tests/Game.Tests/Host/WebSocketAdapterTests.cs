/*
 * Drives WebSocketAdapter against a loopback server started for each test. Socket events arrive
 * off the main thread and wait in a queue until engine.Step() hands them to the callbacks, so a
 * test connects or sends and then steps frames until a condition holds. ReadyState moves ahead of
 * that delivery, without any frame. A Recorder turns deliveries into text lines that can be
 * compared whole. The adapter also has static state, the uid counter and the latest instance,
 * which outlives one adapter, so teardown must clear it.
 */
using System.Diagnostics;
using System.Text;
using Engine.Core;
using Engine.DevServer;
using GameEngine.Net;
using LuaHost;

namespace Game.Tests.Host;

/// <summary>The adapter against a real loopback WebSocket server.</summary>
[Collection("Engine")]
public sealed class WebSocketAdapterTests : HostTestBase
{
    private readonly WsTestServer _server = WsTestServer.Start();
    private readonly List<WebSocketAdapter> _adapters = new();
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public override void Dispose()
    {
        // Adapters close before the server they talk to. Some tests have already disposed theirs,
        // so a second Dispose must do nothing, and so must Release when no adapter is left.
        foreach (var a in _adapters) a.Dispose();
        WebSocketAdapter.Release();
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>What an adapter delivered, in order, each line with its uid; off-main-thread deliveries are counted.</summary>
    private sealed class Recorder
    {
        public readonly List<string> events = new();
        public readonly List<byte[]> data = new();
        /// <summary>
        /// Counted rather than asserted on the spot: the adapter catches and logs what a callback
        /// throws, so a failed assertion in there would never fail the test.
        /// </summary>
        public int offThread;
        private readonly int _main;

        public Recorder(int main) => _main = main;

        /// <summary>
        /// The error line leaves out the message, so tests can match it exactly. An empty close
        /// reason leaves a trailing space, as in "close 5 1000 1000 True ", which the expected
        /// strings must keep.
        /// </summary>
        public void Attach(WebSocketAdapter a) => a.SetCallbacks(
            uid => Add($"open {uid}"),
            (uid, code, status, clean, reason) => Add($"close {uid} {code} {status} {clean} {reason}"),
            (uid, message, _) => Add($"error {uid}"),
            (uid, bytes) => { data.Add(bytes); Add($"data {uid} {bytes.Length}"); },
            (uid, text) => Add($"text {uid} {text}"));

        private void Add(string line)
        {
            if (Environment.CurrentManagedThreadId != _main) offThread++;
            events.Add(line);
        }

        public int Count(string prefix) => events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
    }

    /// <summary>
    /// Attaches the recorder before returning and doesn't connect, so the caller can still change
    /// settings and no event is missed.
    /// </summary>
    private (WebSocketAdapter a, Recorder r) Make(string path, params string[] protocols)
    {
        // One protocol goes through the string constructor; none or several go through the array
        // one, so both overloads get used.
        var a = protocols.Length == 1 ? new WebSocketAdapter(_server.Url(path), protocols[0]) : new WebSocketAdapter(_server.Url(path), protocols);
        _adapters.Add(a);
        var r = new Recorder(_mainThread);
        r.Attach(a);
        return (a, r);
    }

    /// <summary>Frames until <paramref name="done"/> holds, bounded generously for real sockets.</summary>
    private void Until(Func<bool> done, double seconds = 15)
    {
        // The condition is tested before the first step, so nothing is pumped if it already holds.
        // Each pass steps one frame to deliver queued events, then sleeps briefly to let the
        // socket threads work.
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(sw.Elapsed.TotalSeconds < seconds, "the condition did not hold in time");
            engine.Step();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void Text_and_bytes_go_out_in_order_and_come_back_tagged_with_the_uid_on_the_main_thread()
    {
        var (a, r) = Make("/echo", "game.v1");
        var (b, rb) = Make("/echo");
        Assert.Equal(["game.v1"], a.SubProtocols);
        Assert.Equal(0, a.ReadyState);
        a.ConnectAsync();
        Until(() => r.Count("open") == 1);
        // Read before b connects without a protocol, so b's handshake can't affect the value.
        Assert.Equal("game.v1", _server.lastSubProtocol);
        Assert.Equal(1, a.ReadyState);
        b.ConnectAsync();
        Until(() => rb.Count("open") == 1);

        for (var i = 0; i < 100; i++) a.SendTextAsync("frame " + i);
        a.SendDataAsync([0x00, 0xFF, 0x80]);
        b.SendTextAsync("other");
        // For a that is 1 open + 100 texts + 1 data = 102 lines; for b, 1 open + 1 text.
        Until(() => r.events.Count == 102 && rb.events.Count == 2);

        Assert.Equal($"open {a.uid}", r.events[0]);
        // Index 0 is the open line, 1 to 100 are the texts and 101 is the data, so this checks
        // order as well as content.
        Assert.Equal(Enumerable.Range(0, 100).Select(i => $"text {a.uid} frame {i}"), r.events.Skip(1).Take(100));
        Assert.Equal($"data {a.uid} 3", r.events[101]);
        // 0xFF and 0x80 are not valid UTF-8 here, so they survive only if binary data is never
        // decoded as text.
        Assert.Equal([0x00, 0xFF, 0x80], r.data[0]);
        Assert.Equal([$"open {b.uid}", $"text {b.uid} other"], rb.events);
        Assert.Equal(0, r.offThread + rb.offThread);

        a.CloseAsync();
        Until(() => r.Count("close") == 1);
        Assert.Equal($"close {a.uid} 1000 1000 True ", r.events[^1]);
        Assert.Equal(3, a.ReadyState);
    }

    /// <summary>
    /// Codes with a status of their own keep their number; the others here, 999, 1012 and 4000,
    /// share 65534. 1012 shows that lying in the 1000 range is not enough.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000)]
    [InlineData(1006, 1006)]
    [InlineData(1011, 1011)]
    [InlineData(1012, 65534)]
    [InlineData(1015, 1015)]
    [InlineData(4000, 65534)]
    [InlineData(999, 65534)]
    public void Close_codes_map_to_status_codes(int code, int status) => Assert.Equal(status, WebSocketAdapter.StatusCodeOf(code));

    [Theory]
    [InlineData(4000, 65534)]
    [InlineData(1000, 1000)]
    public void A_server_close_arrives_with_its_code_and_status(int code, int status)
    {
        var (a, r) = Make($"/close?code={code}&reason=bye");
        a.ConnectAsync();
        Until(() => r.Count("close") == 1);
        // The raw code and the mapped status travel side by side: 4000 gives "close 5 4000 65534
        // True bye" for uid 5. Comparing the whole list also rules out an error event on a clean
        // close.
        Assert.Equal([$"open {a.uid}", $"close {a.uid} {code} {status} True bye"], r.events);
    }

    [Theory]
    [InlineData("/drop")]
    [InlineData("/garbage")]
    [InlineData("/hang")]
    [InlineData("unreachable")]
    public void A_broken_server_gives_one_error_then_one_close(string path)
    {
        // Make builds its address from the running server, so the unreachable case creates its
        // adapter by hand and must register and attach it itself.
        var (a, r) = path == "unreachable" ? (new WebSocketAdapter("ws://127.0.0.1:1/none"), new Recorder(_mainThread)) : Make(path);
        if (path == "unreachable")
        {
            _adapters.Add(a);
            r.Attach(a);
        }
        // Set before connecting, and well below the 15 seconds Until allows, so a server that
        // hangs ends in a timeout error rather than a failed wait.
        a.socket.connectTimeout = 2;
        a.ConnectAsync();
        Until(() => r.Count("close") == 1);
        // Extra frames give a surplus error or close the chance to show up before the counts are
        // checked.
        engine.StepFrames(5);
        Assert.Equal(1, r.Count("error"));
        Assert.Equal($"close {a.uid} 1006 1006 False ", r.events[^1]);
        // The close is last, so any earlier index puts the error before it. The count above has
        // already ruled out -1. An open line may come first, which is why the list isn't compared
        // whole.
        Assert.True(r.events.IndexOf($"error {a.uid}") < r.events.Count - 1);
    }

    [Fact]
    public void Uids_grow_by_one_and_the_latest_adapter_is_tracked_until_disposed()
    {
        WebSocketAdapter.Release(); // nothing to do without an adapter
        var first = new WebSocketAdapter("ws://127.0.0.1:1/a");
        first.Dispose();
        // The cast picks the string overload; a null protocol must give an empty list, not a list
        // holding null.
        var second = new WebSocketAdapter("ws://127.0.0.1:1/b", (string)null!);
        var third = new WebSocketAdapter("ws://127.0.0.1:1/c", ["p1", "p2"]);
        _adapters.AddRange([second, third]);
        // Compared with first.uid because the counter is static and other tests advance it.
        // Disposing first did not give its number back.
        Assert.Equal([first.uid + 1, first.uid + 2], new[] { second.uid, third.uid });
        Assert.Empty(second.SubProtocols);
        Assert.Same(third, WebSocketAdapter.latest);

        // Disposing an adapter that isn't the latest must leave the tracked one alone.
        second.Dispose();
        Assert.Same(third, WebSocketAdapter.latest);
        third.Dispose();
        Assert.Null(WebSocketAdapter.latest);

        var x = new WebSocketAdapter("ws://127.0.0.1:1/x");
        var y = new WebSocketAdapter("ws://127.0.0.1:1/y");
        // Newest first this time: disposing the older x afterwards must not leave either of them
        // tracked.
        y.Dispose();
        x.Dispose();
        Assert.Null(WebSocketAdapter.latest);
        WebSocketAdapter.Release();
    }

    [Fact]
    public void Nothing_is_delivered_after_Dispose_even_events_already_queued()
    {
        var (a, r) = Make("/close?code=4000&reason=x");
        a.ConnectAsync();
        var sw = Stopwatch.StartNew();
        while (a.ReadyState != 3 && sw.Elapsed.TotalSeconds < 15) Thread.Sleep(2); // open and close now wait in the queue
        Assert.Equal(3, a.ReadyState);
        a.Dispose();
        engine.StepFrames(5);
        Assert.Empty(r.events);

        var (quiet, _) = Make("/echo");
        // With every callback null, events must be skipped quietly; the log check below would
        // catch a null call.
        quiet.SetCallbacks(null, null, null, null, null);
        quiet.ConnectAsync();
        Until(() => quiet.ReadyState == 1);
        quiet.SendTextAsync("dropped");
        Until(() => _server.received.Count == 1);
        engine.StepFrames(5);
        Assert.DoesNotContain(engine.Log, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void An_error_raised_by_a_callback_is_logged_and_later_events_still_arrive()
    {
        var a = new WebSocketAdapter(_server.Url("/echo"));
        _adapters.Add(a);
        var texts = new List<string>();
        // The text is stored before the throw, so both show up in the list even though the first
        // call fails.
        a.SetCallbacks(null, null, null, null, (_, t) =>
        {
            texts.Add(t);
            if (t == "first") throw new InvalidOperationException("callback failed");
        });
        a.ConnectAsync();
        Until(() => a.ReadyState == 1);
        a.SendTextAsync("first");
        a.SendTextAsync("second");
        Until(() => texts.Count == 2);
        Assert.Equal(["first", "second"], texts);
        Assert.Contains(engine.Log, e => e.Kind == LogKind.Exception && e.Condition.Contains("callback failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Shut_down_closes_the_latest_adapter_with_a_clean_handshake()
    {
        var (a, r) = Make("/echo");
        a.ConnectAsync();
        Until(() => r.Count("open") == 1);
        (ushort code, bool clean)? seen = null;
        // Listens on the socket itself, because a released adapter no longer passes its close on
        // to the callbacks; the last assertion relies on that.
        a.socket.onClose.Add((_, code, _, clean) => seen = (code, clean));
        WebSocketAdapter.Release();
        Until(() => seen != null);
        Assert.Equal(((ushort)1000, true), seen);
        Assert.Null(WebSocketAdapter.latest);
        Assert.Equal([$"open {a.uid}"], r.events);
    }

    [Fact]
    public void An_adapter_of_a_released_Lua_environment_drops_its_events_and_closes()
    {
        LuaWith();
        var (a, r) = Make("/echo");
        a.ConnectAsync();
        Until(() => r.Count("open") == 1);
        LuaScriptMgr.Release();
        // A new environment is running again, yet the adapter must still refuse: it belongs to the
        // one it was created under, not to whichever is current.
        LuaScriptMgr.Instance.Init(null);
        a.SendTextAsync("late");
        Until(() => a.ReadyState == 3);
        engine.StepFrames(5);
        Assert.Equal([$"open {a.uid}"], r.events);
        Assert.Contains(engine.Log, e => e.Condition.Contains("its Lua environment was released", StringComparison.Ordinal));
    }

    [Fact]
    public void Lua_connects_sends_text_and_binary_strings_and_receives_them_with_its_uid()
    {
        var mgr = LuaWith();
        // Must run before the script, which finds the class by its global name.
        Assert.True(WebSocketAdapter.RegisterLua(mgr.luaEnv!.Exports));
        // The script is a chain: open sends text and bytes, the echoed bytes trigger the close.
        // With two dollar signs, single braces stay Lua tables and only doubled ones are filled
        // in.
        mgr.DoString($$"""
            got = {}
            ws = WebSocketAdapter("{{_server.Url("/echo")}}", { "game.v1" })
            ws:SetCallbacks(
              function(uid) got[#got + 1] = "open " .. uid; ws:SendTextAsync("héllo"); ws:SendDataAsync("\0\255\128") end,
              function(uid, code, status, clean, reason) got[#got + 1] = string.format("close %d %d %d %s", uid, code, status, tostring(clean)) end,
              function(uid, message, stack) got[#got + 1] = "error " .. uid end,
              function(uid, bytes) got[#got + 1] = "data " .. uid .. " " .. #bytes .. " " .. bytes:byte(1) .. "," .. bytes:byte(2) .. "," .. bytes:byte(3); ws:CloseAsync() end,
              function(uid, text) got[#got + 1] = "text " .. uid .. " " .. text end)
            ws:ConnectAsync()
            bad = WebSocketAdapter(nil)
            bad:SendDataAsync(nil)
            bad:SendTextAsync(nil)
            """);
        var uid = (long)mgr.DoString("return ws.uid")![0]!;
        // Four entries are expected: open, text, data and close.
        Until(() => (long)mgr.DoString("return #got")![0]! >= 4);
        var got = Enumerable.Range(1, 4).Select(i => (string)mgr.DoString($"return got[{i}]")![0]!).ToArray();
        Assert.Equal([$"open {uid}", $"text {uid} héllo", $"data {uid} 3 0,255,128", $"close {uid} 1000 1000 true"], got);
        // The text crosses from Lua to the wire as UTF-8: "héllo" is 6 bytes, since é takes two.
        Assert.Equal(Encoding.UTF8.GetBytes("héllo"), _server.received[0].data);
        Assert.Equal(true, mgr.DoString("return GameEngine.Net.WebSocketAdapter == WebSocketAdapter")![0]);
        Assert.Contains(engine.Log, e => e.Condition.Contains("SendDataAsync without data", StringComparison.Ordinal));
        // Adapters made in Lua are not in _adapters, so the script disposes them.
        mgr.DoString("bad:Dispose() ws:Dispose()");
    }
}
