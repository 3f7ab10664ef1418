namespace YarvSDK;

/// <summary>
/// A client that talks to one native SDK implementation. A client may also offer a public
/// <c>setInvoker(YarvInvoker)</c>; the invoker calls it once when it is created.
/// </summary>
public abstract class YarvClient
{
    /// <summary>Sends one call and returns the immediate answer.</summary>
    public abstract string? invoke(string apiName, string jsonStr);

    public abstract bool isSupport(string apiName);

    /// <summary>Tells the native side the handler method and the scene object that receive callback messages.</summary>
    public abstract bool setCallbackDefault(string callbackFuncName, string callbackObjectName);
}
