namespace Engine.Net;

/// <summary>A request as a transport sees it: a snapshot taken when the request is sent.</summary>
public sealed class TransportRequest
{
    public TransportRequest(string method, Uri uri, IReadOnlyList<KeyValuePair<string, string>> headers,
        byte[]? body, string? contentType)
    {
        this.method = method;
        this.uri = uri;
        this.headers = headers;
        this.body = body;
        this.contentType = contentType;
    }

    public string method { get; }
    public Uri uri { get; }
    public string url => uri.OriginalString;

    /// <summary>Request headers in the order they were set, exact case, empty values allowed.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> headers { get; }

    public byte[]? body { get; }
    public string? contentType { get; }

    /// <summary>Receives the download progress (0..1) from whatever thread reads the body.</summary>
    public Action<float>? progress { get; init; }

    public void ReportProgress(long received, long? total)
    {
        if (progress == null || total is not > 0) return;
        progress(Math.Clamp((float)((double)received / total.Value), 0f, 1f));
    }
}
