/*
 * Tests how FWFilterAdapter checks text against word lists and keeps those lists up to date. A
 * refresh runs one routine per list: it uses the local file, or the shipped bundle when there is
 * none, then asks the server with the stored tag and saves and loads a newer list.
 * FakeWordListHost stands for files, bundles, settings, server and log, and its PumpIdle runs the
 * routines to their end. The adapter is static, so each test starts from a Reset, and words reach
 * the matcher only once Init has been called.
 */
using System.Text;
using GameEngine.WordFilter;

namespace Game.Tests.WordFilter;

/// <summary>
/// The adapter's state is static, so these tests must not run at the same time as each other. Tests
/// of one xUnit collection run in sequence.
/// </summary>
[Collection("Engine")]
public sealed class FWFilterAdapterTests : IDisposable
{
    /// <summary>
    /// Enc and Refresh must use the same value, or the lists built here would not decipher.
    /// </summary>
    private const string Secret = "demo-secret";
    private const string FilterUrl = "http://127.0.0.1:1/words/tcmisc.bytes";
    private const string RegexUrl = "http://127.0.0.1:1/words/trmisc.bytes";
    private readonly FakeWordListHost _host = new();

    public FWFilterAdapterTests()
    {
        Engine.Core.EngineLog.consoleEnabled = false;
        FWFilterAdapter.Reset(_host);
    }

    /// <summary>
    /// The adapter lets go of the host before the host is disposed, so it is not left holding a
    /// dead one.
    /// </summary>
    public void Dispose()
    {
        FWFilterAdapter.Reset(null);
        _host.Dispose();
    }

    /// <summary>
    /// Builds a list as it is stored and sent: one entry per line, in UTF-8, then encrypted.
    /// </summary>
    private static byte[] Enc(params string[] lines) => WordListCipher.Encrypt(Encoding.UTF8.GetBytes(string.Join("\n", lines)), Secret);

    /// <summary>
    /// Headers are a flat array in which names and values alternate.
    /// </summary>
    private static WordListResponse Ok(byte[] body, params string[] headers) => new(true, 200, headers, body);

    /// <summary>
    /// A 304 counts as a successful request with no body, unlike WordListResponse.Failed.
    /// </summary>
    private static readonly WordListResponse NotModified = new(true, 304, [], []);

    /// <summary>
    /// The part below the root, "Data/tcmisc.bytes", is also the settings key under which this
    /// list's tag is kept.
    /// </summary>
    private string BlackFile => Path.Combine(_host.Root, "Data/tcmisc.bytes");

    private string RegexFile => Path.Combine(_host.Root, "Data/trmisc.bytes");

    /// <summary>
    /// Turns on number conversion, Chinese conversion, white words and skip words, with a skip
    /// length of 2. The null selects the default skip list.
    /// </summary>
    private static void InitDefault() => FWFilterAdapter.Init(true, true, true, true, 2, null, false);

    /// <summary>
    /// Returns when the routines have finished, so callers can check files, settings and requests
    /// straight away.
    /// </summary>
    private void Refresh()
    {
        FWFilterAdapter.StartSyncHttpData(FilterUrl, RegexUrl, Secret);
        _host.PumpIdle();
    }

    [Fact]
    public void Without_a_matcher_checks_answer_nothing_and_forwards_do_nothing()
    {
        Assert.Null(FWFilterAdapter.IsForbidden("ab", true, null));
        Assert.Equal("ab", FWFilterAdapter.ReplaceForbidden("ab", "*", null, true, null));
        // Without a matcher the word list and both settings are dropped, so the getters below
        // still give their empty values.
        FWFilterAdapter.SetBlackWords(["ab"]);
        FWFilterAdapter.UseConvertNumber = true;
        FWFilterAdapter.MaxSkipLength = 3;
        Assert.False(FWFilterAdapter.UseConvertNumber);
        Assert.Equal(0, FWFilterAdapter.MaxSkipLength);
        Assert.Null(FWFilterAdapter.SkipList);
        Assert.False(FWFilterAdapter.IsRegicesMatched("ab"));
        // Normalising works without a matcher. By default the text stays as it is, and the first
        // flag turns it to lower case.
        Assert.Equal("AB", FWFilterAdapter.ToNormalString("AB"));
        Assert.Equal("ab", FWFilterAdapter.ToNormalString("AB", true, false));
    }

