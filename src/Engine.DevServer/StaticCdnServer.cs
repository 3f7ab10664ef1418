/*
 * Serves the files of one folder over loopback HTTP, with switchable faults and a sink for posted
 * forms. StartAsync checks the folder, creates the server and hands HandleAsync to LoopbackHost as
 * the final handler. HandleAsync tests a request in a fixed order: host refusal, delay, monitoring
 * post, method, path, per-file faults, then resolution against the folder. Requests may run at the
 * same time, so they share a volatile fault reference, concurrent collections for records and
 * tags, and a lock around the log file.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text;
using Engine.Core;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Engine.DevServer;

/// <summary>
/// The embedded CDN: serves files of a content folder on 127.0.0.1 with an ETag (If-None-Match gives 304),
/// "Cache-Control: no-cache", faults per Host header, and a monitoring sink at POST /api/apm/{key} that logs
/// each form's fields in order.
/// </summary>
public sealed class StaticCdnServer : IAsyncDisposable, IDisposable
{
    private const string ApmPrefix = "/api/apm/";
    /// <summary>
    /// Host names are case-insensitive, so both sets compare that way. A name listed in both is
    /// refused by either fault.
    /// </summary>
    private readonly HashSet<string> _mainHosts;
    private readonly HashSet<string> _backupHosts;
    private readonly ConcurrentQueue<ApmRecord> _apm = new();
    /// <summary>
    /// Null until the host has started and again after disposal; port and the addresses built from
    /// it then show 0.
    /// </summary>
    private LoopbackHost? _host;
    /// <summary>
    /// Volatile, because the property may be set on one thread while requests read it on others.
    /// </summary>
    private volatile CdnFaults _faults;

    private StaticCdnServer(CdnServerOptions options)
    {
        this.options = options;
        // Made absolute once, so a later change of the current directory does not move the served
        // folder.
        contentRoot = Path.GetFullPath(options.contentRoot);
        _mainHosts = new HashSet<string>(options.mainHosts, StringComparer.OrdinalIgnoreCase);
        _backupHosts = new HashSet<string>(options.backupHosts, StringComparer.OrdinalIgnoreCase);
        _faults = options.faults;
    }

    public CdnServerOptions options { get; }
    public string contentRoot { get; }
    public int port => _host?.port ?? 0;
    public IPEndPoint endPoint => new(IPAddress.Loopback, port);

    /// <summary>The address by IP, e.g. "http://127.0.0.1:5123/".</summary>
    public string baseUrl => string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}/");

    /// <summary>The address under the first main host name, e.g. "http://cdn.demo.test:5123/".</summary>
    public string mainUrl => string.Create(CultureInfo.InvariantCulture, $"http://{options.mainHosts[0]}:{port}/");

    /// <summary>Active faults; may be changed while the server runs.</summary>
    public CdnFaults faults
    {
        get => _faults;
        // Null means no faults, so HandleAsync can use the value without a null check.
        set => _faults = value ?? CdnFaults.None;
    }

    /// <summary>Forms received by the monitoring sink, oldest first.</summary>
    public IReadOnlyList<ApmRecord> apmRecords => _apm.ToArray();

    /// <summary>
    /// The server object must exist before the host, since its HandleAsync is the handler. With a
    /// socket that is already listening, a request can be handled before _host is assigned, so the
    /// handler must not depend on port.
    /// </summary>
    public static async Task<StaticCdnServer> StartAsync(CdnServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!Directory.Exists(options.contentRoot))
            throw new DirectoryNotFoundException($"CDN content folder not found: {options.contentRoot}");
        var server = new StaticCdnServer(options);
        server._host = await LoopbackHost.StartAsync("cdn", options.port, app => app.Run(server.HandleAsync), options.listening).ConfigureAwait(false);
        return server;
    }

    /// <summary>Starts the server and blocks until it listens (safe on the main thread: no continuation is posted there).</summary>
    public static StaticCdnServer Start(CdnServerOptions options) => Task.Run(() => StartAsync(options)).GetAwaiter().GetResult();

    private async Task HandleAsync(HttpContext ctx)
    {
        // Read once, so a request keeps the same faults to its end even if the property changes
        // during the delay.
        var faults = _faults;
        // The host without its port: "cdn.demo.test:5123" is looked up as "cdn.demo.test".
        var host = ctx.Request.Host.Host;
        if ((faults.refuseMain && _mainHosts.Contains(host)) || (faults.refuseBackup && _backupHosts.Contains(host)))
        {
            // Drops the connection without a status, so the client sees a transport failure and
            // not an HTTP error.
            ctx.Abort();
            return;
        }
        // Placed ahead of all answers below, so posts and error replies are slowed as well. A
        // client that leaves during the wait ends the request.
        if (faults.slowMilliseconds > 0)
        {
            try { await Task.Delay(faults.slowMilliseconds, ctx.RequestAborted).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
        }
        var path = ctx.Request.Path.Value ?? "/";
        // Must come before the method check, which would answer a post with 405. "/api/apm/abc"
        // passes on the key "abc".
        if (HttpMethods.IsPost(ctx.Request.Method) && path.StartsWith(ApmPrefix, StringComparison.Ordinal))
        {
            await HandleApmAsync(ctx, path[ApmPrefix.Length..]).ConfigureAwait(false);
            return;
        }
        if (!HttpMethods.IsGet(ctx.Request.Method) && !HttpMethods.IsHead(ctx.Request.Method))
        {
            await PlainAsync(ctx, 405, "Method Not Allowed").ConfigureAwait(false);
            return;
        }
        // The per-file faults below take this relative path, so it has to be worked out first;
        // null gives 400.
        var relative = CdnPath.ToRelative(path);
        if (relative == null)
        {
            await PlainAsync(ctx, 400, "Bad Request").ConfigureAwait(false);
            return;
        }
        // Faults are tested before the disk, so they also apply to files that do not exist. A path
        // that is both dropped and failing gets 404.
        if (faults.Drops(relative))
        {
            await PlainAsync(ctx, 404, "Not Found").ConfigureAwait(false);
            return;
        }
        if (faults.Fails(relative))
        {
            await PlainAsync(ctx, 500, "Internal Server Error").ConfigureAwait(false);
            return;
        }
        switch (CdnPath.Resolve(contentRoot, relative, out var file))
        {
            case CdnPath.Verdict.Refused:
                await PlainAsync(ctx, 403, "Forbidden").ConfigureAwait(false);
                return;
            case CdnPath.Verdict.NotFound:
                await PlainAsync(ctx, 404, "Not Found").ConfigureAwait(false);
                return;
        }
        // The cut branch sets no ETag and ignores If-None-Match, so a cached copy cannot turn the
        // fault into a 304.
        if (faults.Cuts(relative)) await ServeHalfAsync(ctx, file).ConfigureAwait(false);
        else await ServeFileAsync(ctx, file).ConfigureAwait(false);
    }

    /// <summary>Announces the whole file, sends its first half and closes the connection.</summary>
    private static async Task ServeHalfAsync(HttpContext ctx, string file)
    {
        var bytes = await File.ReadAllBytesAsync(file, ctx.RequestAborted).ConfigureAwait(false);
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = "application/octet-stream";
        // The full length is announced so that the client can tell the body is short: a 10-byte
        // file announces 10 and sends 5.
        ctx.Response.ContentLength = bytes.Length;
        try
        {
            await ctx.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2), ctx.RequestAborted).ConfigureAwait(false);
            // Pushes the half out before the abort, which could otherwise discard bytes still
            // buffered.
            await ctx.Response.Body.FlushAsync(ctx.RequestAborted).ConfigureAwait(false);
        }
        catch (OperationCanceledException) { }
        ctx.Abort();
    }

    /// <summary>
    /// The entity tag of a file: a digest of its content, so a rebuilt folder with the same bytes keeps its tags
    /// (clients keep their cached copies). Computed once per file version (length and modification time).
    /// </summary>
    private string EntityTag(FileInfo info)
    {
        var stamp = (info.Length, info.LastWriteTimeUtc.Ticks);
        // A changed length or modification time makes the stamp differ, and the file is hashed
        // again.
        if (_etags.TryGetValue(info.FullName, out var known) && known.Stamp == stamp) return known.Tag;
        byte[] digest;
        // The sharing flags let another process write or delete the file while it is being hashed,
        // so a rebuild is not blocked.
        using (var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            digest = System.Security.Cryptography.SHA256.HashData(stream);
        // Sixteen digest bytes give 32 hex digits; the surrounding quotes are part of the ETag
        // syntax and of the compared string.
        var tag = "\"" + Convert.ToHexStringLower(digest.AsSpan(0, 16)) + "\"";
        // Two requests may hash the same file at once; the later store simply replaces the earlier
        // one.
        _etags[info.FullName] = (stamp, tag);
        return tag;
    }

    private readonly ConcurrentDictionary<string, ((long, long) Stamp, string Tag)> _etags = new(StringComparer.Ordinal);

    private async Task ServeFileAsync(HttpContext ctx, string file)
    {
        var info = new FileInfo(file);
        var etag = EntityTag(info);
        var res = ctx.Response;
        // Set before the match test, so a 304 carries the tag and cache rule too.
        res.Headers.ETag = etag;
        res.Headers.CacheControl = "no-cache";
        if (Matches(ctx.Request.Headers.IfNoneMatch.ToString(), etag))
        {
            res.StatusCode = 304;
            return;
        }
        res.StatusCode = 200;
        res.ContentType = file.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? "application/json" : "application/octet-stream";
        res.ContentLength = info.Length;
        // HEAD gets the same headers as GET, including the length, but no body.
        if (HttpMethods.IsHead(ctx.Request.Method)) return;
        try
        {
            await res.SendFileAsync(file, ctx.RequestAborted).ConfigureAwait(false);
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>True when an If-None-Match value names <paramref name="etag"/> (weak or strong) or is "*".</summary>
    internal static bool Matches(string ifNoneMatch, string etag)
    {
        if (string.IsNullOrWhiteSpace(ifNoneMatch)) return false;
        foreach (var raw in ifNoneMatch.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // Weak and strong forms compare equal: W/"ab", "cd" is split at the comma and matches
            // either "ab" or "cd".
            var tag = raw.StartsWith("W/", StringComparison.Ordinal) ? raw[2..] : raw;
            if (tag == "*" || tag == etag) return true;
        }
        return false;
    }

    private async Task HandleApmAsync(HttpContext ctx, string key)
    {
        var fields = new List<KeyValuePair<string, string>>();
        var type = ctx.Request.ContentType ?? "";
        if (type.StartsWith("multipart/form-data", StringComparison.OrdinalIgnoreCase))
        {
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted).ConfigureAwait(false);
            // A name sent more than once becomes one field here, its values joined by commas.
            foreach (var (k, v) in form) fields.Add(new(k, v.ToString()));
        }
        else
        {
            using var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8);
            var body = await reader.ReadToEndAsync(ctx.RequestAborted).ConfigureAwait(false);
            // Split by hand, which keeps order and repeats: "a=1&b=x+y&a=2" gives a=1, b=x y, a=2.
            foreach (var pair in body.Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                // Only the first "=" separates: "k=a=b" has the value "a=b", and a pair without
                // one gets an empty value.
                var eq = pair.IndexOf('=');
                var name = eq < 0 ? pair : pair[..eq];
                var value = eq < 0 ? "" : pair[(eq + 1)..];
                fields.Add(new(Unescape(name), Unescape(value)));
            }
        }
        var record = new ApmRecord(Uri.UnescapeDataString(key), fields);
        // Queued before the reply is sent, so a client that has its 200 will find the record in
        // apmRecords.
        _apm.Enqueue(record);
        var line = $"[apm] {record.key}: " + string.Join(" ", fields.Select(f => f.Key + "=" + f.Value));
        EngineLog.Log(line);
        if (options.apmLogFile is { } logFile) AppendApmLine(logFile, line);
        await PlainAsync(ctx, 200, "OK").ConfigureAwait(false);
    }

    /// <summary>
    /// Keeps appends from concurrent posts apart, since each one opens the file anew.
    /// </summary>
    private readonly object _apmFileGate = new();

    private void AppendApmLine(string file, string line)
    {
        try
        {
            lock (_apmFileGate)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
                // Line feeds in field values become spaces, so that one post stays one line.
                File.AppendAllText(file, DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + line.Replace('\n', ' ') + "\n");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write only warns, and the post is still answered with 200.
            EngineLog.Warning($"[apm] could not write {file}: {e.Message}");
        }
    }

    /// <summary>
    /// Plus signs are replaced before decoding, so an escaped plus survives: "a+b%2Bc" becomes "a
    /// b+c".
    /// </summary>
    private static string Unescape(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));

    private static Task PlainAsync(HttpContext ctx, int status, string text)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        return ctx.Response.WriteAsync(text, ctx.RequestAborted);
    }

    public async ValueTask DisposeAsync()
    {
        // The exchange lets just one caller take the host, so a repeated or concurrent disposal
        // does nothing.
        var host = Interlocked.Exchange(ref _host, null);
        if (host != null) await host.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Runs on the thread pool, so blocking here does not hold up a continuation that needs the
    /// caller's context.
    /// </summary>
    public void Dispose() => Task.Run(() => DisposeAsync().AsTask()).GetAwaiter().GetResult();
}
