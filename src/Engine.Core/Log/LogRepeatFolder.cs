using System.Globalization;
using System.Text.RegularExpressions;

namespace Engine.Core;

/// <summary>
/// Folds repeated console lines: a line equal to one written less than <see cref="window"/> seconds before is
/// counted instead of written; the count is written (once, with the line's first row) when the line comes back
/// after the window or at <see cref="Flush"/>. Lines compare without a leading "#MM-dd HH:mm:ss.fff" stamp.
/// </summary>
public sealed partial class LogRepeatFolder
{
    private readonly Func<double> _clock;
    private readonly Action<string> _write;
    private readonly Dictionary<string, (double writtenAt, int suppressed, string sample)> _seen = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    /// <param name="window">Seconds during which a repeat is counted, not written.</param>
    /// <param name="clock">Seconds, any origin (the real-time clock in the player).</param>
    /// <param name="write">Writes one line.</param>
    public LogRepeatFolder(double window, Func<double> clock, Action<string> write)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(write);
        this.window = window;
        _clock = clock;
        _write = write;
    }

    public double window { get; }

    /// <summary>Writes <paramref name="line"/> unless it repeats a line of the last <see cref="window"/> seconds.</summary>
    public void Write(string line)
    {
        line ??= "";
        var key = Stamp().Replace(line, "", 1);
        lock (_gate)
        {
            var now = _clock();
            if (_seen.TryGetValue(key, out var seen))
            {
                if (now - seen.writtenAt < window)
                {
                    _seen[key] = (seen.writtenAt, seen.suppressed + 1, seen.sample);
                    return;
                }
                if (seen.suppressed > 0) _write(Summary(seen.suppressed, seen.sample));
            }
            else if (_seen.Count >= 4096) Prune(now);
            _seen[key] = (now, 0, FirstRow(line));
            _write(line);
        }
    }

    /// <summary>Writes the counts of every line repeated since it was last written.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            foreach (var (key, seen) in _seen.ToArray())
            {
                if (seen.suppressed == 0) continue;
                _write(Summary(seen.suppressed, seen.sample));
                _seen[key] = (seen.writtenAt, 0, seen.sample);
            }
        }
    }

    private void Prune(double now)
    {
        foreach (var (key, seen) in _seen.ToArray())
        {
            if (now - seen.writtenAt < window) continue;
            if (seen.suppressed > 0) _write(Summary(seen.suppressed, seen.sample));
            _seen.Remove(key);
        }
    }

    private static string Summary(int count, string sample) =>
        string.Create(CultureInfo.InvariantCulture, $"{sample} (repeated {count} more time{(count == 1 ? "" : "s")})");

    private static string FirstRow(string line)
    {
        var nl = line.IndexOf('\n');
        return nl < 0 ? line : line[..nl].TrimEnd();
    }

    [GeneratedRegex(@"#\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", RegexOptions.CultureInvariant)]
    private static partial Regex Stamp();
}
