/*
 * Checks how WebRequest turns scripted transport answers into results, errors, headers and
 * callbacks, with no network involved. Each test adds routes to the shared ScriptedTransport,
 * sends requests, then drains the main thread by MainThread.Drain or through NetPump, because a
 * request finishes at a drain and not inside Send. Assertions then read the request, its
 * operation, or the list of requests the transport recorded. The transport hangs on a static
 * member of WebRequest, so the constructor installs it before a test and Dispose takes it away
 * after.
 */
using System.Text;
using Engine.Assets;
using Engine.Core;
using Engine.Net;

namespace Engine.Tests.Net;

/// <summary>
/// The named collection keeps xUnit from running these tests in parallel with other classes of the
/// same collection. That matters because the transport, the main thread queue and the log counter
/// are static state.
/// </summary>
[Collection("Engine")]
public sealed class WebRequestScriptedTests : IDisposable
{
    private const string Url = "http://cdn.demo.test/file.bin";
    private readonly ScriptedTransport _transport = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so routes and recorded requests start empty
    /// every time.
    /// </summary>
    public WebRequestScriptedTests()
    {
        NetPump.Reset();
        WebRequest.transport = _transport;
    }

    public void Dispose()
    {
        // Clearing the static transport and the main thread queue keeps a late completion from one
        // test out of the next.
        WebRequest.transport = null!;
        MainThread.Clear();
    }

    /// <summary>
    /// Columns are script, result kind, status code, error text and body text. An HTTP error keeps
    /// its body readable, while a transport failure has code 0 and null text. A 304 counts as
    /// success with empty, not null, text. A status error is built as "HTTP/1.1 " plus code and
    /// reason, so 500 with "Boom" gives "HTTP/1.1 500 Boom".
    /// </summary>
    public static TheoryData<WebScript, WebResult, long, string?, string?> ResultKinds => new()
    {
        { WebScript.Text("hello"), WebResult.Success, 200, null, "hello" },
        { WebScript.Text("missing here", 404), WebResult.ProtocolError, 404, "HTTP/1.1 404 Not Found", "missing here" },
        { new WebScript { status = 500, reasonPhrase = "Boom", body = "x"u8.ToArray() }, WebResult.ProtocolError, 500, "HTTP/1.1 500 Boom", "x" },
        { WebScript.Status(304), WebResult.Success, 304, null, "" },
        { WebScript.Failing(WebScriptFail.Connect), WebResult.ConnectionError, 0, "Cannot connect to destination host", null },
        { WebScript.Failing(WebScriptFail.Timeout), WebResult.ConnectionError, 0, "Request timeout", null },
        { WebScript.Failing(WebScriptFail.Reset), WebResult.ConnectionError, 0, "Connection reset", null },
    };

    [Theory]
    [MemberData(nameof(ResultKinds))]
    public void Scripted_answers_map_to_result_kinds(WebScript script, WebResult result, long code, string? error, string? text)
    {
        _transport.Route(Url, script);
        using var req = WebRequest.Get(Url);
        var op = req.Send();
        Assert.True(NetPump.Until(() => op.isDone));
        Assert.Equal(result, req.result);
        Assert.Equal(code, req.responseCode);
        Assert.Equal(error, req.error);
        Assert.Equal(text, req.text);
        // Ties the two flags to the result: isError is true for anything but Success, and the
        // operation's failed flag must agree with it.
        Assert.Equal(result != WebResult.Success, req.isError);
        Assert.Equal(req.isError, op.failed);
    }

