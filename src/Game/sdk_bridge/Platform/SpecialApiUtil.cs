namespace YarvSDK.Platform;

/// <summary>The cached raw publisher id and the special-function code mapping.</summary>
public static class SpecialApiUtil
{
    private static string? _yarvpidraw = "";

    /// <summary>Asks the platform record while no raw publisher id is cached; true when it equals the argument.</summary>
    public static bool IsYarvPidRaw(string? yarvpid)
    {
        if (string.IsNullOrEmpty(_yarvpidraw))
            _yarvpidraw = new PlatformInfo(YarvSDKApi<YarvSDKClient>.invoke("getPlatformInfo")).yarvpidraw;
        return !string.IsNullOrEmpty(_yarvpidraw) && _yarvpidraw == yarvpid;
    }

    public static int GetRawSpecialCode(int code) => code switch
    {
        -2 => 2,
        -1 => 1,
        0 => 0,
        1 => 0,
        _ => code,
    };

    internal static void ResetForTests() => _yarvpidraw = "";
}
