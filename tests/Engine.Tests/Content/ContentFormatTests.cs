/*
 * Pins down the small file formats and version rules of the content build by calling their readers
 * and writers directly, with no content folder or pipeline run. The CRC list, dependency list,
 * package list and proto table are checked by round trips, by fixed expected values and by damaged
 * input. The formats report faults in different ways: strict CRC reading fills a problem list, the
 * binary readers return null, and unusable version items throw. The remaining tests cover version
 * codes and the inheritance of values between version items.
 */
using System.Text;
using System.Text.Json.Nodes;
using Content.Build;
using Engine.Tests.Assets;

namespace Engine.Tests.Content;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps their log
/// captures from overlapping.
/// </summary>
[Collection("Engine")]
public sealed class ContentFormatTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a captured error belongs to
    /// the case that is running.
    /// </summary>
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The entries go in unsorted. In ordinal order "ui/b." comes before "ui/b_" because '.' is
    /// 0x2E and '_' is 0x5F. 4294967295 is the largest uint and shows that the CRC is not printed
    /// as a signed number.
    /// </summary>
    [Fact]
    public void Crc_list_lines_are_path_hash_decimal_crc_in_ordinal_path_order_with_line_feeds()
    {
        var text = CrcList.Format([
            new CrcListEntry("ui/b.assetbundle", "0123456789abcdef0123456789abcdef", 4294967295),
            new CrcListEntry("driver/a.assetbundle", "ffffffffffffffffffffffffffffffff", 7),
            new CrcListEntry("ui/B_upper_sorts_first.assetbundle".ToLowerInvariant(), "00000000000000000000000000000000", 0),
        ]);

        Assert.Equal(
            "driver/a.assetbundle,ffffffffffffffffffffffffffffffff,7\n" +
            "ui/b.assetbundle,0123456789abcdef0123456789abcdef,4294967295\n" +
            "ui/b_upper_sorts_first.assetbundle,00000000000000000000000000000000,0\n", text);
    }

    /// <summary>
    /// Both expected values are known independently of this code, so the test catches a wrong
    /// algorithm that a round trip would let through.
    /// </summary>
    [Fact]
    public void Crc_list_entry_for_a_file_is_its_md5_and_crc32()
    {
        var e = CrcList.EntryFor("x.assetbundle", Encoding.ASCII.GetBytes("123456789"));
        Assert.Equal("25f9e794323b453885f5181f1b624d0b", e.hash);   // MD5("123456789")
        Assert.Equal(0xCBF43926u, e.crc);                            // CRC-32 check value
    }

    /// <summary>
    /// Each row breaks one rule of an otherwise valid list. 4294967296 is one more than a uint can
    /// hold, and the last row lacks only the final line feed.
    /// </summary>
    [Theory]
    [InlineData("a.assetbundle,0123456789abcdef0123456789abcdef\n", "expected path,hash,crc")]
    [InlineData("a.assetbundle,0123456789abcdef0123456789abcdef,1,extra\n", "expected path,hash,crc")]
    [InlineData("A.assetbundle,0123456789abcdef0123456789abcdef,1\n", "not lower case")]
    [InlineData("a.assetbundle,0123456789ABCDEF0123456789abcdef,1\n", "not 32 lower-case hex digits")]
    [InlineData("a.assetbundle,0123,1\n", "not 32 lower-case hex digits")]
    [InlineData("a.assetbundle,0123456789abcdef0123456789abcdef,-1\n", "not an unsigned decimal")]
    [InlineData("a.assetbundle,0123456789abcdef0123456789abcdef,4294967296\n", "not an unsigned decimal")]
    [InlineData("a.assetbundle,0123456789abcdef0123456789abcdef,1\r\n", "carriage return")]
    [InlineData("a.assetbundle,0123456789abcdef0123456789abcdef,1\n\nb.assetbundle,0123456789abcdef0123456789abcdef,2\n", "empty line")]
    [InlineData("a.assetbundle,0123456789abcdef0123456789abcdef,1\na.assetbundle,0123456789abcdef0123456789abcdef,2\n", "listed twice")]
    [InlineData("a.assetbundle,0123456789abcdef0123456789abcdef,1", "no line end")]
    public void Strict_crc_list_reading_names_each_malformed_line(string text, string expected)
    {
        // ParseStrict collects problems instead of throwing. The assertion looks for one matching
        // entry, so a line may also cause further problems.
        var problems = new List<string>();
        CrcList.ParseStrict(text, "list", problems);
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// The input repeats ui/atlas and gives a/none an empty list. The written table holds the
    /// repeated path once, sorts both levels and drops a/none, so its count is 2 and not 3.
    /// </summary>
    [Fact]
    public void Dependency_list_round_trips_in_ordinal_order_and_leaves_out_bundles_without_dependencies()
    {
        var bytes = DependencyList.Write(new Dictionary<string, IReadOnlyCollection<string>>
        {
            ["ui/view.assetbundle"] = ["ui/atlas.assetbundle", "font/ü_base.assetbundle", "ui/atlas.assetbundle"],
            ["a/none.assetbundle"] = [],
            ["a/first.assetbundle"] = ["b.assetbundle"],
        });
        var table = DependencyList.Parse(bytes)!;

        Assert.Equal(new[] { "a/first.assetbundle", "ui/view.assetbundle" }, table.Keys);
        Assert.Equal(new[] { "font/ü_base.assetbundle", "ui/atlas.assetbundle" }, table["ui/view.assetbundle"]);
        // Layout: int32 count, then 7-bit-prefixed UTF-8 path, int32 n, n paths.
        Assert.Equal(new byte[] { 2, 0, 0, 0, 19 }, bytes[..5]);
        // The length prefix 19 is below 128 and so takes one byte, at index 4. The path fills
        // bytes 5 to 23, and the int32 dependency count of 1 starts at byte 24.
        Assert.Equal("a/first.assetbundle", Encoding.UTF8.GetString(bytes, 5, 19));
        Assert.Equal(new byte[] { 1, 0, 0, 0 }, bytes[24..28]);
    }

    [Fact]
    public void Dependency_list_skips_entries_with_no_dependencies_when_reading()
    {
        // The bytes are written by hand because DependencyList.Write leaves out empty entries and
        // so cannot produce this input. BinaryWriter uses the same layout of int32 counts and
        // length-prefixed UTF-8 strings.
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
            w.Write(2);
            w.Write("a.assetbundle"); w.Write(0);
            w.Write("b.assetbundle"); w.Write(1); w.Write("a.assetbundle");
        }
        var table = DependencyList.Parse(ms.ToArray())!;
        Assert.Equal(new[] { "b.assetbundle" }, table.Keys);
    }

    /// <summary>
    /// In order, the rows are: no bytes at all, a count cut short, a path of length 5 with one byte
    /// present, two promised dependencies with one present, a count of -1, and an empty table
    /// followed by a stray byte. The last one shows that the reader must reach the exact end of the
    /// data.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 1, 0, 0 })]
    [InlineData(new byte[] { 1, 0, 0, 0, 5, (byte)'a' })]
    [InlineData(new byte[] { 1, 0, 0, 0, 1, (byte)'a', 2, 0, 0, 0, 1, (byte)'b' })]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF })]
    [InlineData(new byte[] { 0, 0, 0, 0, 9 })]
    public void Damaged_dependency_list_gives_null_and_an_error(byte[] bytes)
    {
        Assert.Null(DependencyList.Parse(bytes));
        Assert.True(_log.Has(Engine.Core.LogKind.Error, "dependency list unreadable"));
    }

    [Fact]
    public void Package_list_round_trips_through_lzf()
    {
        // The three-digit numbers make ordinal order equal to numeric order. The largest CRC is
        // 199 * 7919 = 1575881, so the product does not overflow.
        var entries = Enumerable.Range(0, 200).Select(i =>
            new CrcListEntry($"sound/s{i:D3}.assetbundle", "0123456789abcdef0123456789abcdef", (uint)i * 7919u));
        var text = CrcList.FormatUtf8(entries);
        var file = PackageList.Compress(text);

        Assert.True(file.Length < text.Length / 2, "a CRC list is repetitive and compresses well");
        Assert.Equal(text, PackageList.Decompress(file));
    }

    [Fact]
    public void Corrupt_package_list_gives_null()
    {
        var file = PackageList.Compress(CrcList.FormatUtf8([new CrcListEntry("a.assetbundle", new string('0', 32), 1)]));
        file[0] = 0xFF;   // a back reference before the start of the output
        Assert.Null(PackageList.Decompress(file));
    }

    [Fact]
    public void Proto_table_round_trips_and_reads_bytes_above_127_as_question_marks()
    {
        var bytes = ProtoTexts.Write(new Dictionary<string, string> { ["login"] = "message A {}", ["chat"] = "" });
        Assert.Equal(new Dictionary<string, string> { ["chat"] = "", ["login"] = "message A {}" }, ProtoTexts.Parse(bytes));

        // Built by hand because the writer refuses text outside ASCII. The layout is an int32
        // count, then for each entry a prefixed name, an int32 byte length and the raw bytes.
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
            w.Write(1); w.Write("x"); w.Write(3); w.Write(new byte[] { (byte)'a', 0xE4, (byte)'b' });
        }
        Assert.Equal("a?b", ProtoTexts.Parse(ms.ToArray())!["x"]);
        // Without its last byte the text still declares length 3 but has two bytes left, and the
        // reader returns null instead of a shortened text.
        Assert.Null(ProtoTexts.Parse(ms.ToArray()[..^1]));
        Assert.Throws<ArgumentException>(() => ProtoTexts.Write(new Dictionary<string, string> { ["x"] = "é" }));
    }

    /// <summary>
    /// The codes fit major * 1000000 + minor * 10000 + patch, so 10.20.30 gives 10000000 + 200000 +
    /// 30. Null marks text that is not exactly three unsigned numbers, which keeps it apart from
    /// the valid code 0.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 1020003)]
    [InlineData("0.0.0", 0)]
    [InlineData("10.20.30", 10200030)]
    [InlineData("1.2", null)]
    [InlineData("1.2.3.4", null)]
    [InlineData("1.x.3", null)]
    [InlineData("1.-2.3", null)]
    public void Version_codes(string text, int? expected) => Assert.Equal(expected, ConfigsFile.VersionCode(text));

    [Fact]
    public void Inherited_values_follow_base_chains_and_fall_back_to_default_for_unknown_bases()
    {
        var versions = JsonNode.Parse("""
            { "Default": { "suffix": "d", "cdn": "c" },
              "a": { "base": "b" },
              "b": { "base": "nowhere", "suffix": "own" },
              "c": { "cdn": "x" } }
            """)!.AsObject();
        // "a" takes "own" through its base "b". "c" names no base, so it does not inherit "d" from
        // Default and gets an empty string.
        var suffixes = ConfigsFile.ResolveValues(versions, "suffix", "t");
        Assert.Equal(new Dictionary<string, string> { ["Default"] = "d", ["a"] = "own", ["b"] = "own", ["c"] = "" }, suffixes);
        var cdns = ConfigsFile.ResolveValues(versions, "cdn", "t");
        // Neither "a" nor "b" has a cdn, and "nowhere" does not exist, so the search goes a, b,
        // Default and ends at "c".
        Assert.Equal("c", cdns["a"]);
        Assert.Equal("x", cdns["c"]);
    }

    /// <summary>
    /// The first row is a loop over two items, Default to a and back, which has to be detected or
    /// the base chain would have no end.
    /// </summary>
    [Theory]
    [InlineData("""{ "Default": { "base": "a" }, "a": { "base": "Default" } }""", "inherits from itself")]
    [InlineData("""{ "a": { } }""", "no \"Default\" item")]
    [InlineData("""{ "Default": { }, "a": 3 }""", "is not an object")]
    public void Unusable_version_items_are_refused(string versions, string expected)
    {
        var e = Assert.Throws<ContentBuildException>(() =>
            ConfigsFile.ResolveValues(JsonNode.Parse(versions)!.AsObject(), "suffix", "t"));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
