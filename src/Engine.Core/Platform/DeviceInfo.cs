using System.Globalization;

namespace Engine.Core;

/// <summary>
/// Facts about the machine, read once from the system on first use. Each can be overridden (tests, the
/// player's options).
/// </summary>
public static class DeviceInfo
{
    private static string? _deviceModel, _deviceName, _deviceUniqueIdentifier, _operatingSystem;
    private static int? _systemMemorySizeMB;
    private static float? _batteryLevel;

    /// <summary>The DMI product name, else "Desktop".</summary>
    public static string deviceModel
    {
        get => _deviceModel ??= ReadLine("/sys/devices/virtual/dmi/id/product_name") is { Length: > 0 } m ? m : "Desktop";
        set => _deviceModel = value;
    }

    /// <summary>The host name.</summary>
    public static string deviceName
    {
        get => _deviceName ??= Environment.MachineName;
        set => _deviceName = value;
    }

    /// <summary>MD5 of the machine id (lower-case hex); of the host name when the machine has no id.</summary>
    public static string deviceUniqueIdentifier
    {
        get => _deviceUniqueIdentifier ??= Md5Hex.Of(ReadLine("/etc/machine-id") is { Length: > 0 } id ? id : deviceName);
        set => _deviceUniqueIdentifier = value;
    }

    /// <summary>"Linux " and the kernel release.</summary>
    public static string operatingSystem
    {
        get => _operatingSystem ??= "Linux " + (ReadLine("/proc/sys/kernel/osrelease") ?? Environment.OSVersion.Version.ToString());
        set => _operatingSystem = value;
    }

    /// <summary>Total memory in MiB, 0 when unknown.</summary>
    public static int systemMemorySizeMB
    {
        get => _systemMemorySizeMB ??= ReadMemTotalMB();
        set => _systemMemorySizeMB = value;
    }

    /// <summary>Charge of the first battery, 0..1; −1 without a battery.</summary>
    public static float batteryLevel
    {
        get => _batteryLevel ??= ReadBattery();
        set => _batteryLevel = value;
    }

    public static DeviceType deviceType => DeviceType.Desktop;

    /// <summary>The backend's clipboard; in memory until a backend installs its own.</summary>
    public static IClipboard clipboard { get; set; } = new MemoryClipboard();

    /// <summary>No vibration motor on a desktop.</summary>
    public static void Vibrate() { }

    private static int ParseMemTotalMB(string meminfo)
    {
        foreach (var line in meminfo.Split('\n'))
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var parts = line["MemTotal:".Length..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 0 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb))
                return (int)Math.Min(int.MaxValue, kb / 1024);
        }
        return 0;
    }

    private static int ReadMemTotalMB()
    {
        try { return ParseMemTotalMB(File.ReadAllText("/proc/meminfo")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    private static float ReadBattery()
    {
        try
        {
            const string root = "/sys/class/power_supply";
            if (!Directory.Exists(root)) return -1;
            foreach (var dir in Directory.GetDirectories(root, "BAT*").Order(StringComparer.Ordinal))
            {
                var text = ReadLine(Path.Combine(dir, "capacity"));
                if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var pct))
                    return Math.Clamp(pct, 0, 100) / 100f;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return -1;
    }

    private static string? ReadLine(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path).Trim() : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
