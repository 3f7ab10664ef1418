using Engine.Core;
using Plugins;
using Plugins.SDK;
using Plugins.Utils;
using YarvSDK;
using Sdk = YarvSDK.YarvSDK;

namespace Game.Tests.SdkBridge;

/// <summary>A headless engine with "MonoObject", the native proxy bound to a recording activity, and clean facade state.</summary>
[Collection("Engine")]
public abstract class SdkTestBase : IDisposable
{
    protected readonly Engine.Core.Engine engine;
    protected readonly FakeActivity activity = new();
    protected readonly SceneObject mono;
    protected readonly List<(string? api, YarvParam? param)> sdkCalls = new();

    protected SdkTestBase()
    {
        EngineLog.consoleEnabled = false;
        engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        ResetStatics();
        mono = new SceneObject(Global.MONO_OBJECT_NAME);
        Scenes.MarkPersistent(mono);
        NativeBridge.currentActivity = activity;
        YarvInvoker.ObserveOnInvoke = (api, p) => sdkCalls.Add((api, p));
    }

    protected NativeProxy Proxy()
    {
        NativeProxy.Init();
        return NativeProxy.Instance!;
    }

    public virtual void Dispose()
    {
        YarvInvoker.ObserveOnInvoke = null;
        EngineObject.DestroyNow(Sdk.YarvCallbackHolder.Instance?.sceneObject);
        NativeBridge.currentActivity = null;
        ResetStatics();
        engine.Dispose();
        GC.SuppressFinalize(this);
    }

    private static void ResetStatics()
    {
        Sdk.ResetForTests();
        NativeProxy.ResetForTests();
        SDKHelper.ResetForTests();
        AppSdkInitHelper.ResetForTests();
        WXSDKHelper.ResetForTests();
        ApmSystem.ResetForTests();
        DeviceHelper.ResetForTests();
        YarvCrashCatchAgent.ResetForTests();
    }

    protected static void MarkSdkReady() => SDKHelper.Instance.SetValue(SDKHelper.KEY_YARV_INITED, "true");

    protected IEnumerable<string> Lines(params LogKind[] kinds) =>
        engine.Log.Where(e => kinds.Length == 0 || kinds.Contains(e.Kind)).Select(e => e.Condition);

    protected List<string> Errors => Lines(LogKind.Error, LogKind.Exception).ToList();

    protected int SdkCallsTo(string api) => sdkCalls.Count(c => c.api == api);
}
