namespace Engine.Net;

/// <summary>Thrown by a transport when no HTTP response could be obtained.</summary>
public sealed class TransportException(TransportFailure failure, string message, Exception? inner = null)
    : Exception(message, inner)
{
    public TransportFailure failure { get; } = failure;
}
