using Engine.Core;

namespace YarvSDK;

/// <summary>
/// A client without native code: answers a fixed set of APIs from canned data and delivers their callbacks at
/// once, inside the call, through the invoker's own routing.
/// </summary>
public class YarvSDKClientEditor : YarvClient
{
    private readonly YarvSDKClientEditorImpl _impl = new();

    public override string? invoke(string apiName, string jsonStr)
    {
        if (!_impl.Has(apiName))
        {
            EngineLog.Error("调用取消，YarvSDK在Editor无 " + apiName + " 功能，需打Android/iOS包才有");
            return null;
        }
        return _impl.Call(apiName, new YarvParam(jsonStr));
    }

    public override bool isSupport(string apiName) => _impl.Has(apiName);

    public override bool setCallbackDefault(string callbackFuncName, string callbackObjectName) => false;

    public void setInvoker(YarvInvoker invoker) => _impl.setInvoker(invoker);
}
