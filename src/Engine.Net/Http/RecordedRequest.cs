namespace Engine.Net;

/// <summary>A request seen by the scripted transport.</summary>
public sealed record RecordedRequest(string method, string url, IReadOnlyList<KeyValuePair<string, string>> headers,
    byte[]? body, string? contentType);
