using System.Globalization;
using System.Net;
using System.Text;
using Engine.Core;

namespace Engine.Net;

/// <summary>
/// One HTTP (or file) request. Build it, set headers, <see cref="Send"/>; the outcome is applied on the main
/// thread at a queue drain, never inside the call that caused it, and the operation's callbacks run there.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private const string TimeoutText = "Request timeout";
    private const string AbortText = "Request aborted";

    private static IWebTransport? _transport;

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly DownloadHandler? _handler;
    private readonly byte[]? _body;
    private readonly string? _contentType;
    private bool _abortRequested;
    private WebRequestOp? _op;
    private CancellationTokenSource? _cts;
    private Timer? _timer;
    private int _outcomePosted;
    private float _progress;
    private string? _text;
    private IReadOnlyList<KeyValuePair<string, string>> _responseHeaders = [];

    private WebRequest(string url, string method, DownloadHandler? handler, byte[]? body = null, string? contentType = null)
    {
        this.url = url;
        this.method = method;
        _handler = handler;
        _body = body;
        _contentType = contentType;
    }

    /// <summary>The transport for http(s) URLs. Defaults to <see cref="HttpTransport.Shared"/>; headless runs install a scripted one.</summary>
    public static IWebTransport transport
    {
        get => _transport ?? HttpTransport.Shared;
        set => _transport = value;
    }

    /// <summary>The transport for file:// URLs and absolute paths.</summary>
    public static IWebTransport fileTransport { get; set; } = new FileTransport();

    public static WebRequest Get(string url) => new(url, "GET", null);

    /// <summary>A GET whose body <paramref name="handler"/> turns into its result (see <see cref="GetResult{T}"/>).</summary>
    public static WebRequest Get(string url, DownloadHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return new WebRequest(url, "GET", handler);
    }

    public static WebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new WebRequest(url, "POST", null, form.Encode(), form.contentType);
    }

    public static WebRequest Post(string url, byte[] body, string contentType) =>
        new(url, "POST", null, body ?? [], contentType);

    public string url { get; set; }
    public string method { get; }

    /// <summary>Whole seconds from send to the end of the body; 0 = none. Measured on the live clock.</summary>
    public int timeout { get; set; }

    /// <summary>
    /// The largest response body accepted, in bytes; 0 = no limit. A longer body fails the request with a
    /// connection error before it is kept (for downloads whose address comes from outside).
    /// </summary>
    public long maxBodyBytes { get; set; }

    public bool isDone { get; private set; }
    public WebResult result { get; private set; } = WebResult.InProgress;
    public bool isError => result is not (WebResult.InProgress or WebResult.Success);
    public string? error { get; private set; }
    public long responseCode { get; private set; }
    public float downloadProgress => isDone && result == WebResult.Success ? 1f : Volatile.Read(ref _progress);
    public IReadOnlyList<KeyValuePair<string, string>> responseHeaders => _responseHeaders;
    public byte[]? bytes { get; private set; }

    /// <summary>The body as UTF-8 text, byte-order mark stripped.</summary>
    public string? text => _text ??= bytes == null ? null : DecodeText(bytes);

    /// <summary>The handler that turns the body into the result; null for plain byte requests.</summary>
    public DownloadHandler? downloadHandler => _handler;

    /// <summary>The result of the request's handler when it makes a <typeparamref name="T"/>; null otherwise or before success.</summary>
    public T? GetResult<T>() where T : class => (_handler as DownloadHandler<T>)?.result;

    public bool isDisposed { get; private set; }

    /// <summary>The request headers set so far, in call order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> requestHeaders => _headers;

    /// <summary>Adds a request header; kept in call order with its exact case; empty values are allowed.</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (string.IsNullOrEmpty(name))
        {
            EngineLog.Error("SetRequestHeader: the header name is empty");
            return;
        }
        if (_op != null)
        {
            EngineLog.Error($"SetRequestHeader '{name}': the request was already sent");
            return;
        }
        _headers.Add(new(name, value ?? ""));
    }

    public string? GetResponseHeader(string name)
    {
        foreach (var (k, v) in _responseHeaders)
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }

    /// <summary>Starts the request. A second call returns the same operation.</summary>
    public WebRequestOp Send()
    {
        if (_op != null) return _op;
        _op = new WebRequestOp(this);
        if (isDisposed)
        {
            PostOutcome(Outcome.Failed(AbortText));
            return _op;
        }
        if (!TryParseUrl(url, out var uri, out var isFile))
        {
            EngineLog.Error($"WebRequest: malformed URL '{url}'");
            PostOutcome(Outcome.Failed("Malformed URL"));
            return _op;
        }
        if (_handler != null && TryOpenWithoutNetwork(uri, isFile)) return _op;
        _cts = new CancellationTokenSource();
        var request = new TransportRequest(method, uri, _headers.ToArray(), _body, _contentType)
        {
            progress = p => Volatile.Write(ref _progress, p),
            maxBodyBytes = maxBodyBytes,
        };
        if (timeout > 0)
            _timer = new Timer(_ => OnTimeout(), null, TimeSpan.FromSeconds(timeout), Timeout.InfiniteTimeSpan);
        Task<TransportResponse> task;
        try
        {
            task = (isFile ? fileTransport : transport).SendAsync(request, _cts.Token);
        }
        catch (Exception e)
        {
            task = Task.FromException<TransportResponse>(e);
        }
        task.ContinueWith(OnTransportDone, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return _op;
    }

    /// <summary>Stops a running request; it completes with a connection error "Request aborted" at the next drain.</summary>
    public void Abort()
    {
        if (_op == null || isDone) return;
        _abortRequested = true;
        PostOutcome(Outcome.Failed(AbortText));
        CancelTransport();
    }

    /// <summary>Aborts a running request and releases its resources.</summary>
    public void Dispose()
    {
        if (isDisposed) return;
        Abort();
        isDisposed = true;
        if (isDone) ReleaseResources();
    }

    private void OnTimeout()
    {
        PostOutcome(Outcome.Failed(TimeoutText));
        CancelTransport();
    }

    private void CancelTransport()
    {
        try { _cts?.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    private void OnTransportDone(Task<TransportResponse> t)
    {
        if (t.IsCompletedSuccessfully) PostOutcome(_handler != null ? CheckOnWorker(t.Result) : Outcome.From(t.Result));
        else if (t.IsCanceled) PostOutcome(Outcome.Failed(AbortText));
        else PostOutcome(Outcome.Failed(Describe(t.Exception!.GetBaseException())));
    }

    private static string Describe(Exception e) => e switch
    {
        TransportException { failure: TransportFailure.Timeout } => TimeoutText,
        TransportException te => te.Message,
        HttpRequestException he => HttpTransport.Translate(he).Message,
        TimeoutException => TimeoutText,
        OperationCanceledException => AbortText,
        _ => e.Message,
    };

    /// <summary>The first outcome wins (transport answer, abort or time-out); it is applied at the next drain.</summary>
    private void PostOutcome(Outcome o)
    {
        if (Interlocked.Exchange(ref _outcomePosted, 1) != 0) return;
        MainThread.Post(() => Apply(o));
    }

    private void Apply(Outcome o)
    {
        if (o.Response is { } r)
        {
            responseCode = r.status;
            _responseHeaders = r.headers;
            bytes = r.body;
            if (o.Kind == WebResult.DataProcessingError) Fail(WebResult.DataProcessingError, o.Error!);
            else if (r.status >= 400)
            {
                result = WebResult.ProtocolError;
                error = StatusLine(r.status, r.reasonPhrase);
            }
            else
            {
                result = WebResult.Success;
                if (_handler != null && r.status != 304)
                {
                    result = WebResult.InProgress;
                    OpenResult(r.body, null, r.body);
                    return;
                }
            }
        }
        else
        {
            result = WebResult.ConnectionError;
            error = o.Error;
            responseCode = 0;
        }
        Finish();
    }

    private void Finish()
    {
        isDone = true;
        ReleaseResources();
        _op!.Complete(isError);
    }

    /// <summary>Cache hits and local files: no transport, the handler opens the file in place.</summary>
    private bool TryOpenWithoutNetwork(Uri uri, bool isFile)
    {
        var filePath = isFile ? FileTransport.ToPath(uri) : null;
        var path = Guard.Eval(_handler!, () => _handler!.LocalSource(this, uri, filePath), null);
        if (path == null) return false;
        if (!File.Exists(path))
        {
            if (!isFile) return false;
            PostOutcome(Outcome.From(new TransportResponse(404, [], [], "Not Found")));
            return true;
        }
        Interlocked.Exchange(ref _outcomePosted, 1);
        responseCode = 200;
        OpenResult(null, path, null);
        return true;
    }

    /// <summary>Worker side of a handled download: the handler checks a 2xx body before it is kept.</summary>
    private Outcome CheckOnWorker(TransportResponse r)
    {
        if (r.status is < 200 or >= 300) return Outcome.From(r);
        var problem = Guard.Eval(_handler!, () => _handler!.CheckOnWorker(this, r), "Cannot check the download");
        return problem == null ? Outcome.From(r) : new Outcome(r, problem, WebResult.DataProcessingError);
    }

    /// <summary>
    /// The handler makes the result. One that finishes at a later drain may find the request aborted or done
    /// meanwhile: its result is discarded then.
    /// </summary>
    private void OpenResult(byte[]? body, string? localPath, byte[]? downloaded)
    {
        var handler = _handler!;
        var opening = true;
        var answered = false;
        void Done(string? problem)
        {
            if (answered) return;
            answered = true;
            if (!opening && (isDone || _abortRequested))
            {
                Guard.Run(handler, handler.Discard);
                if (!isDone)
                {
                    Fail(WebResult.ConnectionError, AbortText);
                    responseCode = 0;
                    Finish();
                }
                return;
            }
            if (problem != null) Fail(WebResult.DataProcessingError, problem);
            else result = WebResult.Success;
            bytes ??= downloaded;
            Finish();
        }
        if (!Guard.Run(handler, () => handler.Open(this, body, localPath, Done))) Done("Cannot process the download");
        opening = false;
    }

    private void Fail(WebResult kind, string message)
    {
        result = kind;
        error = message;
    }

    private void ReleaseResources()
    {
        _timer?.Dispose();
        _timer = null;
        _cts?.Dispose();
        _cts = null;
    }

    private static bool TryParseUrl(string? url, out Uri uri, out bool isFile)
    {
        uri = null!;
        isFile = false;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (FileTransport.Handles(url))
        {
            isFile = true;
            return Uri.TryCreate(url, UriKind.Absolute, out uri!) || Uri.TryCreate(Path.GetFullPath(url), UriKind.Absolute, out uri!);
        }
        return Uri.TryCreate(url, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
    }

    internal static string StatusLine(int status, string? reason)
    {
        if (string.IsNullOrEmpty(reason)) reason = DefaultReason(status);
        return string.Create(CultureInfo.InvariantCulture, $"HTTP/1.1 {status} {reason}").TrimEnd();
    }

    private static string DefaultReason(int status)
    {
        var name = ((HttpStatusCode)status).ToString();
        if (name.Length > 0 && char.IsDigit(name[0])) return "";
        var sb = new StringBuilder(name.Length + 4);
        foreach (var c in name)
        {
            if (char.IsUpper(c) && sb.Length > 0) sb.Append(' ');
            sb.Append(c);
        }
        return sb.ToString();
    }

    private static string DecodeText(byte[] b)
    {
        var start = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(b, start, b.Length - start);
    }

    private readonly record struct Outcome(TransportResponse? Response, string? Error, WebResult Kind = WebResult.ConnectionError)
    {
        public static Outcome From(TransportResponse r) => new(r, null, WebResult.Success);
        public static Outcome Failed(string error) => new(null, error);
    }
}
