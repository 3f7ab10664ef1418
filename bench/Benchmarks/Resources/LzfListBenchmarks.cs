using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Core;

namespace Benchmarks.Resources;

/// <summary>
/// The package CRC list (1 MB of "path,hash,crc" lines) as shipped, LZF-compressed: the growing decode the
/// list loader uses (buffer doubled until the stream fits), a single pass into a buffer of the known size, and
/// the same bytes taken uncompressed.
/// </summary>
[MemoryDiagnoser]
public class LzfListBenchmarks
{
    private byte[] _plain = [];
    private byte[] _packed = [];
    private byte[] _out = [];

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder();
        var rnd = new Random(7);
        for (var i = 0; sb.Length < 1 << 20; i++)
            sb.Append("ui/atlas/asset/bundle").Append(i).Append(".assetbundle,")
                .Append(rnd.NextInt64().ToString("x16")).Append(rnd.NextInt64().ToString("x16")).Append(',')
                .Append((uint)rnd.Next()).Append('\n');
        _plain = Encoding.UTF8.GetBytes(sb.ToString());
        _packed = Lzf.Compress(_plain) ?? throw new InvalidOperationException("liblzf is not installed");
        _out = new byte[_plain.Length];
    }

    [Benchmark(Baseline = true)]
    public int Uncompressed() => _plain.AsSpan().ToArray().Length;

    [Benchmark]
    public int DecompressGrowing() => Lzf.DecompressGrowing(_packed)!.Length;

    [Benchmark]
    public int DecompressKnownSize() => Lzf.Decompress(_packed, _out);
}
