/*
 * Runs the word-list refresh end to end and checks the filter's answers, the stored files and
 * tags, and the log. The constructor sets up folders, engine, server and fetch override, then the
 * filter adapter. A test puts lists on the server with Serve, in a fall-back bundle with Ship or
 * in the local file at LocalBlack, calls Start, and lets Pump step the engine until no refresh is
 * running. Much of the state is static, so Dispose resets it, and the shared collection keeps
 * these tests from running in parallel with others in it.
 */
using System.Text;
using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.DevServer;
using Engine.Headless;
using Engine.Net;
using GameEngine.ResNS;
using GameEngine.Utils;
using GameEngine.WordFilter;
using Plugins;
using Plugins.Base;
using Plugins.UpdateSys;
using Plugins.Utils;

namespace Game.Tests.WordFilter;

/// <summary>
/// The list refresh on the engine's services: routines on the routine runner, requests through the download
/// engine to a loopback CDN server on the real clock, fall-back bundles through the resource manager.
/// </summary>
[Collection("Engine")]
public sealed class WordListLoopbackTests : IDisposable
{
    private const string Secret = "demo-secret";
    private readonly string _root = Directory.CreateTempSubdirectory("wordlists").FullName;
    private readonly string _persistent;
    private readonly string _cdn;
    private readonly StaticCdnServer _server;
    private readonly Engine.Core.Engine _engine;
    /// <summary>
    /// Bundle bytes by path, the table from which the fetch override answers; a path missing here
    /// gets a 404.
    /// </summary>
    private readonly Dictionary<string, byte[]> _shipped = new(StringComparer.Ordinal);
    /// <summary>
    /// Paths asked of the fetch override, including those that end in a 404. A bundle refused
    /// earlier never shows up here.
    /// </summary>
    private readonly List<string> _fetched = new();
    /// <summary>
    /// Filled by the log callback under a lock; the tests read it once Pump has returned.
    /// </summary>
    private readonly List<string> _logged = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the transport below are read
    /// before the constructor overwrites them.
    /// </summary>
    private readonly string _savedPersistent = App.persistentDataPath;
    private readonly IWebTransport _savedTransport = WebRequest.transport;

    public WordListLoopbackTests()
    {
        EngineLog.consoleEnabled = false;
        Global.TestLevel = 1; // no duplicate filtering: each retry logs the same line
        BaseLogger.currentLogLevels = BaseLogger.LOG_LEVEL_ALL;
        BaseLogger.RegisterLogMsgCallback((m, _) =>
        {
            lock (_logged) _logged.Add(m);
        });
        _persistent = Directory.CreateDirectory(Path.Combine(_root, "persistent")).FullName;
        // The server's content root is the folder above this one, so the addresses contain
        // "words/".
        _cdn = Directory.CreateDirectory(Path.Combine(_root, "cdn", "words")).FullName;
        _engine = HeadlessPlatform.CreateEngine(new EngineOptions { PersistentDataPath = _persistent, Clock = new StopwatchClock() });
        App.persistentDataPath = _persistent;
        SettingsStore.Open(_persistent);
        WebRequest.transport = HttpTransport.Shared;
        Scenes.MarkPersistent(new SceneObject(Global.MONO_OBJECT_NAME));
        _server = StaticCdnServer.Start(new CdnServerOptions { contentRoot = Path.Combine(_root, "cdn") });
        // Bundles the server CRC list knows are fetched from the shipped table; others are refused before any fetch.
        CrcResVerMgr.Release();
        CrcResVerMgr.Instance.ApplyServerList(Encoding.UTF8.GetBytes(
            "data/tcmisc.assetbundle,00000000000000000000000000000000,0\ndata/trmisc.assetbundle,00000000000000000000000000000000,0\n"));
        // The answer is posted instead of given inside the call, so the caller gets control back
        // first and its callback runs later. The table is looked up only when the posted action
        // runs.
        ABResLoad.fetchOverride = (path, done) =>
        {
            _fetched.Add(path);
            MainThread.Post(() =>
            {
                if (_shipped.TryGetValue(path, out var bytes)) done(Bundle.LoadFromMemory(bytes), null);
                else done(null, "HTTP/1.1 404 Not Found");
            });
        };
        FWFilterAdapter.Reset(new EngineWordListHost());
        FWFilterAdapter.Init(true, true, true, true, 2, null, false);
    }

