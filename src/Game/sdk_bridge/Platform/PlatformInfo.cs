/*
 * Carries the platform's ids, tags and channels as nullable text, converted to and from JSON
 * through YarvParam.
 */
namespace YarvSDK.Platform;

/// <summary>The platform record: game and publisher ids, tags and channels.</summary>
public class PlatformInfo : YarvParam
{
    public PlatformInfo()
    {
    }

    public PlatformInfo(string? jsonStr) : base(jsonStr)
    {
    }

    public string? yarvgid { get; set; }

    public string? yarvpid { get; set; }

    /// <summary>
    /// SpecialApiUtil compares this value, not yarvpid, and caches it once it is non-empty; until
    /// then it asks again.
    /// </summary>
    public string? yarvpidraw { get; set; }

    public string? yarvptag { get; set; }

    public string? yarvptagraw { get; set; }

    public string? channelYarv { get; set; }

    public string? channelZelt { get; set; }

    public static explicit operator PlatformInfo(string? json) => new(json);

    public static explicit operator string?(PlatformInfo? p) => p?.toJson();
}
