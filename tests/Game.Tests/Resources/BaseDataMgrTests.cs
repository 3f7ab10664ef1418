/*
 * Checks how BaseDataMgr reads binary data files that may be damaged, using two small subclasses.
 * A file starts with a length-prefixed name and an int32 version; PlainData then reads the whole
 * body at once, while TiledData uses header mode, where an index of key, start and length lets
 * single tiles be read later on request. Bytes are handed straight to the load callback through
 * Deliver, without any fetch. The rule running through the tests is that one delivery calls back
 * exactly once, whether or not the content could be read.
 */
using System.Text;
using Engine.Assets;
using GameEngine.GameData;

namespace Game.Tests.Resources;

[Collection("Engine")]
public sealed class BaseDataMgrTests : ResFixture
{
    /// <summary>A plain-mode reader of "TEST_DATA": an int32 count and that many int32 values.</summary>
    private sealed class PlainData : BaseDataMgr
    {
        public readonly List<int> Values = new();
        public int Callbacks;
        public readonly bool ReadNothing;

        public PlainData(bool readNothing = false)
        {
            ReadNothing = readNothing;
            Init();
            _loadcallback = () => Callbacks++;
        }

        protected override void InitDataBase()
        {
            bin_name = "data/test.assetbundle";
            DATA_HEAD_STR = "TEST_DATA";
        }

        protected override void ResetDataImpl() => Values.Clear();

        protected override void ReadDataImpl(BinaryReader br, int version)
        {
            // Leaves the stream untouched, for the case of a file that ends right after its
            // version.
            if (ReadNothing) return;
            var n = br.ReadInt32();
            for (var i = 0; i < n; i++) Values.Add(br.ReadInt32());
        }

        public void Deliver(byte[] bytes) => initBindataCallBack(new BytesAsset(bytes));
    }

    /// <summary>A header-mode reader: over-head data is one int32, tiles are int32 lists.</summary>
    private sealed class TiledData : BaseDataMgr, IGameTileData
    {
        /// <summary>
        /// Starts at -1, so a test can tell that the over-head data was not read.
        /// </summary>
        public int OverHead = -1;
        public int Callbacks;
        public readonly List<int> Tile = new();

        public TiledData()
        {
            Init();
            _loadcallback = () => Callbacks++;
        }

        protected override void InitDataBase()
        {
            bin_name = "data/tiled.assetbundle";
            DATA_HEAD_STR = "TILED";
            bin_header_mode = true;
        }

        protected override void ResetDataImpl() { }

        protected override void ReadDataOverHeadImpl(BinaryReader br, int version) => OverHead = br.ReadInt32();

        public void readTile(BinaryReader br, int version)
        {
            // Clearing first makes repeated reads replace the tile; it also lets a test detect
            // whether this method was called at all.
            Tile.Clear();
            var n = br.ReadInt32();
            for (var i = 0; i < n; i++) Tile.Add(br.ReadInt32());
        }

        public bool Read(int key) => ReadDataTileImpl(key, this);

        public void Deliver(byte[] bytes) => initBindataCallBack(new BytesAsset(bytes));

        /// <summary>
        /// Replaces the index held by the manager, then rewrites it from offset 2 over eight zero
        /// bytes. The count is passed separately so that it can disagree with the map.
        /// </summary>
        public byte[] Rewrite(Dictionary<int, HeaderInfo> map, int count)
        {
            _header_dic = map;
            _header_cnt = count;
            using var ms = new MemoryStream();
            using (var bw = new BinaryWriter(ms, Encoding.UTF8, true))
            {
                bw.Write(new byte[8]);
                RewriteDataHeader(bw, 2);
            }
            return ms.ToArray();
        }
    }

