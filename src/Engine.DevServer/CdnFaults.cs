using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Engine.DevServer;

/// <summary>
/// Faults of the embedded CDN server, parsed from a comma-separated list: "main" (requests to the main host
/// names are refused), "backup" (the same for the backup names), "slow=MS" (every answer delayed by MS
/// milliseconds), "drop=GLOB" (404 for matching paths; "*" and "?" stay inside one path segment, "**"
/// crosses segments; a pattern without "/" is matched against the file name), "dropfirst=N:GLOB" (404 for
/// the first N requests of matching paths, then served: a download that fails until it is retried),
/// "error=GLOB" (500 for matching paths) and "cut=GLOB" (the full length is announced, half the body is
/// sent, then the connection closes).
/// </summary>
public sealed class CdnFaults
{
    public static readonly CdnFaults None = new();

    public bool refuseMain { get; init; }
    public bool refuseBackup { get; init; }
    public int slowMilliseconds { get; init; }
    public string? dropGlob { get; init; }
    public string? errorGlob { get; init; }
    public string? cutGlob { get; init; }
    public string? dropFirstGlob { get; init; }
    public int dropFirstCount { get; init; }

    private Regex? _drop;
    private Regex? _error;
    private Regex? _cut;
    private Regex? _dropFirst;
    private int _droppedFirst;

    /// <summary>Parses the fault list; null or empty gives no faults. Unknown entries throw <see cref="FormatException"/>.</summary>
    public static CdnFaults Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return None;
        bool main = false, backup = false;
        var slow = 0;
        string? drop = null, error = null, cut = null, dropFirst = null;
        var dropFirstCount = 0;
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (raw.Equals("main", StringComparison.OrdinalIgnoreCase)) main = true;
            else if (raw.Equals("backup", StringComparison.OrdinalIgnoreCase)) backup = true;
            else if (raw.StartsWith("slow=", StringComparison.OrdinalIgnoreCase)
                     && int.TryParse(raw.AsSpan(5), NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms) && ms >= 0)
                slow = ms;
            else if (raw.StartsWith("dropfirst=", StringComparison.OrdinalIgnoreCase) && raw.IndexOf(':') is var colon and > 10
                     && int.TryParse(raw.AsSpan(10, colon - 10), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && colon + 1 < raw.Length)
            {
                dropFirstCount = n;
                dropFirst = raw[(colon + 1)..];
            }
            else if (raw.StartsWith("drop=", StringComparison.OrdinalIgnoreCase) && raw.Length > 5) drop = raw[5..];
            else if (raw.StartsWith("error=", StringComparison.OrdinalIgnoreCase) && raw.Length > 6) error = raw[6..];
            else if (raw.StartsWith("cut=", StringComparison.OrdinalIgnoreCase) && raw.Length > 4) cut = raw[4..];
            else throw new FormatException($"Unknown CDN fault '{raw}' (expected main, backup, slow=MS, drop=GLOB, dropfirst=N:GLOB, error=GLOB or cut=GLOB)");
        }
        return new CdnFaults
        {
            refuseMain = main, refuseBackup = backup, slowMilliseconds = slow, dropGlob = drop, errorGlob = error, cutGlob = cut,
            dropFirstGlob = dropFirst, dropFirstCount = dropFirstCount,
        };
    }

    /// <summary>True when <paramref name="relativePath"/> (slash-separated, no leading slash) is dropped.</summary>
    public bool Drops(string relativePath) =>
        Matches(dropGlob, ref _drop, relativePath)
        || (Matches(dropFirstGlob, ref _dropFirst, relativePath) && Interlocked.Increment(ref _droppedFirst) <= dropFirstCount);

    /// <summary>True when <paramref name="relativePath"/> is answered with a server error.</summary>
    public bool Fails(string relativePath) => Matches(errorGlob, ref _error, relativePath);

    /// <summary>True when the body of <paramref name="relativePath"/> is cut off halfway.</summary>
    public bool Cuts(string relativePath) => Matches(cutGlob, ref _cut, relativePath);

    private static bool Matches(string? glob, ref Regex? regex, string relativePath)
    {
        if (glob == null) return false;
        regex ??= GlobToRegex(glob);
        var subject = glob.Contains('/') ? relativePath : relativePath[(relativePath.LastIndexOf('/') + 1)..];
        return regex.IsMatch(subject);
    }

    private static Regex GlobToRegex(string glob)
    {
        var sb = new StringBuilder("^");
        for (var i = 0; i < glob.Length; i++)
        {
            var c = glob[i];
            if (c == '*' && i + 1 < glob.Length && glob[i + 1] == '*') { sb.Append(".*"); i++; }
            else if (c == '*') sb.Append("[^/]*");
            else if (c == '?') sb.Append("[^/]");
            else sb.Append(Regex.Escape(c.ToString()));
        }
        sb.Append('$');
        return new Regex(sb.ToString(), RegexOptions.CultureInvariant);
    }

    public override string ToString()
    {
        var parts = new List<string>();
        if (refuseMain) parts.Add("main");
        if (refuseBackup) parts.Add("backup");
        if (slowMilliseconds > 0) parts.Add("slow=" + slowMilliseconds.ToString(CultureInfo.InvariantCulture));
        if (dropGlob != null) parts.Add("drop=" + dropGlob);
        if (dropFirstGlob != null) parts.Add("dropfirst=" + dropFirstCount.ToString(CultureInfo.InvariantCulture) + ":" + dropFirstGlob);
        if (errorGlob != null) parts.Add("error=" + errorGlob);
        if (cutGlob != null) parts.Add("cut=" + cutGlob);
        return string.Join(",", parts);
    }
}
