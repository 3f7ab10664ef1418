using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Content.Build;
using GameEngine.CharaSLG;

namespace Benchmarks.Armies;

/// <summary>
/// Parsing a frame-animation data file of 200 models × 10 animations × 8 frames into the frame table, against
/// the floor cost of touching every 32-bit word of the same bytes.
/// </summary>
[MemoryDiagnoser]
public class FrameDataParseBenchmarks
{
    private byte[] _bytes = [];
    private readonly CharaSLGAniDataMgr _mgr = CharaSLGAniDataMgr.Instance;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Core.EngineLog.consoleEnabled = false;
        var w = new FrameAniDataWriter();
        var anims = Enumerable.Range(0, 10).Select(a => ("ani" + a, 8)).ToArray();
        for (var m = 0; m < 200; m++) w.Add(FrameAniDataWriter.Grid(1000 + m, 16, 16, anims));
        _bytes = w.Build();
    }

    [Benchmark(Baseline = true)]
    public int TouchEveryWord()
    {
        var sum = 0;
        for (var i = 0; i + 4 <= _bytes.Length; i += 4) sum += BinaryPrimitives.ReadInt32LittleEndian(_bytes.AsSpan(i));
        return sum;
    }

    [Benchmark]
    public int Parse()
    {
        _mgr.Parse(_bytes);
        return _mgr.ModelCount;
    }
}
