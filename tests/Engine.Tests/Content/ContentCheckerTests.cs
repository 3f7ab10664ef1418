/*
 * Checks that ContentChecker accepts a fresh build and reports damage to it. The constructor
 * builds the fixture's sources into an output folder; xUnit creates the class anew for each test
 * case, so one case's damage does not reach the next. Check looks at the output folder alone,
 * while CheckBuild also compares it with the sources. Tamper makes the damage that a case names,
 * and the case then looks for the expected text among the problems.
 */
using System.Text;
using System.Text.RegularExpressions;
using Content.Build;
using Engine.Tests.Assets;

namespace Engine.Tests.Content;

[Collection("Engine")]
public sealed class ContentCheckerTests : IDisposable
{
    private readonly ContentFixture _fixture = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so the console is already quiet during
    /// the build.
    /// </summary>
    private readonly LogCapture _log = new();
    private readonly string _out;

    public ContentCheckerTests()
    {
        _out = _fixture.Output("out");
        ContentPipeline.Build(_fixture.source, ContentFixture.steps).WriteTo(_out);
    }

    public void Dispose()
    {
        _log.Dispose();
        _fixture.Dispose();
    }

    [Fact]
    public void A_fresh_build_passes()
    {
        Assert.Empty(ContentChecker.Check(_out));
        Assert.Empty(ContentChecker.CheckBuild(_fixture.source, _out, ContentFixture.steps));
    }

    /// <summary>
    /// The first value selects a case in Tamper and must match it exactly; the second is a fragment
    /// of the expected message.
    /// </summary>
    public static TheoryData<string, string> Tamperings => new()
    {
        { "flip a byte in a CDN bundle", "'luares/luadata_base.assetbundle' CRC" },
        { "wrong CRC in the server list", "'luares/protodata.assetbundle' CRC 12345 but the file has CRC" },
        { "garbage package list", "does not decompress as LZF" },
        { "truncated package list", "package/driver/saabcrcs.bytes: does not decompress as LZF" },
        { "package copy replaced", "'luares/protodata.assetbundle' CRC" },
        { "unlisted CDN bundle", "cdn/res_t/extra/new.assetbundle: not in the server CRC list" },
        { "configs suffix changed", "has suffix '00000000000000000000000000000000'" },
        { "configs missing", "cdn/configs.json: missing" },
        { "dependency list damaged", "the dependency list does not parse" },
        { "crc list line malformed", "expected path,hash,crc" },
    };

