using System.Buffers;
using BenchmarkDotNet.Attributes;
using GameEngine.WordFilter;

namespace Benchmarks.WordFilter;

/// <summary>
/// Contains and replace over 10 000 CJK words and 2 000 messages of 200 characters (fixed seeds, 1 % with a
/// hit), for both trie kinds, plain and with both normalisation switches on, beside .NET's multi-string
/// search on the same words and texts. Figures are per message.
/// </summary>
[MemoryDiagnoser]
public class WordFilterSpeedBenchmarks
{
    public const int MessageCount = 2_000;

    [Params(false, true)]
    public bool LowMemory;

    [Params(false, true)]
    public bool BothSwitches;

    private FWFilter _filter = null!;
    private SearchValues<string> _search = null!;
    private string[] _messages = null!;

    [GlobalSetup]
    public void Setup()
    {
        var words = WordFilterData.Words(10_000, 1);
        _messages = WordFilterData.Messages(words, MessageCount, 200, 1, 2);
        _filter = new FWFilter { UseLowMemory = LowMemory, UseConvertNumber = BothSwitches, UseConvertChinese = BothSwitches };
        _filter.SetBlackWords(words);
        _search = SearchValues.Create(words, StringComparison.Ordinal);
        // The comparison is fair only while both find the same messages.
        if (Contains() != SearchValuesIndexOfAny())
            throw new InvalidOperationException("the matcher and the multi-string search disagree on the benchmark messages");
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
    public int Contains()
    {
        var n = 0;
        foreach (var m in _messages)
            if (_filter.IsForbidden(m, false) != null) n++;
        return n;
    }

    [Benchmark(OperationsPerInvoke = MessageCount)]
    public int Replace()
    {
        var n = 0;
        foreach (var m in _messages) n += _filter.ReplaceForbidden(m, '*', null, false)!.Length;
        return n;
    }
}
