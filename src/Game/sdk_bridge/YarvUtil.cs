using Engine.Core;

namespace YarvSDK;

/// <summary>A toast through the SDK and the bridge's log lines.</summary>
public static class YarvUtil
{
    public static void Toast(string? msg) =>
        YarvSDKApi<YarvSDKClient>.invoke("toast", (YarvParam)new YarvParam().put("content", msg ?? ""));

    public static void Log(string? str) => EngineLog.Log(YarvBuildSettings.LogTag + str);

    public static void LogError(string? str) => EngineLog.Error(YarvBuildSettings.LogTag + str);
}
