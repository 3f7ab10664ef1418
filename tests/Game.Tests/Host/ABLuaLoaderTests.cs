/*
 * Tests the Lua loader over in-memory bundles: which chunk bundles it loads and in what order, how
 * a module name becomes an asset path, and how proto texts are parsed and looked up. Most tests
 * follow one sequence: add bundles, call LuaLoader.Init, run LoadAllResources to its end, then
 * query the loader. The bundles, the loader, the log lines and RunToEnd are inherited from
 * HostTestBase. The BundleIndex and ParseProtoTexts tests call the static functions directly and
 * need no loading.
 */
using System.Text;
using LuaHost;

namespace Game.Tests.Host;

public sealed class ABLuaLoaderTests : HostTestBase
{
    private static string Numbered(int n) => "luares/luadata_" + n + ".assetbundle";

    /// <summary>
    /// Numbering starts at 2 and stops at the first gap, so with 2 and 4 listed only 2 loads. It
    /// also stops after 9: with 2 to 12 listed, 10 and up are left out.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new int[0])]
    [InlineData(new[] { 2, 4 }, new[] { 2 })]
    [InlineData(new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }, new[] { 2, 3, 4, 5, 6, 7, 8, 9 })]
    public void Numbered_bundles_load_while_the_server_list_has_them(int[] listed, int[] loaded)
    {
        bundles.AddChunks("luares/luadata_base.assetbundle", ("Main", "return 1"));
        bundles.AddChunks("luares/luadata_extra.assetbundle");
        foreach (var n in listed) bundles.AddChunks(Numbered(n), ("m" + n, "return " + n));
        LuaLoader.Init();
        RunToEnd(LuaLoader.LoadAllResources());

        // The list fixes the order too: base, extra, the numbered ones, then the proto bundle,
        // which is asked for although no test row adds it.
        var expected = new[] { "luares/luadata_base.assetbundle", "luares/luadata_extra.assetbundle" }
            .Concat(loaded.Select(Numbered)).Append("luares/protodata.assetbundle");
        Assert.Equal(expected, bundles.loads);
        foreach (var n in loaded) Assert.Equal("Assets/Luac/m" + n + ".bytes", LuaLoader.FindFile("m" + n));
    }

    /// <summary>
    /// Base is 0, extra is 1 and a numbered bundle has its own number, also above the range that
    /// gets loaded. Any other name, or a suffix that is no number, falls back to 0.
    /// </summary>
    [Theory]
    [InlineData("luares/luadata_base.assetbundle", 0)]
    [InlineData("luares/luadata_extra.assetbundle", 1)]
    [InlineData("luares/luadata_7.assetbundle", 7)]
    [InlineData("luares/luadata_12.assetbundle", 12)]
    [InlineData("luares/other.assetbundle", 0)]
    [InlineData("luares/luadata_x.assetbundle", 0)]
    public void Bundle_index_follows_the_name(string name, int index)
    {
        Assert.Equal(index, ABLuaLoader.BundleIndex(name));
    }

    [Fact]
    public void A_later_bundle_replaces_the_chunk_of_the_same_name()
    {
        bundles.AddChunks("luares/luadata_base.assetbundle", ("Main", "return 'base'"));
        bundles.AddChunks("luares/luadata_extra.assetbundle", ("Main", "return 'extra'"));
        LuaLoader.Init();
        RunToEnd(LuaLoader.LoadAllResources());
        // Extra loads after base, and the chunk loaded last wins.
        Assert.Equal("return 'extra'", Encoding.UTF8.GetString(LuaLoader.ReadFile("Main")!));
    }

    [Fact]
    public void A_missing_chunk_bundle_is_logged_and_skipped()
    {
        bundles.AddChunks("luares/luadata_extra.assetbundle", ("Main", "return 1"));
        LuaLoader.Init();
        RunToEnd(LuaLoader.LoadAllResources());
        Assert.Contains(Errors, e => e.StartsWith("[LuaLoader] load luares/luadata_base.assetbundle failed", StringComparison.Ordinal));
        Assert.Equal("Assets/Luac/Main.bytes", LuaLoader.FindFile("Main"));
    }

    [Fact]
    public void Modules_are_found_directly_then_through_the_patterns_in_order()
    {
        bundles.AddChunks("luares/luadata_base.assetbundle",
            ("Config/Main", "c"), ("Config/CHN/Main", "chn"), ("Config/Only", "o"), ("ui/main", "u"));
        LuaLoader.Init();
        RunToEnd(LuaLoader.LoadAllResources());

        // "Main" has no chunk at the root, so the patterns are tried: Config/CHN comes before
        // Config, and both hold a Main. "Only" is missing from the first and is found through the
        // second.
        Assert.Equal("Assets/Luac/Config/CHN/Main.bytes", LuaLoader.FindFile("Main"));
        Assert.Equal("Assets/Luac/Config/Only.bytes", LuaLoader.FindFile("Only"));
        Assert.Equal("Assets/Luac/ui/main.bytes", LuaLoader.FindFile("ui/main"));
        // Lookup is case-sensitive: only "ui/main" was added.
        Assert.Equal("", LuaLoader.FindFile("UI/main"));
        Assert.Equal("", LuaLoader.FindFile("nothing"));
        Assert.Null(LuaLoader.ReadFile("nothing"));
        Assert.Equal("", LuaLoader.FindFile(""));

        // The result tells whether the path was added; Config is already among the default
        // patterns, so the answer is false.
        Assert.False(LuaLoader.AddSearchPath("Config", false));
        Assert.True(LuaLoader.AddSearchPath("ui", true));
        Assert.Equal("Assets/Luac/ui/main.bytes", LuaLoader.FindFile("main"));
        // Adding takes a folder, but removing takes the full pattern it was turned into.
        Assert.False(LuaLoader.RemoveSearchPath("ui"));
        Assert.True(LuaLoader.RemoveSearchPath("Assets/Luac/ui/?.bytes"));
        Assert.Equal(";Assets/Luac/Config/CHN/?.bytes;Assets/Luac/Config/?.bytes;", LuaLoader.GetPackagePath());
        // The message has one line per search pattern, with the module name put in place of the
        // question mark.
        Assert.Equal("\n\tno file 'Assets/Luac/Config/CHN/x/y.bytes'\n\tno file 'Assets/Luac/Config/x/y.bytes'", LuaLoader.FindFileError("x/y"));
    }

    [Fact]
    public void Dotted_and_slashed_module_names_reach_the_same_chunk()
    {
        var mgr = LuaWith(("ui/main", "loads = (loads or 0) + 1 return loads"));
        // The chunk counts its own runs in a global. The results 1 and 2 show that both spellings
        // reach it, and that Lua caches them as two modules, so it runs once for each. The
        // parentheses cut require down to its first result.
        Assert.Equal(new object?[] { 1L, 2L }, mgr.DoString("return (require('ui.main')), (require('ui/main'))"));
    }

    /// <summary>
    /// Writes the layout the parser reads: a 32-bit entry count, then per entry a length-prefixed
    /// UTF-8 name, a 32-bit text length and the text bytes.
    /// </summary>
    private static byte[] Protos(params (string Name, byte[] Text)[] entries)
    {
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, true))
        {
            w.Write(entries.Length);
            foreach (var (name, text) in entries)
            {
                w.Write(name);
                w.Write(text.Length);
                w.Write(text);
            }
        }
        return ms.ToArray();
    }

    [Fact]
    public void Proto_texts_read_long_and_utf8_names_ascii_text_and_later_duplicates()
    {
        // From 128 bytes on, BinaryWriter needs two bytes for the length prefix: 130 is written as
        // 0x82 0x01. A parser reading a single length byte would fail here.
        var longName = new string('p', 130);
        var bytes = Protos(
            ("login", "message A {}"u8.ToArray()),
            (longName, "x"u8.ToArray()),
            ("登录", new byte[] { (byte)'a', 0xE4, (byte)'b' }),
            ("login", "message B {}"u8.ToArray()));
        var into = new Dictionary<string, string>();
        Assert.True(ABLuaLoader.ParseProtoTexts(bytes, into));
        Assert.Equal("message B {}", into["login"]);
        Assert.Equal("x", into[longName]);
        // Names are read as UTF-8 but texts as ASCII, so the byte 0xE4 turns into a question mark.
        Assert.Equal("a?b", into["登录"]);
        // Four zero bytes are an entry count of 0, which is valid and empty.
        Assert.True(ABLuaLoader.ParseProtoTexts(new byte[4], new Dictionary<string, string>()));
    }

    /// <summary>
    /// In order: too few bytes for the count; a name said to be 5 bytes long with 1 present; a text
    /// length of 2147483647 with nothing behind it; an entry count of -1.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 0, 0 })]
    [InlineData(new byte[] { 1, 0, 0, 0, 5, (byte)'a' })]
    [InlineData(new byte[] { 1, 0, 0, 0, 1, (byte)'a', 0xFF, 0xFF, 0xFF, 0x7F })]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF })]
    public void Truncated_or_malformed_proto_data_is_refused(byte[] bytes)
    {
        Assert.False(ABLuaLoader.ParseProtoTexts(bytes, new Dictionary<string, string>()));
    }

    [Fact]
    public void Proto_content_is_looked_up_by_the_name_before_its_first_dot()
    {
        bundles.AddProto(Protos(("login", "message L {}"u8.ToArray())));
        LuaLoader.Init();
        RunToEnd(LuaLoader.LoadAllResources());
        // "login.proto" is cut at the dot to "login", the name stored in the bundle; a name
        // without a dot is used whole.
        Assert.Equal("message L {}", LuaLoader.GetProtoContent("login.proto"));
        Assert.Equal("message L {}", LuaLoader.GetProtoContent("login"));
        Assert.Equal("", LuaLoader.GetProtoContent("other.proto"));
        Assert.Contains("[LuaLoader] load proto ab success", Lines());
    }

    [Fact]
    public void A_missing_proto_bundle_logs_and_every_proto_reads_empty()
    {
        LuaLoader.Init();
        RunToEnd(LuaLoader.LoadAllResources());
        Assert.Contains("[LuaLoader] load proto ab failed, fullpath: luares/protodata.assetbundle", Errors);
        Assert.Equal("", LuaLoader.GetProtoContent("login.proto"));
    }

    [Fact]
    public void Release_unloads_every_chunk_bundle()
    {
        bundles.AddChunks("luares/luadata_base.assetbundle", ("Main", "return 1"));
        LuaLoader.Init();
        RunToEnd(LuaLoader.LoadAllResources());
        // allLoaded is global and may hold bundles this test did not load, so the check compares
        // with the count before and not with zero.
        var before = Engine.Assets.Bundle.allLoaded.Count;
        Assert.True(before >= 1);
        LuaLoader.Release();
        Assert.Equal(before - 1, Engine.Assets.Bundle.allLoaded.Count);
        Assert.Null(LuaLoader.ReadFile("Main"));
    }
}
