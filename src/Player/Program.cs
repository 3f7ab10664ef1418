using System.Diagnostics;
using System.Net.Sockets;
using System.Reflection;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Assets;
using Engine.Backends.Raylib;
using Engine.Core;
using Engine.DevServer;
using Engine.Headless;
using Engine.Modules;
using Engine.Net;
using IPAddress = System.Net.IPAddress;
using IPEndPoint = System.Net.IPEndPoint;
using Player.Demos;

namespace Player;

/// <summary>
/// The client executable. Exit codes: 0 normal; 1 an exception escaped the engine's guards; 2 bad options or
/// missing prerequisites; 3 <c>--fail-on-exception</c> and an exception or an error line was logged; 4 the start-up scene ended
/// before the Lua global "Main" was called (one line on stderr says where it stopped); 5 downloads kept failing
/// through every automatic retry prompt (<c>--retry-limit</c>) after "Main".
/// </summary>
public static class Program
{
    public const string AppId = "slgclient";

    private static double _frameWorkMs;
    private static double? _firstFrameMs;

    /// <summary>Exit code of a run whose start-up never reached the Lua global "Main".</summary>
    public const int StartupFailed = 4;

    /// <summary>Exit code of a run that quit because downloads kept failing through every automatic retry prompt.</summary>
    public const int RetriesGivenUp = 5;

    /// <summary>Seconds during which a repeated console line is counted instead of written again.</summary>
    public const double RepeatWindowSeconds = 60;

