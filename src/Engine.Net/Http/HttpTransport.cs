/*
 * Sends one web request over HTTP and returns status, headers and the whole body in memory, or
 * throws a TransportException for network failures. SendAsync builds the message, waits for the
 * headers only, then streams the body while checking its length and reporting progress. New
 * connections go through ConnectAsync, which consults the host overrides at that moment. Failures
 * before the headers are classified by Translate, while cancellation passes through as it is.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using Engine.Core;

namespace Engine.Net;

/// <summary>
/// The HTTP stack: one shared client over a socket handler with pooled connections, automatic
/// decompression, no cookies, up to 8 redirects and a connect callback that honours <see cref="overrides"/>.
/// </summary>
public sealed class HttpTransport : IWebTransport, IDisposable
{
    /// <summary>
    /// The largest single read, and so the largest step between two length checks or progress
    /// reports.
    /// </summary>
    private const int ChunkSize = 64 * 1024;
    /// <summary>
    /// Racing first calls to Shared may build more than one instance, but only one is stored here
    /// and returned to all callers.
    /// </summary>
    private static HttpTransport? _shared;
    private readonly HttpClient _client;

    public HttpTransport(HostOverrides? overrides = null)
    {
        this.overrides = overrides ?? new HostOverrides();
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.All,
            UseCookies = false,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 8,
            ConnectCallback = ConnectAsync,
        };
        // With no client time-out, only the caller's token ends a slow request.
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>The process-wide transport web requests use by default.</summary>
    public static HttpTransport Shared => LazyInitializer.EnsureInitialized(ref _shared, () => new HttpTransport());

    public HostOverrides overrides { get; }

    public async Task<TransportResponse> SendAsync(TransportRequest r, CancellationToken ct)
    {
        using var msg = BuildMessage(r);
        HttpResponseMessage response;
        try
        {
            // Returning at the headers leaves the body unread, so ReadBodyAsync can refuse it
            // early and report progress.
            response = await _client.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            throw Translate(e);
        }
        using (response)
        {
            var headers = new List<KeyValuePair<string, string>>();
            // A header with several values becomes one entry, so values a and b arrive as "a, b".
            foreach (var h in response.Headers) headers.Add(new(h.Key, string.Join(", ", h.Value)));
            foreach (var h in response.Content.Headers) headers.Add(new(h.Key, string.Join(", ", h.Value)));
            byte[] body;
            try
            {
                body = await ReadBodyAsync(response.Content, r, ct).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or HttpRequestException)
            {
                // The answer had already started, so a failure here counts as a reset without
                // going through Translate.
                throw new TransportException(TransportFailure.Reset, "Connection reset", e);
            }
            return new TransportResponse((int)response.StatusCode, headers, body, response.ReasonPhrase);
        }
    }

    private static HttpRequestMessage BuildMessage(TransportRequest r)
    {
        var msg = new HttpRequestMessage(new HttpMethod(r.method), r.uri);
        if (r.body != null)
        {
            msg.Content = new ByteArrayContent(r.body);
            if (r.contentType != null) msg.Content.Headers.TryAddWithoutValidation("Content-Type", r.contentType);
        }
        foreach (var (name, value) in r.headers)
        {
            if (IsContentHeader(name))
            {
                // Content headers can only live on a content object, so a request without a body
                // gets an empty one.
                msg.Content ??= new ByteArrayContent([]);
                // Removing first makes an explicit Content-Type replace the one set from
                // contentType instead of adding a second value.
                msg.Content.Headers.Remove(name);
                if (!msg.Content.Headers.TryAddWithoutValidation(name, value))
                    EngineLog.Warning($"Request header '{name}' was refused by the HTTP stack");
            }
            else if (!msg.Headers.TryAddWithoutValidation(name, value))
                EngineLog.Warning($"Request header '{name}' was refused by the HTTP stack");
        }
        return msg;
    }

    /// <summary>
    /// Names that HttpClient accepts only on the content; the request's own header collection
    /// refuses them.
    /// </summary>
    private static bool IsContentHeader(string name) =>
        name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Expires", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Last-Modified", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Allow", StringComparison.OrdinalIgnoreCase);

    private static async Task<byte[]> ReadBodyAsync(HttpContent content, TransportRequest r, CancellationToken ct)
    {
        var total = content.Headers.ContentLength;
        // Fails before any body byte is read. The length is null for chunked or automatically
        // decompressed answers, which leaves the check in the loop to enforce the limit.
        if (total is { } announced && r.CheckBodyLength(announced) is { } tooLong) throw tooLong;
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var ms = total is > 0 and < int.MaxValue ? new MemoryStream((int)total.Value) : new MemoryStream();
        // The rented array may be longer than asked for, so each read is sliced to ChunkSize.
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            int n;
            while ((n = await stream.ReadAsync(buffer.AsMemory(0, ChunkSize), ct).ConfigureAwait(false)) > 0)
            {
                // Checked before writing: with 65536 bytes held and 1000 just read, 66536 is
                // tested.
                if (r.CheckBodyLength(ms.Length + n) is { } overCap) throw overCap;
                ms.Write(buffer, 0, n);
                r.ReportProgress(ms.Length, total);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Runs only when a new connection is opened, so a changed override does not affect connections
    /// already pooled. Only the socket's target changes; the request keeps its host name.
    /// </summary>
    private async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken ct)
    {
        var host = context.DnsEndPoint.Host;
        if (overrides.IsRefused(host))
            throw new SocketException((int)SocketError.ConnectionRefused);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            if (overrides.TryGet(host, out var ep)) await socket.ConnectAsync(ep, ct).ConfigureAwait(false);
            else await socket.ConnectAsync(context.DnsEndPoint, ct).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            // Until the NetworkStream takes ownership, nothing else would close the socket.
            socket.Dispose();
            throw;
        }
    }

    /// <summary>Maps an HTTP stack failure to the transport's failure kinds.</summary>
    internal static TransportException Translate(HttpRequestException e)
    {
        var socket = FindInner<SocketException>(e);
        if (e.HttpRequestError == HttpRequestError.NameResolutionError || socket?.SocketErrorCode == SocketError.HostNotFound)
            return new TransportException(TransportFailure.Resolve, "Cannot resolve destination host", e);
        // A connection error whose socket code is ConnectionReset skips this case and becomes
        // Reset below; one with no socket exception inside counts as Connect.
        if (e.HttpRequestError == HttpRequestError.ConnectionError && socket?.SocketErrorCode is not SocketError.ConnectionReset)
            return new TransportException(TransportFailure.Connect, "Cannot connect to destination host", e);
        if (e.HttpRequestError is HttpRequestError.ResponseEnded or HttpRequestError.ConnectionError
            || FindInner<IOException>(e) != null)
            return new TransportException(TransportFailure.Reset, "Connection reset", e);
        return new TransportException(TransportFailure.Other, e.Message, e);
    }

    /// <summary>
    /// Searches from the exception itself inwards and returns the outermost match, or null.
    /// </summary>
    private static T? FindInner<T>(Exception e) where T : Exception
    {
        for (Exception? x = e; x != null; x = x.InnerException)
            if (x is T t) return t;
        return null;
    }

    /// <summary>
    /// Also closes the handler and its pooled connections, so disposing the Shared instance ends it
    /// for every user.
    /// </summary>
    public void Dispose() => _client.Dispose();
}
