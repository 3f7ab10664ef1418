namespace YarvSDK;

/// <summary>The static facade over one invoker and its client of type <typeparamref name="T"/>.</summary>
public class YarvSDKApi<T> where T : YarvClient, new()
{
    public const string VERSION_CORE = "3.1.3.4";

    protected static readonly YarvInvoker _invoker = new(new T());

    /// <summary>The invoker of this client type.</summary>
    public static YarvInvoker invoker => _invoker;

    public static bool isSupport(string? apiName) => _invoker.isSupport(apiName);

    public static string? invoke(string? apiName, YarvParam? param, YarvBack? callback) => _invoker.invoke(apiName, param, callback);

    public static string? invoke(string? apiName) => _invoker.invoke(apiName, null, null);

    public static string? invoke(string? apiName, YarvParam? param) => _invoker.invoke(apiName, param, null);

    public static string? invoke(string? apiName, YarvBack? callback) => _invoker.invoke(apiName, null, callback);

    /// <summary>Passes the handler's method name and the object name to the native side.</summary>
    public static bool setCallbackDefault(Action<string> callbackFunc, string callbackObjectName) =>
        _invoker.setCallbackDefault(callbackFunc?.Method.Name, callbackObjectName);

    public static void onCallbackDefault(string? jsonStr) => _invoker.onCallbackDefault(jsonStr);
}
