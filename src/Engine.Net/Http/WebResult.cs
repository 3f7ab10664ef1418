namespace Engine.Net;

/// <summary>Outcome kind of a web request.</summary>
public enum WebResult
{
    InProgress,
    Success,
    ConnectionError,
    ProtocolError,
    DataProcessingError,
}
