/*
 * Describes one thing to share: shareType names the kind, and the other properties hold its
 * content and the player's identity. ShareFactory fills the kind and content but leaves uid and
 * the role and server fields null, so a caller that needs them sets them afterwards.
 */
namespace YarvSDK.Share;

/// <summary>An item to share.</summary>
public class ShareItem : YarvParam
{
    public ShareItem()
    {
    }

    public ShareItem(string? jsonStr) : base(jsonStr)
    {
    }

    public string? shareType { get; set; }

    public string? title { get; set; }

    public string? desc { get; set; }

    public string? link { get; set; }

    public string? imagePath { get; set; }

    public string? imageUrl { get; set; }

    public string? thumbPath { get; set; }

    public string? uid { get; set; }

    public string? roleId { get; set; }

    public string? roleName { get; set; }

    public string? serverId { get; set; }

    public static explicit operator ShareItem(string? json) => new(json);

    public static explicit operator string?(ShareItem? p) => p?.toJson();
}
