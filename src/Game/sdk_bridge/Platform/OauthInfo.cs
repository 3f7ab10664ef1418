/*
 * Holds an OAuth result whose user is a nested YarvUser, and decides whether it counts as a login.
 */
namespace YarvSDK.Platform;

/// <summary>An OAuth answer: code, message and the user.</summary>
public class OauthInfo : YarvParam
{
    public OauthInfo()
    {
    }

    public OauthInfo(string? jsonStr) : base(jsonStr)
    {
    }

    public int code { get; set; }

    public string? msg { get; set; }

    public YarvUser? content { get; set; }

    /// <summary>
    /// Code 1 alone is not enough: with null content or an empty uid the result is false.
    /// </summary>
    public bool isOauthSucc() => code == 1 && !string.IsNullOrEmpty(content?.uid);

    public static explicit operator OauthInfo(string? json) => new(json);

    public static explicit operator string?(OauthInfo? p) => p?.toJson();
}
