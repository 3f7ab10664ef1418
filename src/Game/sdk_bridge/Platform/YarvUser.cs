/*
 * Identifies a user by uid and name, and serves as the content of an OauthInfo.
 */
namespace YarvSDK.Platform;

/// <summary>A user: uid and name.</summary>
public class YarvUser : YarvParam
{
    public YarvUser()
    {
    }

    public YarvUser(string? jsonStr) : base(jsonStr)
    {
    }

    public string? uid { get; set; }

    public string? name { get; set; }

    /// <summary>
    /// Only the uid counts; a user without a name is still available.
    /// </summary>
    public bool IsAvail() => !string.IsNullOrEmpty(uid);

    public static explicit operator YarvUser(string? json) => new(json);

    public static explicit operator string?(YarvUser? p) => p?.toJson();
}
