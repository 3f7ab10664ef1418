/*
 * Relays the client operations to static methods of one native class, named by YarvBuildSettings
 * and looked up once in the constructor. Exceptions of a call are caught and logged here, so a
 * caller gets the same null or false for a failed call as for a missing class.
 */
using Engine.Core;

namespace YarvSDK;

/// <summary>The client over the native bridge class; without that class every call answers null or false.</summary>
public class YarvSDKClientAndroid : YarvClient
{
    protected readonly INativeClass? mAndroidJavaClass;

    public YarvSDKClientAndroid()
    {
        var name = YarvBuildSettings.NativeClassName;
        try
        {
            // A null lookup is turned into an exception so that both ways of failing reach the
            // same log line.
            mAndroidJavaClass = NativeBridge.FindClass(name) ?? throw new TypeLoadException("class not found: " + name);
        }
        catch (Exception e)
        {
            // Nothing is rethrown, because YarvSDKApi creates its client in a static initializer,
            // where an exception would make that type unusable.
            YarvUtil.LogError("加载YarvAndroid报错，找不到类 " + name + "\n" + e);
        }
    }

    public override string? invoke(string apiName, string jsonStr)
    {
        if (mAndroidJavaClass == null) return null;
        try
        {
            return mAndroidJavaClass.CallStatic<string>("invoke", apiName, jsonStr);
        }
        catch (Exception e)
        {
            YarvUtil.LogError("调用Yarv invoke(" + apiName + ",...) 报错:\n" + e);
            return null;
        }
    }

    public override bool isSupport(string apiName)
    {
        if (mAndroidJavaClass == null) return false;
        try
        {
            return mAndroidJavaClass.CallStatic<bool>("isSupport", apiName);
        }
        catch (Exception e)
        {
            YarvUtil.LogError("调用Yarv isSupport(" + apiName + ") 报错:\n" + e);
            return false;
        }
    }

    public override bool setCallbackDefault(string callbackFuncName, string callbackObjectName)
    {
        if (mAndroidJavaClass == null) return false;
        try
        {
            return mAndroidJavaClass.CallStatic<bool>("setCallbackDefault", callbackFuncName, callbackObjectName);
        }
        catch (Exception e)
        {
            YarvUtil.LogError("调用Yarv setCallbackDefault 报错:\n" + e);
            return false;
        }
    }
}