    [Fact]
    public void Only_the_first_init_acts()
    {
        FWFilterAdapter.Init(true, false, true, true, 2, null, false);
        // Each argument differs from the first call, so any setting taken from this one would show
        // in the checks below.
        FWFilterAdapter.Init(false, true, false, false, 0, "*", true);
        Assert.True(FWFilterAdapter.UseConvertNumber);
        Assert.False(FWFilterAdapter.UseConvertChinese);
        Assert.True(FWFilterAdapter.UseWhiteWords);
        Assert.True(FWFilterAdapter.UseSkipWords);
        Assert.Equal(2, FWFilterAdapter.MaxSkipLength);
        Assert.Equal(FWFilter.DEFAULT_SKIP_LIST, FWFilterAdapter.SkipList);
    }

    [Fact]
    public void Init_without_skip_words_leaves_skipping_off()
    {
        // Skip words are off, so the length of 5 and the "*" list given here are ignored.
        FWFilterAdapter.Init(false, false, false, false, 5, "*", false);
        Assert.False(FWFilterAdapter.UseSkipWords);
        Assert.Equal(0, FWFilterAdapter.MaxSkipLength);
        Assert.Null(FWFilterAdapter.SkipList);
    }

    /// <summary>
    /// The first character of the argument is the mask, repeated for each character of the match:
    /// "#x" turns "ab" into "##". Null or empty falls back to "*".
    /// </summary>
    [Theory]
    [InlineData(null, "**c")]
    [InlineData("", "**c")]
    [InlineData("#x", "##c")]
    [InlineData("\U0001F600", "**c")]   // a character outside the BMP would leave half a surrogate pair
    public void Mask_character(string? replaceChar, string expected)
    {
        InitDefault();
        FWFilterAdapter.SetBlackWords(["ab"]);
        Assert.Equal(expected, FWFilterAdapter.ReplaceForbidden("abc", replaceChar, null, false, null));
    }

    [Fact]
    public void Extra_white_words_apply_to_one_call_only()
    {
        InitDefault();
        FWFilterAdapter.SetBlackWords(["ab"]);
        FWFilterAdapter.SetWhiteWords(["qq"]);
        // "xa" covers the 'a' that "ab" needs, so the match is let through. The next call passes
        // no extra words and finds "ab" again, which shows that the list was not kept.
        Assert.Null(FWFilterAdapter.IsForbidden("xab", false, ["xa"]));
        Assert.Equal("ab", FWFilterAdapter.IsForbidden("xab", false, null));
        Assert.Equal("xab", FWFilterAdapter.ReplaceForbidden("xab", "*", null, false, ["xa"]));
        Assert.Equal("x**", FWFilterAdapter.ReplaceForbidden("xab", "*", null, false, null));
    }

    [Fact]
    public void First_start_loads_the_fallback_bundle_and_asks_with_an_empty_tag()
    {
        InitDefault();
        var black = Enc("ab", "坏词");
        _host.Bundles["data/tcmisc.assetbundle"] = black;
        _host.Bundles["data/trmisc.assetbundle"] = Enc("[0-9]{3}");
        // The server has nothing newer, so the words found below can only come from the bundles.
        _host.Server = (_, _) => NotModified;
        Refresh();

        // The bundle's bytes are copied to the local file as they are, still encrypted.
        Assert.Equal(black, File.ReadAllBytes(BlackFile));
        Assert.True(File.Exists(RegexFile));
        Assert.Equal("ab", FWFilterAdapter.IsForbidden("xab", false, null));
        Assert.Equal("坏词", FWFilterAdapter.IsForbidden("这是坏词", false, null));
        Assert.True(FWFilterAdapter.IsRegicesMatched("a123"));
        Assert.Equal([(FilterUrl, ""), (RegexUrl, "")], _host.Requests);
        // A 304 brings no new tag, so nothing is stored.
        Assert.Empty(_host.Settings);
        Assert.Contains("[FWFilter] Load SA tcmisc.assetbundle", _host.Logs);
        Assert.Contains("[FWFilter] filter file is the latest version, need not to download", _host.Logs);
        Assert.Contains("[FWFilter] regex file is the latest version, need not to download", _host.Logs);
    }

    [Fact]
    public void Each_list_refreshes_in_a_routine_that_waits_for_the_local_check_before_it_asks()
    {
        InitDefault();
        _host.WriteFile(BlackFile, Enc("ab"));
        _host.Server = (_, _) => NotModified;
        FWFilterAdapter.StartSyncHttpData(FilterUrl, RegexUrl, Secret);

        // The local black list is being checked on a worker; the pattern list's bundle answers on a later turn.
        Assert.Equal(2, _host.RoutinesRunning);
        Assert.Empty(_host.Requests);
        _host.PumpIdle();
        Assert.Equal(0, _host.RoutinesRunning);
        // Sorted because the worker's finishing time decides which list asks first.
        Assert.Equal([(FilterUrl, ""), (RegexUrl, "")], _host.Requests.Order());
        Assert.Equal("ab", FWFilterAdapter.IsForbidden("ab", false, null));
    }

