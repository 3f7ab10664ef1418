/*
 * Carries one location answer as nullable text fields plus a list of nearby points, converted to
 * and from JSON through YarvParam.
 */
namespace YarvSDK.Plugin;

/// <summary>A location answer as the SDK passes it on (coordinates as text).</summary>
public class TencentLocationData : YarvParam
{
    public TencentLocationData()
    {
    }

    public TencentLocationData(string? jsonStr) : base(jsonStr)
    {
    }

    /// <summary>
    /// Coordinates, altitude and accuracy stay text, so a caller must parse them before
    /// calculating.
    /// </summary>
    public string? latitude { get; set; }

    public string? longitude { get; set; }

    public string? altitude { get; set; }

    public string? accuracy { get; set; }

    public string? name { get; set; }

    public string? address { get; set; }

    public string? nation { get; set; }

    public string? province { get; set; }

    public string? city { get; set; }

    public string? district { get; set; }

    public string? town { get; set; }

    public string? village { get; set; }

    public string? street { get; set; }

    public string? streetNo { get; set; }

    /// <summary>
    /// Null until it is set, so check it before looping; each entry is a record with its own name,
    /// address and coordinates.
    /// </summary>
    public List<TencentLocationPOI>? poiList { get; set; }

    public static explicit operator TencentLocationData(string? json) => new(json);

    public static explicit operator string?(TencentLocationData? p) => p?.toJson();
}