    /// <summary>
    /// Write(string) puts a length byte in front of names this short, so "TEST_DATA" takes 10 bytes
    /// and the version ends at 14.
    /// </summary>
    private static byte[] File(string head, int version, Action<BinaryWriter>? body = null)
    {
        using var ms = new MemoryStream();
        using (var bw = new BinaryWriter(ms, new UTF8Encoding(false), true))
        {
            bw.Write(head);
            bw.Write(version);
            body?.Invoke(bw);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// 14 bytes of header, then the count 2 and the values 10 and 20: 26 bytes in total.
    /// </summary>
    private static readonly byte[] Plain = File("TEST_DATA", 3, w => { w.Write(2); w.Write(10); w.Write(20); });

    [Fact]
    public void Plain_file_is_read_whole_and_the_callback_runs_once()
    {
        var d = new PlainData();
        d.Deliver(Plain);
        Assert.Equal([10, 20], d.Values);
        Assert.Equal(1, d.Callbacks);
        Assert.True(d.lastLoadOk);
        Assert.True(d.isLoadComplete);

        // A body of zero bytes is valid as long as the reader consumes exactly what is there.
        var empty = new PlainData(readNothing: true);
        empty.Deliver(File("TEST_DATA", 1));
        Assert.True(empty.lastLoadOk);
        Assert.False(LoggedContains("读取出错啦"));
    }

    /// <summary>
    /// Both too many and too few bytes count as faults. Cutting 3 bytes breaks the last int32,
    /// while keeping only 4 ends inside the header name, so a different message is expected.
    /// </summary>
    public static TheoryData<string, byte[], string> Faulty => new()
    {
        { "4 trailing bytes", [.. Plain, 1, 2, 3, 4], "读取出错啦:data/test.assetbundle" },
        { "wrong header", File("OTHER", 1), "文件头读取出错啦:data/test.assetbundle---OTHER" },
        { "truncated body", Plain[..^3], "读取出错啦:data/test.assetbundle" },
        { "truncated header", Plain[..4], "文件头读取出错啦:data/test.assetbundle---" },
        { "empty file", [], "文件头读取出错啦:data/test.assetbundle---" },
    };

    [Theory]
    [MemberData(nameof(Faulty))]
    public void A_faulty_file_logs_keeps_what_was_read_and_still_calls_back(string name, byte[] bytes, string log)
    {
        var d = new PlainData();
        d.Deliver(bytes);
        Assert.True(LoggedContains(log), name);
        Assert.Equal(1, d.Callbacks);
        Assert.False(d.lastLoadOk);
    }

    [Fact]
    public void A_missing_or_non_text_asset_reads_nothing_and_calls_back()
    {
        var d = new PlainData();
        // Deliver wraps its bytes in an asset and so cannot pass null; reflection reaches the
        // non-public method with a single null argument.
        d.GetType().BaseType!.GetMethod("initBindataCallBack", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(d, [null]);
        Assert.Equal(1, d.Callbacks);
        Assert.Empty(d.Values);
    }

    /// <summary>
    /// Pads with zeros up to the wanted length, so offsets in the index need not point at real
    /// tiles. With one entry the written part is 10 + 4 + 12 + 4 = 30 bytes.
    /// </summary>
    private static byte[] Tiled(int length, params (int key, int start, int len)[] index) => File("TILED", 2, w =>
    {
        w.Write(index.Length);
        foreach (var (k, s, l) in index) { w.Write(k); w.Write(s); w.Write(l); }
        w.Write(77); // over-head data
        var pos = (int)w.BaseStream.Position;
        if (pos < length) w.Write(new byte[length - pos]);
    });

    [Theory]
    [InlineData(150, true)]
    [InlineData(151, false)]
    public void Header_mode_needs_the_last_tile_to_end_at_the_file_end(int length, bool ok)
    {
        var d = new TiledData();
        d.Deliver(Tiled(length, (1, 100, 20), (2, 120, 30)));
        Assert.Equal(ok ? 77 : -1, d.OverHead);
        Assert.Equal(!ok, LoggedContains("读取出错啦:data/tiled.assetbundle"));
        Assert.Equal(1, d.Callbacks);
    }

    [Fact]
    public void Tiles_read_in_any_order_any_number_of_times_and_faults_are_reported()
    {
        // Index ends at 50, over-head data at 50; tile 1 at 54: [5]; tile 2 at 62: [6, 7]; tile 3 at 74 claims
        // 8 bytes but its reader consumes only 4.
        var bytes = File("TILED", 2, w =>
        {
            w.Write(3);
            w.Write(1); w.Write(54); w.Write(8);
            w.Write(2); w.Write(62); w.Write(12);
            w.Write(3); w.Write(74); w.Write(8);
            w.Write(77);
            w.Write(1); w.Write(5);
            w.Write(2); w.Write(6); w.Write(7);
            w.Write(0); w.Write(0);
        });
        // Guards the hand-counted offsets above: tile 3 starts at 74 and its 8 bytes end the file
        // at 82.
        Assert.Equal(82, bytes.Length);
        var d = new TiledData();
        d.Deliver(bytes);
        Assert.Equal(77, d.OverHead);
        Assert.True(d.Read(2));
        Assert.Equal([6, 7], d.Tile);
        Assert.True(d.Read(1));
        Assert.Equal([5], d.Tile);
        // Tile 2 is read again after tile 1, so each read has to seek to its own start and not
        // continue from the last position.
        Assert.True(d.Read(2));
        Assert.Equal([6, 7], d.Tile);
        // The extra value would vanish if the reader ran for the unknown key 9, because readTile
        // clears the list first.
        d.Tile.Add(99);
        Assert.False(d.Read(9));
        Assert.Equal([6, 7, 99], d.Tile);
        Assert.True(LoggedContains("没有对应数据[9] data/tiled.assetbundle"));
        // The count of 0 uses up 4 of the 8 bytes claimed, and a tile that is not consumed exactly
        // is reported as a fault.
        Assert.False(d.Read(3));
        Assert.True(LoggedContains("读取分段数据出错啦:[3]data/tiled.assetbundle"));
    }

    /// <summary>
    /// In 32-bit arithmetic int.MaxValue + int.MaxValue wraps to -2, which would slip under a plain
    /// upper limit. The huge count has only 4 bytes behind it, so it must be refused before entries
    /// are read or room is made for them.
    /// </summary>
    public static TheoryData<string, byte[]> HostileIndexes => new()
    {
        { "negative offset", Tiled(40, (1, -5, 10)) },
        { "oversized length", Tiled(40, (1, 10, int.MaxValue)) },
        { "overflowing sum", Tiled(40, (1, int.MaxValue, int.MaxValue)) },
        { "huge count", File("TILED", 2, w => { w.Write(int.MaxValue); w.Write(1); }) },
        { "negative count", File("TILED", 2, w => w.Write(-1)) },
    };

    [Theory]
    [MemberData(nameof(HostileIndexes))]
    public void Hostile_indexes_are_refused_with_a_callback(string name, byte[] bytes)
    {
        var d = new TiledData();
        d.Deliver(bytes);
        Assert.Equal(-1, d.OverHead);
        Assert.Equal(1, d.Callbacks);
        Assert.False(d.lastLoadOk, name);
    }

    [Fact]
    public void Rewriting_the_index_writes_nothing_when_the_count_disagrees()
    {
        var d = new TiledData();
        var map = new Dictionary<int, BaseDataMgr.HeaderInfo> { [1] = new(100, 20), [2] = new(120, 30) };
        // The map has two entries against a count of 3, so only the eight zero bytes remain.
        Assert.Equal(new byte[8], d.Rewrite(map, 3));
        Assert.True(LoggedContains("未正常设置_header_dic:data/tiled.assetbundle 2/3"));
        var written = d.Rewrite(map, 2);
        // 2 bytes are skipped, the count takes 4 and two entries of 12 take 24, which gives 30.
        Assert.Equal(2 + 4 + 24, written.Length);
        Assert.Equal(2, BitConverter.ToInt32(written, 2));
        // Skips the count, the first entry and the second entry's key, landing on the second start
        // offset.
        Assert.Equal(120, BitConverter.ToInt32(written, 2 + 4 + 12 + 4));
    }

    [Fact]
    public void Random_corruption_of_data_files_never_throws_and_always_calls_back()
    {
        var rnd = new Random(5);
        var tiled = Tiled(150, (1, 100, 20), (2, 120, 30));
        for (var i = 0; i < 400; i++)
        {
            var src = i % 2 == 0 ? Plain : tiled;
            var b = (byte[])src.Clone();
            // One byte is overwritten and the result is then cut to a random length, from nothing
            // up to the whole file.
            b[rnd.Next(b.Length)] = (byte)rnd.Next(256);
            b = b[..rnd.Next(b.Length + 1)];
            // Both readers get the same bytes, so each also meets the other's format.
            var p = new PlainData();
            p.Deliver(b);
            var t = new TiledData();
            t.Deliver(b);
            // Reading a tile must not throw even when the load before it failed, and it must not
            // add a callback.
            t.Read(1);
            Assert.Equal((1, 1), (p.Callbacks, t.Callbacks));
        }
    }
}