    public static int Main(string[] args)
    {
        var options = PlayerOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("Player: " + error);
            Console.Error.WriteLine(PlayerOptions.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(PlayerOptions.Usage);
            return 0;
        }
        var content = Path.GetFullPath(options.content ?? Path.Combine(AppContext.BaseDirectory, "content"));
        var demo = DemoScenes.Find(options.scene);
        if (demo is not { needsContent: false } && options.cdn == null && !Directory.Exists(Path.Combine(content, "cdn")))
        {
            Console.Error.WriteLine($"Player: no built content at {content} (cdn/ is missing); build it with the content builder or pass --content DIR");
            return 2;
        }
        if (!Lzf.IsAvailable)
        {
            Console.Error.WriteLine("Player: liblzf.so.1 is missing; install the Debian package liblzf1");
            return 2;
        }
        // The start-up bench runs the player again in fresh processes and compares them.
        if (options.bench == "startup" && !StartupBench.isMeasuredRun) return StartupBench.Run(args);
        // Ctrl+C and SIGTERM ask for an orderly quit: quit callbacks, destroy, settings saved.
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            App.Quit();
        };
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            App.Quit();
        });

        try
        {
            return Run(options, content);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Player: fatal: " + e);
            return 1;
        }
    }

    private static int Run(PlayerOptions options, string content)
    {
        EngineLog.consoleLevel = options.logLevel;
        var consoleClock = Stopwatch.StartNew();
        EngineLog.consoleFolder = new LogRepeatFolder(RepeatWindowSeconds, () => consoleClock.Elapsed.TotalSeconds, Console.Out.WriteLine);
        var errorLines = 0;
        EngineLog.MessageReceived += (_, _, kind) =>
        {
            if (kind is LogKind.Error or LogKind.Assert) Interlocked.Increment(ref errorLines);
        };
        var version = Assembly.GetEntryAssembly()?.GetName().Version ?? new Version(1, 0, 0);
        App.identifier = AppId;
        App.productName = AppId;
        App.version = $"{version.Major}.{version.Minor}.{Math.Max(version.Build, 0)}";
        App.dataPath = content;
        App.packagePath = Path.Combine(content, "package");
        var data = Path.GetFullPath(options.data ?? App.DefaultPersistentDataPath(AppId));

        // The embedded server and the type registry take about as long to start as the engine and the window:
        // they start beside them. The server's socket listens from here on, so its address is known at once and
        // the game's first requests wait in its backlog until it serves; the type registry is waited for before
        // the first scene loads.
        CdnServerOptions? serverOptions = null;
        Task<StaticCdnServer>? serverStart = null;
        Socket? cdnSocket = null;
        var cdnPort = 0;
        if (DemoScenes.Find(options.scene) == null && options.cdn == null)
        {
            cdnSocket = LoopbackHost.Listen();
            cdnPort = ((IPEndPoint)cdnSocket.LocalEndPoint!).Port;
            // Monitoring posts go to the embedded server, which keeps them in the data folder's log.
            serverOptions = new CdnServerOptions
            {
                contentRoot = Path.Combine(content, "cdn"), faults = options.cdnFaults,
                apmLogFile = options.apmSink ? Path.Combine(data, "log", "apm.log") : null,
                listening = cdnSocket,
            };
            var startOptions = serverOptions;
            serverStart = Task.Run(() => StaticCdnServer.Start(startOptions));
        }
        var registration = Task.Run(RegisterTypes);

        DesktopBackend? desktop = null;
        if (!options.headless)
        {
            desktop = DesktopBackend.Open(options.width, options.height, App.productName, options.vsync, out var problem);
            if (desktop == null)
            {
                Console.Error.WriteLine("Player: cannot open the window: " + problem);
                StopWhenStarted(serverStart);
                cdnSocket?.Dispose();
                return 2;
            }
            // The game is portrait (9:16): a wider window shows it as a centred strip with black sides, on resize too.
            if (DemoScenes.Find(options.scene) == null) desktop.window.maxAspect = 9f / 16f;
        }
        var engineOptions = new EngineOptions
        {
            PersistentDataPath = data,
            // The start-up benchmark runs frames as fast as they go: its time must be the wall clock's.
            Clock = DemoScenes.Find(options.scene) is { fixedStep: true } ? new FixedStepClock()
                : options.realtime || desktop != null || options.bench == "startup" ? new StopwatchClock() : new FixedStepClock(),
            Seed = options.seed,
            Width = options.width,
            Height = options.height,
        };
        var engine = EngineModules.Create(desktop as IPlatform ?? new HeadlessPlatform(), engineOptions);
        BundleCache.root = Path.Combine(data, "bundlecache");
        EngineLog.Log($"[Player] {App.productName} {App.version}, data {data}, content {content}");

        var status = 0;
        try
        {
            registration.GetAwaiter().GetResult();
            if (DemoScenes.Find(options.scene) is { } demo)
            {
                demo.register(content);
                Scenes.Load(demo.name);
                status = RunFrames(engine, options, desktop);
                return status;
            }
            var cdn = options.cdn;
            WebRequest.transport = new HttpTransport();
            if (cdn == null)
            {
                // Starting above for every launch-scene run without --cdn; its address is the listening socket's.
                var cdnOptions = serverOptions!;
                var baseUrl = string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{cdnPort}/");
                if (options.apmSink) Plugins.GameBuildSettings.ApmHost = baseUrl;
                var overrides = new HostOverrides();
                overrides.SetAll(cdnOptions.allHosts, new IPEndPoint(IPAddress.Loopback, cdnPort));
                WebRequest.transport = new HttpTransport(overrides);
                cdn = string.Create(CultureInfo.InvariantCulture, $"http://{cdnOptions.mainHosts[0]}:{cdnPort}/");
                EngineLog.Log($"[Player] embedded CDN on {baseUrl} serving {cdnOptions.contentRoot} as {cdn}");
            }
            // The confirm box speaks the game's language: it draws with the game's CJK UI font.
            if (desktop != null) desktop.modal.font = GameFont.LoadCjk(content, "[Player]");
            NativeBridge.currentActivity = new Plugins.SDK.DesktopActivity(options.autoConfirmEffective, desktop?.modal);
            // Boxes that answer by themselves must not retry a dead CDN for ever.
            Plugins.Utils.WWWHelper.s_RetryPromptLimit = options.autoConfirmEffective ? options.retryLimit : 0;
            Plugins.GameBuildSettings.StartScreen = options.screen ?? "";
            LaunchScene.Register(cdn);
            var startup = options.bench == "startup" ? Stopwatch.StartNew() : null;
            var startFrame = engine.frame;
            double? mainMs = null;
            var mainFrames = 0;
            Scenes.Load(LaunchScene.Launch);
            using var watch = new StartupWatch();
            // The frame dispatcher starts in the frame in which Lua "Main" is called.
            status = RunFrames(engine, options, desktop, () =>
            {
                // A server that could not start ends the run as it always did: with the reason.
                if (serverStart is { IsFaulted: true }) serverStart.GetAwaiter().GetResult();
                watch.Observe();
                if (startup == null || !watch.reachedMain) return false;
                mainMs = startup.Elapsed.TotalMilliseconds;
                mainFrames = engine.frame - startFrame;
                if (StartupBench.SinceProcessStart() is { } sinceStart) Console.WriteLine(StartupBench.RunReport(_firstFrameMs ?? 0, sinceStart));
                return true;
            });
            if (!watch.reachedMain)
            {
                Console.Error.WriteLine(watch.Report());
                if (status == 0) status = StartupFailed;
            }
            else if (Plugins.Utils.WWWHelper.gaveUpRetrying)
            {
                Console.Error.WriteLine($"Player: downloads kept failing through {options.retryLimit} automatic retry prompts; quit"
                    + (watch.firstError == null ? "" : "; first error: " + watch.firstError));
                if (status == 0) status = RetriesGivenUp;
            }
            if (startup != null)
            {
                Console.WriteLine(mainMs is { } ms
                    ? string.Create(CultureInfo.InvariantCulture,
                        $"bench startup: \"Launch\" to Lua Main in {ms:0.0} ms ({mainFrames} frames) on the local CDN, unpaced (frames as fast as they run); " +
                        $"frame work {_frameWorkMs:0.0} ms; paced at 60 fps the same frames would take at least {mainFrames * 1000.0 / 60:0.0} ms")
                    : "bench startup: Lua Main was not reached");
                if (mainMs == null) status = 1;
            }
        }
        finally
        {
            engine.Dispose();
            desktop?.Dispose();
            StopWhenStarted(serverStart);
            cdnSocket?.Dispose();
            EngineLog.consoleFolder?.Flush();
            if (options.failOnException && (EngineLog.exceptionCount > 0 || errorLines > 0))
            {
                Console.Error.WriteLine($"Player: {EngineLog.exceptionCount} exception(s) and {errorLines} error line(s) were logged");
                // A start-up that stopped keeps its own, more telling code.
                if (status is not (StartupFailed or RetriesGivenUp)) status = 3;
            }
        }
        return status;
    }


    /// <summary>Stops the embedded server once it has started (at the end of a run, or when the run ended before it was up).</summary>
    private static void StopWhenStarted(Task<StaticCdnServer>? start)
    {
        if (start == null) return;
        try { start.GetAwaiter().GetResult().Dispose(); }
        catch (Exception) { /* it never started */ }
    }

    private static void RegisterTypes()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            if (assembly.GetName().Name is { } name && (name.StartsWith("Engine.", StringComparison.Ordinal) || name == "Game"))
                TypeRegistry.RegisterAssembly(assembly);
        // The game code may not be loaded yet at this point; its templates name its component types.
        TypeRegistry.RegisterAssembly(typeof(Plugins.Driver).Assembly);
        // Templates of the game's screens hold 2D bodies and colliders.
        TypeRegistry.RegisterAssembly(typeof(Engine.Physics.Body2D).Assembly);
    }

    /// <summary>
    /// Steps frames until a quit request or <c>--frames</c>. Headless runs are paced here to the target frame rate
    /// so that the network and the wall clock move on between frames (a fixed-step clock still gives every frame
    /// the same time step); the window paces itself. The screenshot is taken after the last counted frame.
    /// </summary>
    private static int RunFrames(Engine.Core.Engine engine, PlayerOptions options, DesktopBackend? desktop, Func<bool>? stopWhen = null)
    {
        var clock = Stopwatch.StartNew();
        var deadline = 0.0;
        // The start-up benchmark measures work, not the frame rate: no pacing.
        var unpaced = options.bench == "startup";
        if (unpaced && desktop != null) desktop.window.paced = false;
        _frameWorkMs = 0;
        for (var n = 0; !engine.isQuitting && (options.frames <= 0 || n < options.frames); n++)
        {
            // The game's logger keeps only its error levels below test level 1; --log-level debug opens every level.
            if (options.debugLog && Plugins.Base.BaseLogger.currentLogLevels != Plugins.Base.BaseLogger.LOG_LEVEL_ALL)
                Plugins.Base.BaseLogger.currentLogLevels = Plugins.Base.BaseLogger.LOG_LEVEL_ALL;
            var started = clock.Elapsed.TotalMilliseconds;
            engine.Step();
            _frameWorkMs += clock.Elapsed.TotalMilliseconds - started;
            if (n == 0) _firstFrameMs = StartupBench.SinceProcessStart();
            if (stopWhen != null && stopWhen()) break;
            if (desktop != null || unpaced) continue;
            deadline += 1.0 / Math.Max(App.targetFrameRate, 1);
            var wait = deadline - clock.Elapsed.TotalSeconds;
            if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
            else if (wait < -0.25) deadline = clock.Elapsed.TotalSeconds;
        }
        var status = 0;
        if (options.screenshot != null && desktop != null && !desktop.SaveScreenshot(options.screenshot)) status = 2;
        if (options.bench == "render" && desktop != null)
        {
            var (median, p99) = desktop.window.FrameTimes();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench {options.bench}: {options.frames} frames at {Screen.width}x{Screen.height}, frame CPU time median {median:0.000} ms, p99 {p99:0.000} ms"));
        }
        if (!engine.isQuitting) App.Quit();
        engine.Step();
        return status;
    }
}
