using System.Globalization;
using System.IO.Hashing;
using System.Net;
using System.Text;
using Engine.Assets;
using Engine.Core;

namespace Engine.Net;

/// <summary>
/// One HTTP (or file) request. Build it, set headers, <see cref="Send"/>; the outcome is applied on the main
/// thread at a queue drain, never inside the call that caused it, and the operation's callbacks run there.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private enum Handler { Buffer, Texture, Bundle }

    private const string TimeoutText = "Request timeout";
    private const string AbortText = "Request aborted";

    private static IWebTransport? _transport;

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly Handler _handler;
    private readonly byte[]? _body;
    private readonly string? _contentType;
    private readonly bool _readable;
    private readonly BundleHash _version;
    private readonly uint _crc;
    private bool _abortRequested;
    private WebRequestOp? _op;
    private CancellationTokenSource? _cts;
    private Timer? _timer;
    private int _outcomePosted;
    private float _progress;
    private string? _text;
    private IReadOnlyList<KeyValuePair<string, string>> _responseHeaders = [];

    private WebRequest(string url, string method, Handler handler, byte[]? body = null, string? contentType = null,
        bool readable = true, BundleHash version = default, uint crc = 0)
    {
        _version = version;
        _crc = crc;
        this.url = url;
        this.method = method;
        _handler = handler;
        _body = body;
        _contentType = contentType;
        _readable = readable;
    }

    /// <summary>The transport for http(s) URLs. Defaults to <see cref="HttpTransport.Shared"/>; headless runs install a scripted one.</summary>
    public static IWebTransport transport
    {
        get => _transport ?? HttpTransport.Shared;
        set => _transport = value;
    }

    /// <summary>The transport for file:// URLs and absolute paths.</summary>
    public static IWebTransport fileTransport { get; set; } = new FileTransport();

    /// <summary>
    /// Turns downloaded image bytes into a texture (arguments: bytes, readable); null means the bytes are not
    /// an image. Called on the main thread. Installed by the rendering module.
    /// </summary>
    public static Func<byte[], bool, EngineObject?>? textureDecoder { get; set; }

    public static WebRequest Get(string url) => new(url, "GET", Handler.Buffer);

    public static WebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new WebRequest(url, "POST", Handler.Buffer, form.Encode(), form.contentType);
    }

    public static WebRequest Post(string url, byte[] body, string contentType) =>
        new(url, "POST", Handler.Buffer, body ?? [], contentType);

    /// <summary>Downloads and decodes a PNG or JPEG into a texture (see <see cref="textureDecoder"/>).</summary>
    public static WebRequest GetTexture(string url, bool readable = true) => new(url, "GET", Handler.Texture, readable: readable);

    /// <summary>
    /// Downloads and opens a bundle. With a non-zero <paramref name="version"/> a cached copy is opened without
    /// network, and a download is checked against <paramref name="crc"/> (when not 0) and stored in the cache.
    /// file:// URLs and plain paths are opened in place. The bundle is opened off the main thread.
    /// </summary>
    public static WebRequest GetBundle(string url, BundleHash version, uint crc = 0) =>
        new(url, "GET", Handler.Bundle, version: version, crc: crc);

    public string url { get; set; }
    public string method { get; }

    /// <summary>Whole seconds from send to the end of the body; 0 = none. Measured on the live clock.</summary>
    public int timeout { get; set; }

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

    /// <summary>The decoded texture of a <see cref="GetTexture"/> request.</summary>
    public EngineObject? texture { get; private set; }

    /// <summary>The opened bundle of a <see cref="GetBundle"/> request; the caller owns it.</summary>
    public Bundle? bundle { get; private set; }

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
        if (_handler == Handler.Bundle && TryOpenWithoutNetwork(uri, isFile)) return _op;
        _cts = new CancellationTokenSource();
        var request = new TransportRequest(method, uri, _headers.ToArray(), _body, _contentType)
        {
            progress = p => Volatile.Write(ref _progress, p),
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
        if (t.IsCompletedSuccessfully) PostOutcome(_handler == Handler.Bundle ? CheckAndStoreBundle(t.Result) : Outcome.From(t.Result));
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
                if (_handler == Handler.Texture && r.status != 304) DecodeTexture(r.body);
                if (_handler == Handler.Bundle && r.status != 304)
                {
                    result = WebResult.InProgress;
                    OpenBundle(Bundle.LoadFromMemoryAsync(r.body), r.body);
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

    /// <summary>Cache hits and local files: no transport, the open itself completes at a later drain.</summary>
    private bool TryOpenWithoutNetwork(Uri uri, bool isFile)
    {
        string? path;
        if (isFile)
        {
            path = FileTransport.ToPath(uri);
            if (!File.Exists(path))
            {
                PostOutcome(Outcome.From(new TransportResponse(404, [], [], "Not Found")));
                return true;
            }
        }
        else
        {
            path = _version.isZero ? null : BundleCache.PathOf(CacheName(uri), _version);
            if (path == null) return false;
        }
        Interlocked.Exchange(ref _outcomePosted, 1);
        responseCode = 200;
        OpenBundle(Bundle.LoadFromFileAsync(path), null);
        return true;
    }

    /// <summary>Worker side of a bundle download: CRC check, then an atomic store in the cache.</summary>
    private Outcome CheckAndStoreBundle(TransportResponse r)
    {
        if (r.status is < 200 or >= 300) return Outcome.From(r);
        if (_crc != 0)
        {
            var actual = Crc32.HashToUInt32(r.body);
            if (actual != _crc)
            {
                EngineLog.Error(string.Create(CultureInfo.InvariantCulture, $"WebRequest: CRC mismatch for {url} (expected {_crc}, got {actual})"));
                return new Outcome(r, "CRC mismatch", WebResult.DataProcessingError);
            }
        }
        if (!_version.isZero && Uri.TryCreate(url, UriKind.Absolute, out var uri))
            BundleCache.Store(CacheName(uri), _version, r.body);
        return Outcome.From(r);
    }

    private void OpenBundle(AsyncOp<Bundle> open, byte[]? downloaded)
    {
        open.completed.Add(_ =>
        {
            var opened = open.result;
            if (isDone || _abortRequested)
            {
                opened?.Unload(true);
                if (!isDone)
                {
                    Fail(WebResult.ConnectionError, AbortText);
                    responseCode = 0;
                    Finish();
                }
                return;
            }
            if (opened == null)
            {
                EngineLog.Error($"WebRequest: the data of {url} is not a readable bundle");
                if (!_version.isZero && Uri.TryCreate(url, UriKind.Absolute, out var uri) && !FileTransport.Handles(url))
                    BundleCache.Remove(CacheName(uri), _version);
                Fail(WebResult.DataProcessingError, "Cannot open the bundle");
            }
            else
            {
                bundle = opened;
                result = WebResult.Success;
            }
            bytes ??= downloaded;
            Finish();
        });
    }

    private static string CacheName(Uri uri) => Uri.UnescapeDataString(uri.AbsolutePath);

    private void DecodeTexture(byte[] data)
    {
        var decoder = textureDecoder;
        if (decoder == null)
        {
            EngineLog.Error($"WebRequest: no texture decoder is installed ({url})");
            Fail(WebResult.DataProcessingError, "No texture decoder installed");
            return;
        }
        texture = Guard.Eval(this, () => decoder(data, _readable), null);
        if (texture == null)
        {
            EngineLog.Error($"WebRequest: the downloaded data is not a PNG or JPEG image ({url})");
            Fail(WebResult.DataProcessingError, "Cannot decode the downloaded image");
        }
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
