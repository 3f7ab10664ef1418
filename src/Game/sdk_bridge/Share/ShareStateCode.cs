namespace YarvSDK.Share;

/// <summary>Codes of the share answer.</summary>
public static class ShareStateCode
{
    /// <summary>
    /// Success must be tested as equal to 1, not as positive: 3 and 4 are positive yet report a
    /// dialog failure and a cancel.
    /// </summary>
    public const int SHARE_SUCC = 1;
    public const int SHARE_FAIL = -1;
    public const int SHARE_CANCEL = -2;
    public const int SHARE_DIALOG_ON_SHOW_SUCC = 2;
    public const int SHARE_DIALOG_ON_SHOW_FAIL = 3;
    public const int SHARE_DIALOG_ON_CANCEL_SHARE = 4;
    public const int SHARE_DIALOG_ON_CLICK_SHARE_TO = 5;
}
