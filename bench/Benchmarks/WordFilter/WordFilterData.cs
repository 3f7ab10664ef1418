using System.Text;
using GameEngine.WordFilter;

namespace Benchmarks.WordFilter;

/// <summary>
/// Synthetic word lists and chat messages. Words are 2 to 4 CJK characters from one range; message filler is
/// CJK characters from another range, small and capital letters and spaces, so a message holds a forbidden word
/// only where one was put in. No CJK character used has a normal form, so folding leaves the words as they are
/// and turns only the capitals into small letters: the matcher, with or without its normalisation switches,
/// finds the same messages as a plain multi-string search over the same words and texts.
/// </summary>
public static class WordFilterData
{
    private static readonly char[] WordChars = Unfolded(0x4E00, 0x6000, 3000);
    private static readonly char[] FillerChars = Unfolded(0x6000, 0x9FA6, 3000);

    /// <summary>Up to <paramref name="count"/> characters of [first, end) that no normalisation table maps.</summary>
    private static char[] Unfolded(int first, int end, int count) =>
        [.. Enumerable.Range(first, end - first).Select(i => (char)i).Where(c => FWFilter.CharacterToNormalString(c, true, true) == null).Take(count)];

    public static string[] Words(int count, int seed)
    {
        var rng = new Random(seed);
        var set = new HashSet<string>(StringComparer.Ordinal);
        var sb = new StringBuilder();
        while (set.Count < count)
        {
            sb.Clear();
            var n = rng.Next(2, 5);
            for (var i = 0; i < n; i++) sb.Append(WordChars[rng.Next(WordChars.Length)]);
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
                sb.Append(r < 2 ? ' ' : r < 5 ? (char)('a' + rng.Next(26)) : r < 6 ? (char)('A' + rng.Next(26)) : FillerChars[rng.Next(FillerChars.Length)]);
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
