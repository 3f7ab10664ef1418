namespace Engine.Net;

/// <summary>
/// Carries one request to its answer. Implementations may complete on any thread; the web request moves
/// the outcome to the main thread itself. Cancellation of <paramref name="ct"/> means abort or time-out.
/// </summary>
public interface IWebTransport
{
    Task<TransportResponse> SendAsync(TransportRequest r, CancellationToken ct);
}