    [Fact]
    public void Not_modified_keeps_the_stored_tag_and_the_local_list()
    {
        InitDefault();
        _host.WriteFile(BlackFile, Enc("ab"));
        _host.Settings["Data/tcmisc.bytes"] = "\"v1\"";
        _host.Server = (_, _) => NotModified;
        Refresh();

        // A good local file lets the stored tag go out with the request, and that is what allows
        // the server to answer 304.
        Assert.Contains((FilterUrl, "\"v1\""), _host.Requests);
        Assert.Equal("\"v1\"", _host.Settings["Data/tcmisc.bytes"]);
        Assert.Equal("ab", FWFilterAdapter.IsForbidden("ab", false, null));
        Assert.Contains("[FWFilter] Load PD tcmisc.bytes", _host.Logs);
    }

    [Theory]
    [InlineData("ETag", "\"v2\"")]
    [InlineData("etag", "\"v1\"")]   // the name is compared exactly
    public void A_newer_list_replaces_the_local_one(string headerName, string storedAfter)
    {
        InitDefault();
        _host.WriteFile(BlackFile, Enc("ab"));
        _host.WriteFile(RegexFile, Enc("x+y"));
        _host.Settings["Data/tcmisc.bytes"] = "\"v1\"";
        var newBlack = Enc("cd");
        var newRegex = Enc("[0-9]{3}");
        _host.Server = (url, _) => url == FilterUrl
            ? Ok(newBlack, "Content-Length", "16", headerName, "\"v2\"")
            : Ok(newRegex, "ETag", "\"r2\"");
        Refresh();

        Assert.Equal(storedAfter, _host.Settings["Data/tcmisc.bytes"]);
        Assert.Equal("\"r2\"", _host.Settings["Data/trmisc.bytes"]);
        Assert.Equal(newBlack, File.ReadAllBytes(BlackFile));
        Assert.Equal(newRegex, File.ReadAllBytes(RegexFile));
        // The new list replaces the old one and is not added to it: "ab" is free again, and "xy"
        // no longer matches a pattern.
        Assert.Null(FWFilterAdapter.IsForbidden("ab", false, null));
        Assert.Equal("cd", FWFilterAdapter.IsForbidden("cd", false, null));
        Assert.True(FWFilterAdapter.IsRegicesMatched("123"));
        Assert.False(FWFilterAdapter.IsRegicesMatched("xy"));
        Assert.Contains("[FWFilter] filter file is not the latest version, save to local", _host.Logs);
    }

    [Fact]
    public void A_local_list_that_does_not_decipher_is_deleted_and_fetched_whole()
    {
        InitDefault();
        // Encrypted with another key, so the local check cannot decipher it.
        _host.WriteFile(BlackFile, WordListCipher.Encrypt("ab"u8.ToArray(), "old-secret"));
        _host.Settings["Data/tcmisc.bytes"] = "\"v1\"";
        var deleted = false;
        var good = Enc("cd");
        _host.Server = (url, etag) =>
        {
            // Looks at the moment of the request: by then the file must be gone and the tag empty,
            // although "v1" is still in the settings. Sending the old tag could bring a 304 and
            // leave no list at all.
            if (url == FilterUrl) deleted = !File.Exists(BlackFile) && etag == "";
            return url == FilterUrl ? Ok(good, "ETag", "\"v2\"") : WordListResponse.Failed;
        };
        Refresh();

        Assert.True(deleted);
        Assert.Equal(good, File.ReadAllBytes(BlackFile));
        Assert.Equal("cd", FWFilterAdapter.IsForbidden("cd", false, null));
    }

    [Fact]
    public void A_failed_download_loads_the_local_copy_else_the_bundle_again()
    {
        InitDefault();
        // The local copy is damaged: the check deletes it, the download fails, the bundle comes back.
        _host.WriteFile(BlackFile, [1, 2, 3]);
        var shipped = Enc("ab");
        _host.Bundles["data/tcmisc.assetbundle"] = shipped;
        // No server answer is set, which makes both downloads fail.
        Refresh();

        Assert.Equal(shipped, File.ReadAllBytes(BlackFile));
        Assert.Equal("ab", FWFilterAdapter.IsForbidden("ab", false, null));

        // Now the local copy is good: a failed download reloads it.
        FWFilterAdapter.ClearBlackWords();
        // The matcher was emptied just before, so the word found next must have been read from the
        // file.
        Refresh();
        Assert.Equal("ab", FWFilterAdapter.IsForbidden("ab", false, null));
    }

