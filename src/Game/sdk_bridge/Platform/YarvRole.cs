/*
 * Describes a game role as JSON-convertible text fields. FLog fills one for its role creation and
 * game entry events.
 */
namespace YarvSDK.Platform;

/// <summary>A role for the analytics calls.</summary>
public class YarvRole : YarvParam
{
    public YarvRole()
    {
    }

    public YarvRole(string? jsonStr) : base(jsonStr)
    {
    }

    public string? roleId { get; set; }

    public string? roleName { get; set; }

    /// <summary>
    /// Text rather than a number; FLog sends "0" for a new role.
    /// </summary>
    public string? roleLevel { get; set; }

    public string? serverId { get; set; }

    public string? serverName { get; set; }

    public static explicit operator YarvRole(string? json) => new(json);

    public static explicit operator string?(YarvRole? p) => p?.toJson();
}
