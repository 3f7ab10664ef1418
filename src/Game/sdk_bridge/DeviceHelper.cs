/*
 * Keeps device facts as process-wide static strings that SetValue writes by name and the getters
 * return. ApmSystem.RequestDeviceInfo supplies the facts from the SDK and the engine, and
 * ApmSystem.Send then copies several of them into its form. GetIPAddress works apart from this
 * store: it looks the address up on each call and neither reads nor fills s_IpAddress.
 */
using System.Net;
using Engine.Core;

namespace Plugins;

/// <summary>Device facts read by scripts, the monitoring sender and the debug console; all "" at start.</summary>
public static class DeviceHelper
{
    public static string s_DeviceName = "";
    /// <summary>
    /// Doubles as the "already filled" mark: ApmSystem.RequestDeviceInfo returns at once when this
    /// is not empty, so setting it early keeps that method from filling the others.
    /// </summary>
    public static string s_DeviceUid = "";
    public static string s_DeviceModel = "";
    public static string s_DeviceType = "";
    public static string s_DevicePlatType = "";
    public static string s_OS = "";
    public static string s_OSVersion = "";
    public static string s_IpAddress = "";

    /// <summary>Stores one of the eight facts by name; other keys are ignored.</summary>
    public static void SetValue(string? key, string? value)
    {
        // Null becomes "", so a fact stored here can go into the monitoring form without a null
        // check.
        value ??= "";
        switch (key)
        {
            case "DeviceName": s_DeviceName = value; break;
            case "DeviceUid": s_DeviceUid = value; break;
            case "DeviceModel": s_DeviceModel = value; break;
            case "DeviceType": s_DeviceType = value; break;
            case "DevicePlatType": s_DevicePlatType = value; break;
            case "OS": s_OS = value; break;
            case "OSVersion": s_OSVersion = value; break;
            case "IpAddress": s_IpAddress = value; break;
        }
    }

    public static string GetDeviceName() => s_DeviceName;
    public static string GetDeviceUid() => s_DeviceUid;
    public static string GetDeviceModel() => s_DeviceModel;
    public static string GetDeviceType() => s_DeviceType;
    public static string GetDevicePlatType() => s_DevicePlatType;
    public static string GetOS() => s_OS;
    public static string GetOSVersion() => s_OSVersion;
    public static string GetNetworkType() => "WIFI";
    public static string GetMNO() => "";

    /// <summary>The first address of a lookup of this machine's own host name; "" when there is none.</summary>
    public static string GetIPAddress()
    {
        // The lookup can block the calling thread. A failed one is logged and gives "", so callers
        // need no handler.
        try
        {
            var addresses = Dns.GetHostAddresses(Dns.GetHostName());
            return addresses.Length > 0 ? addresses[0].ToString() : "";
        }
        catch (Exception e)
        {
            EngineLog.Log("Try to get ip address failed, " + e);
            return "";
        }
    }

    public static void PushRecordStep(string? step_name)
    {
    }

    internal static void ResetForTests()
    {
        s_DeviceName = s_DeviceUid = s_DeviceModel = s_DeviceType = s_DevicePlatType = s_OS = s_OSVersion = s_IpAddress = "";
    }
}
