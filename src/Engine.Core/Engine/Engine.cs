using Engine.Mathematics;

namespace Engine.Core;

/// <summary>
/// The frame loop. One <see cref="Step"/> runs one frame: time, window events, input, main-thread queue,
/// start pass, fixed steps, Update, routines, animation, LateUpdate and audio, canvas update, render,
/// end-of-frame routines, destroy flush, scene switch, present. One engine exists at a time.
/// </summary>
public sealed class Engine : IDisposable
{
    private static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;
    private static int _hooksInstalled;

    private readonly List<IEngineSystem>[] _systems;
    private readonly List<IEngineSystem> _allSystems = new();
    private readonly List<LogEntry> _log = new();
    private readonly LogHandler _logCapture;
    private readonly int _logLimit;
    private double _fixedAccumulator;
    private bool _stepping;
    private bool _disposed;
    private bool _quitSent;
    private int _lastWidth, _lastHeight;
    private bool _focused, _minimized;

    /// <summary>Fixed steps run at most this often per frame; the rest of a long frame is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    /// <summary>The engine that is running, if any.</summary>
    public static Engine? current { get; private set; }

    public Engine(EngineOptions? options = null)
    {
        this.options = options ??= new EngineOptions();
        if (current != null)
        {
            EngineLog.Warning("a new engine was created while another was alive; disposing the old one");
            current.Dispose();
        }
        InstallUnhandledExceptionHooks();
        MainThread.Bind();
        window = options.Window ?? new NullWindowBackend(options.Width, options.Height);
        clipboard = options.Clipboard ?? new MemoryClipboard();
        _logLimit = Math.Max(1, options.LogHistoryLimit);
        _systems = new List<IEngineSystem>[PhaseCount];
        for (var i = 0; i < PhaseCount; i++) _systems[i] = new List<IEngineSystem>();
        _logCapture = (condition, stack, kind) =>
        {
            lock (_log)
            {
                if (_log.Count >= _logLimit) _log.RemoveRange(0, Math.Max(1, _logLimit / 4));
                _log.Add(new LogEntry(kind, condition, stack, Time.frameCount, Environment.CurrentManagedThreadId));
            }
        };
        EngineLog.MessageReceived += _logCapture;
        EngineLog.frameSource = static () => Time.frameCount;
        Time.Reset(options.Clock ?? (options.Headless ? new FixedStepClock() : new StopwatchClock()));
        _lastWidth = window.windowWidth;
        _lastHeight = window.windowHeight;
        _focused = window.isFocused;
        _minimized = window.isMinimized;
        Screen.Reset(_lastWidth, _lastHeight);
        App.ClearQuitRequest();
        App.isFocused = _focused;
        DeviceInfo.clipboard = clipboard;
        RandomSource.Shared = new RandomSource(options.Seed);
        if (!string.IsNullOrEmpty(options.PersistentDataPath))
        {
            Directory.CreateDirectory(options.PersistentDataPath);
            App.persistentDataPath = options.PersistentDataPath;
            SettingsStore.Open(options.PersistentDataPath);
        }
        current = this;
    }

    public EngineOptions options { get; }

    public IWindowBackend window { get; }

    public IClipboard clipboard { get; }

    /// <summary>The log entries written since this engine was created, the newest <see cref="EngineOptions.LogHistoryLimit"/> at most.</summary>
    public IReadOnlyList<LogEntry> Log
    {
        get { lock (_log) return _log.ToArray(); }
    }

    /// <summary>Frames stepped by this engine.</summary>
    public int frame { get; private set; }

    /// <summary>True once a quit was requested and announced; <see cref="Run"/> ends after that frame.</summary>
    public bool isQuitting => _quitSent;

    public bool isDisposed => _disposed;

    // ---- systems ----------------------------------------------------------------------------------------

    public void AddSystem(FramePhase phase, IEngineSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        var list = _systems[(int)phase];
        if (list.Contains(system)) return;
        list.Add(system);
        if (!_allSystems.Contains(system)) _allSystems.Add(system);
    }

    public void RemoveSystem(FramePhase phase, IEngineSystem system) => _systems[(int)phase].Remove(system);

    /// <summary>The first registered system of type <typeparamref name="T"/>.</summary>
    public T? GetSystem<T>() where T : class
    {
        foreach (var s in _allSystems)
            if (s is T t) return t;
        return null;
    }

