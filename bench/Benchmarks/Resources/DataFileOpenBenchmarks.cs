/*
 * Builds a data file in memory and times reading it back, once with plain BinaryReader code and
 * once through a BaseDataMgr subclass. IntData supplies the header text and the payload reader,
 * and its Open passes in the file and reports whether loading worked. Setup writes the fields in
 * the order both readers expect, so a change of layout must be made in all three places. Both
 * benchmarks return the number of values, or -1 on failure.
 */
using BenchmarkDotNet.Attributes;
using Engine.Assets;
using Engine.Core;
using GameEngine.GameData;

namespace Benchmarks.Resources;

/// <summary>
/// Opening a 10 MB plain-mode design-data file (header, version, an int32 count and that many int32 values)
/// through the data-file container, against a bare <see cref="BinaryReader"/> over the same bytes.
/// </summary>
[MemoryDiagnoser]
public class DataFileOpenBenchmarks
{
    private const string Header = "BENCH_DATA";

    private sealed class IntData : BaseDataMgr
    {
        public int[] Values = [];

        public IntData() => Init();

        protected override void InitDataBase()
        {
            bin_name = "data/bench.assetbundle";
            DATA_HEAD_STR = Header;
        }

        /// <summary>
        /// Resets to an empty array, not null, so Values.Length stays valid.
        /// </summary>
        protected override void ResetDataImpl() => Values = [];

        /// <summary>
        /// The reader must already stand past the header and version, because the first thing read
        /// here is the count. The version is not used, and a stream shorter than the count promises
        /// ends in an EndOfStreamException.
        /// </summary>
        protected override void ReadDataImpl(BinaryReader br, int version)
        {
            var n = br.ReadInt32();
            Values = new int[n];
            for (var i = 0; i < n; i++) Values[i] = br.ReadInt32();
        }

        public bool Open(BytesAsset file)
        {
            initBindataCallBack(file);
            return lastLoadOk;
        }
    }

    private Engine.Core.Engine _engine = null!;
    private byte[] _bytes = [];
    private BytesAsset _file = null!;
    private readonly IntData _data = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
            w.Write(Header);
            w.Write(1);
            // 10 << 20 is 10,485,760 bytes, which at 4 bytes each makes 2,621,440 values; the
            // fields before them add 19 bytes.
            var n = (10 << 20) / 4;
            w.Write(n);
            for (var i = 0; i < n; i++) w.Write(i * 31);
        }
        // Disposing the writer has flushed it and closed the stream, but ToArray still works on a
        // closed MemoryStream.
        _bytes = ms.ToArray();
        _file = new BytesAsset(_bytes);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public int BinaryReaderOverMemoryStream()
    {
        using var br = new BinaryReader(new MemoryStream(_bytes, false));
        // ReadString relies on the length prefix that BinaryWriter put before the header text.
        if (br.ReadString() != Header) return -1;
        // Skips the version to reach the count.
        br.ReadInt32();
        var n = br.ReadInt32();
        var values = new int[n];
        for (var i = 0; i < n; i++) values[i] = br.ReadInt32();
        return values.Length;
    }

    [Benchmark]
    public int DataContainerOpen() => _data.Open(_file) ? _data.Values.Length : -1;
}
