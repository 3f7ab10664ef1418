/*
 * Compares configurations of one word matcher on the same words and messages, so that the distance
 * from the plain filter shows what a feature costs. Setup builds four filters from a shared list
 * through a local factory. The checking benchmarks all go through Count and differ only in the
 * filter or the pattern flag they pass, while the last two time replacing and normalising by
 * summing the lengths of the results.
 */
using BenchmarkDotNet.Attributes;
using GameEngine.WordFilter;

namespace Benchmarks.WordFilter;

/// <summary>
/// What each matcher feature costs on top of the plain path: skip characters, white words, folding of both
/// kinds, and patterns; 10 000 words, 200-character messages, 1 % of them with a hit. Figures are per message.
/// </summary>
[MemoryDiagnoser]
public class FilterPathBenchmarks
{
    /// <summary>
    /// Serves both as the number of messages generated and as the divisor that turns a whole
    /// invocation into a per-message figure, so the two cannot drift apart. At 1 % it gives one
    /// message with a hit.
    /// </summary>
    public const int MessageCount = 100;

    private FWFilter _plain = null!;
    private FWFilter _skip = null!;
    private FWFilter _white = null!;
    private FWFilter _folding = null!;
    private string[] _messages = null!;

    [GlobalSetup]
    public void Setup()
    {
        var words = WordFilterData.Words(10_000, 1);
        _messages = WordFilterData.Messages(words, MessageCount, 200, 1, 2);
        // Runs configure before the black words are set, so the switches are already in place when
        // the list is loaded.
        FWFilter Make(Action<FWFilter> configure)
        {
            var f = new FWFilter();
            configure(f);
            f.SetBlackWords(words);
            f.SetRegices([@"[0-9]{6,}", @"q+q+z"]);
            return f;
        }
        _plain = Make(_ => { });
        _skip = Make(f => f.InitSkipWords(true, 2, FWFilter.DEFAULT_SKIP_LIST));
        _white = Make(f => f.UseWhiteWords = true);
        // Takes every 50th word, 200 of the 10,000, and puts an x in front, so each white word
        // contains a black word and is one character longer.
        _white.SetWhiteWords(words.Where((_, i) => i % 50 == 0).Select(w => "x" + w).ToArray());
        // Skip characters are on here as well, so this filter's distance from the plain one
        // includes their cost, not that of folding alone.
        _folding = Make(f =>
        {
            f.UseConvertNumber = f.UseConvertChinese = true;
            f.InitSkipWords(true, 2, FWFilter.DEFAULT_SKIP_LIST);
        });
    }

    private static int Count(FWFilter f, string[] messages, bool useRegices)
    {
        var n = 0;
        foreach (var m in messages)
            if (f.IsForbidden(m, useRegices) != null) n++;
        return n;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = MessageCount)]
    public int Plain() => Count(_plain, _messages, false);

    [Benchmark(OperationsPerInvoke = MessageCount)]
    public int SkipCharacters() => Count(_skip, _messages, false);

    [Benchmark(OperationsPerInvoke = MessageCount)]
    public int WhiteWords() => Count(_white, _messages, false);

    [Benchmark(OperationsPerInvoke = MessageCount)]
    public int BothFoldings() => Count(_folding, _messages, false);

    /// <summary>
    /// Uses the same filter as the baseline; only the flag differs.
    /// </summary>
    [Benchmark(OperationsPerInvoke = MessageCount)]
    public int WithPatterns() => Count(_plain, _messages, true);

    [Benchmark(OperationsPerInvoke = MessageCount)]
    public int ReplaceBothFoldings()
    {
        var n = 0;
        foreach (var m in _messages) n += _folding.ReplaceForbidden(m, '*', null, false)!.Length;
        return n;
    }

    [Benchmark(OperationsPerInvoke = MessageCount)]
    public int ToNormalString()
    {
        var n = 0;
        foreach (var m in _messages) n += FWFilter.ToNormalString(m, true, true)!.Length;
        return n;
    }
}
