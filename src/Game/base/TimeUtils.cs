using System.Globalization;
using Plugins.Base;

namespace GameEngine.Utils;

/// <summary>Timestamps (seconds since the Unix epoch) read as calendar values in the fixed zone UTC+8, whatever the device's zone.</summary>
public static class TimeUtils
{
    /// <summary>The Unix epoch seen in UTC+8.</summary>
    public static readonly DateTime normalTime = new(1970, 1, 1, 8, 0, 0, DateTimeKind.Unspecified);

    private static readonly string[] DateFormats = ["yyyy-MM-dd", "yyyy-MM-dd HH:mm", "yyyy-MM-dd HH:mm:ss"];

    public static bool hot_func_test { get; set; }

    public static DateTime GetDateTime(long timeStamp) => normalTime.AddSeconds(timeStamp);

    /// <summary>The Unix time now (the device's zone does not matter).</summary>
    public static int UnixTimeStamp => (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>"yyyy-MM-dd" with an optional " HH:mm[:ss]", taken as UTC+8; 0 (logged) when it does not parse.</summary>
    public static int GetTimeByDate(string str)
    {
        if (!DateTime.TryParseExact(str?.Trim(), DateFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var dt))
        {
            BaseLogger.Error("TimeUtils: bad date text: {0}", str ?? "null");
            return 0;
        }
        return (int)(dt - normalTime).TotalSeconds;
    }

    public static int GetTodaySeconds(long timestamp) => (int)GetDateTime(timestamp).TimeOfDay.TotalSeconds;

    public static int GetThisWeekSeconds(long timestamp)
    {
        var dt = GetDateTime(timestamp);
        return (Weekday(dt) - 1) * 86400 + (int)dt.TimeOfDay.TotalSeconds;
    }

    public static int[] GetDateTimeSplit(long timestamp)
    {
        var dt = GetDateTime(timestamp);
        return [dt.Year, dt.Month, dt.Day, dt.Hour, dt.Minute, dt.Second, Weekday(dt), dt.DayOfYear];
    }

    public static string GetChatTimeString(long timestamp) =>
        GetDateTime(timestamp).ToString("MM'-'dd'  'HH'：'mm", CultureInfo.InvariantCulture);

    /// <summary>Monday 1 … Sunday 7.</summary>
    private static int Weekday(DateTime dt) => dt.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)dt.DayOfWeek;
}