    private void RunSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        var n = list.Count;
        for (var i = 0; i < n && i < list.Count; i++)
        {
            var s = list[i];
            try { s.Run(phase); }
            catch (Exception e) { EngineLog.Exception(e, s); }
        }
    }

    // ---- the frame --------------------------------------------------------------------------------------

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_stepping) throw new InvalidOperationException("Engine.Step is not re-entrant");
        _stepping = true;
        try
        {
            Time.BeginFrame();
            frame++;
            WindowEvents();
            RunSystems(FramePhase.Input);
            MainThread.Drain();
            World.RunStartPass();
            FixedSteps();
            Tick(World.Updates, static b => b.TickUpdate());
            RoutineScheduler.RunPass();
            Invoker.RunDue();
            RunSystems(FramePhase.Animation);
            Tick(World.LateUpdates, static b => b.TickLateUpdate());
            RunSystems(FramePhase.Audio);
            RunSystems(FramePhase.CanvasUpdate);
            RunSystems(FramePhase.Render);
            RoutineScheduler.RunEndOfFramePass();
            World.FlushDestroys();
            SettingsStore.SaveIfDirty(Time.realtimeSinceStartup);
            RunSystems(FramePhase.Cleanup);
            Scenes.RunPendingSwitch();
            World.CompactTicked();
            RunSystems(FramePhase.Present);
            window.Present();
        }
        finally
        {
            _stepping = false;
        }
    }

    /// <summary>Runs <paramref name="n"/> frames.</summary>
    public void StepFrames(int n)
    {
        for (var i = 0; i < n; i++) Step();
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds (checked before each frame); returns the frames stepped.
    /// Throws <see cref="TimeoutException"/> when it still fails after <paramref name="maxFrames"/> frames.
    /// </summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var n = 0; ; n++)
        {
            if (condition()) return n;
            if (n >= maxFrames) throw new TimeoutException($"condition not met within {maxFrames} frames");
            Step();
        }
    }

    /// <summary>Steps frames until a quit is requested (or <paramref name="maxFrames"/> frames when positive).</summary>
    public void Run(int maxFrames = 0)
    {
        for (var n = 0; !_disposed && !_quitSent && (maxFrames <= 0 || n < maxFrames); n++) Step();
    }

    /// <summary>Requests a quit (as <see cref="App.Quit"/>): OnApplicationQuit runs in the next frame's window step, then the loop ends.</summary>
    public void Quit() => App.Quit();

    private void WindowEvents()
    {
        Guard.Run(window, static w => w.PollEvents(), window);
        int w = window.windowWidth, h = window.windowHeight;
        if (w != _lastWidth || h != _lastHeight)
        {
            _lastWidth = w;
            _lastHeight = h;
            Screen.SetWindowSize(w, h);
        }
        if (window.isFocused != _focused)
        {
            _focused = !_focused;
            var focused = _focused;
            App.isFocused = focused;
            Broadcast(World.FocusListeners, b => b.SendFocus(focused));
        }
        if (window.isMinimized != _minimized)
        {
            _minimized = !_minimized;
            var paused = _minimized;
            Broadcast(World.PauseListeners, b => b.SendPause(paused));
        }
        if ((App.quitRequested || window.quitRequested) && !_quitSent) SendQuit();
    }

    private void SendQuit()
    {
        _quitSent = true;
        Broadcast(World.QuitListeners, static b => b.SendQuit());
    }

    /// <summary>Window edges go to every awakened behaviour of an active object, in registration order.</summary>
    private static void Broadcast(BehaviourList list, Action<Behaviour> call)
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var b = list[i];
            if (b == null || !b._awakened || b._pending || !b.sceneObject._activeInHierarchy) continue;
            call(b);
        }
    }

    private static void Tick(BehaviourList list, Action<Behaviour> call)
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var b = list[i];
            if (b != null && b.CanTick) call(b);
        }
    }

    private void FixedSteps()
    {
        _fixedAccumulator += Time.deltaTime;
        var step = Time.fixedDeltaTime;
        var steps = 0;
        while (_fixedAccumulator >= step && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= step;
            steps++;
            Tick(World.FixedUpdates, static b => b.TickFixedUpdate());
            RunSystems(FramePhase.FixedStep);
        }
        if (_fixedAccumulator >= step) _fixedAccumulator %= step;
    }

    // ---- shut-down --------------------------------------------------------------------------------------

    /// <summary>
    /// Ends the engine: quit callbacks (unless sent already), every object destroyed, systems shut down and
    /// every static engine state reset, so the next engine starts clean.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            if (!_quitSent) SendQuit();
            Scenes.DestroyAll();
            World.FlushDestroys();
            for (var i = _allSystems.Count - 1; i >= 0; i--)
            {
                var s = _allSystems[i];
                try { s.Shutdown(); }
                catch (Exception e) { EngineLog.Exception(e, s); }
            }
            if (window is IDisposable d) Guard.Run(window, d.Dispose);
            Guard.Run(this, SettingsStore.Close);
#if DEBUG
            if (World.liveComponentCount > 0)
                EngineLog.Error($"{World.liveComponentCount} components still registered after the engine was disposed");
#endif
        }
        finally
        {
            ResetStatics();
            EngineLog.MessageReceived -= _logCapture;
            EngineLog.frameSource = null;
            if (current == this) current = null;
        }
    }

    private static void ResetStatics()
    {
        RoutineScheduler.Reset();
        Invoker.Reset();
        World.Reset();
        Scenes.Reset();
        Layers.Reset();
        MainThread.Clear();
        Time.Reset(new StopwatchClock());
        Screen.Reset();
        App.ClearQuitRequest();
        App.isFocused = true;
        DeviceInfo.clipboard = new MemoryClipboard();
    }

    /// <summary>
    /// Raised for every exception the unhandled-exception hooks see, on the thread that failed, before the
    /// exception is logged. A failing handler is reported on stderr only.
    /// </summary>
    public static event Action<Exception>? UnhandledException;

    /// <summary>Forwards unhandled and unobserved exceptions, from any thread, to the engine log. Idempotent.</summary>
    public static void InstallUnhandledExceptionHooks()
    {
        if (Interlocked.Exchange(ref _hooksInstalled, 1) == 1) return;
        AppDomain.CurrentDomain.UnhandledException += static (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) ReportUnhandled(ex);
            else EngineLog.Write(LogKind.Exception, $"Unhandled Exception: {e.ExceptionObject}", "");
        };
        TaskScheduler.UnobservedTaskException += static (_, e) =>
        {
            ReportUnhandled(e.Exception.InnerExceptions.Count == 1 ? e.Exception.InnerExceptions[0] : e.Exception);
            e.SetObserved();
        };
    }

    /// <summary>An exception that escaped every guard: raises <see cref="UnhandledException"/>, then logs it.</summary>
    public static void ReportUnhandled(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (UnhandledException is { } handlers)
        {
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((Action<Exception>)d)(e); }
                catch (Exception ex) { Console.Error.WriteLine($"unhandled-exception handler failed: {ex.GetType().FullName}: {ex.Message}"); }
            }
        }
        EngineLog.Unhandled(e);
    }
}