    [Theory]
    [MemberData(nameof(Tamperings))]
    public void Check_reports_each_kind_of_damage(string tampering, string expected)
    {
        Tamper(tampering);
        var problems = ContentChecker.Check(_out);
        // One kind of damage may cause several problems, so the test looks for the expected one
        // and permits others.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Check_build_reports_a_folder_older_than_its_sources()
    {
        // The source changes after the build and the output is left alone, so the difference shows
        // only against a fresh build.
        _fixture.Write("lua/Main.lua", "function Main() print('changed') end\n");
        var problems = ContentChecker.CheckBuild(_fixture.source, _out, ContentFixture.steps);
        Assert.Contains(problems, p => p.StartsWith("cdn/res_t/luares/luadata_base.assetbundle: differs from a fresh build", StringComparison.Ordinal));
    }

    private string File_(string relative) => Path.Combine(_out, relative);

    /// <summary>
    /// There is no default case: an unknown name changes nothing, and the calling test then fails
    /// for want of the problem.
    /// </summary>
    private void Tamper(string tampering)
    {
        switch (tampering)
        {
            case "flip a byte in a CDN bundle":
            {
                var f = File_("cdn/res_t/luares/luadata_base.assetbundle");
                var bytes = File.ReadAllBytes(f);
                // Inverting all eight bits is sure to change the byte, and the file keeps its
                // length.
                bytes[^30] ^= 0xFF;
                File.WriteAllBytes(f, bytes);
                break;
            }
            case "wrong CRC in the server list":
                // The CRC is the last field of a line, so the text up to the last comma stays and
                // 12345 follows. Other lines pass through unchanged.
                RewriteServerList(text => string.Join('\n', text.Split('\n').Select(l =>
                    l.StartsWith("luares/protodata.assetbundle,", StringComparison.Ordinal) ? l[..l.LastIndexOf(',')] + ",12345" : l)));
                break;
            case "crc list line malformed":
                // The added line has no commas, so it cannot give the three fields path, hash and
                // CRC.
                RewriteServerList(text => text + "broken line\n");
                break;
            case "garbage package list":
                File.WriteAllBytes(File_("package/driver/saabcrcs.bytes"), [0xE0, 0xFF, 0xFF, 0xFF, 0x01, 0x02]);
                break;
            case "truncated package list":
            {
                var f = File_("package/driver/saabcrcs.bytes");
                var bytes = File.ReadAllBytes(f);
                // The first half is kept, so the list begins as before and breaks off midway.
                File.WriteAllBytes(f, bytes[..(bytes.Length / 2)]);
                break;
            }
            case "package copy replaced":
                // The replacement is an intact bundle under the wrong name, so only a comparison
                // with the listed CRC can reveal it.
                File.Copy(File_("cdn/res_t/luares/luadata_base.assetbundle"), File_("package/luares/protodata.assetbundle"), overwrite: true);
                break;
            case "unlisted CDN bundle":
                Directory.CreateDirectory(File_("cdn/res_t/extra"));
                // Copies a valid bundle to a path that the list lacks, so the missing entry is the
                // problem and not the content.
                File.Copy(File_("cdn/res_t/luares/protodata.assetbundle"), File_("cdn/res_t/extra/new.assetbundle"));
                break;
            case "configs suffix changed":
                // The pattern needs 32 lower-case hex digits and one space after the colon. If
                // configs.json were written differently, nothing would be replaced and the case
                // would fail.
                File.WriteAllText(File_("cdn/configs.json"), Regex.Replace(File.ReadAllText(File_("cdn/configs.json")),
                    "\"suffix\": \"[0-9a-f]{32}\"", "\"suffix\": \"00000000000000000000000000000000\""));
                break;
            case "configs missing":
                File.Delete(File_("cdn/configs.json"));
                break;
            case "dependency list damaged":
            {
                var w = new BundleWriter("themepack/slg/assetbundledeplist.assetbundle");
                // The bundle is built normally and only its payload is bad, so the failure arises
                // when the list is parsed.
                w.AddBytes("assetbundledeplist", [5, 0, 0, 0, 9]);
                File.WriteAllBytes(File_("cdn/res_t/themepack/slg/assetbundledeplist.assetbundle"), w.Build());
                break;
            }
        }
    }

    /// <summary>Replaces the server CRC list text and keeps configs.json's suffix consistent with the new bundle.</summary>
    private void RewriteServerList(Func<string, string> edit)
    {
        var f = File_("cdn/res_t/driver/assetbundlecrcs.assetbundle");
        // Read before the file is overwritten, because both the old text and the old MD5 are
        // needed below.
        var old = File.ReadAllBytes(f);
        var text = Encoding.UTF8.GetString(ContentPipelineTests.MainPayload(old, out _));
        var w = new BundleWriter("driver/assetbundlecrcs.assetbundle");
        w.AddText("assetbundlecrcs", edit(text));
        var bytes = w.Build();
        File.WriteAllBytes(f, bytes);
        var configs = File_("cdn/configs.json");
        // The suffix is the MD5 of the list bundle. Swapping the old digest for the new one keeps
        // a suffix mismatch from joining the damage under test.
        File.WriteAllText(configs, File.ReadAllText(configs).Replace(BundleDigest.Md5Hex(old), BundleDigest.Md5Hex(bytes)));
    }
}
