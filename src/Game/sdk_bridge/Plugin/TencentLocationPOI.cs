/*
 * Describes one entry of TencentLocationData's poiList as nullable text, converted to and from
 * JSON through YarvParam.
 */
namespace YarvSDK.Plugin;

/// <summary>One point of interest of a location answer.</summary>
public class TencentLocationPOI : YarvParam
{
    public TencentLocationPOI()
    {
    }

    public TencentLocationPOI(string? jsonStr) : base(jsonStr)
    {
    }

    public string? name { get; set; }

    public string? address { get; set; }

    public string? catalog { get; set; }

    /// <summary>
    /// Text, so parse it before sorting: compared as strings, "9" comes after "10".
    /// </summary>
    public string? distance { get; set; }

    public string? latitude { get; set; }

    public string? longitude { get; set; }

    public string? uid { get; set; }

    public string? direction { get; set; }

    public static explicit operator TencentLocationPOI(string? json) => new(json);

    public static explicit operator string?(TencentLocationPOI? p) => p?.toJson();
}
