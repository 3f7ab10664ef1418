using System.Globalization;
using System.Text;

namespace Content.Build;

/// <summary>
/// The CRC list text shared by the server list and the package list: one "path,hash,crc" line per bundle,
/// lower-case paths in ordinal order, the version hash as 32 lower-case hex digits, the CRC in decimal,
/// "\n" after every line.
/// </summary>
public static class CrcList
{
    public static string Format(IEnumerable<CrcListEntry> entries)
    {
        var sb = new StringBuilder();
        foreach (var e in entries.OrderBy(e => e.path, StringComparer.Ordinal))
        {
            if (e.path.Contains(',') || e.path.Contains('\n') || e.path.Contains('\r'))
                throw new ArgumentException($"bundle path cannot go into a CRC list: '{e.path}'");
            sb.Append(e.path).Append(',').Append(e.hash).Append(',')
              .Append(e.crc.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return sb.ToString();
    }

    public static byte[] FormatUtf8(IEnumerable<CrcListEntry> entries) => new UTF8Encoding(false).GetBytes(Format(entries));

    /// <summary>An entry for a bundle file: MD5 as the version hash, CRC32 in decimal.</summary>
    public static CrcListEntry EntryFor(string path, ReadOnlySpan<byte> bundle) =>
        new(path, BundleDigest.Md5Hex(bundle), BundleDigest.Crc32(bundle));

    /// <summary>
    /// Reads a list strictly, the way the builder writes it: every non-empty line has exactly three fields,
    /// a lower-case path, 32 lower-case hex digits and a decimal CRC; a path appears once. Problems are added
    /// to <paramref name="problems"/>, prefixed with <paramref name="source"/>; well-formed lines are returned.
    /// </summary>
    public static List<CrcListEntry> ParseStrict(string text, string source, List<string> problems)
    {
        var result = new List<CrcListEntry>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var where = string.Create(CultureInfo.InvariantCulture, $"{source} line {i + 1}");
            if (line.Length == 0)
            {
                if (i != lines.Length - 1) problems.Add($"{where}: empty line");
                continue;
            }
            if (line.Contains('\r')) { problems.Add($"{where}: carriage return in line"); continue; }
            var fields = line.Split(',');
            if (fields.Length != 3) { problems.Add($"{where}: expected path,hash,crc but got '{line}'"); continue; }
            var (path, hash, crcText) = (fields[0], fields[1], fields[2]);
            if (path.Length == 0 || path != path.ToLowerInvariant()) { problems.Add($"{where}: path '{path}' is not lower case"); continue; }
            if (!IsHash(hash)) { problems.Add($"{where}: hash '{hash}' is not 32 lower-case hex digits"); continue; }
            if (crcText.Length == 0 || !crcText.All(char.IsAsciiDigit) ||
                !uint.TryParse(crcText, NumberStyles.None, CultureInfo.InvariantCulture, out var crc))
            {
                problems.Add($"{where}: CRC '{crcText}' is not an unsigned decimal number");
                continue;
            }
            if (!seen.Add(path)) { problems.Add($"{where}: path '{path}' listed twice"); continue; }
            result.Add(new CrcListEntry(path, hash, crc));
        }
        if (text.Length > 0 && !text.EndsWith('\n')) problems.Add($"{source}: last line has no line end");
        return result;
    }

    private static bool IsHash(string s) => s.Length == 32 && s.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');
}
