/*
 * Runs the real start-up chain in a headless engine against a local CDN server, and checks how it
 * ends for good, outdated and broken configurations, after a version change and after soft
 * restarts. BuiltSampleContent builds the content once for the class; every test then gets its own
 * engine, server and data folder from the constructor. Launch registers and loads the start scene,
 * and StepUntil advances frames until a condition holds. What happened is read from the engine
 * log, the logger callback and the calls recorded by the fake activity. Much of the state is
 * static, so Dispose puts it back.
 */
using System.Collections;
using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.DevServer;
using Engine.Net;
using Game.Tests.Content;
using Game.Tests.SdkBridge;
using GameEngine;
using GameEngine.ResNS;
using GameEngine.Utils;
using GameEngine.WordFilter;
using LuaHost;
using Plugins;
using Plugins.Base;
using Plugins.Event;
using Plugins.LoadingView;
using Plugins.SDK;
using Plugins.UpdateSys;
using Plugins.Utils;

namespace Game.Tests.Host;

/// <summary>The sample content built once into a temporary folder: CDN, package folder and built-in bundle.</summary>
public sealed class BuiltSampleContent : IDisposable
{
    /// <summary>
    /// Runs all build steps and writes the result to disk, since the server and the package folder
    /// need real files. The configuration text is kept so that tests can answer a download with it
    /// or with a changed copy.
    /// </summary>
    public BuiltSampleContent()
    {
        root = Path.Combine(Path.GetTempPath(), "driver-content-" + Guid.NewGuid().ToString("N"));
        ContentPipeline.Build(SampleWordListTests.RepositoryContent(), ContentBuilder.BuilderSteps.All).WriteTo(root);
        configsJson = File.ReadAllText(Path.Combine(root, "cdn", "configs.json"));
    }

    public string root { get; }
    public string configsJson { get; }

    public void Dispose()
    {
        // A file still held open must not fail the test run; the folder then stays in the
        // temporary directory.
        try { Directory.Delete(root, true); }
        catch (IOException) { }
    }
}

/// <summary>
/// Start-up from the scene "Launch" against the loopback CDN serving the sample content: driver, loading
/// screen, launcher chain and Lua "Main"; the forced-update stop and the configuration failures that go on.
/// </summary>
[Collection("Engine")]
public sealed class DriverStartupTests : IClassFixture<BuiltSampleContent>, IDisposable
{
    private readonly BuiltSampleContent _content;
    private readonly string _data;
    private readonly StaticCdnServer _server;
    /// <summary>
    /// Field initialisers run before the constructor body, so these two hold the values from before
    /// the constructor or a test replaces them.
    /// </summary>
    private readonly IWebTransport _savedTransport = WebRequest.transport;
    private readonly Func<string, Driver.DownloadCallbacks, IEnumerator> _savedDownload = Driver.s_Download;
    private readonly FakeActivity _activity = new();
    private readonly List<(string Text, int Level)> _logged = new();
    private readonly Engine.Core.Engine _engine;

