namespace Engine.Net;

/// <summary>How a scripted answer fails, if it does.</summary>
public enum WebScriptFail
{
    None,
    /// <summary>The host refuses the connection.</summary>
    Connect,
    /// <summary>The peer never answers in time ("Request timeout").</summary>
    Timeout,
    /// <summary>The connection breaks before the response is complete.</summary>
    Reset,
}