    [Fact]
    public void A_download_that_does_not_decipher_keeps_the_local_list_and_tag()
    {
        InitDefault();
        var local = Enc("ab");
        _host.WriteFile(BlackFile, local);
        _host.Settings["Data/tcmisc.bytes"] = "\"v1\"";
        // The status is 200 but the body is no word list, so success of the request alone must not
        // lead to saving. The list has to decipher before the file or the tag is touched.
        _host.Server = (_, _) => Ok(Encoding.UTF8.GetBytes("<html>error page</html>"), "ETag", "\"bad\"");
        Refresh();

        Assert.Equal(local, File.ReadAllBytes(BlackFile));
        Assert.Equal("\"v1\"", _host.Settings["Data/tcmisc.bytes"]);
        // The pattern list has neither a local file nor a bundle here, and a bad download must not
        // give it a tag either.
        Assert.False(_host.Settings.ContainsKey("Data/trmisc.bytes"));
        Assert.Equal("ab", FWFilterAdapter.IsForbidden("ab", false, null));
    }

    [Fact]
    public void A_missing_fallback_bundle_still_lets_the_request_go_out()
    {
        InitDefault();
        // No file and no bundle exist for either list, so the words can come from the download
        // alone.
        _host.Server = (url, _) => url == FilterUrl ? Ok(Enc("ab"), "ETag", "\"v1\"") : NotModified;
        Refresh();

        Assert.Equal([(FilterUrl, ""), (RegexUrl, "")], _host.Requests);
        Assert.Equal("ab", FWFilterAdapter.IsForbidden("ab", false, null));
        Assert.Equal("\"v1\"", _host.Settings["Data/tcmisc.bytes"]);
    }

    [Fact]
    public void Overlapping_refreshes_each_keep_their_own_data()
    {
        InitDefault();
        var local = Enc("ab");
        _host.WriteFile(BlackFile, local);
        _host.WriteFile(RegexFile, Enc("x+y"));
        _host.Server = (_, _) => NotModified;
        // Both refreshes are started before any pumping, so their routines overlap on the same two
        // files. Two lists twice make four requests.
        FWFilterAdapter.StartSyncHttpData(FilterUrl, RegexUrl, Secret);
        FWFilterAdapter.StartSyncHttpData(FilterUrl, RegexUrl, Secret);
        _host.PumpIdle();

        Assert.Equal(4, _host.Requests.Count);
        Assert.Equal(local, File.ReadAllBytes(BlackFile));
        Assert.True(File.Exists(RegexFile));
        Assert.Equal("ab", FWFilterAdapter.IsForbidden("ab", false, null));
        Assert.True(FWFilterAdapter.IsRegicesMatched("xxy"));
    }

    [Fact]
    public void Lists_refreshed_before_init_are_not_loaded()
    {
        _host.Server = (url, _) => url == FilterUrl ? Ok(Enc("ab"), "ETag", "\"v1\"") : NotModified;
        Refresh();
        // The download is saved with its tag even without a matcher, but its words are not kept
        // for later. Init does not read the file, so another refresh is needed after it.
        Assert.Equal("\"v1\"", _host.Settings["Data/tcmisc.bytes"]);
        InitDefault();
        Assert.Null(FWFilterAdapter.IsForbidden("ab", false, null));
    }

    [Fact]
    public void Checks_during_a_refresh_see_the_old_list_or_the_new_one()
    {
        InitDefault();
        // The lists are long so that loading takes a while and checks have a chance to fall in the
        // middle of it.
        var oldWords = Enumerable.Range(0, 20000).Select(i => "o" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append("old").ToArray();
        var newWords = Enumerable.Range(0, 20000).Select(i => "n" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append("new").ToArray();
        // The old list is set directly, so the first checks already have it before the refresh
        // reads the file.
        FWFilterAdapter.SetBlackWords(oldWords);
        _host.WriteFile(BlackFile, Enc(oldWords));
        _host.Server = (url, _) => url == FilterUrl ? Ok(Enc(newWords), "ETag", "\"v2\"") : NotModified;
        var answers = new HashSet<string?>();
        FWFilterAdapter.StartSyncHttpData(FilterUrl, RegexUrl, Secret);
        // The text holds both words, so the answer tells which list was in use. A null would mean
        // that a check met an empty or half-loaded matcher.
        _host.PumpIdle(() => answers.Add(FWFilterAdapter.IsForbidden("new/old", false, null)));

        Assert.Subset(new HashSet<string?> { "old", "new" }, answers);
        Assert.Equal("new", FWFilterAdapter.IsForbidden("new/old", false, null));
    }
}
