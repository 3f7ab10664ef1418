using System.Text;

namespace Benchmarks.WordFilter;

/// <summary>
/// Synthetic word lists and chat messages. Words are 2 to 4 characters from one CJK range and upper-case
/// ASCII; message filler comes from another CJK range, small letters and spaces, so a message holds a
/// forbidden word only where one was put in.
/// </summary>
public static class WordFilterData
{
    public static string[] Words(int count, int seed)
    {
        var rng = new Random(seed);
        var set = new HashSet<string>(StringComparer.Ordinal);
        var sb = new StringBuilder();
        while (set.Count < count)
        {
            sb.Clear();
            var n = rng.Next(2, 5);
            for (var i = 0; i < n; i++)
                sb.Append(rng.Next(3) == 0 ? (char)('A' + rng.Next(26)) : (char)(0x4E00 + rng.Next(3000)));
            set.Add(sb.ToString());
        }
        return [.. set.Order(StringComparer.Ordinal)];
    }

    /// <summary><paramref name="count"/> messages of <paramref name="length"/> characters; hitPercent of them hold one word.</summary>
    public static string[] Messages(string[] words, int count, int length, int hitPercent, int seed)
    {
        var rng = new Random(seed);
        var messages = new string[count];
        var hits = (int)Math.Round(count * hitPercent / 100.0);
        var sb = new StringBuilder(length);
        for (var m = 0; m < count; m++)
        {
            sb.Clear();
            while (sb.Length < length)
            {
                var r = rng.Next(10);
                sb.Append(r < 2 ? ' ' : r < 6 ? (char)('a' + rng.Next(26)) : (char)(0x6000 + rng.Next(3000)));
            }
            if (m < hits)
            {
                var w = words[rng.Next(words.Length)];
                var at = rng.Next(length - w.Length);
                sb.Remove(at, w.Length).Insert(at, w);
            }
            messages[m] = sb.ToString();
        }
        // Spread the hit messages through the run.
        return [.. messages.OrderBy(_ => rng.Next())];
    }
}