    /// <summary>
    /// Clears statics first, because the paths, transport and callbacks set afterwards would be
    /// lost in a later reset. The engine gets a data folder of its own, so caches and stored files
    /// of one test cannot reach the next.
    /// </summary>
    public DriverStartupTests(BuiltSampleContent content)
    {
        _content = content;
        EngineLog.consoleEnabled = false;
        GameStaticsReset.All();
        Global.TestLevel = Global.TEST_LEVEL_LIMITED;
        TypeRegistry.RegisterAssembly(typeof(Driver).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Engine.UI.Text).Assembly);
        _data = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "driver-data-" + Guid.NewGuid().ToString("N"))).FullName;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine(new EngineOptions { PersistentDataPath = _data });
        FileUtils.root = _data;
        BundleCache.root = Path.Combine(_data, "bundlecache");
        AssetPathHelper.s_SAFolder = Path.Combine(content.root, "package");
        WebRequest.transport = HttpTransport.Shared;
        NativeBridge.currentActivity = _activity;
        // Monitoring posts are dropped, so nothing leaves the machine; the tests read the codes
        // from the log instead.
        ApmSystem.oneWayPost = static (_, _) => { };
        // The server publishes only the cdn part of the built content; the package part is read
        // from disk through s_SAFolder.
        _server = StaticCdnServer.Start(new CdnServerOptions { contentRoot = Path.Combine(content.root, "cdn") });
        BaseLogger.RegisterLogMsgCallback((m, l) => _logged.Add((m, l)));
    }

    public void Dispose()
    {
        // The engine goes first, while the server, the transport and the paths it may still use
        // are in place.
        _engine.Dispose();
        _server.Dispose();
        WebRequest.transport = _savedTransport;
        Driver.s_Download = _savedDownload;
        NativeBridge.currentActivity = null;
        AssetPathHelper.s_SAFolder = null!;
        FileUtils.root = null!;
        GameStaticsReset.All();
        Global.TestLevel = Global.TEST_LEVEL_NONE;
        try { Directory.Delete(_data, true); }
        catch (IOException) { }
    }

    /// <param name="uiRoot">with the player's UI root and cameras, which the sample screens draw on</param>
    private void Launch(string version, bool uiRoot = false)
    {
        // Registers a builder and not a finished scene, so every load of this scene creates a new
        // Driver with the same version and server address.
        Scenes.Register(RestartLaunch.LAUNCH_SCENE, _ =>
        {
            if (uiRoot) global::Player.LaunchScene.BuildUIRoot();
            var go = new SceneObject("Driver");
            // The object stays inactive until version and address are set, so the component does
            // not start with empty values.
            go.SetActive(false);
            var driver = go.AddComponent<Driver>();
            driver.versionName = version;
            driver.cdn = _server.baseUrl;
            go.SetActive(true);
        });
        Scenes.Load(RestartLaunch.LAUNCH_SCENE);
    }

    /// <summary>Steps frames, giving the sockets real time, until the condition holds (bounded).</summary>
    private bool StepUntil(Func<bool> condition, int seconds = 30)
    {
        // The limit is wall-clock time, not frames, because the downloads go through real sockets.
        // The condition is tested before the first step, so one that already holds costs no frame.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            _engine.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>
    /// For letting things settle, or for showing that nothing more happens, where there is no
    /// condition to wait for.
    /// </summary>
    private void StepRealFrames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _engine.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>The frame dispatcher starts right before Lua "Main" is called.</summary>
    private static bool MainRan() => UpdateBindMgr.instance != null && LuaScriptMgr.ExistsInstance() && LuaScriptMgr.Instance.IsValid();

    /// <summary>
    /// Joins the two places errors can land in: the logger callback and the engine's own log. The
    /// query runs anew at each use, so it always covers what was logged up to then.
    /// </summary>
    private IEnumerable<string> ErrorLines =>
        _logged.Where(l => l.Level >= (int)LogLevel.ERROR).Select(l => l.Text)
            .Concat(_engine.Log.Where(e => e.Kind is LogKind.Error or LogKind.Exception).Select(e => e.Condition));

    private static SceneObject Mono() => SceneObject.Find(Global.MONO_OBJECT_NAME)!;

    /// <summary>
    /// The upgrade request is recognised by text inside an argument, not by the name of the called
    /// method, so all string arguments are searched.
    /// </summary>
    private bool UpgradeAsked() => _activity.Calls.Any(c => c.args.Any(a => a is string s && s.Contains("showAppUpgrade", StringComparison.Ordinal)));

    [Fact]
    public void Launch_runs_driver_loading_screen_launcher_and_Lua_Main_with_no_error()
    {
        // The configuration's minimum version is 1.0.0 as well, so this launch sits exactly on the
        // limit and has to pass.
        Launch("1.0.0");
        Assert.True(StepUntil(MainRan), string.Join("\n", ErrorLines));
        StepRealFrames(3);

        var view = GameLoadingView.Instance;
        Assert.NotNull(view);
        Assert.Equal("LoadingView", view!.sceneObject.name);
        Assert.Equal([1, 2, 3, 4, 5, 6], view.manifestItems.Keys.Order());
        Assert.Equal(0.6f, view.manifestItems[6].startProgress, 5);
        Assert.NotNull(Mono().GetComponent<Launcher>());
        // Exactly one call: the soft restart test relies on one readiness check per start.
        Assert.Equal(1, _activity.Methods().Count(m => m == "checkAppReady"));
        // The Driver object removes itself from the scene once it has handed over; the upgrade
        // test expects the opposite.
        Assert.Null(SceneObject.Find("Driver"));
        Assert.False(UpgradeAsked());
        Assert.Contains(_logged, l => l.Text.Contains("[Driver] Launch Game", StringComparison.Ordinal));
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void A_newer_minimum_version_asks_for_the_upgrade_and_stops_with_the_driver_in_place()
    {
        Launch("0.9.9");
        Assert.True(StepUntil(UpgradeAsked));
        // The request alone does not prove that start-up stopped, so more frames run before the
        // loading view and launcher are found missing.
        StepRealFrames(30);

        Assert.NotNull(SceneObject.Find("Driver"));
        Assert.Null(GameLoadingView.Instance);
        Assert.Null(Mono().GetComponent<Launcher>());
        var call = _activity.Calls.Single(c => c.args.Any(a => a is string s && s.Contains("showAppUpgrade", StringComparison.Ordinal)));
        // The message carries the version required by the configuration, not the one that was
        // launched.
        Assert.Contains(call.args, a => a is string s && s.Contains("\"version\":\"1.0.0\"", StringComparison.Ordinal));
    }

    public static TheoryData<string, string?, string> BadConfigs => new()
    {
        // name, configs.json text (null: the download fails), error text expected in the log
        { "download fails", null, "[Driver] Download configs.json failed, errorType: 0, error: HTTP 503" },
        { "not json", "{ not json", "[GameConfigs]" },
        { "bad minimum version", "1.2.0-beta", "[GameConfigs] bad version text: 1.2.0-beta" },
    };

    /// <summary>
    /// Start-up goes on past the forced-update check. Without a usable configuration the CDN folder stays the
    /// default, so the CRC list download then waits at the download engine's retry prompt; a bad minimum
    /// version alone leaves the configuration usable and start-up reaches Lua "Main".
    /// </summary>
    [Theory]
    [MemberData(nameof(BadConfigs))]
    public void A_configuration_that_cannot_be_used_is_logged_and_start_up_goes_on_without_upgrade(string name, string? text, string error)
    {
        // The version row is a marker: it takes the real configuration and changes only the
        // minimum version. The other rows are passed on as they are.
        var json = text == "1.2.0-beta" ? _content.configsJson.Replace("\"minGameVersion\": \"1.0.0\"", "\"minGameVersion\": \"1.2.0-beta\"", StringComparison.Ordinal) : text;
        // Replace does nothing when its pattern is not found, for instance after a change of
        // spacing in configs.json. This check keeps the row from silently testing the unchanged
        // file.
        Assert.NotEqual(_content.configsJson, json);
        Driver.s_Download = (url, callbacks) => FakeDownload(url, json, callbacks);
        Launch("1.0.0");
        // This line is logged after the configuration step, so seeing it proves that start-up went
        // on.
        Assert.True(StepUntil(() => _logged.Any(l => l.Text.Contains("[Driver] Init CrcResVerMgr", StringComparison.Ordinal))), name);
        if (text == "1.2.0-beta") Assert.True(StepUntil(MainRan));
        else StepRealFrames(5);

        Assert.False(UpgradeAsked());
        Assert.Contains(ErrorLines, l => l.Contains(error, StringComparison.Ordinal));
    }

    /// <summary>
    /// Answers after one frame, like a download that does not finish at once. A null text reports
    /// the main CDN's failure and then the final one; its message and error type 0 are what the
    /// first row expects in the log.
    /// </summary>
    private static IEnumerator FakeDownload(string url, string? text, Driver.DownloadCallbacks callbacks)
    {
        yield return null;
        if (text == null)
        {
            callbacks.onMainCdnFailed("main cdn down");
            callbacks.onFailed(url, "HTTP 503", 0);
        }
        else callbacks.onSucceed(text, url);
    }

    /// <summary>
    /// An answer from the main CDN sends nothing, one from another host sends 9900, and failure on
    /// both sends 9996 and then 9994.
    /// </summary>
    public static TheoryData<string, string?, int[]> MonitoringCases => new()
    {
        // real URL, outcome ("ok" or null for failure after both CDNs), monitoring codes sent
        { "http://cdn.example/res_v1/configs.json", "ok", [] },
        { "http://cdn-bak.example/res_v1/configs.json", "ok", [9900] },
        { "http://mesk.example/configs.json", "ok", [9900] },
        { "http://cdn.example/res_v1/configs.json", null, [9996, 9994] },
    };

    [Theory]
    [MemberData(nameof(MonitoringCases))]
    public void Configuration_fetch_outcomes_send_their_monitoring_codes(string realUrl, string? outcome, int[] codes)
    {
        Driver.s_Download = (_, callbacks) => Answer(realUrl, outcome, callbacks);
        var go = new SceneObject("d");
        go.SetActive(false);
        var driver = go.AddComponent<Driver>();
        var routine = driver.LoadAppConfig();
        // Runs the routine by hand without engine frames. A yielded routine is run to its end, one
        // level deep; any other yielded value is skipped without waiting.
        while (routine.MoveNext()) if (routine.Current is IEnumerator inner) while (inner.MoveNext()) { }

        // Takes the number between "code:" and the next comma, so "code:9900,..." gives 9900. The
        // later "code_msg:" does not match the split text.
        var sent = _engine.Log.Select(e => e.Condition).Where(c => c.StartsWith("[APM] connect", StringComparison.Ordinal))
            .Select(c => int.Parse(c.Split("code:")[1].Split(',')[0], System.Globalization.CultureInfo.InvariantCulture));
        // Compares the sequence, so the order of the two failure codes counts as well.
        Assert.Equal(codes, sent);
        if (codes.Contains(9900)) Assert.Contains(_engine.Log, e => e.Condition.EndsWith("code_msg:url: " + realUrl, StringComparison.Ordinal));
    }

    /// <summary>
    /// Calls the callbacks at once, without a frame in between. On failure all three are called in
    /// the order main, backup, final.
    /// </summary>
    private IEnumerator Answer(string realUrl, string? outcome, Driver.DownloadCallbacks callbacks)
    {
        if (outcome != null)
        {
            callbacks.onSucceed(_content.configsJson, realUrl);
            yield break;
        }
        callbacks.onMainCdnFailed("main failed");
        callbacks.onBakCdnFailed("backup failed");
        callbacks.onFailed(realUrl, "HTTP 500", 0);
    }

    /// <summary>
    /// With no stored version there is nothing to compare, so nothing is cleared. Any difference
    /// clears, a step back to an older version included.
    /// </summary>
    public static TheoryData<string?, string, bool> CacheCases => new()
    {
        // stored version, build version, cleared
        { null, "1.0.0", false },
        { "1.0.0", "1.0.0", false },
        { "1.0.0", "1.1.0", true },
        { "1.1.0", "1.0.0", true },
    };

    [Theory]
    [MemberData(nameof(CacheCases))]
    public void A_version_change_clears_every_persistent_folder_but_log_and_keeps_root_files(string? stored, string build, bool cleared)
    {
        // "avatars/x" puts a folder inside a folder, so clearing has to delete recursively to
        // pass.
        foreach (var dir in new[] { "log", "res", "avatars/x" }) Directory.CreateDirectory(Path.Combine(_data, dir));
        File.WriteAllText(Path.Combine(_data, "settings.txt"), "kept");
        if (stored != null) PlayerPrefs.SetString(Driver.APP_VERSION_KEY, stored);
        // The object stays inactive, so the clearing step is called alone and the rest of the
        // start-up does not run.
        var go = new SceneObject("d");
        go.SetActive(false);
        var driver = go.AddComponent<Driver>();
        driver.versionName = build;

        driver.TryClearPersistentCache();

        Assert.True(Directory.Exists(Path.Combine(_data, "log")));
        Assert.True(File.Exists(Path.Combine(_data, "settings.txt")));
        Assert.Equal(!cleared, Directory.Exists(Path.Combine(_data, "res")));
        Assert.Equal(!cleared, Directory.Exists(Path.Combine(_data, "avatars")));
        // The build version is stored in all cases, so the next start of the same build finds no
        // change.
        Assert.Equal(build, PlayerPrefs.GetString(Driver.APP_VERSION_KEY, ""));
    }

    [Fact]
    public void After_a_soft_restart_MonoObject_is_reused_and_the_readiness_component_added_again()
    {
        Launch("1.0.0");
        Assert.True(StepUntil(MainRan));
        var mono = Mono();
        // The old Lua environment is kept because MainRan still holds right after the restart
        // call. Only when this one is disposed does MainRan speak for the new start.
        var env = LuaScriptMgr.Instance.luaEnv!;
        LuaScriptMgr.Instance.DoString("Plugins.SDK.SDKHelper.Restart()");
        Assert.True(StepUntil(() => env.IsDisposed && MainRan()));

        Assert.Same(mono, Mono());
        // Inactive objects are searched as well, so a launcher left over from the first start
        // would be found.
        Assert.Single(SceneObject.FindAll<Launcher>(true));
        // One call from the first start and one from the restart.
        Assert.Equal(2, _activity.Methods().Count(m => m == "checkAppReady"));
        Assert.Empty(ErrorLines);
    }

    /// <summary>
    /// The lines are matched as parts of log messages, so "[WorldForces] " accepts any message with
    /// that prefix.
    /// </summary>
    public static TheoryData<string, string[]> Screens => new()
    {
        // screen, lines printed once it is fully shown
        { "worldmap", ["[WorldMap] world map shown", "[WorldForces] "] },
        { "island", ["[Island] island ready"] },
        { "bag", ["[Bag] bag shown", "[BagExtras1] avatars and drawing pad shown", "[BagExtras2] minimap, strip and tip shown"] },
        { "battle", ["[Battle] view shown", "[Battle] background shown", "[BattleFx] floating text ready"] },
        { "hero", ["[Hero] view shown", "[Hero] dress-up composed"] },
        { "merge", ["[Merge] merge view shown"] },
    };

    /// <summary>
    /// Each round opens the screen from the lobby and runs it a while; every other round goes back before the
    /// soft restart, the others restart with the screen still open, so the managers' own reset paths clean up.
    /// What lives in the lobby, with the screen open and after it closed must not change between rounds of the
    /// same kind once the first two have warmed up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Ten_soft_restarts_with_a_screen_open_leave_no_growth(string screen, string[] shown)
    {
        Launch("1.0.0", uiRoot: true);
        var samples = new List<string>();
        // Eleven rounds with ten restarts between them: round 10 is measured, but leaves the loop
        // before restarting.
        for (var i = 0; i <= 10; i++)
        {
            // Odd rounds close the screen before the restart, even ones restart with it open.
            var goBack = i % 2 == 1;
            Assert.True(StepUntil(MainRan), string.Join("\n", ErrorLines));
            // The log is never cleared, so a line has to appear more than i times to belong to
            // this round: round 3 waits for the fourth one.
            Assert.True(StepUntil(() => Printed("[Lobby] lobby shown") > i), string.Join("\n", ErrorLines));
            StepRealFrames(5);
            // A load still under way would make the counts depend on timing, so all three samples
            // wait for idle loaders.
            Assert.True(StepUntil(LoadsIdle));
            var lobby = Census();
            LuaScriptMgr.Instance.DoString($"require('Lobby').OpenScreen('{screen}')");
            foreach (var line in shown) Assert.True(StepUntil(() => Printed(line) > i), line + "\n" + string.Join("\n", ErrorLines));
            StepRealFrames(10);
            Assert.True(StepUntil(LoadsIdle));
            var open = Census();
            // The placeholder is the same in every round that does not go back, so it never causes
            // a difference.
            var closed = "-";
            if (goBack)
            {
                LuaScriptMgr.Instance.DoString("require('Lobby').Back()");
                StepRealFrames(5);
                Assert.True(StepUntil(LoadsIdle));
                closed = Census();
            }
            samples.Add($"lobby: {lobby}\nopen: {open}\nclosed: {closed}");
            if (i == 10) break;
            var env = LuaScriptMgr.Instance.luaEnv!;
            LuaScriptMgr.Instance.DoString("Plugins.SDK.SDKHelper.Restart()");
            // Without this wait the next round could begin in the old environment, where MainRan
            // is still true.
            Assert.True(StepUntil(() => env.IsDisposed));
        }
        Assert.Empty(ErrorLines);
        // Compares with two rounds earlier, which has the same parity and so the same way of
        // closing. The first pair is rounds 3 and 1, the last 10 and 8; round 2 is not compared
        // with round 0, which is still warm-up.
        for (var i = 3; i < samples.Count; i++)
            Assert.True(samples[i] == samples[i - 2], $"round {i}:\n{samples[i]}\nround {i - 2}:\n{samples[i - 2]}");
    }

    /// <summary>No load queued, waiting for its dependencies or in a loader slot.</summary>
    private static bool LoadsIdle()
    {
        var res = ResManager.Instance;
        return res.loadTaskBatch.queuedCount == 0 && res.opTaskDispatcher.waitingCount == 0 && res.doTaskDispatcher.busySlots == 0;
    }

    /// <summary>What a leak would grow: scene objects, bundles and references, Lua references, managers' registries.</summary>
    private static string Census()
    {
        // Releases of collected host objects reach the queue from the finaliser thread whenever it runs:
        // settle them first, so the counts read are what the frame left, not when the collector last ran.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        LuaScriptMgr.Instance.luaEnv!.DrainReleases();
        var res = ResManager.Instance.cachePool;
        var (atlases, atlasLoads) = GameEngine.UI.USpriteMgr.Instance.AtlasCounts;
        var lua = LuaScriptMgr.Instance;
        // Managers that may not exist yet are asked for an instance only after their existence
        // check, and count as 0 otherwise. A newly added cache or registry needs its own entry
        // here, or its growth goes unnoticed.
        var counts = new (string Name, int Value)[]
        {
            ("objects", SceneObject.FindAll<Transform>(true).Length),
            ("bundles", Bundle.allLoaded.Count),
            ("cached items", res.count),
            ("item references", res.totalRefCount),
            ("atlases", atlases),
            ("atlas loads", atlasLoads),
            ("Lua registry", LuaRegistryEntries(lua.luaEnv!)),
            ("Lua event listeners", EventDispatcher.GetController() is LuaEventController c ? c.LuaListenerTotal : 0),
            ("rects", SceneObject.FindAll<GameEngine.UI.VelkRect>(true).Length),
            ("buttons", SceneObject.FindAll<GameEngine.UI.UButton>(true).Length),
            ("font trackers", Engine.UI.FontUpdateTracker.trackedTotal),
            ("avatar images", GameEngine.UI.UIImageAvatarLoader.cachedImages.Count),
            ("drawing pads", SceneObject.FindAll<GameEngine.UI.UIDrawerTexture>(true).Length),
            ("temporary render textures", Engine.Rendering.RenderTexture.temporaryCount),
            ("forces", GameEngine.CharaSLG.CharaSLGForceMgr.ExistsInstance ? GameEngine.CharaSLG.CharaSLGForceMgr.Instance.Count : 0),
            ("frame units", GameEngine.CharaSLG.CharaSLGFrameMgr.ExistsInstance ? GameEngine.CharaSLG.CharaSLGFrameMgr.Instance.Count : 0),
            ("skeletal units", GameEngine.CharaSLG.CharaSLGSpineMgr.ExistsInstance ? GameEngine.CharaSLG.CharaSLGSpineMgr.Instance.Count : 0),
            ("skeletal model caches", SkeletalPoolEntries()),
            ("effects", GameEngine.CharaSLG.Effect.effectCount),
            ("pooled effect paths", GameEngine.CharaSLG.EffectObjPool.ExistsInstance ? GameEngine.CharaSLG.EffectObjPool.Instance.PathCount : 0),
            ("dress-up caches", GameEngine.DressUp.DressUpCommonTool.instance.cachedCount),
            ("world layer names", GameEngine.SceneNS.WSD_LayerData.InternedCount),
            ("merge items", GameEngine.RigidObjNS.RigidItemMgr.Exists ? GameEngine.RigidObjNS.RigidItemMgr.instance.GetItemCnt() + GameEngine.RigidObjNS.RigidItemMgr.instance.pooledCount : 0),
            ("world object pool", GameEngine.SceneNS.CKorvWorldSubMgr.ExistsInstance ? GameEngine.SceneNS.CKorvWorldSubMgr.instance.PooledCount : 0),
        };
        // One text with names serves two purposes: samples compare as plain strings, and a failed
        // round shows which count moved.
        return string.Join(", ", counts.Select(c => c.Name + " " + c.Value));
    }

    private static int SkeletalPoolEntries()
    {
        if (!GameEngine.CharaSLG.SLGSpineModelPool.ExistsInstance) return 0;
        var p = GameEngine.CharaSLG.SLGSpineModelPool.instance;
        // The force pool nests lists in two levels of dictionaries, so the list lengths are added
        // up rather than the keys.
        return p.m_material_dic.Count + p.m_dataAsset_dic.Count + p.m_skeletonAni_dic.Count + p.m_skeletonData_dic.Count +
            p.m_force_dic.Values.Sum(d => d.Values.Sum(l => l.Count));
    }

    /// <summary>Live registry entries once Lua has collected its garbage.</summary>
    private static int LuaRegistryEntries(Engine.Lua.LuaHost env)
    {
        env.DoString("collectgarbage('collect')");
        var L = env.State;
        var n = 0;
        // A nil key starts the walk. Next takes the key off the stack and pushes the following key
        // and its value, or pushes nothing at the end, which leaves the stack as it was found.
        L.PushNil();
        while (L.Next((int)KeraLua.LuaRegistry.Index))
        {
            // A reference given back leaves its slot holding the next free slot's number.
            if (L.Type(-1) != KeraLua.LuaType.Number) n++;
            // Removes only the value; the key has to stay on the stack, because Next continues
            // from it.
            L.Pop(1);
        }
        return n;
    }

    /// <summary>
    /// Returns a count and not a yes or no, since the restart test has to tell this round's line
    /// from those of earlier rounds.
    /// </summary>
    private int Printed(string text) => _engine.Log.Count(e => e.Condition.Contains(text, StringComparison.Ordinal));
}
