namespace GameEngine.WordFilter;

/// <summary>
/// The answer to a word-list request: <see cref="ok"/> for a 2xx or 304 answer; the response headers as a flat
/// name, value, name, value … array; the body (empty for a 304).
/// </summary>
internal sealed record WordListResponse(bool ok, long status, string[] headers, byte[] body)
{
    public static readonly WordListResponse Failed = new(false, 0, [], []);
}
