/*
 * Times masking listed words with asterisks by the project's matcher, by a loop over SearchValues
 * and by a compiled regular expression. Setup derives all the search structures from one word
 * list; the loop also needs a set and the longest word length, because SearchValues reports a
 * position but not the word found there. Each benchmark returns the summed length of its results,
 * so that the masked text is used.
 */
using System.Buffers;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using GameEngine.WordFilter;

namespace Benchmarks.WordFilter;

/// <summary>
/// Masking 200-character chat messages: the matcher against a find-mask-continue loop over .NET's
/// multi-string search and Regex.Replace on a compiled alternation. Figures are per message.
/// </summary>
[MemoryDiagnoser]
public class ReplaceForbiddenBenchmarks
{
    public const int MessageCount = 100;

    [Params(10_000, 100_000)]
    public int WordCount;

    [Params(0, 1, 10)]
    public int HitPercent;

    private FWFilter _filter = null!;
    private SearchValues<string> _search = null!;
    /// <summary>
    /// Lets the loop test a slice of a message for membership without allocating a string for each
    /// candidate length.
    /// </summary>
    private HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _wordSet;
    private int _longest;
    private Regex _regex = null!;
    private string[] _messages = null!;

    [GlobalSetup]
    public void Setup()
    {
        var words = WordFilterData.Words(WordCount, 1);
        _messages = WordFilterData.Messages(words, MessageCount, 200, HitPercent, 2);
        _filter = new FWFilter();
        _filter.SetBlackWords(words);
        _search = SearchValues.Create(words, StringComparison.Ordinal);
        _wordSet = new HashSet<string>(words, StringComparer.Ordinal).GetAlternateLookup<ReadOnlySpan<char>>();
        _longest = words.Max(w => w.Length);
        _regex = new Regex(string.Join("|", words.Select(Regex.Escape)), RegexOptions.Compiled);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = MessageCount)]
    public int SearchValuesMaskLoop()
    {
        var total = 0;
        foreach (var m in _messages)
        {
            var p = m.AsSpan().IndexOfAny(_search);
            // A message without a hit is counted as it stands, so this path makes no copy.
            if (p < 0)
            {
                total += m.Length;
                continue;
            }
            var chars = m.ToCharArray();
            // Searches go on in the unmasked message while the asterisks go into the copy, so both
            // share the same indexes.
            while (p >= 0)
            {
                // The longest word at p: the search answers where, not which.
                var len = Math.Min(_longest, m.Length - p);
                while (len > 1 && !_wordSet.Contains(m.AsSpan(p, len))) len--;
                // A length of 1 is reached without a set lookup; the search has already
                // established that some word starts at p.
                chars.AsSpan(p, len).Fill('*');
                var next = m.AsSpan(p + len).IndexOfAny(_search);
                // The result is relative to the slice, so the offset is added back: p = 10, len =
                // 3 and next = 5 continue at 18.
                p = next < 0 ? -1 : p + len + next;
            }
            total += new string(chars).Length;
        }
        return total;
    }

    [Benchmark(OperationsPerInvoke = MessageCount)]
    public int FWFilterReplaceForbidden()
    {
        var total = 0;
        foreach (var m in _messages) total += _filter.ReplaceForbidden(m, '*', null, false)!.Length;
        return total;
    }

    [Benchmark(OperationsPerInvoke = MessageCount)]
    public int CompiledRegexReplace()
    {
        var total = 0;
        // The callback builds a mask as long as the match, which keeps the message length
        // unchanged.
        foreach (var m in _messages) total += _regex.Replace(m, x => new string('*', x.Length)).Length;
        return total;
    }
}
