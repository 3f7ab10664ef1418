using Engine.Core;

namespace YarvSDK;

/// <summary>Arms the crash catcher once per process, then removes itself; added to "MonoObject" on every start.</summary>
public sealed class YarvCrashCatchInit : Behaviour
{
    protected override void Awake()
    {
        YarvCrashCatchAgent.ConfigAutoReportLogLevel(YarvLogSeverity.LogError);
        YarvCrashCatchAgent.ConfigAutoQuitApplication(false);
        YarvCrashCatchAgent.RegisterLogCallback(null);
        YarvCrashCatchAgent.EnableExceptionHandler();
        EngineLog.Log("启动崩溃采集");
        Destroy(this);
    }
}
