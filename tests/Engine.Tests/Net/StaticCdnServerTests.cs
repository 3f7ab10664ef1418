/*
 * Exercises the static content server over real loopback connections: path mapping, cache
 * validation, form logging and injected faults. xUnit builds a new instance for each test, so each
 * one gets its own content folder and running server. Ordinary requests go through HttpClient,
 * while cases that need an exact request target or a chosen Host header use RawGetAsync, which
 * writes the bytes itself. Faults are assigned to the running server and apply to the requests
 * that follow.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Core;
using Engine.DevServer;

namespace Engine.Tests.Net;

public sealed class StaticCdnServerTests : IDisposable
{
    private readonly CdnContent _content = new();
    private readonly StaticCdnServer _server;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public StaticCdnServerTests()
    {
        EngineLog.consoleEnabled = false;
        _server = _content.Start();
    }

    /// <summary>
    /// The client goes first, then the server, and the content folder last, because the server
    /// reads its files from there.
    /// </summary>
    public void Dispose()
    {
        _http.Dispose();
        _server.Dispose();
        _content.Dispose();
    }

    [Fact]
    public async Task A_server_on_a_listening_socket_answers_what_was_asked_before_it_started_and_leaves_the_socket_to_its_owner()
    {
        var listening = LoopbackHost.Listen();
        var port = ((IPEndPoint)listening.LocalEndPoint!).Port;
        // The socket already listens, so the system completes the connection and queues it
        // although nothing accepts yet. The request therefore hangs instead of being refused, and
        // the 200 ms pause shows that it stays unanswered until the server starts.
        var early = _http.GetAsync($"http://127.0.0.1:{port}/configs.json");
        await Task.Delay(200);
        Assert.False(early.IsCompleted);
        var server = await StaticCdnServer.StartAsync(new CdnServerOptions { contentRoot = _content.root, listening = listening });
        Assert.Equal(port, server.port);
        using (var answer = await early)
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        await server.DisposeAsync();
        // The server closed its own handle only: the owner's socket still takes connections.
        using (var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp))
            await probe.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port));
        // Closing the owner's socket is what frees the port. The refused connection below also
        // proves that the successful probe was served by this socket and by no leftover handle of
        // the server.
        listening.Dispose();
        using var refused = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await Assert.ThrowsAsync<SocketException>(() => refused.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port)));
    }

    /// <summary>
    /// A leading cdnconfig_ segment is skipped only when digits alone follow the underscore and a
    /// file path comes after it: /cdnconfig_1234/configs.json serves configs.json, whereas an empty
    /// number, 12x, a nested position or the bare segment gives 404. A directory is also 404, the
    /// two link paths give 403, and a doubled or encoded slash is malformed, hence 400. A null
    /// content type means that the header is not checked.
    /// </summary>
    [Theory]
    [InlineData("/configs.json", 200, "application/json")]
    [InlineData("/cdnconfig_1234/configs.json", 200, "application/json")]
    [InlineData("/configs.json?v=99&x", 200, "application/json")]
    [InlineData("/sub/a.assetbundle", 200, "application/octet-stream")]
    [InlineData("/cdnconfig_7/sub/a.assetbundle", 200, "application/octet-stream")]
    [InlineData("/cdnconfig_/configs.json", 404, null)]
    [InlineData("/cdnconfig_12x/configs.json", 404, null)]
    [InlineData("/sub/cdnconfig_1/a.assetbundle", 404, null)]
    [InlineData("/cdnconfig_1", 404, null)]
    [InlineData("/missing.json", 404, null)]
    [InlineData("/sub", 404, null)]
    [InlineData("/link.txt", 403, null)]
    [InlineData("/linkdir/b.txt", 403, null)]
    [InlineData("/sub//a.assetbundle", 400, null)]
    [InlineData("/sub%2Fa.assetbundle", 400, null)]
    public async Task Path_rules(string path, int status, string? contentType)
    {
        // The base address ends in a slash and each path starts with one; without the trim every
        // case would turn into a doubled slash.
        using var res = await _http.GetAsync(_server.baseUrl.TrimEnd('/') + path);
        Assert.Equal(status, (int)res.StatusCode);
        if (contentType != null) Assert.Equal(contentType, res.Content.Headers.ContentType?.ToString());
    }

    /// <summary>
    /// These targets must reach the server unchanged. HttpClient would collapse the dot segments
    /// before sending, and the test would then pass without testing anything.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/sub/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/sub/%2E%2E/%2E%2E/secret.txt")]
    [InlineData("/..%2fsecret.txt")]
    [InlineData("/..\\secret.txt")]
    [InlineData("//etc/passwd")]
    [InlineData("/cdnconfig_1/../../secret.txt")]
    public async Task Traversal_is_refused_on_the_wire(string target)
    {
        var (status, body) = await RawGetAsync(_server.port, target);
        // The exact refusal is left open: any other status passes, and so does -1 for a dropped
        // connection. The body checks catch file content that leaks under an error status.
        Assert.NotEqual(200, status);
        Assert.DoesNotContain("secret", body);
        Assert.DoesNotContain("root:", body);
    }

    [Fact]
    public async Task Files_carry_an_etag_and_no_cache_and_If_None_Match_gives_304()
    {
        var url = _server.baseUrl + "configs.json";
        using var first = await _http.GetAsync(url);
        Assert.Equal("{\"v\":1}", await first.Content.ReadAsStringAsync());
        var etag = first.Headers.ETag?.Tag;
        Assert.NotNull(etag);
        Assert.Equal("no-cache", first.Headers.CacheControl?.ToString());

        // Four header forms must all match: the exact tag, its weak form with W/ in front, a list
        // in which it comes second, and the wildcard. Each 304 has to repeat the tag and carry no
        // body.
        foreach (var match in new[] { etag, "W/" + etag, "\"other\", " + etag, "*" })
        {
            using var again = new HttpRequestMessage(HttpMethod.Get, url);
            again.Headers.TryAddWithoutValidation("If-None-Match", match);
            using var res = await _http.SendAsync(again);
            Assert.Equal(HttpStatusCode.NotModified, res.StatusCode);
            Assert.Empty(await res.Content.ReadAsByteArrayAsync());
            Assert.Equal(etag, res.Headers.ETag?.Tag);
        }

        // The new text is one byte longer than the old one, and the old tag must stop matching at
        // once, without a server restart.
        File.WriteAllText(Path.Combine(_content.root, "configs.json"), "{\"v\":22}");
        using var changed = new HttpRequestMessage(HttpMethod.Get, url);
        changed.Headers.TryAddWithoutValidation("If-None-Match", etag);
        using var res2 = await _http.SendAsync(changed);
        Assert.Equal(HttpStatusCode.OK, res2.StatusCode);
        Assert.NotEqual(etag, res2.Headers.ETag?.Tag);
        Assert.Equal("{\"v\":22}", await res2.Content.ReadAsStringAsync());
        var changedTag = res2.Headers.ETag?.Tag;

        // The same bytes written again (a rebuilt content folder) keep their tag: nothing is fetched twice.
        File.WriteAllText(Path.Combine(_content.root, "configs.json"), "{\"v\":22}");
        // Moving the write time five minutes ahead makes sure the timestamp really differs, so a
        // tag derived from it would change and the 304 below would fail.
        File.SetLastWriteTimeUtc(Path.Combine(_content.root, "configs.json"), DateTime.UtcNow.AddMinutes(5));
        using var rewritten = new HttpRequestMessage(HttpMethod.Get, url);
        rewritten.Headers.TryAddWithoutValidation("If-None-Match", changedTag);
        using var res3 = await _http.SendAsync(rewritten);
        Assert.Equal(HttpStatusCode.NotModified, res3.StatusCode);
    }

    [Fact]
    public async Task Apm_sink_logs_form_fields_in_order_and_answers_200()
    {
        var logged = new List<string>();
        // The sink may be called from a server thread while the test runs, so each access to the
        // list takes the lock.
        void Sink(string c, string s, LogKind k) { lock (logged) logged.Add(c); }
        EngineLog.MessageReceived += Sink;
        try
        {
            using var body = new StringContent("z=1&a=x+y&a=%26%3D&empty=", Encoding.ASCII, "application/x-www-form-urlencoded");
            using var res = await _http.PostAsync(_server.baseUrl + "api/apm/key%201", body);
            Assert.Equal(HttpStatusCode.OK, res.StatusCode);
        }
        finally
        {
            // The event is static and outlives the test, so the handler has to come off even when
            // an assertion throws.
            EngineLog.MessageReceived -= Sink;
        }
        var rec = Assert.Single(_server.apmRecords);
        Assert.Equal("key 1", rec.key);
        // Decoding happens after the split: %26%3D becomes the value &= and does not start a new
        // field. The plus sign becomes a space, the repeated name a stays as two entries, and an
        // empty value is kept.
        Assert.Equal([new("z", "1"), new("a", "x y"), new("a", "&="), new("empty", "")], rec.fields);
        lock (logged) Assert.Contains(logged, l => l.Contains("key 1") && l.Contains("z=1 a=x y a=&= empty="));
    }

    [Fact]
    public async Task Drop_fault_answers_404_for_matching_paths_only()
    {
        _server.faults = CdnFaults.Parse("drop=*.json");
        using var json = await _http.GetAsync(_server.baseUrl + "cdnconfig_1/configs.json");
        using var bundle = await _http.GetAsync(_server.baseUrl + "sub/a.assetbundle");
        Assert.Equal(HttpStatusCode.NotFound, json.StatusCode);
        Assert.Equal(HttpStatusCode.OK, bundle.StatusCode);
        _server.faults = CdnFaults.Parse("drop=sub/**");
        using var bundle2 = await _http.GetAsync(_server.baseUrl + "sub/a.assetbundle");
        using var json2 = await _http.GetAsync(_server.baseUrl + "configs.json");
        Assert.Equal(HttpStatusCode.NotFound, bundle2.StatusCode);
        Assert.Equal(HttpStatusCode.OK, json2.StatusCode);
    }

    [Fact]
    public async Task Error_fault_answers_500_and_cut_fault_closes_the_connection_halfway_through_the_body()
    {
        _server.faults = CdnFaults.Parse("error=*.json,cut=sub/**");
        Assert.Equal("error=*.json,cut=sub/**", _server.faults.ToString());
        using var json = await _http.GetAsync(_server.baseUrl + "configs.json");
        Assert.Equal(HttpStatusCode.InternalServerError, json.StatusCode);
        // The body breaks off while HttpClient is still buffering it, and the exception type
        // depends on where that is noticed, so any type is accepted.
        await Assert.ThrowsAnyAsync<Exception>(() => _http.GetByteArrayAsync(_server.baseUrl + "sub/a.assetbundle"));
        _server.faults = CdnFaults.None;
        using var whole = await _http.GetAsync(_server.baseUrl + "sub/a.assetbundle");
        Assert.Equal(HttpStatusCode.OK, whole.StatusCode);
    }

    /// <summary>
    /// Each fault covers two hosts, the plain name and its in- variant, and leaves the other line
    /// alone. An empty fault text refuses nobody.
    /// </summary>
    [Theory]
    [InlineData("main", "cdn.demo.test", false)]
    [InlineData("main", "in-cdn.demo.test", false)]
    [InlineData("main", "cdn-bak.demo.test", true)]
    [InlineData("backup", "cdn-bak.demo.test", false)]
    [InlineData("backup", "in-cdn-bak.demo.test", false)]
    [InlineData("backup", "cdn.demo.test", true)]
    [InlineData("", "cdn.demo.test", true)]
    public async Task Host_faults_refuse_only_their_line(string fault, string host, bool served)
    {
        _server.faults = CdnFaults.Parse(fault);
        // The connection goes to loopback whatever the host is, so only the Host header tells the
        // server which line was meant. A refused line sends no status line, which RawGetAsync
        // reports as -1.
        var (status, _) = await RawGetAsync(_server.port, "/configs.json", host);
        Assert.Equal(served ? 200 : -1, status);
    }

    /// <summary>
    /// Parts are separated by commas, and blanks around a word are ignored. Null text gives the
    /// defaults: nothing refused, no delay and no glob.
    /// </summary>
    [Theory]
    [InlineData("main,slow=250,drop=x*", true, false, 250, "x*")]
    [InlineData(" backup ", false, true, 0, null)]
    [InlineData(null, false, false, 0, null)]
    public void Fault_lists_parse(string? text, bool main, bool backup, int slow, string? drop)
    {
        var f = CdnFaults.Parse(text);
        Assert.Equal((main, backup, slow, drop), (f.refuseMain, f.refuseBackup, f.slowMilliseconds, f.dropGlob));
    }

    /// <summary>
    /// A missing number, a negative delay, an empty glob and an unknown word each throw, so a
    /// mistyped fault cannot pass as no fault.
    /// </summary>
    [Theory]
    [InlineData("slow")]
    [InlineData("slow=-5")]
    [InlineData("drop=")]
    [InlineData("mian")]
    public void Bad_fault_lists_are_rejected(string text) => Assert.Throws<FormatException>(() => CdnFaults.Parse(text));

    /// <summary>Sends a raw request line, so no client-side normalisation hides what the server does. -1 = connection dropped.</summary>
    internal static async Task<(int status, string body)> RawGetAsync(int port, string target, string host = "127.0.0.1")
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, port);
        var stream = client.GetStream();
        stream.ReadTimeout = 10000;
        // Connection: close makes the server end the stream after its answer, and that end is what
        // lets the copy below finish.
        var req = Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: {host}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(req);
        using var ms = new MemoryStream();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        // A reset in mid-answer is an expected outcome, so the bytes received until then are kept
        // and judged below. Running into the ten-second limit is not caught and fails the test.
        try { await stream.CopyToAsync(ms, cts.Token); }
        catch (IOException) { }
        var text = Encoding.UTF8.GetString(ms.ToArray());
        if (!text.StartsWith("HTTP/1.1 ", StringComparison.Ordinal)) return (-1, text);
        // The prefix "HTTP/1.1 " is nine characters long, so the three digits start at index 9:
        // "HTTP/1.1 404 Not Found" gives 404.
        var status = int.Parse(text.AsSpan(9, 3), System.Globalization.CultureInfo.InvariantCulture);
        var split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (status, split < 0 ? "" : text[(split + 4)..]);
    }
}
