/*
 * Checks the reading of the binary bundle dependency list and the lookups built on it. The tests
 * assemble byte lists by hand, pass them to the static parser and inspect the table, which is null
 * when the bytes are unreadable. One test hands a parsed table to an instance and queries it, and
 * another feeds the parser with bytes from the content builder, so that writer and reader stay in
 * step on the format.
 */
using System.Text;
using GameEngine.ResNS;

namespace Game.Tests.Resources;

[Collection("Engine")]
public sealed class ResDependerTests : ResFixture
{
    /// <summary>
    /// The inner using closes the writer, which flushes it, before the bytes are taken; the last
    /// constructor argument keeps the stream open for that.
    /// </summary>
    private static byte[] List(Action<BinaryWriter> write)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, new UTF8Encoding(false), true)) write(w);
        return ms.ToArray();
    }

    /// <summary>
    /// Layout: an int32 entry count, then per entry a length-prefixed path, an int32 dependency
    /// count and that many length-prefixed paths. Here that makes 4 + (14 + 4) + (14 + 4 + 14) = 54
    /// bytes.
    /// </summary>
    private static readonly byte[] TwoEntries = List(w =>
    {
        w.Write(2);
        w.Write("a.assetbundle"); w.Write(0);
        w.Write("b.assetbundle"); w.Write(1); w.Write("c.assetbundle");
    });

    [Fact]
    public void Entries_without_dependencies_are_left_out_and_a_repeated_path_replaces()
    {
        var table = ResDepender.ParseAssetBundleDepList(TwoEntries)!;
        Assert.Equal(["b.assetbundle"], table.Keys);
        Assert.Equal(["c.assetbundle"], table["b.assetbundle"]);

        var repeated = ResDepender.ParseAssetBundleDepList(List(w =>
        {
            w.Write(2);
            w.Write("a"); w.Write(1); w.Write("x");
            w.Write("a"); w.Write(1); w.Write("y");
        }))!;
        Assert.Equal(["y"], repeated["a"]);
    }

    /// <summary>
    /// "early end" leaves 51 of 54 bytes, so the final string announces 13 bytes and finds 10. In
    /// "bad UTF-8" the length prefix is right, but 0x28 cannot follow the lead byte 0xC3.
    /// </summary>
    public static TheoryData<string, byte[]> Corrupt => new()
    {
        { "early end", TwoEntries[..^3] },
        { "negative count", List(w => w.Write(-1)) },
        { "count past the data", List(w => { w.Write(int.MaxValue); w.Write("a"); w.Write(0); }) },
        { "dependency count past the data", List(w => { w.Write(1); w.Write("a"); w.Write(int.MaxValue); }) },
        { "bad UTF-8", List(w => { w.Write(1); w.Write((byte)2); w.Write((byte)0xC3); w.Write((byte)0x28); w.Write(0); }) },
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void A_corrupt_list_installs_no_table(string name, byte[] bytes)
    {
        Assert.Null(ResDepender.ParseAssetBundleDepList(bytes));
        Assert.True(LoggedContains("dependency list unreadable"), name);
    }

    [Fact]
    public void Truncations_and_byte_flips_never_throw()
    {
        // The fixed seed repeats the same 500 cases in every run. The cut length ranges from 0 to
        // the full length, since the upper bound of Next is exclusive.
        var rnd = new Random(7);
        for (var i = 0; i < 500; i++)
        {
            var b = (byte[])TwoEntries.Clone();
            b[rnd.Next(b.Length)] ^= (byte)(1 << rnd.Next(8));
            var cut = b[..rnd.Next(b.Length + 1)];
            ResDepender.ParseAssetBundleDepList(b);
            ResDepender.ParseAssetBundleDepList(cut);
        }
    }

    [Fact]
    public void Lookups_answer_nothing_before_a_table_and_the_stored_list_after()
    {
        var d = new ResDepender();
        Assert.Null(d.GetResDepList("b.assetbundle"));
        Assert.False(d.IsDependedRes("b.assetbundle"));
        d.SetDependInfo(ResDepender.ParseAssetBundleDepList(TwoEntries));
        Assert.True(d.IsDependedRes("b.assetbundle"));
        Assert.False(d.IsDependedRes("a.assetbundle"));
        Assert.Same(d.GetResDepList("b.assetbundle"), d.GetResDepList("b.assetbundle"));
    }

    [Fact]
    public void Reads_what_the_content_builder_writes()
    {
        var bytes = global::Content.Build.DependencyList.Write(new Dictionary<string, IReadOnlyCollection<string>>
        {
            ["ui/a.assetbundle"] = ["ui/common.assetbundle", "shader/allshader.assetbundle"],
            ["ui/b.assetbundle"] = [],
        });
        var table = ResDepender.ParseAssetBundleDepList(bytes)!;
        // The dependencies went in with ui/common first and come back in ordinal order; the entry
        // without dependencies yields no key.
        Assert.Equal(["shader/allshader.assetbundle", "ui/common.assetbundle"], table["ui/a.assetbundle"]);
        Assert.Single(table);
    }
}
