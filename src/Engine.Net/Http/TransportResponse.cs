namespace Engine.Net;

/// <summary>An HTTP response as a transport delivers it.</summary>
public sealed class TransportResponse
{
    public TransportResponse(int status, IReadOnlyList<KeyValuePair<string, string>> headers, byte[] body,
        string? reasonPhrase = null)
    {
        this.status = status;
        this.headers = headers;
        this.body = body;
        this.reasonPhrase = reasonPhrase;
    }

    public int status { get; }

    /// <summary>Header names as the transport exposes them, in its order; repeated values joined with ", ".</summary>
    public IReadOnlyList<KeyValuePair<string, string>> headers { get; }

    public byte[] body { get; }
    public string? reasonPhrase { get; }
}
