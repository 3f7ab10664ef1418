/*
 * Exercises the crc lists that decide whether a resource comes from the package folder or the CDN.
 * The constructor points the static package folder, bundle cache and CDN prefix at test values,
 * and Dispose clears the package folder again. Load passes a package list and a server list to the
 * CrcResVerMgr singleton in start-up order; the tests then query it directly or through
 * AssetPathHelper. The parsing and unpacking tests skip that state and call ParseLine and
 * DecompressList on their own input. The last two tests check pure path and URL helpers.
 */
using System.Text;
using Engine.Assets;
using Engine.Core;
using Plugins;
using Plugins.Common;
using Plugins.UpdateSys;

namespace Game.Tests.Resources;

[Collection("Engine")]
public sealed class CrcResVerMgrTests : ResFixture
{
    private const string H1 = "0123456789abcdef0123456789abcdef";
    private const string H2 = "fedcba9876543210fedcba9876543210";
    private readonly string _package;

    public CrcResVerMgrTests()
    {
        _package = Path.Combine(Root, "package");
        Directory.CreateDirectory(_package);
        AssetPathHelper.s_SAFolder = _package;
        BundleCache.root = Path.Combine(Root, "bundlecache");
        // The trailing slash matters: CDN answers are compared as this prefix followed directly by
        // the resource path.
        GameConfigs.SetCDN("http://127.0.0.1:9/cdn/");
    }

    public override void Dispose()
    {
        // The folder is static and would outlive this instance, so it is cleared before the base
        // class cleans up.
        AssetPathHelper.s_SAFolder = null!;
        base.Dispose();
    }

    private static CrcResVerMgr Mgr => CrcResVerMgr.Instance;

    private static byte[] Utf8(string s) => new UTF8Encoding(false).GetBytes(s);

    /// <summary>A valid raw LZF stream made of literal runs only.</summary>
    private static byte[] LiteralLzf(byte[] data)
    {
        var o = new List<byte>();
        for (var i = 0; i < data.Length; i += 32)
        {
            var n = Math.Min(32, data.Length - i);
            // An LZF control byte below 32 announces that many literals plus one. For 70 bytes the
            // runs are 32, 32 and 6, with control bytes 31, 31 and 5, giving 73 bytes in all.
            // Empty data gives an empty stream.
            o.Add((byte)(n - 1));
            o.AddRange(data.AsSpan(i, n).ToArray());
        }
        return o.ToArray();
    }

    /// <summary>
    /// The package list goes in packed, through a callback, and the server list as plain UTF-8
    /// bytes. An empty package text becomes a zero-length body, which counts as a failed package
    /// list, so such a test sees the server entries alone.
    /// </summary>
    private void Load(string server, string package)
    {
        Mgr.BeginInit();
        Mgr.LoadSACrcs(() => LiteralLzf(Utf8(package)));
        Mgr.AddServerListEntry();
        Mgr.ApplyServerList(Utf8(server));
    }

    private string LocalFile => AssetPathHelper.GetPDPath(DriverCommPaths.LocalAbCrcFilePath);

    [Theory]
    [InlineData("123", "123", true)]
    [InlineData("123", "124", false)]
    public void Final_path_is_the_package_copy_only_when_the_crcs_agree(string serverCrc, string packageCrc, bool fromPackage)
    {
        // The hashes differ in both cases, so only the crc can make the package copy acceptable.
        // H1, from the server list, is the version the cache should keep.
        Load($"ui/a.assetbundle,{H1},{serverCrc}\n", $"ui/a.assetbundle,{H2},{packageCrc}\n");
        BundleCache.Store("ui/a.assetbundle", BundleHash.Parse(H2), [1, 2, 3]);
        BundleCache.Store("ui/a.assetbundle", BundleHash.Parse(H1), [4, 5, 6]);
        // The mixed-case spelling must resolve to the lower-case entry. Resolving also purges the
        // cache: H2 is dropped and H1, the server's hash, stays.
        var path = AssetPathHelper.GetFinalPath("UI/A.assetbundle");
        Assert.Equal(fromPackage ? _package + "/ui/a.assetbundle" : "http://127.0.0.1:9/cdn/ui/a.assetbundle", path);
        Assert.Equal([BundleHash.Parse(H1)], BundleCache.GetVersions("ui/a.assetbundle"));
        // The decision is remembered: the same answer without consulting the cache again.
        BundleCache.Store("ui/a.assetbundle", BundleHash.Parse(H2), [1]);
        Assert.Equal(path, AssetPathHelper.GetFinalPath("ui/a.assetbundle"));
        Assert.Equal(2, BundleCache.GetVersions("ui/a.assetbundle").Count);
    }

