/*
 * Times three ways of asking whether a message contains a listed word: the project's matcher,
 * SearchValues and a compiled regular expression. Setup builds all three from one word list, which
 * keeps construction out of the timings, and each benchmark then returns the number of messages in
 * which it found something.
 */
using System.Buffers;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using GameEngine.WordFilter;

namespace Benchmarks.WordFilter;

/// <summary>
/// Checking 200-character chat messages: the matcher's plain path against .NET's multi-string search and a
/// compiled alternation of the escaped words. Each invocation checks <see cref="MessageCount"/> messages, so
/// the figures are per message.
/// </summary>
[MemoryDiagnoser]
public class IsForbiddenBenchmarks
{
    public const int MessageCount = 100;

    [Params(10_000, 100_000)]
    public int WordCount;

    /// <summary>
    /// With 100 messages the percentage is also the number of messages that receive a word: 0, 1 or
    /// 10.
    /// </summary>
    [Params(0, 1, 10)]
    public int HitPercent;

    private FWFilter _filter = null!;
    private SearchValues<string> _search = null!;
    private Regex _regex = null!;
    private string[] _messages = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seeds, 1 for words and 2 for messages, make every run with the same parameters
        // work on identical input.
        var words = WordFilterData.Words(WordCount, 1);
        _messages = WordFilterData.Messages(words, MessageCount, 200, HitPercent, 2);
        _filter = new FWFilter();
        _filter.SetBlackWords(words);
        _search = SearchValues.Create(words, StringComparison.Ordinal);
        // Escaping makes each word match literally, so the bars added by the join are the only
        // alternation.
        _regex = new Regex(string.Join("|", words.Select(Regex.Escape)), RegexOptions.Compiled);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = MessageCount)]
    public int SearchValuesIndexOfAny()
    {
        var n = 0;
        foreach (var m in _messages)
            if (m.AsSpan().IndexOfAny(_search) >= 0) n++;
        return n;
    }

    [Benchmark(OperationsPerInvoke = MessageCount)]
    public int FWFilterIsForbidden()
    {
        var n = 0;
        foreach (var m in _messages)
            if (_filter.IsForbidden(m, false) != null) n++;
        return n;
    }

    [Benchmark(OperationsPerInvoke = MessageCount)]
    public int CompiledRegexIsMatch()
    {
        var n = 0;
        foreach (var m in _messages)
            if (_regex.IsMatch(m)) n++;
        return n;
    }
}
