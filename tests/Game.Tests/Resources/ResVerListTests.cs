/*
 * Tests the version lists that decide which resources need an update, and the updater that
 * downloads them. The first test class works on list text, comparison and the delayed save without
 * a network. The second starts a local CDN server, publishes files together with their list lines,
 * and steps the engine until the update coroutines have answered. Both use a small manager
 * subclass that exposes the server and local lists, so tests can fill them from text.
 */
using System.Collections;
using System.Text;
using Engine.Core;
using Engine.DevServer;
using Engine.Net;
using Plugins;
using Plugins.Common;
using Plugins.UpdateSys;
using Plugins.Utils;

namespace Game.Tests.Resources;

/// <summary>An updater over the prepared list names; the tests fill its lists directly.</summary>
internal sealed class TestResVerMgr : BaseResVerMgr<BaseResVerItem, BaseResVerList<BaseResVerItem>>
{
    public override string GetLocalResListFilePath() => DriverCommPaths.LocalDriverResList;

    public override string GetServerResListFilePath() => DriverCommPaths.ServerDriverResList;

    public override void Init() { }

    /// <summary>
    /// The yield break makes this an iterator that ends at once; there is nothing to load, because
    /// tests fill the lists themselves.
    /// </summary>
    public override IEnumerator InitAsync()
    {
        yield break;
    }

    public BaseResVerList<BaseResVerItem> server => m_ServerVerSheet;

    public BaseResVerList<BaseResVerItem> local => m_LocalVerSheet;
}

/// <summary>The version-list text, comparison and delayed save.</summary>
[Collection("Engine")]
public sealed class ResVerListTests : ResFixture
{
    private const string Md5A = "0123456789abcdef0123456789abcdef";
    private const string Md5B = "fedcba9876543210fedcba9876543210";

    [Fact]
    public void An_item_line_reads_and_writes_back_identically_and_bad_lines_are_logged_and_skipped()
    {
        var list = new BaseResVerList<BaseResVerItem>();

        // The second line has a size that is not a number, which reads as 0, and a fifth field
        // that is dropped on writing. The blank line is skipped silently; the last line has three
        // fields instead of four and is logged.
        list.LoadText($"data/a.bin,{Md5A},10,3\ndata/b.bin,{Md5B},x,2,extra\n\nshort,{Md5A},1\n");

        var a = list.ResVerItems["data/a.bin"];
        Assert.Equal(("data/a.bin", Md5A, 10, 3), (a.path, a.md5, a.size, a.version));
        Assert.Equal($"data/a.bin,{Md5A},10,3", a.ToString());
        Assert.Equal($"data/b.bin,{Md5B},0,2", list.ResVerItems["data/b.bin"].ToString());
        Assert.Equal(2, list.ResVerItems.Count);
        Assert.Equal(1, LoggedCount($"Invalid BaseResVerItem string: short,{Md5A},1"));
    }

    /// <summary>
    /// In the last case "a:b:c" has too many parts and "e" has no colon, so both are dropped; the
    /// empty piece is skipped, "d:" gives an empty value, and the later "lang" wins. A line
    /// starting with "#x" sets nothing and is not taken for an item either.
    /// </summary>
    [Theory]
    [InlineData("#config,lang:cn,ver:7,", "lang=cn;ver=7")]
    [InlineData("#config,", "")]
    [InlineData("#config", "")]
    [InlineData("#x,lang:cn", "")]
    [InlineData("#config,a:b:c,,d:,e,lang:en,lang:cn", "d=;lang=cn")]
    public void Configuration_lines_give_key_value_pairs(string line, string expected)
    {
        var list = new BaseResVerList<BaseResVerItem>();
        list.LoadText(line + "\n");

        // Probing a fixed key order keeps the expected text independent of how the list stores its
        // pairs. The null filter separates a missing key from one with an empty value, which shows
        // as "d=".
        var got = string.Join(";", new[] { "a", "d", "e", "lang", "ver" }
            .Where(k => list.GetConfigValue(k) != null).Select(k => k + "=" + list.GetConfigValue(k)));
        Assert.Equal(expected, got);
        Assert.Empty(list.ResVerItems);
    }

