namespace Engine.Net;

/// <summary>
/// Turns the body of a finished download into its result (an opened bundle, a decoded image…). The module
/// that owns the result kind provides the handler; the web layer itself only moves bytes.
/// </summary>
public abstract class DownloadHandler
{
    /// <summary>
    /// Called on the main thread when the request is sent: a file that stands in for the download (a cached
    /// copy, or the file a file:// URL names), or null to fetch the body. <paramref name="filePath"/> is the
    /// path of a file:// URL, null for http(s). A file:// URL whose file is missing answers 404.
    /// </summary>
    protected internal virtual string? LocalSource(WebRequest request, Uri uri, string? filePath) => null;

    /// <summary>
    /// Called on the transport's thread for a 2xx answer, before the body is kept: an error text fails the
    /// request with <see cref="WebResult.DataProcessingError"/>.
    /// </summary>
    protected internal virtual string? CheckOnWorker(WebRequest request, TransportResponse response) => null;

    /// <summary>
    /// Called on the main thread with a successful body (<paramref name="body"/>) or with the local source
    /// (<paramref name="localPath"/>): makes the result and calls <paramref name="done"/> once, now or at a
    /// later drain, with null on success or the error text.
    /// </summary>
    protected internal abstract void Open(WebRequest request, byte[]? body, string? localPath, Action<string?> done);

    /// <summary>The request ended before the result was taken (aborted while opening): release the result.</summary>
    protected internal virtual void Discard() { }
}
