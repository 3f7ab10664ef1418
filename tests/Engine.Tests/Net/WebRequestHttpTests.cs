/*
 * Runs web requests through HttpTransport and real sockets, and checks the result, status and
 * error text a caller sees. Server starts a content server and points the demo host names at it,
 * so no DNS is involved; RawHttpResponder stands in where a test needs exact response bytes or the
 * raw request head. Run sends a request and drains the main thread until it completes, because
 * answers arrive on other threads but are published only by a drain. The transport is static
 * state, so it is set for each test and cleared afterwards.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Core;
using Engine.DevServer;
using Engine.Net;
using WebRequest = Engine.Net.WebRequest;

namespace Engine.Tests.Net;

/// <summary>Web requests through the real HTTP stack against loopback servers.</summary>
[Collection("Engine")]
public sealed class WebRequestHttpTests : IDisposable
{
    private readonly CdnContent _content = new();
    private readonly HttpTransport _transport = new();
    private readonly List<IDisposable> _servers = new();

    public WebRequestHttpTests()
    {
        NetPump.Reset();
        WebRequest.transport = _transport;
    }

    /// <summary>
    /// Servers stop before the content folder they read from is removed, and the queue is cleared
    /// last so that late completions do not reach the next test.
    /// </summary>
    public void Dispose()
    {
        WebRequest.transport = null!;
        foreach (var s in _servers) s.Dispose();
        _transport.Dispose();
        _content.Dispose();
        MainThread.Clear();
    }

    private StaticCdnServer Server(string? faults = null)
    {
        var s = _content.Start(faults);
        _servers.Add(s);
        // The overrides send the demo hosts to the loopback endpoint, while the URL and Host
        // header keep the demo name that the server uses to pick a line.
        _transport.overrides.SetAll(s.options.allHosts, s.endPoint);
        return s;
    }

    private static WebRequest Run(WebRequest req, Action<WebRequest>? afterSend = null)
    {
        var op = req.Send();
        // The hook runs after Send and before the waiting starts, which lets a test act on a
        // request in flight.
        afterSend?.Invoke(req);
        Assert.True(NetPump.Until(() => op.isDone), "request did not finish");
        return req;
    }

    [Fact]
    public void Success_gives_body_headers_and_progress()
    {
        var s = Server();
        using var req = Run(WebRequest.Get(s.mainUrl + "cdnconfig_99/configs.json"));
        Assert.Equal(WebResult.Success, req.result);
        Assert.Equal(200, req.responseCode);
        Assert.Equal("{\"v\":1}", req.text);
        // The lookup ignores case: the name is asked for in lower case here and in mixed case on
        // the next line.
        Assert.Equal("application/json", req.GetResponseHeader("content-type"));
        Assert.Equal("no-cache", req.GetResponseHeader("Cache-Control"));
        var names = req.responseHeaders.Select(h => h.Key).ToList();
        Assert.True(names.IndexOf("ETag") < names.IndexOf("Content-Type"), "response headers come before content headers");
        Assert.Equal(1f, req.downloadProgress);
    }

    [Fact]
    public void A_header_the_HTTP_stack_refuses_is_logged_and_the_request_still_goes()
    {
        var s = Server();
        var warnings = new List<string>();
        void Sink(string c, string st, LogKind k) { if (k == LogKind.Warning) lock (warnings) warnings.Add(c); }
        EngineLog.MessageReceived += Sink;
        try
        {
            using var req = WebRequest.Get(s.baseUrl + "configs.json");
            // A space is not allowed in a header name, so this header is dropped with a warning
            // that names it, and the request goes out without it.
            req.SetRequestHeader("Bad Name", "x");
            req.SetRequestHeader("", "ignored");
            Run(req);
            Assert.Equal(WebResult.Success, req.result);
        }
        finally
        {
            EngineLog.MessageReceived -= Sink;
        }
        lock (warnings) Assert.Contains(warnings, w => w.Contains("'Bad Name'"));
    }

    [Fact]
    public void Not_found_is_a_protocol_error_with_the_body_readable()
    {
        var s = Server();
        using var req = Run(WebRequest.Get(s.baseUrl + "nothing.json"));
        Assert.Equal(WebResult.ProtocolError, req.result);
        Assert.Equal(404, req.responseCode);
        // The error text is the status line, while the body stays available through text.
        Assert.Equal("HTTP/1.1 404 Not Found", req.error);
        Assert.Equal("Not Found", req.text);
    }

    [Fact]
    public void Matching_etag_gives_304_as_success()
    {
        var s = Server();
        using var first = Run(WebRequest.Get(s.baseUrl + "configs.json"));
        var etag = first.GetResponseHeader("ETag")!;
        using var again = WebRequest.Get(s.baseUrl + "configs.json");
        again.SetRequestHeader("If-None-Match", etag);
        Run(again);
        // A 304 counts as success although it brings no content; bytes is then empty and not null.
        Assert.Equal(WebResult.Success, again.result);
        Assert.Equal(304, again.responseCode);
        Assert.False(again.isError);
        Assert.Empty(again.bytes!);
    }

    [Fact]
    public void Time_out_while_the_server_is_slow()
    {
        // The answer is held back for 8000 ms, far beyond the limit set below, so only the timeout
        // can end the request. No status has arrived by then, hence code 0.
        var s = Server("slow=8000");
        using var req = WebRequest.Get(s.baseUrl + "configs.json");
        req.timeout = 1;
        Run(req);
        Assert.Equal(WebResult.ConnectionError, req.result);
        Assert.Equal("Request timeout", req.error);
        Assert.Equal(0, req.responseCode);
    }

    /// <summary>
    /// The body {"v":1} is seven bytes long. A cap of 7 lets it through, so the limit is inclusive,
    /// and 6 fails it. The expected message names 6 literally, so another failing row would need
    /// its own text.
    /// </summary>
    [Theory]
    [InlineData(7, WebResult.Success)]
    [InlineData(6, WebResult.ConnectionError)]
    public void A_body_cap_fails_an_announced_longer_body_and_keeps_one_that_fits(long cap, WebResult expected)
    {
        var s = Server();
        using var req = WebRequest.Get(s.mainUrl + "cdnconfig_99/configs.json");
        req.maxBodyBytes = cap;
        Run(req);
        Assert.Equal(expected, req.result);
        if (expected == WebResult.Success) Assert.Equal("{\"v\":1}", req.text);
        else Assert.Equal((null, "Response body is larger than 6 bytes"), (req.bytes, req.error));
    }

    [Fact]
    public void A_body_cap_stops_a_body_of_unannounced_length_while_it_arrives()
    {
        var body = new string('x', 200_000);
        // Without a Content-Length the client learns the size only when the connection closes, so
        // the cap has to be enforced by counting what arrives: 200,000 bytes against a limit of
        // 100,000.
        using var peer = new RawHttpResponder("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n" + body);
        using var req = WebRequest.Get($"http://127.0.0.1:{peer.port}/big");
        req.maxBodyBytes = 100_000;
        Run(req);
        Assert.Equal((WebResult.ConnectionError, "Response body is larger than 100000 bytes"), (req.result, req.error));
        // The part already received is not handed out.
        Assert.Null(req.bytes);
    }

    [Fact]
    public void Refused_connection()
    {
        // The port was just bound and released, so a connection attempt is refused quickly instead
        // of running into a timeout.
        var port = NetPump.ClosedPort();
        using var req = Run(WebRequest.Get($"http://127.0.0.1:{port}/x"));
        Assert.Equal(WebResult.ConnectionError, req.result);
        Assert.Equal("Cannot connect to destination host", req.error);
        Assert.Equal(0, req.responseCode);
    }

    [Fact]
    public void Refusal_switch_of_the_host_overrides()
    {
        var s = Server();
        // The switch works by host name: the backup name leads to the same running server and
        // still succeeds.
        _transport.overrides.SetRefused("cdn.demo.test", true);
        using var refused = Run(WebRequest.Get(s.mainUrl + "configs.json"));
        using var backup = Run(WebRequest.Get(s.mainUrl.Replace("cdn.demo.test", "cdn-bak.demo.test") + "configs.json"));
        Assert.Equal("Cannot connect to destination host", refused.error);
        Assert.Equal(WebResult.Success, backup.result);
    }

    [Fact]
    public void Abort_while_the_server_is_slow()
    {
        var s = Server("slow=8000");
        // Two drains pass before the abort, and the slow server cannot have answered by then, so
        // the request is cancelled while it waits.
        using var req = Run(WebRequest.Get(s.baseUrl + "configs.json"), r => { NetPump.Frames(2); r.Abort(); });
        Assert.Equal(WebResult.ConnectionError, req.result);
        Assert.Equal("Request aborted", req.error);
    }

    [Fact]
    public void Main_line_fault_resets_the_connection_and_the_backup_line_answers()
    {
        var s = Server("main");
        // The server accepts the connection and then drops it, so the error differs from that of a
        // refused one. The backup host on the same port is unaffected.
        using var main = Run(WebRequest.Get(s.mainUrl + "configs.json"));
        Assert.Equal(WebResult.ConnectionError, main.result);
        Assert.Equal("Connection reset", main.error);
        using var backup = Run(WebRequest.Get($"http://in-cdn-bak.demo.test:{s.port}/configs.json"));
        Assert.Equal(WebResult.Success, backup.result);
    }

    [Fact]
    public void Apm_form_reaches_the_sink_in_order()
    {
        var s = Server();
        var form = new WebForm();
        form.AddField("event", "start up");
        form.AddField("uid", "42");
        form.AddField("note", "a&b=c");
        using var req = Run(WebRequest.Post(s.mainUrl + "api/apm/abc", form));
        Assert.Equal(200, req.responseCode);
        var rec = Assert.Single(s.apmRecords);
        // The value a&b=c must come back as one field, which shows that the client's encoding and
        // the server's decoding agree.
        Assert.Equal([new("event", "start up"), new("uid", "42"), new("note", "a&b=c")], rec.fields);
    }

    [Fact]
    public async Task Request_headers_go_on_the_wire_in_call_order_with_exact_case_and_empty_values()
    {
        using var peer = new RawHttpResponder("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok");
        using var req = WebRequest.Get($"http://127.0.0.1:{peer.port}/h");
        req.SetRequestHeader("X-Zulu", "1");
        req.SetRequestHeader("x-alpha", "two words");
        req.SetRequestHeader("X-Empty", "");
        req.SetRequestHeader("X-Mid", "3");
        Run(req);
        Assert.Equal("ok", req.text);
        // The peer completes head only after writing its answer, so the request may be done
        // slightly earlier.
        Assert.True(NetPump.Until(() => peer.head.IsCompleted));
        var head = await peer.head;
        var lines = head.Split("\r\n").ToList();
        // The trailing blank is trimmed because an empty value may be sent as "X-Empty: ".
        var idx = new[] { "X-Zulu: 1", "x-alpha: two words", "X-Empty:", "X-Mid: 3" }
            .Select(l => lines.FindIndex(x => x.TrimEnd() == l)).ToArray();
        // Index 0 is the request line and -1 means not found, so a header that was sent has an
        // index above 0. Comparing with the sorted indexes then proves the call order.
        Assert.All(idx, i => Assert.True(i > 0, head));
        Assert.Equal(idx.OrderBy(i => i), idx);
    }

    [Fact]
    public void Redirects_are_followed()
    {
        var s = Server();
        // The peer answers only the first hop. The Location names a demo host, so the second hop
        // must go through the overrides as well to reach the content server.
        using var peer = new RawHttpResponder(
            $"HTTP/1.1 302 Found\r\nLocation: {s.mainUrl}configs.json\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
        using var req = Run(WebRequest.Get($"http://127.0.0.1:{peer.port}/old"));
        Assert.Equal(WebResult.Success, req.result);
        Assert.Equal(200, req.responseCode);
        Assert.Equal("{\"v\":1}", req.text);
    }

    [Fact]
    public void Completion_waits_for_the_drain_even_when_the_answer_is_in()
    {
        var s = Server();
        using var req = WebRequest.Get(s.baseUrl + "configs.json");
        var op = req.Send();
        // Waits without draining until the answer has been queued. The constructor emptied the
        // queue, so a pending entry points to this request.
        Assert.True(SpinWait.SpinUntil(() => MainThread.Pending > 0, TimeSpan.FromSeconds(10)));
        Thread.Sleep(50);
        // The extra pause gives a wrongly early completion time to show; only the drains below may
        // change the state.
        Assert.False(op.isDone);
        Assert.Equal(WebResult.InProgress, req.result);
        Assert.True(NetPump.Until(() => op.isDone));
        Assert.Equal(WebResult.Success, req.result);
    }
}