    [Fact]
    public void Completion_is_applied_only_at_a_drain_one_frame_after_the_answer()
    {
        // With a delay of 3 frames, drains 1 to 3 leave the request in progress and drain 4
        // finishes it: the answer becomes ready first, and its completion is applied one frame
        // later.
        _transport.Route(Url, WebScript.Text("ok").AfterFrames(3));
        using var req = WebRequest.Get(Url);
        var calls = 0;
        var op = req.Send();
        op.completed.Add(_ => calls++);
        Assert.False(req.isDone);
        for (var frame = 1; frame <= 3; frame++)
        {
            MainThread.Drain();
            Assert.False(req.isDone, $"done after drain {frame}");
            Assert.Equal(WebResult.InProgress, req.result);
        }
        MainThread.Drain();
        Assert.True(req.isDone);
        Assert.True(op.isDone);
        Assert.Equal(1, calls);
        // Extra frames after completion show that the callback is not called again.
        NetPump.Frames(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Delay_in_seconds_counts_frame_time()
    {
        // Replaces the frame time with a fixed 0.1, so the test does not depend on the real clock.
        // Four frames add up to 0.4, short of the 0.5 delay. Six frames cover the delay plus the
        // extra frame for applying the completion; frame five is left unchecked because it sits on
        // the boundary.
        _transport.frameDelta = () => 0.1f;
        _transport.Route(Url, WebScript.Text("ok").AfterSeconds(0.5f));
        using var req = WebRequest.Get(Url);
        req.Send();
        NetPump.Frames(4);
        Assert.False(req.isDone);
        NetPump.Frames(2);
        Assert.True(req.isDone);
    }

    [Fact]
    public void Abort_completes_with_request_aborted_at_the_next_drain()
    {
        // A delay of 1000 frames keeps the answer far away, so only the abort can finish the
        // request.
        _transport.Route(Url, WebScript.Text("late").AfterFrames(1000));
        using var req = WebRequest.Get(Url);
        var op = req.Send();
        NetPump.Frames(2);
        req.Abort();
        // Abort only asks for the end. The state changes at the next drain, so code that runs
        // right after Abort still sees a running request.
        Assert.False(req.isDone);
        MainThread.Drain();
        Assert.True(op.isDone);
        Assert.Equal(WebResult.ConnectionError, req.result);
        Assert.Equal("Request aborted", req.error);
        Assert.Equal(0, req.responseCode);
        Assert.Null(req.bytes);
    }

    [Fact]
    public void Dispose_aborts_a_running_request_and_its_operation_still_completes()
    {
        _transport.Route(Url, WebScript.Text("late").AfterFrames(1000));
        // No using here, since Dispose is the action under test. Whoever waits on the operation
        // must still see it complete, and the error stays readable on the disposed request.
        var req = WebRequest.Get(Url);
        var op = req.Send();
        req.Dispose();
        Assert.True(NetPump.Until(() => op.isDone));
        Assert.Equal("Request aborted", req.error);
    }

    [Fact]
    public void Live_clock_time_out_fires_while_the_answer_is_frames_away()
    {
        // The scripted answer is int.MaxValue frames away, so the request can only end through its
        // own timeout. No frameDelta is set, which leaves the limit to run on real time.
        _transport.Route(Url, WebScript.Text("late").AfterFrames(int.MaxValue));
        using var req = WebRequest.Get(Url);
        req.timeout = 1;
        var op = req.Send();
        Assert.True(NetPump.Until(() => op.isDone));
        Assert.Equal(WebResult.ConnectionError, req.result);
        Assert.Equal("Request timeout", req.error);
    }

    [Fact]
    public void Headers_are_recorded_in_call_order_with_exact_case_and_empty_values()
    {
        _transport.Route(Url, WebScript.Text("ok"));
        using var req = WebRequest.Post(Url, "{}"u8.ToArray(), "application/json");
        // Setting X-Second twice must give two entries in the original order, neither merged nor
        // overwritten. Names keep their case and an empty value is kept.
        req.SetRequestHeader("X-Second", "2");
        req.SetRequestHeader("x-first", "1");
        req.SetRequestHeader("X-Empty", "");
        req.SetRequestHeader("X-Second", "again");
        req.Send();
        // No drain is needed before this check: Send passes the request to the transport at once,
        // and only the completion waits. The content type is recorded in its own field and is
        // absent from the header list below.
        var r = Assert.Single(_transport.requests);
        Assert.Equal("POST", r.method);
        Assert.Equal(Url, r.url);
        Assert.Equal("application/json", r.contentType);
        Assert.Equal("{}", Encoding.UTF8.GetString(r.body!));
        Assert.Equal(
            [new("X-Second", "2"), new("x-first", "1"), new("X-Empty", ""), new("X-Second", "again")],
            r.headers);
    }

    [Fact]
    public void Form_post_sends_the_url_encoded_body()
    {
        _transport.Route(Url, WebScript.Text("ok"));
        var form = new WebForm();
        // The space in the value shows the form encoding: "a b" becomes "a+b", not "a%20b".
        form.AddField("k", "a b");
        using var req = WebRequest.Post(Url, form);
        req.Send();
        var r = Assert.Single(_transport.requests);
        Assert.Equal("application/x-www-form-urlencoded", r.contentType);
        Assert.Equal("k=a+b", Encoding.ASCII.GetString(r.body!));
    }

    [Fact]
    public void Response_headers_keep_order_and_are_found_case_insensitively_and_the_BOM_is_stripped()
    {
        // The first three bytes are the UTF-8 byte order mark. The text drops them and reads "hi",
        // while the raw bytes keep all 5 (3 for the mark and 2 for the letters).
        _transport.Route(Url, WebScript.Bytes([0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i'])
            .Header("ETag", "\"1\"").Header("X-Multi", "a, b"));
        using var req = WebRequest.Get(Url);
        req.Send();
        Assert.True(NetPump.Until(() => req.isDone));
        Assert.Equal(["ETag", "X-Multi"], req.responseHeaders.Select(h => h.Key));
        Assert.Equal("\"1\"", req.GetResponseHeader("etag"));
        Assert.Equal("a, b", req.GetResponseHeader("x-multi"));
        // A header that is not there gives null, which callers can tell apart from an empty value.
        Assert.Null(req.GetResponseHeader("missing"));
        Assert.Equal("hi", req.text);
        Assert.Equal(5, req.bytes!.Length);
        Assert.Equal(1f, req.downloadProgress);
    }

    [Fact]
    public void Routes_by_predicate_and_latest_route_wins_and_unrouted_urls_answer_404()
    {
        _transport.Route(r => r.url.EndsWith(".json", StringComparison.Ordinal), WebScript.Text("first"));
        // This route returns null for URLs it does not want, which passes them on to the earlier
        // route. So b.json matches both and takes "second", a.json falls back to "first", and
        // c.txt matches neither and gets a 404.
        _transport.Route(r => r.url.Contains("/b", StringComparison.Ordinal) ? WebScript.Text("second") : null);
        using var a = WebRequest.Get("http://h/a.json");
        using var b = WebRequest.Get("http://h/b.json");
        using var c = WebRequest.Get("http://h/c.txt");
        a.Send(); b.Send(); c.Send();
        Assert.True(NetPump.Until(() => a.isDone && b.isDone && c.isDone));
        Assert.Equal("first", a.text);
        Assert.Equal("second", b.text);
        Assert.Equal(404, c.responseCode);
        Assert.Equal(WebResult.ProtocolError, c.result);
    }

    /// <summary>
    /// Covers an empty string, text that is no URL, and a well-formed URL with an unsupported
    /// scheme.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("ftp://h/x")]
    public void Malformed_urls_fail_at_the_next_drain_without_throwing(string url)
    {
        using var req = WebRequest.Get(url);
        var op = req.Send();
        // Even an error known at once is reported at a drain, so callers can attach callbacks
        // after Send and still be told.
        Assert.False(op.isDone);
        MainThread.Drain();
        Assert.True(op.isDone);
        Assert.Equal(WebResult.ConnectionError, req.result);
        Assert.Equal("Malformed URL", req.error);
        // A malformed URL is rejected before it reaches the transport.
        Assert.Empty(_transport.requests);
    }

    [Fact]
    public void Send_twice_returns_the_same_operation_and_sends_once()
    {
        _transport.Route(Url, WebScript.Text("ok"));
        using var req = WebRequest.Get(Url);
        Assert.Same(req.Send(), req.Send());
        Assert.Single(_transport.requests);
    }

    [Fact]
    public void Failing_completion_callback_is_logged_and_the_request_still_finishes()
    {
        _transport.Route(Url, WebScript.Text("ok"));
        using var req = WebRequest.Get(Url);
        var op = req.Send();
        var second = false;
        // The throwing callback is added first, so the second one runs only if the exception is
        // caught per callback.
        op.completed.Add(_ => throw new InvalidOperationException("boom"));
        op.completed.Add(_ => second = true);
        // The counter is static and may already be above zero, so the test compares against its
        // value before the failure.
        var before = EngineLog.exceptionCount;
        Assert.True(NetPump.Until(() => op.isDone));
        Assert.True(second);
        Assert.Equal(before + 1, EngineLog.exceptionCount);
    }

    /// <summary>Turns the body into a bytes asset through a test decoder, the way a module's handler makes its result.</summary>
    private sealed class DecodingHandler(Func<byte[], EngineObject?> decode) : DownloadHandler<EngineObject>
    {
        public int discarded;

        /// <summary>
        /// Passing null to done means success, and any text means failure. When decode throws, done
        /// is not reached, and the request must still finish with an error.
        /// </summary>
        protected override void Open(WebRequest request, byte[]? body, string? localPath, Action<string?> done)
        {
            result = decode(body!);
            done(result == null ? "Cannot decode" : null);
        }

        protected override void Discard() => discarded++;
    }

    /// <summary>
    /// A decoder that returns null and one that throws must end in the same result kind.
    /// </summary>
    public static TheoryData<Func<byte[], EngineObject?>, WebResult> HandlerCases => new()
    {
        { _ => null, WebResult.DataProcessingError },
        { _ => throw new InvalidDataException("bad"), WebResult.DataProcessingError },
        { b => new BytesAsset(b), WebResult.Success },
    };

    [Theory]
    [MemberData(nameof(HandlerCases))]
    public void Handled_requests_take_their_result_from_the_handler(Func<byte[], EngineObject?> decode, WebResult expected)
    {
        _transport.Route(Url, WebScript.Bytes([1, 2, 3]));
        using var req = WebRequest.Get(Url, new DecodingHandler(decode));
        req.Send();
        Assert.True(NetPump.Until(() => req.isDone));
        Assert.Equal(expected, req.result);
        // The code stays 200 even when decoding fails, since the HTTP exchange itself succeeded.
        Assert.Equal(200, req.responseCode);
        if (expected == WebResult.Success) Assert.Equal([1, 2, 3], Assert.IsType<BytesAsset>(req.GetResult<EngineObject>()).bytes);
        else Assert.Null(req.GetResult<EngineObject>());
        // Asking for a type the result does not have gives null rather than a cast exception, in
        // the success case too.
        Assert.Null(req.GetResult<Bundle>());
    }
}
