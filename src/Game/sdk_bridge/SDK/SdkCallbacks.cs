using Engine.Core;
using Engine.Lua;
using YarvSDK;

namespace Plugins.SDK;

/// <summary>
/// Delivery of facade callbacks. A callback made from a script function remembers its script environment;
/// after a soft restart released that environment, a late native or SDK answer is dropped with a warning
/// instead of calling into the released state.
/// </summary>
internal static class SdkCallbacks
{
    private static int _registered;

    /// <summary>Lets scripts pass functions where the facade and the platform stubs take callbacks.</summary>
    public static void RegisterScriptAdapters()
    {
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;
        LuaDelegates.Register<SDKCallback>(fn => (code, msg, data) => fn.Invoke((long)code, msg, data));
        LuaDelegates.Register<Action<bool, string>>(fn => (ok, text) => fn.Call(ok, text));
    }

    /// <summary>True when <paramref name="callback"/> wraps a script function whose environment is gone.</summary>
    public static bool IsStale(Delegate callback) => LuaDelegates.TryGetFunction(callback, out var fn) && !fn.IsValid;

    /// <summary>Calls the callback unless it is stale; false (and a warning naming <paramref name="what"/>) when dropped.</summary>
    public static bool Call(SDKCallback callback, int code, string? msg, string? dataStr, string? what)
    {
        if (IsStale(callback))
        {
            EngineLog.Warning("[SDKHelper] dropped the answer to " + what + ": its script environment was released");
            return false;
        }
        callback(code, msg, dataStr);
        return true;
    }

    /// <summary>
    /// The SDK form of a facade callback; a stale one removes its own registration from the bridge, so a kept
    /// listener of a released environment is not called again.
    /// </summary>
    public static YarvBack? ToYarvBack(SDKCallback? callback, string api)
    {
        if (callback == null) return null;
        YarvBack? back = null;
        back = (code, msg, data) =>
        {
            if (!Call(callback, code, msg, data, api))
                YarvSDKApi<YarvSDKClient>.invoker.RemoveWhere(item => ReferenceEquals(item.Callback, back));
        };
        return back;
    }
}
