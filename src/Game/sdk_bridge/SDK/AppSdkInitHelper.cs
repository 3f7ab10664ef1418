using Engine.Core;
using Plugins.SDK;
using YarvSDK;
using YarvSDK.Platform;

namespace Plugins;

/// <summary>
/// The start-up step that makes the SDK ready for the facade: asks the activity whether the app is ready,
/// then runs the SDK's app-update check once per process; a clean result stores "yarvInited" = "true".
/// </summary>
public sealed class AppSdkInitHelper : Behaviour
{
    public const string CHECK_APP_READY_CALLBACK = "callback_checkAppReady";

    private static AppSdkInitHelper? s_Instance;

    /// <summary>The update check ran (or was given up) in this process; survives soft restarts.</summary>
    public static bool s_CheckUpdateCalled;

    /// <summary>The live component; a destroyed one counts as absent.</summary>
    public static AppSdkInitHelper? Instance => EngineObject.IsAlive(s_Instance) ? s_Instance : null;

    /// <summary>Adds the component to "MonoObject"; a component left from an earlier start is released instead.</summary>
    public static void Init()
    {
        if (Instance != null)
        {
            Release();
            return;
        }
        var mono = SceneObject.Find(Global.MONO_OBJECT_NAME);
        if (mono == null) return;
        s_Instance = mono.AddComponent<AppSdkInitHelper>();
    }

    public static void Release()
    {
        s_CheckUpdateCalled = true;
        var instance = Instance;
        s_Instance = null;
        if (instance == null) return;
        EngineLog.Log("AppSDKHelper Release");
        Destroy(instance);
    }

    // The activity answers on a later frame, after Init has stored the component.
    protected override void Awake()
    {
        EngineLog.Log("AppSDKHelper Awake");
        NativeProxy.Instance?.Call(NativeProxy.FUNC_CHECK_APP_READY, [CHECK_APP_READY_CALLBACK]);
    }

    public void callback_checkAppReady()
    {
        if (s_CheckUpdateCalled) SDKHelper.Instance.SetValue(SDKHelper.KEY_YARV_INITED, "true");
        else CheckUpdate();
    }

    /// <summary>Asks the bridge directly (not through the facade, which is not ready yet).</summary>
    public void CheckUpdate()
    {
        EngineLog.Log("[AppSdkInitHelper] begin checkUpdate");
        global::YarvSDK.YarvSDK.invoke("checkUpdate", new YarvParam(), OnCheckUpdateResult);
    }

    internal void OnCheckUpdateResult(int code, string? msg, string? dataStr)
    {
        // An empty data text adds nothing (no dangling comma after the message).
        EngineLog.Log(string.IsNullOrEmpty(dataStr)
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "[Driver] checkUpdate result: {0}, {1}", code, msg)
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, "[Driver] checkUpdate result: {0}, {1}, {2}", code, msg, dataStr));
        Release();
        switch (code)
        {
            case UpdateStateCode.NO_UPDATE:
            case UpdateStateCode.CANCEL_NORMAL_UPDATE:
                Pass();
                break;
            case UpdateStateCode.CANCEL_FORCE_UPDATE:
                SDKHelper.Exit();
                break;
            case UpdateStateCode.UPDATE_FAIL:
                AskRetry();
                break;
        }
    }

    private void AskRetry()
    {
        var bag = new SDKData();
        bag.Set("title", "提示");
        bag.Set("content", "检测版本失败，请重试或检查网络状态。");
        bag.Set("confirm", "重试");
        bag.Set("cancel", "退出");
        SDKHelper.Instance.ShowConfirm(bag, (answer, _, _) =>
        {
            if (answer == YarvCode.SUCC) CheckUpdate();
            else SDKHelper.Exit();
        });
    }

    public void Pass()
    {
        s_CheckUpdateCalled = true;
        SDKHelper.Instance.SetValue(SDKHelper.KEY_YARV_INITED, "true");
    }

    internal static void ResetForTests()
    {
        s_Instance = null;
        s_CheckUpdateCalled = false;
    }
}