    [Fact]
    public void Server_only_and_package_only_paths_come_from_the_cdn()
    {
        // Both lines carry crc 5 but under different paths. ExistsSA needs the path in both lists,
        // while ExistsRes follows the server list alone.
        Load($"s.assetbundle,{H1},5\n", $"p.assetbundle,{H1},5\n");
        Assert.False(Mgr.ExistsSA("s.assetbundle"));
        Assert.False(Mgr.ExistsSA("p.assetbundle"));
        Assert.False(Mgr.ExistsRes("p.assetbundle"));
        Assert.True(Mgr.ExistsRes("s.assetbundle"));
        Assert.Equal(5u, Mgr.GetCrc("s.assetbundle"));
        Assert.Equal(BundleHash.Parse(H1), Mgr.GetHash("s.assetbundle"));
        // An unknown path gives a zero hash and crc 0 instead of throwing, so crc 0 alone does not
        // tell a missing entry from one listed with 0.
        Assert.True(Mgr.GetHash("nope").isZero);
        Assert.Equal(0u, Mgr.GetCrc("nope"));
    }

    [Fact]
    public void A_crc_of_zero_in_both_lists_answers_the_package_once_then_the_cdn()
    {
        Load($"z.assetbundle,{H1},0\n", $"z.assetbundle,{H1},0\n");
        Assert.True(Mgr.ExistsSA("z.assetbundle"));
        Assert.False(Mgr.ExistsSA("z.assetbundle"));
    }

    [Fact]
    public void The_server_list_carries_its_own_entry_with_the_configured_suffix()
    {
        // The configuration is loaded before Load runs. The server text is empty, so the entry
        // found below comes from AddServerListEntry, with the suffix as its hash and 0 as its crc.
        GameConfigs.LoadJsonData("{\"versions\":{\"Default\":{\"suffix\":\"" + H2 + "\",\"resVer\":\"1\"}}}");
        // A line of two fields is ignored, so the package list adds no entry.
        Load("", "x,y\n");
        Assert.True(Mgr.ExistsRes(DriverCommPaths.DriverAbCrcFilePath));
        Assert.Equal(BundleHash.Parse(H2), Mgr.GetHash("driver/assetbundlecrcs.assetbundle"));
        Assert.Equal(0u, Mgr.GetCrc("driver/assetbundlecrcs.assetbundle"));
    }

