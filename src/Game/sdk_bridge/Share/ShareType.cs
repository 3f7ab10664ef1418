namespace YarvSDK.Share;

/// <summary>The kinds of share items.</summary>
public static class ShareType
{
    /// <summary>
    /// These strings are the values stored in ShareItem.shareType; "imageWithText" differs from its
    /// constant's name.
    /// </summary>
    public const string text = "text";
    public const string link = "link";
    public const string image = "image";
    public const string image_with_text = "imageWithText";
}
