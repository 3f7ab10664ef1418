/*
 * Packs each call into a YarvParam of text values and hands it to YarvSDK.invoke under a fixed API
 * name.
 */
using System.Globalization;

namespace YarvSDK;

/// <summary>In-game event logging through the SDK.</summary>
public static class TLog
{
    public static void SendLog(int code) => SendLog(code, "", null);

    public static void SendLog(int code, string? value, YarvBack? back = null)
    {
        var param = new YarvParam();
        param.put("code", code.ToString(CultureInfo.InvariantCulture));
        param.put("value", value);
        // The lambda gives the SDK a non-null callback even when back is null; the answer is then
        // ignored.
        YarvSDK.invoke("tlog", param, (c, m, d) => back?.Invoke(c, m, d));
    }

    public static void SetDebug(bool isDebug)
    {
        var param = new YarvParam();
        // Capitalised text, unlike the lower-case "true" and "false" that SDKData writes for
        // booleans.
        param.put("debug", isDebug ? "True" : "False");
        YarvSDK.invoke("tlogSetDebug", param, (_, _, _) => { });
    }
}
