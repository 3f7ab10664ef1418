/*
 * Carries device, app, SDK and network details as nullable text, with YarvParam handling the JSON.
 * Explicit casts convert to and from JSON text.
 */
namespace YarvSDK.Platform;

/// <summary>The device record the SDK reports.</summary>
public class DeviceInfo : YarvParam
{
    public DeviceInfo()
    {
    }

    public DeviceInfo(string? jsonStr) : base(jsonStr)
    {
    }

    public string? deviceId { get; set; }

    public string? deviceName { get; set; }

    public string? deviceType { get; set; }

    public string? appVersion { get; set; }

    public string? sdkVersion { get; set; }

    public string? osVersion { get; set; }

    public string? networkName { get; set; }

    public string? operatorName { get; set; }

    public string? packageName { get; set; }

    /// <summary>
    /// Builds a new object on each cast, even when the text is null.
    /// </summary>
    public static explicit operator DeviceInfo(string? json) => new(json);

    public static explicit operator string?(DeviceInfo? p) => p?.toJson();
}
