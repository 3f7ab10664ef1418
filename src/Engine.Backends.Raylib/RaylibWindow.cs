using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Backends.Raylib;

/// <summary>
/// The desktop window over raylib: size, focus, minimise and close edges, the draw bracket (BeginDrawing at the
/// render step, EndDrawing at present) and frame pacing: sleep until 2 ms before the frame's deadline, then
/// spin; a frame that overran does not try to catch up. F12 toggles a developer overlay drawn into the window
/// only (never into the render surface, so never into screenshots).
/// </summary>
public sealed class RaylibWindow : IWindowBackend, IDisposable
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _deadline;
    private bool _drawing;
    private bool _open;
    private bool _overlay;
    private readonly double[] _frameTimes = new double[120];
    private int _frameIndex;
    private double _frameStart;

    /// <summary>Opens the window (and with it the GL context). Throws when raylib cannot create it.</summary>
    public RaylibWindow(int width, int height, string title, bool vsync)
    {
        // raylib does not survive a failed platform start (it goes on into GL without a context), so check first.
        if (OperatingSystem.IsLinux()) CheckDisplay();
        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, title);
        // The display can go away between the check above and here: raylib then reports it and returns without a window.
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("raylib could not open a window (is there an X server? try xvfb-run)"
                + (RaylibLog.lastProblem is { } why ? ": " + why : ""));
        _open = true;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(0);
        (windowWidth, windowHeight) = FitAspect(RL.GetRenderWidth(), RL.GetRenderHeight(), maxAspect);
        isFocused = true;
    }

    /// <summary>Throws when the X display cannot be opened (unset, unreachable, or libX11 missing).</summary>
    private static unsafe void CheckDisplay()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            throw new InvalidOperationException("no X display (DISPLAY is not set); run under xvfb-run for a virtual one");
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) ||
            !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            throw new InvalidOperationException("libX11.so.6 is missing; install libx11-6");
        var display = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (display == 0) throw new InvalidOperationException($"cannot open the X display {name}");
        ((delegate* unmanaged<nint, int>)close)(display);
    }

    /// <summary>
    /// Widest width-to-height ratio of the render surface (0: none). A wider window reports the surface as a
    /// centred strip of this ratio, so a portrait game keeps its layout; the present step fills the sides black.
    /// </summary>
    public float maxAspect
    {
        get => _maxAspect;
        set
        {
            _maxAspect = value;
            if (_open) (windowWidth, windowHeight) = FitAspect(RL.GetRenderWidth(), RL.GetRenderHeight(), value);
        }
    }

    private float _maxAspect;

    /// <summary>
    /// The surface size for a <paramref name="width"/> × <paramref name="height"/> window: the full window, or
    /// the widest strip of <paramref name="maxAspect"/> (width over height) when the window is wider.
    /// </summary>
    public static (int width, int height) FitAspect(int width, int height, float maxAspect)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (maxAspect > 0 && width > height * maxAspect) width = Math.Max(1, (int)MathF.Floor(height * maxAspect));
        return (width, height);
    }

    /// <summary>The size of the window itself in pixels (the surface is letterboxed into it).</summary>
    public (int width, int height) framebufferSize => _open ? (Math.Max(1, RL.GetRenderWidth()), Math.Max(1, RL.GetRenderHeight())) : (windowWidth, windowHeight);

    /// <summary>The render backend whose surface is copied into the window at present.</summary>
    public GlRenderBackend? renderer { get; set; }

    /// <summary>False runs frames as fast as they go (benchmarks); input is still polled once per frame.</summary>
    public bool paced { get; set; } = true;

    /// <summary>The keyboard and mouse, sampled after every poll so no press between frames is lost.</summary>
    public RaylibInputSource? input { get; set; }

    /// <summary>The confirm box drawn over the game, if any.</summary>
    public RaylibModal? modal { get; set; }

    public int windowWidth { get; private set; }

    public int windowHeight { get; private set; }

    public bool isFocused { get; private set; }

    public bool isMinimized { get; private set; }

    public bool quitRequested { get; private set; }

    /// <summary>Median and 99th percentile of the CPU time of the recent frames, in milliseconds (up to present, before pacing).</summary>
    public (double median, double p99) FrameTimes()
    {
        var n = Math.Min(_frameIndex, _frameTimes.Length);
        if (n == 0) return (0, 0);
        var a = _frameTimes.Take(n).Order().ToArray();
        return (a[n / 2], a[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)]);
    }

    public void PollEvents()
    {
        _frameStart = _clock.Elapsed.TotalMilliseconds;
        if (!_open) return;
        if (RL.WindowShouldClose()) quitRequested = true;
        (windowWidth, windowHeight) = FitAspect(RL.GetRenderWidth(), RL.GetRenderHeight(), maxAspect);
        isFocused = RL.IsWindowFocused();
        isMinimized = RL.IsWindowMinimized();
        if (input is { overlayKeyPressed: true })
        {
            input.overlayKeyPressed = false;
            _overlay = !_overlay;
        }
    }

    /// <summary>Starts the frame's drawing (the render step).</summary>
    public void BeginDrawing()
    {
        if (!_open || _drawing) return;
        RL.BeginDrawing();
        _drawing = true;
    }

    public void Present()
    {
        if (!_open) return;
        BeginDrawing();
        var (fw, fh) = framebufferSize;
        renderer?.PresentSurface(fw, fh);
        modal?.DrawAndHandle(fw, fh);
        if (_overlay) DrawOverlay();
        RL.EndDrawing();
        input?.Sample();
        _drawing = false;
        _frameTimes[_frameIndex++ % _frameTimes.Length] = _clock.Elapsed.TotalMilliseconds - _frameStart;
        Pace();
    }

    private void DrawOverlay()
    {
        var (median, p99) = FrameTimes();
        var lines = new List<string>
        {
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"frame {median:0.00} ms (p99 {p99:0.00})"),
            $"draw calls {renderer?.drawCalls ?? 0}, vertices {renderer?.vertices ?? 0}",
        };
        foreach (var e in EngineLog.recent.TakeLast(8)) lines.Add(e.Condition.Length > 70 ? e.Condition[..70] : e.Condition);
        RL.DrawRectangle(0, 0, windowWidth, 14 + lines.Count * 16, new Color(0, 0, 0, 170));
        for (var i = 0; i < lines.Count; i++) RL.DrawText(lines[i], 6, 6 + i * 16, 14, Color.RayWhite);
    }

    private void Pace()
    {
        var fps = paced ? App.targetFrameRate : 0;
        var now = _clock.Elapsed.TotalSeconds;
        if (fps <= 0)
        {
            _deadline = now;
            return;
        }
        _deadline += 1.0 / fps;
        if (_deadline < now)
        {
            _deadline = now;   // overran: start a fresh schedule
            return;
        }
        // Input is polled every 2 ms while waiting, so presses and releases between frames are all seen.
        while (_deadline - _clock.Elapsed.TotalSeconds > 0.003)
        {
            Thread.Sleep(2);
            PollInput();
        }
        while (_clock.Elapsed.TotalSeconds < _deadline) Thread.SpinWait(64);
    }

    private void PollInput()
    {
        if (!_open || input == null) return;
        RL.PollInputEvents();
        input.Sample();
    }

    public void Dispose()
    {
        if (!_open) return;
        if (_drawing) RL.EndDrawing();
        _drawing = false;
        _open = false;
        RL.CloseWindow();
    }
}
