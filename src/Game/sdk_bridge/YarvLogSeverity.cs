namespace YarvSDK;

/// <summary>Severities of crash reports; reports start at <see cref="LogError"/>.</summary>
public enum YarvLogSeverity
{
    Log = 0,
    LogDebug = 1,
    LogInfo = 2,
    LogWarning = 3,
    LogAssert = 4,
    LogError = 5,
    LogException = 6,
}
