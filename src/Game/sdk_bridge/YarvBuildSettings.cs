namespace YarvSDK;

/// <summary>Values that belong to the build: the native bridge class, the SDK log tag and the crash-report labels.</summary>
public static class YarvBuildSettings
{
    /// <summary>Fully qualified name of the native class offering invoke, isSupport and setCallbackDefault.</summary>
    public static string NativeClassName { get; set; } = "com.yarv.sdk.YarvSdkBridge";

    /// <summary>Prefix of every bridge log line.</summary>
    public static string LogTag { get; set; } = "YarvSDK: ";

    /// <summary>The "crashType" of crash reports sent to the SDK.</summary>
    public static string CrashType { get; set; } = "4";

    /// <summary>Prefix of the report name when the message names no exception type (prefix + severity name).</summary>
    public static string CrashTagPrefix { get; set; } = "Script";
}