    /// <summary>
    /// The order matters: the filter and the managers are reset while server and engine still
    /// exist, the saved path and transport go back once the engine is gone, and the folder is
    /// deleted last, after the settings store is closed.
    /// </summary>
    public void Dispose()
    {
        FWFilterAdapter.Reset(null);
        BaseLogger.Release();
        Global.TestLevel = 0;
        ABResLoad.fetchOverride = null;
        RequestUrlHelper.Release();
        RequestUrlHelper.MaxRetryTimes = 3;
        if (CoroutineHelper.ExistsInstance()) CoroutineHelper.DestroyInstance();
        ResManager.ResetForTests();
        CrcResVerMgr.Release();
        _server.Dispose();
        SettingsStore.Close();
        _engine.Dispose();
        App.persistentDataPath = _savedPersistent;
        WebRequest.transport = _savedTransport;
        // A temporary folder that cannot be deleted because of an IOException is left behind and
        // does not fail the test.
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    private static byte[] Enc(params string[] lines) => WordListCipher.Encrypt(Encoding.UTF8.GetBytes(string.Join("\n", lines)), Secret);

    /// <summary>
    /// Where the refresh keeps the downloaded black list. Its tag is stored apart from it, in the
    /// settings under "Data/tcmisc.bytes".
    /// </summary>
    private string LocalBlack => Path.Combine(_persistent, "res", "Data", "tcmisc.bytes");

    private void Serve(string file, byte[] bytes) => File.WriteAllBytes(Path.Combine(_cdn, file), bytes);

    /// <summary>
    /// The asset takes the bundle's file name without extension, so "data/tcmisc.assetbundle" holds
    /// "tcmisc". Shipping a path again replaces its bundle.
    /// </summary>
    private void Ship(string bundlePath, byte[] list)
    {
        var writer = new BundleWriter(bundlePath);
        writer.AddBytes(Path.GetFileNameWithoutExtension(bundlePath), list);
        _shipped[bundlePath] = writer.Build();
    }

    /// <summary>
    /// Matches a whole log line exactly, while the checks on _logged look for a part of one.
    /// </summary>
    private static bool Logged(string line) => EngineLog.recent.Any(e => e.Condition == line);

    /// <summary>
    /// Only begins the refresh; nothing is settled until Pump has returned.
    /// </summary>
    private void Start() =>
        FWFilterAdapter.StartSyncHttpData(_server.baseUrl + "words/tcmisc.bytes", _server.baseUrl + "words/trmisc.bytes", Secret);

    /// <summary>Steps frames until every refresh is done (bounded, real sockets).</summary>
    private void Pump(Action? eachTurn = null)
    {
        // The deadline is in real time because the server and its sockets are. Checking it inside
        // the loop turns a hang into a failure.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (FWFilterAdapter.RefreshesRunning > 0)
        {
            _engine.Step();
            eachTurn?.Invoke();
            Assert.True(DateTime.UtcNow < deadline, "the refresh did not finish");
            Thread.Sleep(2);
        }
        // One more frame after the count reaches zero gives work queued in the last one a chance
        // to run.
        _engine.Step();
    }

    /// <summary>
    /// The first run has nothing stored, so it loads the fall-back bundles and then replaces them
    /// with the served lists, which is why "ab" stops matching. The second run finds its stored tag
    /// still current, so tag and words stay as they are.
    /// </summary>
    [Fact]
    public void First_download_then_not_modified_with_the_stored_tag()
    {
        Ship("data/tcmisc.assetbundle", Enc("ab"));
        Ship("data/trmisc.assetbundle", Enc("x+y"));
        var served = Enc("cd", "坏词");
        Serve("tcmisc.bytes", served);
        Serve("trmisc.bytes", Enc("[0-9]{3}"));

        Start();
        Pump();
        var tag = SettingsStore.GetString("Data/tcmisc.bytes");
        Assert.NotEqual("", tag);
        Assert.NotEqual("", SettingsStore.GetString("Data/trmisc.bytes"));
        Assert.Equal(served, File.ReadAllBytes(LocalBlack));
        Assert.Equal("坏词", FWFilterAdapter.IsForbidden("这是坏词", false, null));
        Assert.Null(FWFilterAdapter.IsForbidden("ab", false, null));
        Assert.True(FWFilterAdapter.IsRegicesMatched("a123"));
        Assert.True(Logged("[FWFilter] Load SA tcmisc.assetbundle"));
        // Sorted before comparing, so the test does not depend on which of the two lists asks
        // first.
        Assert.Equal(["data/tcmisc.assetbundle", "data/trmisc.assetbundle"], _fetched.Order());

        Start();
        Pump();
        Assert.True(Logged("[FWFilter] filter file is the latest version, need not to download"));
        Assert.True(Logged("[FWFilter] regex file is the latest version, need not to download"));
        Assert.Equal(tag, SettingsStore.GetString("Data/tcmisc.bytes"));
        Assert.Equal("cd", FWFilterAdapter.IsForbidden("cd", false, null));
    }

    /// <summary>
    /// The answer arrives but is no encrypted list. File and tag must both stay: a new tag beside
    /// the old file would make the next refresh take the old list for the current one.
    /// </summary>
    [Fact]
    public void A_body_that_does_not_decipher_keeps_the_good_local_copy()
    {
        var local = Enc("ab");
        Directory.CreateDirectory(Path.GetDirectoryName(LocalBlack)!);
        File.WriteAllBytes(LocalBlack, local);
        SettingsStore.SetString("Data/tcmisc.bytes", "\"old\"");
        Serve("tcmisc.bytes", Encoding.UTF8.GetBytes("<html>maintenance</html>"));

        Start();
        Pump();
        Assert.Equal(local, File.ReadAllBytes(LocalBlack));
        Assert.Equal("\"old\"", SettingsStore.GetString("Data/tcmisc.bytes"));
        Assert.Equal("ab", FWFilterAdapter.IsForbidden("ab", false, null));
    }

    /// <summary>
    /// Answers are held back for 2500 milliseconds against a limit of 1, so each attempt times out.
    /// The three equal log lines can be counted because the constructor turned duplicate filtering
    /// off.
    /// </summary>
    [Fact]
    public void Answers_slower_than_the_time_out_fail_after_the_retries_and_the_local_copy_stays()
    {
        RequestUrlHelper.Instance.TimeOutLimit = 1;
        var local = Enc("ab");
        Directory.CreateDirectory(Path.GetDirectoryName(LocalBlack)!);
        File.WriteAllBytes(LocalBlack, local);
        Serve("tcmisc.bytes", Enc("cd"));
        _server.faults = new CdnFaults { slowMilliseconds = 2500 };

        Start();
        Pump();
        Assert.Equal(local, File.ReadAllBytes(LocalBlack));
        Assert.Equal("ab", FWFilterAdapter.IsForbidden("ab", false, null));
        Assert.Null(FWFilterAdapter.IsForbidden("cd", false, null));
        // A readable local copy makes the fall-back bundle unnecessary, so it must not be
        // requested.
        Assert.DoesNotContain("data/tcmisc.assetbundle", _fetched);
        var url = _server.baseUrl + "words/tcmisc.bytes";
        Assert.Equal(3, _logged.Count(l => l.Contains("download timeout " + url, StringComparison.Ordinal)));
        Assert.Contains(_logged, l => l.Contains("download failed " + url + ", retry 2", StringComparison.Ordinal));
    }

    /// <summary>
    /// Releasing the manager drops the list applied in the constructor. The bundle is shipped, yet
    /// it is refused before the fetch override sees it, and the refresh goes on to the server.
    /// </summary>
    [Fact]
    public void A_fallback_bundle_the_server_crc_list_does_not_know_is_refused_and_the_list_comes_from_the_server()
    {
        CrcResVerMgr.Release();
        Ship("data/tcmisc.assetbundle", Enc("ab"));
        Serve("tcmisc.bytes", Enc("cd"));

        Start();
        Pump();
        Assert.Empty(_fetched);
        Assert.Contains(_logged, l => l.Contains("not in ABCrc!", StringComparison.Ordinal));
        Assert.Null(FWFilterAdapter.IsForbidden("ab", false, null));
        Assert.Equal("cd", FWFilterAdapter.IsForbidden("cd", false, null));
    }

    /// <summary>
    /// Nothing is shipped, so the fetch override answers 404, and that error must lead on to the
    /// download.
    /// </summary>
    [Fact]
    public void A_missing_fallback_bundle_does_not_hang_and_the_list_is_downloaded()
    {
        Serve("tcmisc.bytes", Enc("ab"));
        Start();
        Pump();
        Assert.Equal("ab", FWFilterAdapter.IsForbidden("ab", false, null));
        // The pattern list is missing everywhere: the refresh still ends, with no patterns.
        Assert.False(FWFilterAdapter.IsRegicesMatched("ab"));
    }

    /// <summary>
    /// The text "new/old" contains a word of each list, so the answer tells which list was in
    /// force. A null would mean that a check saw an empty or half-filled trie.
    /// </summary>
    [Fact]
    public void Two_overlapping_refreshes_while_checks_run()
    {
        var oldWords = Enumerable.Range(0, 20000).Select(i => "o" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append("old").ToArray();
        var newWords = Enumerable.Range(0, 20000).Select(i => "n" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append("new").ToArray();
        Directory.CreateDirectory(Path.GetDirectoryName(LocalBlack)!);
        File.WriteAllBytes(LocalBlack, Enc(oldWords));
        // Loaded directly, so that checks made before the refresh has read the local file already
        // find "old".
        FWFilterAdapter.SetBlackWords(oldWords);
        var served = Enc(newWords);
        Serve("tcmisc.bytes", served);

        var answers = new HashSet<string?>();
        Start();
        Start();
        Pump(() => answers.Add(FWFilterAdapter.IsForbidden("new/old", false, null)));

        // The allowed answers come first. Seeing only one of the two is fine, since timing decides
        // which states a check catches.
        Assert.Subset(new HashSet<string?> { "old", "new" }, answers);
        Assert.Equal("new", FWFilterAdapter.IsForbidden("new/old", false, null));
        Assert.Equal(served, File.ReadAllBytes(LocalBlack));
    }
}
