using Engine.Core;

namespace Engine.Net;

/// <summary>The yieldable operation of a sent web request; done at the main-thread drain that applies the outcome.</summary>
public sealed class WebRequestOp : AsyncOp
{
    internal WebRequestOp(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }
}
