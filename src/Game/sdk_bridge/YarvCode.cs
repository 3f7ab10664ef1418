/*
 * Names the three result codes the SDK answers with and turns a code into a short text tag.
 */
using System.Globalization;

namespace YarvSDK;

/// <summary>The SDK's common result codes.</summary>
public static class YarvCode
{
    public const int SUCC = 1;
    public const int FAIL = -1;
    public const int CANCEL = -2;

    public static bool isSucc(int code) => code == SUCC;

    public static bool isFail(int code) => code == FAIL;

    public static bool isCancel(int code) => code == CANCEL;

    /// <summary>
    /// Unknown codes fall back to their invariant digits, so 7 gives "7".
    /// </summary>
    public static string getTag(int code) => code switch
    {
        SUCC => "succ",
        FAIL => "fail",
        CANCEL => "cancel",
        _ => code.ToString(CultureInfo.InvariantCulture),
    };
}
