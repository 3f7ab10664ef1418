/*
 * Runs the whole content build on temporary sources and inspects the result, mostly in memory
 * through the files map, which goes from relative path to bytes. Tests that concern the disk call
 * WriteTo and then compare folders or run ContentChecker. Builds that should succeed are given
 * ContentFixture.steps, because a build without a word-list cipher is refused. For the fault
 * tests, BreakContent damages the sources and FaultyStep adds bad bundles during the build.
 * MainPayload and RelativeFiles turn bundles and folders into values that can be compared.
 */
using System.Text;
using System.Text.Json.Nodes;
using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.Tests.Assets;

namespace Engine.Tests.Content;

[Collection("Engine")]
public sealed class ContentPipelineTests : IDisposable
{
    /// <summary>
    /// Each test case gets a fixture of its own, so edits to the sources do not reach other cases.
    /// </summary>
    private readonly ContentFixture _fixture = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _fixture.Dispose();
    }

    [Fact]
    public void Two_builds_written_to_different_folders_are_byte_identical()
    {
        var a = _fixture.Output("a");
        var b = _fixture.Output("b");
        ContentPipeline.Build(_fixture.source, ContentFixture.steps).WriteTo(a);
        ContentPipeline.Build(_fixture.source, ContentFixture.steps).WriteTo(b);

        // The sorted name lists are compared first, so the byte loop over the files of a also
        // covers those of b. The check for a known bundle keeps two empty outputs from passing as
        // identical.
        var filesA = RelativeFiles(a);
        Assert.Equal(filesA, RelativeFiles(b));
        Assert.Contains("cdn/res_t/luares/luadata_base.assetbundle", filesA);
        foreach (var f in filesA) Assert.True(File.ReadAllBytes(Path.Combine(a, f)).SequenceEqual(File.ReadAllBytes(Path.Combine(b, f))), f);
    }

    [Fact]
    public void The_repository_sample_content_builds_deterministically_and_passes_the_check()
    {
        // Unlike the other builds here, this one reads the real content folder of the repository;
        // only its output goes to the fixture.
        var sample = RepositoryContent();
        var output = _fixture.Output("sample");
        var first = ContentPipeline.Build(sample, ContentFixture.steps);
        first.WriteTo(output);

        // FirstDifference compares two builds in memory and gives null when they agree. CheckBuild
        // then examines the written folder against the same sources and returns an empty result
        // when it finds no problem.
        Assert.Null(first.FirstDifference(ContentPipeline.Build(sample, ContentFixture.steps)));
        Assert.Empty(ContentChecker.CheckBuild(sample, output, ContentFixture.steps));
    }

    [Fact]
    public void Output_holds_the_layout_the_player_reads()
    {
        // The comparison includes order, and the keys come in ordinal order. A new output file
        // must therefore be added to the expected list at its sorted place, not at the end.
        var files = ContentPipeline.Build(_fixture.source, ContentFixture.steps).files.Keys.ToList();

        Assert.Equal(new[]
        {
            "build-manifest.json",
            "builtin/builtin.assetbundle",
            "cdn/configs.json",
            "cdn/res_t/data/tcmisc.assetbundle",
            "cdn/res_t/data/trmisc.assetbundle",
            "cdn/res_t/driver/assetbundlecrcs.assetbundle",
            "cdn/res_t/luares/luadata_base.assetbundle",
            "cdn/res_t/luares/luadata_extra.assetbundle",
            "cdn/res_t/luares/protodata.assetbundle",
            "cdn/res_t/themepack/slg/assetbundledeplist.assetbundle",
            "cdn/res_t/words/tcmisc.bytes",
            "cdn/res_t/words/trmisc.bytes",
            "package/driver/saabcrcs.bytes",
            "package/luares/luadata_extra.assetbundle",
            "package/luares/protodata.assetbundle",
        }, files);
    }

    [Fact]
    public void Server_crc_list_covers_every_bundle_but_itself_and_its_hash_is_the_configs_suffix()
    {
        var output = ContentPipeline.Build(_fixture.source, ContentFixture.steps);
        var crcBundle = output.files["cdn/res_t/driver/assetbundlecrcs.assetbundle"];
        var text = Encoding.UTF8.GetString(MainPayload(crcBundle, out var mainName));
        var problems = new List<string>();
        var entries = CrcList.ParseStrict(text, "list", problems);

        Assert.Empty(problems);
        Assert.Equal("assetbundlecrcs", mainName);
        // Gathers the CDN bundles from the output, with the folder prefix cut off to match the
        // paths in the list. The CRC list's own bundle is left out because it cannot contain its
        // own hash. The loose .bytes word lists fail the extension test and are not listed either.
        var bundles = output.files.Keys.Where(k => k.StartsWith("cdn/res_t/", StringComparison.Ordinal) && k.EndsWith(".assetbundle", StringComparison.Ordinal))
            .Select(k => k["cdn/res_t/".Length..]).Where(p => p != "driver/assetbundlecrcs.assetbundle").ToList();
        Assert.Equal(bundles, entries.Select(e => e.path));
        // Recomputes each hash and CRC from the bytes that were really output, so a list made
        // before a bundle reached its final form would fail.
        foreach (var e in entries) Assert.Equal(CrcList.EntryFor(e.path, output.files["cdn/res_t/" + e.path]), e);

        var configs = JsonNode.Parse(output.files["cdn/configs.json"])!;
        // The suffix is the MD5 of the CRC list bundle, so a change in a listed bundle changes the
        // list and with it the suffix. Only Default carries it: 1.2.3 has no suffix of its own and
        // reaches it through its base, while it keeps its own resVer of 7.
        Assert.Equal(BundleDigest.Md5Hex(crcBundle), (string?)configs["versions"]!["Default"]!["suffix"]);
        Assert.Null(configs["versions"]!["1.2.3"]!["suffix"]);
        Assert.Equal("7", (string?)configs["versions"]!["1.2.3"]!["resVer"]);
    }

    [Fact]
    public void Package_list_decompresses_to_the_copies_and_exactly_the_stale_copy_differs_from_the_server()
    {
        var output = ContentPipeline.Build(_fixture.source, ContentFixture.steps);
        var text = Encoding.UTF8.GetString(PackageList.Decompress(output.files["package/driver/saabcrcs.bytes"])!);
        var problems = new List<string>();
        var entries = CrcList.ParseStrict(text, "package", problems);

        Assert.Empty(problems);
        // project.json names protodata first, but the list is in ordinal path order, so
        // luadata_extra leads.
        Assert.Equal(new[] { "luares/luadata_extra.assetbundle", "luares/protodata.assetbundle" }, entries.Select(e => e.path));
        foreach (var e in entries)
        {
            Assert.Equal(CrcList.EntryFor(e.path, output.files["package/" + e.path]), e);
            var server = CrcList.EntryFor(e.path, output.files["cdn/res_t/" + e.path]);
            // The equality works in both directions: the stale bundle must differ from its server
            // copy, and protodata must match it.
            Assert.Equal(e.path == "luares/luadata_extra.assetbundle", server.crc != e.crc);
        }
        // The stale copy still holds every chunk of the current bundle, main asset last.
        using var stale = BundleArchive.Open(output.files["package/luares/luadata_extra.assetbundle"])!;
        Assert.Equal(new[] { ContentBuild.StaleMarkerAsset, "Assets/Luac/lib/Util.bytes" }, stale.manifest.assets.Select(a => a.name));
    }

    [Fact]
    public void Lua_modules_go_to_the_first_matching_bundle_under_their_chunk_names_with_normalised_text()
    {
        var output = ContentPipeline.Build(_fixture.source, ContentFixture.steps);
        using var baseBundle = BundleArchive.Open(output.files["cdn/res_t/luares/luadata_base.assetbundle"])!;
        using var extra = BundleArchive.Open(output.files["cdn/res_t/luares/luadata_extra.assetbundle"])!;

        // Util is absent here although "*" matches it, because a module goes only to the first
        // bundle whose pattern fits.
        Assert.Equal(new[] { "Assets/Luac/Main.bytes" }, baseBundle.manifest.assets.Select(a => a.name));
        Assert.Equal(new[] { "Assets/Luac/lib/Util.bytes" }, extra.manifest.assets.Select(a => a.name));
        var main = baseBundle.ReadEntry(baseBundle.manifest.assets[0].payload!)!;
        Assert.Equal("function Main() print('main') end\n", Encoding.UTF8.GetString(main));
    }

    [Fact]
    public void Proto_bundle_holds_every_proto_by_name_and_word_lists_decipher_with_the_project_secret()
    {
        var output = ContentPipeline.Build(_fixture.source, ContentFixture.steps);
        var protos = ProtoTexts.Parse(MainPayload(output.files["cdn/res_t/luares/protodata.assetbundle"], out _))!;
        // The keys are sorted before comparing, so the test does not depend on the order of the
        // table.
        Assert.Equal(new[] { "chat", "login" }, protos.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("message Login { string name = 1; }\n", protos["login"]);

        var cdnWords = output.files["cdn/res_t/words/tcmisc.bytes"];
        Assert.Equal("bad\nworse\n", TestWordListCipher.Decrypt(cdnWords, "fixture-secret"));
        // The loose word file and the bundle payload hold the same encrypted bytes, so deciphering
        // one of them checks both. The tcmisc files come from black-words.txt and the trmisc files
        // from patterns.txt.
        Assert.Equal(cdnWords, MainPayload(output.files["cdn/res_t/data/tcmisc.assetbundle"], out _));
        Assert.Equal("\\d{6,}\n", TestWordListCipher.Decrypt(output.files["cdn/res_t/words/trmisc.bytes"], "fixture-secret"));
    }

    [Fact]
    public void Dependency_list_is_derived_from_asset_references_between_bundles()
    {
        // With two dollar signs, single braces are literal JSON and double braces insert a value.
        // A null bundle becomes a bare JSON null, while a name is put in quotes.
        static byte[] Template(string? bundle) => Encoding.UTF8.GetBytes(
            $$"""{ "objects": [ { "fields": { "tex": { "$asset": { "bundle": {{(bundle == null ? "null" : $"\"{bundle}\"")}}, "name": "t" } } } } ] }""");
        // Makes one bundle without references and one that holds both a null reference and a
        // reference to the atlas. Only the second reference may create a dependency, so the atlas
        // gets no entry of its own and ui/view lists just the atlas.
        void Step(ContentBuild b)
        {
            b.AddBundle("ui/atlas.assetbundle", w => w.AddBytes("atlas", [1, 2, 3]), "test");
            b.AddBundle("ui/view.assetbundle", w =>
            {
                w.AddAsset("self", "template", payload: Template(null), payloadExtension: "json");
                w.AddAsset("view", "template", payload: Template("ui/atlas.assetbundle"), payloadExtension: "json");
            }, "test");
        }

        var output = ContentPipeline.Build(_fixture.source, [.. ContentFixture.steps, Step]);
        var table = DependencyList.Parse(MainPayload(output.files["cdn/res_t/themepack/slg/assetbundledeplist.assetbundle"], out _))!;

        Assert.Equal(new[] { "ui/view.assetbundle" }, table.Keys);
        Assert.Equal(new[] { "ui/atlas.assetbundle" }, table["ui/view.assetbundle"]);
    }

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Faulty_sources_stop_the_build_with_a_message_naming_the_fault(string fault, string expected)
    {
        // The fault text selects the damage as well as naming the row. A label must be spelled the
        // same here and in BreakContent or FaultyStep; if neither knows it, the content stays
        // valid and the test fails because nothing is thrown.
        BreakContent(_fixture, fault);
        var e = Assert.Throws<ContentBuildException>(() => ContentPipeline.Build(_fixture.source, [.. ContentFixture.steps, FaultyStep(fault)]));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row pairs a fault label with a part of the message it must cause. "lib/Util.lua:2:"
    /// also fixes the reported line number, since the broken source goes wrong on its second line.
    /// </summary>
    public static TheoryData<string, string> BrokenContent => new()
    {
        { "two bundles share a file name", "share the file name 'x.assetbundle'" },
        { "module matches no bundle", "matches no pattern" },
        { "module name with a dot", "cannot be required" },
        { "no Main module", "no Main.lua" },
        { "Lua syntax error", "lib/Util.lua:2:" },
        { "numbered Lua bundle out of reach", "is never loaded" },
        { "gap in numbered Lua bundles", "without gaps" },
        { "non-ASCII proto", "must be ASCII" },
        { "bad pattern", "not a regular expression" },
        { "missing word list", "black-words.txt: missing" },
        { "suffix in template", "the builder computes it" },
        { "minGameVersion above the app", "above the app version" },
        { "centerServer off loopback", "127.0.0.1" },
        { "version item inherits from itself", "inherits from itself" },
        { "cdn folder differs", "are served from 'res_t'" },
        { "stale bundle not packaged", "is not one of package.bundles" },
        { "packaged bundle not built", "package bundle 'sound/none.assetbundle' is not built" },
        { "upper-case bundle path", "must be lower case" },
        { "described bundle with misnamed main asset", "must be named 'icons'" },
        { "described asset of unknown kind", "which no build step makes" },
        { "reference to a missing bundle", "refers to bundle 'ui/missing.assetbundle'" },
        { "two assets with one name", "test: bundle ui/twice.assetbundle: duplicate asset name 'a'" },
    };

    /// <summary>
    /// Covers faults that are made through ContentBuild calls and not through source files. For
    /// other labels the step does nothing, so it can be added to each fault build.
    /// </summary>
    private static Action<ContentBuild> FaultyStep(string fault) => b =>
    {
        if (fault == "two bundles share a file name")
        {
            // The full paths differ; only the last part, x.assetbundle, is the same, and that
            // alone must stop the build.
            b.AddBundle("a/x.assetbundle", w => w.AddBytes("x", [1]), "test");
            b.AddBundle("b/x.assetbundle", w => w.AddBytes("x", [2]), "test");
        }
        if (fault == "two assets with one name")
            b.AddBundle("ui/twice.assetbundle", w => { w.AddBytes("a", [1]); w.AddBytes("a", [2]); }, "test");
        if (fault == "reference to a missing bundle")
            b.AddBundle("ui/view.assetbundle", w => w.AddAsset("view", "template", payload: Encoding.UTF8.GetBytes(
                """{ "r": { "$asset": { "bundle": "ui/missing.assetbundle", "name": "t" } } }"""), payloadExtension: "json"), "test");
    };

    private static void BreakContent(ContentFixture f, string fault)
    {
        switch (fault)
        {
            case "module matches no bundle":
                f.EditProject(p => p["lua"]!["bundles"]![1]!["modules"] = new JsonArray("Main"));
                f.Write("lua/other/Thing.lua", "");
                break;
            // In a Lua require name a dot separates folders, so lib.my.util would mean lib/my/util
            // and not this file.
            case "module name with a dot": f.Write("lua/lib/my.util.lua", ""); break;
            case "no Main module": f.Delete("lua/Main.lua"); break;
            case "Lua syntax error": f.Write("lua/lib/Util.lua", "local t = {\nreturn t end\n"); break;
            case "numbered Lua bundle out of reach":
                // The pattern "x*" fits no module in the fixture, so the existing modules keep
                // their bundles and the number 10 in the path is what is at fault. The next case
                // uses 3 in the same way, with no lower-numbered bundles before it.
                f.EditProject(p => p["lua"]!["bundles"]!.AsArray().Insert(0, new JsonObject { ["path"] = "luares/luadata_10.assetbundle", ["modules"] = new JsonArray("x*") }));
                break;
            case "gap in numbered Lua bundles":
                f.EditProject(p => p["lua"]!["bundles"]!.AsArray().Insert(0, new JsonObject { ["path"] = "luares/luadata_3.assetbundle", ["modules"] = new JsonArray("x*") }));
                break;
            case "non-ASCII proto": f.Write("proto/chat.proto", "message 聊天 {}\n"); break;
            // The first pattern is valid, so the build has to check beyond the first line to find
            // the unclosed group.
            case "bad pattern": f.Write("words/patterns.txt", "ok\n(unclosed\n"); break;
            case "missing word list": f.Delete("words/black-words.txt"); break;
            case "suffix in template": f.EditConfigs(c => c["versions"]!["1.2.3"]!["suffix"] = "0123"); break;
            // One patch step above the fixture's app version 1.2.3, the smallest difference that
            // must be refused.
            case "minGameVersion above the app": f.EditConfigs(c => c["minGameVersion"] = "1.2.4"); break;
            case "centerServer off loopback": f.EditConfigs(c => c["centerServer"] = "http://10.1.2.3/center"); break;
            case "version item inherits from itself": f.EditConfigs(c => c["versions"]!["1.2.3"]!["base"] = "1.2.3"); break;
            case "cdn folder differs": f.EditConfigs(c => c["versions"]!["1.2.3"]!["cdn"] = "res_other"); break;
            // luadata_base is built but is not listed in package.bundles, so being built is not
            // enough for a stale copy.
            case "stale bundle not packaged": f.EditProject(p => p["package"]!["stale"] = "luares/luadata_base.assetbundle"); break;
            case "packaged bundle not built": f.EditProject(p => p["package"]!["bundles"]!.AsArray().Add("sound/none.assetbundle")); break;
            // This bundle is not built either, so the case rule must be reported and not just the
            // missing bundle.
            case "upper-case bundle path": f.EditProject(p => p["package"]!["bundles"]!.AsArray().Add("Sound/Click.assetbundle")); break;
            case "described bundle with misnamed main asset":
                f.Write("raw/a.bin", "a");
                // The path ends in icons.assetbundle, so the main asset should be "icons"; the
                // description says "icon".
                f.Write("bundles/icons.json", """{ "path": "ui/icons.assetbundle", "assets": [ { "name": "icon", "kind": "bytes", "source": "raw/a.bin" } ] }""");
                break;
            case "described asset of unknown kind":
                // raw/a.bin is not written in this case, so the message must name the unknown kind
                // and not the absent source.
                f.Write("bundles/icons.json", """{ "path": "ui/icons.assetbundle", "assets": [ { "name": "icons", "kind": "hologram", "source": "raw/a.bin" } ] }""");
                break;
        }
    }

    [Fact]
    public void A_build_without_a_word_list_cipher_is_refused()
    {
        // No steps are passed, so nothing sets wordListCipher.
        var e = Assert.Throws<ContentBuildException>(() => ContentPipeline.Build(_fixture.source));
        Assert.Contains("no word-list cipher", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Described_bundles_carry_their_source_bytes_and_main_asset_last()
    {
        _fixture.Write("raw/a.bin", "first");
        _fixture.Write("raw/b.bin", "second");
        _fixture.Write("bundles/icons.json", """
            { "path": "ui/icons.assetbundle", "assets": [
              { "name": "a", "kind": "bytes", "source": "raw/a.bin" },
              { "name": "icons", "kind": "bytes", "source": "raw/b.bin" } ] }
            """);
        var output = ContentPipeline.Build(_fixture.source, ContentFixture.steps);

        // Two assets with different contents show which one is the main asset: "icons", the last
        // one and the one that shares the bundle's file name.
        Assert.Equal("second", Encoding.UTF8.GetString(MainPayload(output.files["cdn/res_t/ui/icons.assetbundle"], out var main)));
        Assert.Equal("icons", main);
    }

    [Fact]
    public void Writing_again_removes_files_the_previous_build_made_and_keeps_foreign_files()
    {
        var output = _fixture.Output("out");
        _fixture.Write("raw/a.bin", "x");
        _fixture.Write("bundles/icons.json", """{ "path": "ui/icons.assetbundle", "assets": [ { "name": "icons", "kind": "bytes", "source": "raw/a.bin" } ] }""");
        ContentPipeline.Build(_fixture.source, ContentFixture.steps).WriteTo(output);
        // No build produced this file, so the second WriteTo must leave it alone, and the final
        // check must accept it in the output folder.
        File.WriteAllText(Path.Combine(output, "notes.txt"), "mine");
        Assert.True(File.Exists(Path.Combine(output, "cdn/res_t/ui/icons.assetbundle")));

        // Deleting the description is enough to drop the bundle; raw/a.bin stays in the sources
        // but nothing refers to it now.
        _fixture.Delete("bundles/icons.json");
        ContentPipeline.Build(_fixture.source, ContentFixture.steps).WriteTo(output);

        Assert.False(File.Exists(Path.Combine(output, "cdn/res_t/ui/icons.assetbundle")));
        Assert.True(File.Exists(Path.Combine(output, "notes.txt")));
        Assert.Empty(ContentChecker.CheckBuild(_fixture.source, output, ContentFixture.steps));
    }

    /// <summary>
    /// Opens the bundle, finds the main asset through the manifest and returns its bytes along with
    /// its name. The bundle must be readable and have a main asset with a payload; otherwise the
    /// null-forgiving operators let a null through, which ends the test with an exception or a
    /// failed comparison.
    /// </summary>
    internal static byte[] MainPayload(byte[] bundle, out string mainName)
    {
        using var archive = BundleArchive.Open(bundle)!;
        var main = archive.manifest.mainAsset!;
        mainName = main.name;
        return archive.ReadEntry(main.payload!)!;
    }

    /// <summary>
    /// Directory enumeration promises no order and separators depend on the platform, so paths are
    /// given forward slashes and sorted ordinally before they are compared.
    /// </summary>
    internal static List<string> RelativeFiles(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// Climbs from the folder of the test binaries until it finds the one with GameClient.sln, so
    /// the test does not depend on the working directory. It throws if it reaches the drive root
    /// without a match.
    /// </summary>
    internal static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GameClient.sln")))
                return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("repository root not found");
    }
}
