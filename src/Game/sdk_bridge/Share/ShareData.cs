/*
 * Carries share answer fields as properties over a YarvParam. Text converts both ways by explicit
 * cast, through the base JSON constructor and toJson; casting null text still builds an object,
 * while a null object casts to null.
 */
namespace YarvSDK.Share;

/// <summary>Share answer data.</summary>
public class ShareData : YarvParam
{
    public ShareData()
    {
    }

    public ShareData(string? jsonStr) : base(jsonStr)
    {
    }

    public string? url { get; set; }

    public string? qrdata { get; set; }

    public string? qrcode { get; set; }

    public string? fullurl { get; set; }

    public string? iconurl { get; set; }

    public string? title { get; set; }

    public string? desc { get; set; }

    public static explicit operator ShareData(string? json) => new(json);

    public static explicit operator string?(ShareData? p) => p?.toJson();
}
