using BenchmarkDotNet.Attributes;
using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.DevServer;
using Engine.Net;
using GameEngine;
using GameEngine.ResNS;
using GameEngine.Utils;
using LuaHost;
using Plugins;
using Plugins.Base;
using Plugins.Event;
using Plugins.LoadingView;
using Plugins.SDK;
using Plugins.UpdateSys;
using Plugins.Utils;

using Game.Tests.Host;

namespace Benchmarks.Host;

/// <summary>
/// One steady frame of the sample game's lobby: the client started headless from "Launch" with the player's UI
/// root against the loopback CDN serving the built sample content (the repository's out/content when it has
/// been built, else a fresh build), stepped until the lobby is shown and then through warm-up frames. Allocated
/// bytes per frame are the figure to watch; the baseline is a frame of a bare headless engine. The lobby frame
/// itself allocates nothing; what the figure averages in is logging: the sample's Main prints a line every 300
/// frames (its text, about 300 B), and the engine's log history grows its list now and then.
/// </summary>
[MemoryDiagnoser]
public class LobbyFrameBenchmarks
{
    private const string LobbyShown = "[Lobby] lobby shown";
    private const int WarmUpFrames = 300;

    private Engine.Core.Engine _engine = null!;
    private StaticCdnServer? _server;
    private string? _data;
    private string? _builtContent;
    private IWebTransport? _savedTransport;

    [GlobalSetup(Target = nameof(BareEngineFrame))]
    public void SetupBare()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        for (var i = 0; i < WarmUpFrames; i++) _engine.Step();
    }

    [GlobalSetup(Target = nameof(LobbyFrame))]
    public void SetupLobby()
    {
        EngineLog.consoleEnabled = false;
        GameStaticsReset.All();
        TypeRegistry.RegisterAssembly(typeof(Driver).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Engine.UI.Text).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Engine.Physics.Body2D).Assembly);
        var content = SampleContent();
        _data = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "lobby-bench-" + Guid.NewGuid().ToString("N"))).FullName;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine(new EngineOptions { PersistentDataPath = _data });
        FileUtils.root = _data;
        BundleCache.root = Path.Combine(_data, "bundlecache");
        AssetPathHelper.s_SAFolder = Path.Combine(content, "package");
        _savedTransport = WebRequest.transport;
        WebRequest.transport = HttpTransport.Shared;
        NativeBridge.currentActivity = new DesktopActivity(true, null);
        ApmSystem.oneWayPost = static (_, _) => { };
        _server = StaticCdnServer.Start(new CdnServerOptions { contentRoot = Path.Combine(content, "cdn") });
        var shown = 0;
        void Watch(string message, string _, LogKind __)
        {
            if (message.Contains(LobbyShown, StringComparison.Ordinal)) shown++;
        }
        EngineLog.MessageReceived += Watch;

        var cdn = _server.baseUrl;
        RestartLaunch.RegisterScene();
        Scenes.Register(RestartLaunch.LAUNCH_SCENE, _ =>
        {
            global::Player.LaunchScene.BuildUIRoot();
            var go = new SceneObject("Driver");
            go.SetActive(false);
            var driver = go.AddComponent<Driver>();
            driver.versionName = "1.0.0";
            driver.cdn = cdn;
            go.SetActive(true);
        });
        Scenes.Load(RestartLaunch.LAUNCH_SCENE);

        // Downloads and the loopback server need real time between frames.
        var deadline = DateTime.UtcNow.AddSeconds(120);
        while (shown == 0)
        {
            if (DateTime.UtcNow > deadline) throw new InvalidOperationException("the lobby was not shown within 120 s");
            _engine.Step();
            Thread.Sleep(1);
        }
        for (var i = 0; i < WarmUpFrames; i++)
        {
            _engine.Step();
            Thread.Sleep(1);
        }
        EngineLog.MessageReceived -= Watch;
    }

    [GlobalCleanup(Target = nameof(BareEngineFrame))]
    public void CleanupBare() => _engine.Dispose();

    [GlobalCleanup(Target = nameof(LobbyFrame))]
    public void CleanupLobby()
    {
        _engine.Dispose();
        _server?.Dispose();
        if (_savedTransport != null) WebRequest.transport = _savedTransport;
        NativeBridge.currentActivity = null;
        GameStaticsReset.All();
        foreach (var dir in new[] { _data, _builtContent })
        {
            if (dir == null) continue;
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    [Benchmark(Baseline = true)]
    public void BareEngineFrame() => _engine.Step();

    [Benchmark]
    public void LobbyFrame() => _engine.Step();

    /// <summary>The built sample content: the repository's out/content, or a build of content/ into a temporary folder.</summary>
    private string SampleContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "GameClient.sln"))) continue;
            var built = Path.Combine(dir.FullName, "out", "content");
            if (Directory.Exists(Path.Combine(built, "cdn"))) return built;
            _builtContent = Path.Combine(Path.GetTempPath(), "lobby-bench-content-" + Guid.NewGuid().ToString("N"));
            ContentPipeline.Build(Path.Combine(dir.FullName, "content"), ContentBuilder.BuilderSteps.All).WriteTo(_builtContent);
            return _builtContent;
        }
        throw new InvalidOperationException("repository root not found");
    }
}
