namespace Engine.Net;

/// <summary>Why a transport could not deliver a response.</summary>
public enum TransportFailure
{
    /// <summary>The host refused or could not be reached.</summary>
    Connect,
    /// <summary>The host name did not resolve.</summary>
    Resolve,
    /// <summary>The connection broke before the response was complete.</summary>
    Reset,
    /// <summary>The peer did not answer in time.</summary>
    Timeout,
    /// <summary>Anything else (bad URL, local I/O error).</summary>
    Other,
}