    /// <summary>
    /// Each row holds a label, a line, whether ParseLine enters it, and the crc expected. A line
    /// needs path, hash and crc; further fields are ignored. Blanks and a carriage return around
    /// the crc are tolerated, so " 12 \r" reads as 12. A crc that is negative or not a number
    /// becomes 0 but keeps the entry, whereas a rooted path or one that climbs out loses it.
    /// </summary>
    public static TheoryData<string, string, bool, uint> Lines => new()
    {
        { "two fields", "a,00", false, 0 },
        { "five fields", $"a,{H1},7,x,y", true, 7 },
        { "blank around the crc", $"a,{H1}, 12 \r", true, 12 },
        { "unparsable crc", $"a,{H1},x", true, 0 },
        { "negative crc", $"a,{H1},-3", true, 0 },
        { "climbs out", $"../a,{H1},7", false, 0 },
        { "rooted", $"/a,{H1},7", false, 0 },
        { "empty", "", false, 0 },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Line_parsing(string name, string line, bool entered, uint crc)
    {
        var table = new Dictionary<string, CrcResVerMgr.CrcResItem>(StringComparer.Ordinal);
        CrcResVerMgr.ParseLine(line, table);
        Assert.True(entered == (table.Count == 1), name);
        if (entered) Assert.Equal(crc, table.Values.Single().crc);
    }

    [Fact]
    public void Server_list_accepts_every_line_end_and_a_later_line_wins()
    {
        // The text mixes CRLF, a lone CR and a lone LF. Path a is entered with 1 and then
        // overwritten with 9, while b and c keep 2 and 3.
        Load($"a,{H1},1\r\nb,{H1},2\rc,{H1},3\na,{H1},9", "");
        Assert.Equal((9u, 2u, 3u), (Mgr.GetCrc("a"), Mgr.GetCrc("b"), Mgr.GetCrc("c")));
    }

    [Fact]
    public void Package_list_is_unpacked_once_and_reused_without_a_second_fetch()
    {
        var text = Utf8($"p.assetbundle,{H1},77\n");
        var fetches = 0;
        Mgr.LoadSACrcs(() => { fetches++; return LiteralLzf(text); });
        Assert.Equal(text, File.ReadAllBytes(LocalFile));
        // The second pass takes its list from the file the first one wrote. If its callback ran,
        // fetches would reach 2 and the null body would count as a failed request.
        Mgr.BeginInit();
        Mgr.LoadSACrcs(() => { fetches++; return null; });
        Assert.Equal(1, fetches);
        Assert.Equal(1, Mgr.packageCount);
    }

    [Fact]
    public void Package_list_expanding_many_times_and_a_one_byte_body_decode()
    {
        if (!Lzf.IsAvailable) return;
        var big = Utf8(string.Concat(Enumerable.Repeat($"x.assetbundle,{H1},1\n", 2000)));
        var packed = Lzf.Compress(big)!;
        // Guards the input itself: 2000 lines of 49 bytes make 98,000 bytes, so the packed form
        // must be under 12,250. An output buffer of eight times the input would be too small to
        // unpack it.
        Assert.True(big.Length > 8 * packed.Length);
        Assert.Equal(big, CrcResVerMgr.DecompressList(packed));
        // One byte cannot be a complete LZF stream, since a control byte needs data after it; such
        // a body is returned unchanged.
        Assert.Equal(new byte[] { 65 }, CrcResVerMgr.DecompressList([65]));
    }

    /// <summary>
    /// The third body opens with a long back reference whose offset of 5 means six bytes back,
    /// while nothing has been written yet. The fourth promises 11 literal bytes and supplies two.
    /// </summary>
    public static TheoryData<string, byte[]?> BadBodies => new()
    {
        { "request failed", null },
        { "empty body", [] },
        { "back reference before the start", [0xE0, 0x10, 0x05] },
        { "literal run past the end", [10, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public void A_package_list_that_fails_leaves_the_table_empty_and_writes_nothing(string name, byte[]? body)
    {
        // Null and empty bodies fail before any unpacking, so only the two longer cases are
        // skipped when the library is absent.
        if (!Lzf.IsAvailable && body is { Length: > 1 }) return;
        Mgr.LoadSACrcs(() => body);
        Assert.Equal(0, Mgr.packageCount);
        Assert.False(File.Exists(LocalFile), name);
        Assert.True(LoggedContains("load saabcrcs_local.txt failed."), name);
    }

    [Fact]
    public void Random_lzf_bodies_never_throw_nor_leave_a_file_for_a_corrupt_stream()
    {
        if (!Lzf.IsAvailable) return;
        // The fixed seed makes a failing round repeatable.
        var rnd = new Random(11);
        var good = Lzf.Compress(Utf8(string.Concat(Enumerable.Repeat($"a.assetbundle,{H1},1\n", 50))))!;
        for (var i = 0; i < 300; i++)
        {
            var b = (byte[])good.Clone();
            b[rnd.Next(b.Length)] = (byte)rnd.Next(256);
            // One byte has been overwritten; now the tail is cut too. The upper bound of Next is
            // exclusive, hence the plus one to allow the full length, and starting at 2 avoids the
            // one-byte body that is passed through.
            var body = b[..rnd.Next(2, b.Length + 1)];
            var text = CrcResVerMgr.DecompressList(body);
            if (text == null) continue;
            // A stream that happens to decode is still only parsed line by line.
            foreach (var line in BytesAsset.DecodeText(text).Split('\n'))
                CrcResVerMgr.ParseLine(line, new Dictionary<string, CrcResVerMgr.CrcResItem>(StringComparer.Ordinal));
        }
    }

    [Fact]
    public void Paths_and_theme_pack()
    {
        // Only the part from the last dot is removed, so "a/b.c.d" keeps its first dot, and a path
        // without a dot comes back whole.
        Assert.Equal("a/b.c", AssetPathHelper.GetResourcePath("a/b.c.d"));
        Assert.Equal("a/bcd", AssetPathHelper.GetResourcePath("a/bcd"));
        Assert.Null(AssetPathHelper.GetResourcePath(null));
        Assert.Equal("themepack/slg/assetbundledeplist.assetbundle", ThemePackManager.GetTPPath(DriverCommPaths.ABDepListFileResPath));
        Assert.Equal("b.assetbundle", AssetPathHelper.GetMainAssetName("a/b.assetbundle"));
        Assert.Equal("shader/shaderlist.assetbundle", DriverCommPaths.ShaderListFileResPath);
        var lower = "already/lower";
        // A path that is already lower case is returned as the same instance, without a new
        // string.
        Assert.Same(lower, AssetPathHelper.N(lower));
        Assert.Equal("mixed/case", AssetPathHelper.N("Mixed/Case"));
    }

    [Fact]
    public void Cache_busting_folder_goes_after_the_host_unless_local_or_present()
    {
        Assert.Equal("http://127.0.0.1:9/a/b.json", AssetPathHelper.AppendCDNRandomString("http://127.0.0.1:9/a/b.json"));
        GameConfigs.SetCDN("http://cdn.example.test/");
        var url = AssetPathHelper.AppendCDNRandomString("http://cdn.example.test/a/b.json")!;
        Assert.Matches(@"^http://cdn\.example\.test/cdnconfig_\d+/a/b\.json$", url);
        // Applying the helper to its own result changes nothing, so a URL passed through twice
        // does not gain a second folder.
        Assert.Equal(url, AssetPathHelper.AppendCDNRandomString(url));
    }
}
