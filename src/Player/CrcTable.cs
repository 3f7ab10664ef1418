using System.Globalization;
using System.Text;

namespace Player;

/// <summary>
/// A CRC list read the client's way: one "path,hash,crc" line per bundle; lines with fewer than three fields
/// are skipped, a CRC that does not parse counts as 0, a later line for a path replaces an earlier one.
/// </summary>
public sealed class CrcTable
{
    private readonly Dictionary<string, (string Hash, uint Crc)> _entries = new(StringComparer.Ordinal);

    public int count => _entries.Count;

    public bool TryGet(string path, out string hash, out uint crc)
    {
        if (_entries.TryGetValue(path, out var e))
        {
            (hash, crc) = e;
            return true;
        }
        (hash, crc) = ("", 0);
        return false;
    }

    public bool Contains(string path) => _entries.ContainsKey(path);

    public static CrcTable Parse(byte[] utf8)
    {
        var table = new CrcTable();
        var text = Encoding.UTF8.GetString(utf8);
        foreach (var raw in text.Split('\n'))
        {
            var fields = raw.TrimEnd('\r').Split(',');
            if (fields.Length < 3 || fields[0].Length == 0) continue;
            var crc = uint.TryParse(fields[2].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var c) ? c : 0u;
            table._entries[fields[0]] = (fields[1], crc);
        }
        return table;
    }
}