    [Fact]
    public void The_written_list_is_the_config_line_then_the_items_and_reads_back_the_same()
    {
        var list = new BaseResVerList<BaseResVerItem>();
        list.LoadText($"#config,lang:cn\na,{Md5A},1,1\n");
        list.LoadText($"b,{Md5B},2,2\na,{Md5B},3,3\n"); // added to, not replaced; a later path wins
        list.SetConfigValue("ver", "7");
        list.SetConfigValue("gone", "x");
        // A null value removes the key, so "gone" is absent from the written line; a null key is
        // ignored.
        list.SetConfigValue("gone", null);
        list.SetConfigValue(null, "ignored");
        var file = Path.Combine(Root, "out", "list.txt");

        Assert.True(list.WriteText(file));

        var bytes = File.ReadAllBytes(file);
        // 0xEF would be the first byte of a UTF-8 byte order mark, which must not precede the
        // "#config" line.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal($"#config,lang:cn,ver:7,\na,{Md5B},3,3\nb,{Md5B},2,2\n", Encoding.UTF8.GetString(bytes));
        var again = new BaseResVerList<BaseResVerItem>();
        again.LoadText(Encoding.UTF8.GetString(bytes));
        Assert.Equal(list.ToText(), again.ToText());
    }

    [Fact]
    public void Only_missing_files_and_different_md5_texts_need_an_update()
    {
        var mgr = new TestResVerMgr();
        // The md5 text alone decides: "same" is skipped although its size and version differ,
        // while "upper" counts as changed because the comparison is case-sensitive. The size sums
        // the server's values, 20 + 30 + 40 = 90.
        mgr.server.LoadText($"same,{Md5A},10,1\nother,{Md5A},20,1\nmissing,{Md5A},30,1\nupper,{Md5A},40,1\n");
        mgr.local.LoadText($"same,{Md5A},99,9\nother,{Md5B},20,1\nupper,{Md5A.ToUpperInvariant()},40,1\n");

        mgr.CollectUpdateFiles(out var list, out var size);

        Assert.Equal(["other", "missing", "upper"], list.Select(i => i.path));
        Assert.Equal(90, size);
        Assert.False(mgr.CheckNeedUpdate(null));
        Assert.True(mgr.ExistsRes("same"));
        Assert.False(mgr.ExistsRes("nope"));
    }

    [Fact]
    public void A_changed_local_list_is_saved_once_it_was_dirty_for_a_second_of_ticks()
    {
        var mgr = new TestResVerMgr();
        mgr.server.LoadText($"a,{Md5A},1,1\n");
        var file = AssetPathHelper.GetPDPath(DriverCommPaths.LocalDriverResList);

        // Time passed while clean must not count towards the delay; otherwise the next small tick
        // would already save. After the marking, 0.4 + 0.4 = 0.8 is under a second and the third
        // tick reaches 1.2.
        mgr.Update(5); // clean: nothing happens
        mgr.MarkLocalResUpdated("a");
        // A path missing from the server list has no entry to copy, so the saved file contains "a"
        // alone.
        mgr.MarkLocalResUpdated("unlisted");
        mgr.Update(0.4f);
        mgr.Update(0.4f);
        Assert.False(File.Exists(file));
        mgr.Update(0.4f);

        Assert.Equal($"#config,\na,{Md5A},1,1\n", File.ReadAllText(file));
        Assert.False(mgr.localDirty);

        mgr.SetLocalConfigValue("ver", "2");
        // The direct call writes at once, without waiting for ticks.
        mgr.SaveLocalVerList();
        Assert.StartsWith("#config,ver:2,\n", File.ReadAllText(file), StringComparison.Ordinal);
    }

    [Fact]
    public void A_local_list_that_cannot_be_written_stays_dirty()
    {
        var mgr = new TestResVerMgr();
        mgr.SetLocalConfigValue("k", "v");
        Directory.CreateDirectory(AssetPathHelper.GetPDPath(DriverCommPaths.LocalDriverResList)); // a folder in the way

        // The directory occupies the file's path, so the write fails. Keeping the dirty flag means
        // the change is not taken for saved.
        mgr.SaveLocalVerList();

        Assert.True(mgr.localDirty);
    }
}

/// <summary>Downloading, checking and storing one file from the loopback CDN.</summary>
[Collection("Engine")]
public sealed class ResVerUpdateTests : ResFixture
{
    /// <summary>
    /// Field initializers run before the constructors, so this holds the transport that was active
    /// before the fixture replaced it; Dispose puts it back.
    /// </summary>
    private readonly IWebTransport _savedTransport = WebRequest.transport;
    private readonly StaticCdnServer _server;
    private readonly string _cdn;
    private readonly TestResVerMgr _mgr = new();
    private readonly List<string> _answers = new();

