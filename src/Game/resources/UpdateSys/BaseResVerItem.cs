using System.Globalization;
using Plugins.Base;

namespace Plugins.UpdateSys;

/// <summary>One loose file of a version list: <c>path,md5,size,version</c>.</summary>
public class BaseResVerItem
{
    /// <summary>Relative to the persistent resource folder and to the CDN folder.</summary>
    public string path = "";

    /// <summary>32 lower-case hexadecimal digits.</summary>
    public string md5 = "";

    public int size;
    public int version;

    /// <summary>Reads an item line; fields past the fourth are ignored and numbers that do not parse are 0.</summary>
    public virtual bool TryParse(string? line)
    {
        if (string.IsNullOrEmpty(line)) return false;
        var fields = line.Split(',');
        if (fields.Length < 4)
        {
            BaseLogger.Error("{0}", "Invalid BaseResVerItem string: " + line);
            return false;
        }
        path = fields[0];
        md5 = fields[1];
        size = Number(fields[2]);
        version = Number(fields[3]);
        return true;
    }

    private static int Number(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0},{1},{2},{3}", path, md5, size, version);
}
