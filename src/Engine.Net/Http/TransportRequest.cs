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

    /// <summary>
    /// The largest body the transport accepts, in bytes; 0 = no limit. A longer body (announced or received) fails
    /// the request as a transport error without being kept.
    /// </summary>
    public long maxBodyBytes { get; init; }

    /// <summary>The failure a body of <paramref name="length"/> bytes meets, or null when it fits <see cref="maxBodyBytes"/>.</summary>
    public TransportException? CheckBodyLength(long length) =>
        maxBodyBytes > 0 && length > maxBodyBytes
            ? new TransportException(TransportFailure.Other, $"Response body is larger than {maxBodyBytes} bytes")
            : null;

    /// <summary>Receives the download progress (0..1) from whatever thread reads the body.</summary>
    public Action<float>? progress { get; init; }

    public void ReportProgress(long received, long? total)
    {
        if (progress == null || total is not > 0) return;
        progress(Math.Clamp((float)((double)received / total.Value), 0f, 1f));
    }
}