    public ResVerUpdateTests()
    {
        // The server has to run before SetCDN, since its base address is known once it has
        // started. Its content folder lies under the test root.
        _cdn = Directory.CreateDirectory(Path.Combine(Root, "cdn")).FullName;
        WebRequest.transport = HttpTransport.Shared;
        _server = StaticCdnServer.Start(new CdnServerOptions { contentRoot = _cdn });
        GameConfigs.SetCDN(_server.baseUrl);
    }

    public override void Dispose()
    {
        // Coroutines stop before the server and the transport go away, so that no running download
        // meets a disposed server. The base fixture is cleaned up last.
        CoroutineHelper.DestroyInstance(); // parked downloads stop and leave the registry
        WWWHelper.ResetForTests();
        _server.Dispose();
        WebRequest.transport = _savedTransport;
        base.Dispose();
    }

    /// <summary>Puts a file on the CDN and lists it with the md5 of <paramref name="listed"/> (default: what is served).</summary>
    private byte[] Publish(string path, string content, string? listed = null)
    {
        var bytes = Encoding.UTF8.GetBytes(content);
        var file = Path.Combine(_cdn, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        // Passing a different listed text creates a file whose served bytes do not match the md5
        // in the list.
        ListOnly(path, listed ?? content);
        return bytes;
    }

    /// <summary>
    /// The list line is added to the server list without putting a file on the CDN. The size is a
    /// character count, which equals the byte count for the ASCII texts used here.
    /// </summary>
    private void ListOnly(string path, string content) =>
        _mgr.server.LoadText($"{path},{MD5Hash.GetMD5FromBytes(Encoding.UTF8.GetBytes(content))},{content.Length},1\n");

    /// <summary>
    /// Answers are recorded as "tag:ok:text" or "tag:fail:code", so one shared list can tell
    /// overlapping updates apart.
    /// </summary>
    private Routine Start(string path, string tag) =>
        CoroutineHelper.Instance.StartCoroutine(_mgr.UpdateFile(path,
            b => _answers.Add(tag + ":ok:" + Encoding.UTF8.GetString(b)),
            code => _answers.Add(tag + ":fail:" + code), null))!;

    /// <summary>
    /// Downloads run over a real loopback connection, so the loop steps the engine with short
    /// sleeps and gives up after 30 seconds of wall time. The three extra frames give a late or
    /// duplicate answer the chance to appear before the assertions.
    /// </summary>
    private void RunUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            Engine.Step();
            Assert.True(DateTime.UtcNow < deadline, "the update did not finish");
            Thread.Sleep(2);
        }
        Engine.StepFrames(3);
    }

    private static string Local(string path) => AssetPathHelper.GetPDPath(path);

    [Fact]
    public void A_good_file_is_stored_and_marked_and_bad_ones_are_neither()
    {
        // One success and three kinds of failure: content that does not match its md5 ends with
        // code 2, a file absent from the CDN with 4, and a target path that cannot be written with
        // 1.
        Publish("cfg/good.txt", "good");
        Publish("cfg/changed.txt", "served", listed: "expected");
        Publish("cfg/short.txt", "sho", listed: "short file");
        ListOnly("cfg/missing.txt", "missing");
        Publish("cfg/blocked.txt", "blocked");
        Directory.CreateDirectory(Local("cfg/blocked.txt")); // a folder where the file goes

        var apm = new List<string>();
        var savedPost = ApmSystem.oneWayPost;
        // The hook is static, so the finally block must restore it even when an update times out.
        // It collects the code field of each report: four codes for the four failed files.
        ApmSystem.oneWayPost = (_, fields) => apm.Add(fields.First(f => f.Key == "code").Value);
        _mgr.SendApmLog = true;
        try
        {
            foreach (var n in new[] { "good", "changed", "short", "missing", "blocked" }) Start($"cfg/{n}.txt", n);
            RunUntil(() => _answers.Count == 5); // a failed download then waits behind the retry prompt
        }
        finally
        {
            ApmSystem.oneWayPost = savedPost;
        }

        Assert.Equal(["1001", "1001", "1002", "1006"], apm.OrderBy(c => c, StringComparer.Ordinal));

        // Downloads may finish in any order, so the answers are sorted before comparison.
        Assert.Equal(
            ["blocked:fail:1", "changed:fail:2", "good:ok:good", "missing:fail:4", "short:fail:2"],
            _answers.OrderBy(a => a, StringComparer.Ordinal));
        Assert.Equal("good", File.ReadAllText(Local("cfg/good.txt")));
        Assert.NotNull(_mgr.GetLocalResVer("cfg/good.txt"));
        foreach (var n in new[] { "changed", "short", "missing", "blocked" })
        {
            // File.Exists is false for a directory, so "blocked" passes too although its folder is
            // still there.
            Assert.False(File.Exists(Local($"cfg/{n}.txt")), n);
            Assert.Null(_mgr.GetLocalResVer($"cfg/{n}.txt"));
        }
        Assert.True(LoggedContains("GameResVerMgr: Download file md5 not pass ("));
        Assert.True(LoggedContains("GameResVerMgr: Download failed (" + _server.baseUrl + "cfg/missing.txt)"));
        Assert.True(LoggedContains("GameResVerMgr: CreateBinFile failed (" + _server.baseUrl + "cfg/blocked.txt)"));
        Assert.True(LoggedContains("update game res: " + _server.baseUrl + "cfg/good.txt, md5: "));
        Assert.True(_mgr.localDirty);
    }

    /// <summary>
    /// The cases step upwards with either kind of slash, start at the root, or contain an empty
    /// segment or a NUL character.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("cfg/../../outside.txt")]
    [InlineData("cfg\\..\\..\\outside.txt")]
    [InlineData("/tmp/outside.txt")]
    [InlineData("cfg//x.txt")]
    [InlineData("cfg/x\0.txt")]
    public void A_list_path_that_leaves_the_resource_folder_is_refused_without_a_download(string path)
    {
        Publish("outside.txt", "evil");
        ListOnly(path, "evil");

        // The condition starts a new routine at every evaluation, so the single answer asserted
        // below also shows that the refusal completes inside the first StartCoroutine call.
        RunUntil(() => Start(path, "bad").isDone);

        Assert.Equal(["bad:fail:1"], _answers);
        Assert.False(File.Exists(Path.Combine(Root, "outside.txt")));
        // Another program may own a file of that name, so the content is compared as well as the
        // existence.
        Assert.False(File.Exists("/tmp/outside.txt") && File.ReadAllText("/tmp/outside.txt") == "evil");
        Assert.True(LoggedContains("GameResVerMgr: refused list path ("));
        Assert.False(LoggedContains("update game res:"));
    }

    [Fact]
    public void Overlapping_updates_each_get_their_own_answer_and_an_unlisted_path_gets_none()
    {
        Publish("a.txt", "first");
        Publish("b.txt", "second");

        var a = Start("a.txt", "a");
        var b = Start("b.txt", "b");
        var none = Start("unlisted.txt", "none");
        // The unlisted path ends without calling either callback, so completion is judged by the
        // routines and not by the number of answers. No download context may remain afterwards.
        RunUntil(() => a.isDone && b.isDone && none.isDone);
        Assert.Equal(0, WWWHelper.contextCount);

        Assert.Equal(["a:ok:first", "b:ok:second"], _answers.OrderBy(x => x, StringComparer.Ordinal));
        Assert.Equal("first", File.ReadAllText(Local("a.txt")));
        Assert.Equal("second", File.ReadAllText(Local("b.txt")));
    }

    [Fact]
    public void A_success_after_the_reported_failure_is_ignored()
    {
        // Listed but not published, so the first attempt fails with code 4 and the download stays
        // parked.
        ListOnly("late.txt", "late");
        Start("late.txt", "late");
        RunUntil(() => _answers.Count == 1);
        Assert.Equal(["late:fail:4"], _answers);

        // The file appears and the player confirms the retry prompt: the parked download now succeeds.
        Publish("late.txt", "late");
        WWWHelper.OnPlayerConfirmRetryMessageBoxResult(1, "", "");
        // The answer count cannot signal the end here because no second answer is expected; an
        // empty download registry does.
        RunUntil(() => WWWHelper.contextCount == 0);

        Assert.Equal(["late:fail:4"], _answers);
        // The late bytes match the listed md5, yet they are neither stored nor marked, since the
        // caller was already told of the failure.
        Assert.False(File.Exists(Local("late.txt")));
        Assert.Null(_mgr.GetLocalResVer("late.txt"));
    }
}
