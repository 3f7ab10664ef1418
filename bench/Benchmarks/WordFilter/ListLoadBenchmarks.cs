using System.Buffers;
using System.Text;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using GameEngine.WordFilter;

namespace Benchmarks.WordFilter;

/// <summary>
/// Loading a black-word list at start-up: deciphering and splitting the file, then building the hash-table
/// and the array trie, against building .NET's multi-string search and an alternation on the same words.
/// The allocation column approximates what a list keeps alive.
/// </summary>
[MemoryDiagnoser]
public class ListLoadBenchmarks
{
    private const string Secret = "bench-secret";

    [Params(10_000, 100_000)]
    public int WordCount;

    private string[] _words = null!;
    private byte[] _file = null!;

    [GlobalSetup]
    public void Setup()
    {
        _words = WordFilterData.Words(WordCount, 1);
        _file = WordListCipher.Encrypt(Encoding.UTF8.GetBytes(string.Join("\n", _words)), Secret);
    }

    [Benchmark(Baseline = true)]
    public object SearchValuesCreate() => SearchValues.Create(_words, StringComparison.Ordinal);

    [Benchmark]
    public int DecipherAndSplit() => WordListCipher.SplitLines(WordListCipher.Decrypt(_file, Secret)!).Length;

    [Benchmark]
    public object HashtableTrie() => new FWFilter().BuildBlackTree(_words);

    [Benchmark]
    public object ArrayTrie()
    {
        var f = new FWFilter { UseLowMemory = true };
        f.SetBlackWords([]);
        return f.BuildBlackTree(_words);
    }

    [Benchmark]
    public object RegexAlternation() => new Regex(string.Join("|", _words.Select(Regex.Escape)));
}
