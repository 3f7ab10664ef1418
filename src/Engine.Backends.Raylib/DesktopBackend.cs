using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Modules;
using Engine.Net;
using Engine.Rendering;

namespace Engine.Backends.Raylib;

/// <summary>
/// The desktop backends together: the window (created first, since it makes the GL context), the GL renderer
/// with its offscreen surface, keyboard and mouse, audio (the null backend when there is no device), the
/// clipboard and the confirm modal. The desktop platform an engine is built on.
/// </summary>
public sealed class DesktopBackend : IPlatform, IDisposable
{
    private DesktopBackend(RaylibWindow window, GlRenderBackend renderer)
    {
        this.window = window;
        this.renderer = renderer;
        window.renderer = renderer;
        window.modal = modal;
        input.modal = modal;
        window.input = input;
        renderer.frameStarting = window.BeginDrawing;
    }

    public bool isHeadless => false;

    public RaylibWindow window { get; }

    public GlRenderBackend renderer { get; }

    public RaylibInputSource input { get; } = new();

    public RaylibModal modal { get; } = new();

    public RaylibClipboard clipboard { get; } = new();

    /// <summary>The audio device, or the null backend when there is none; opened on first use.</summary>
    public IAudioBackend audio => _audio ??= RaylibAudioBackend.TryCreate() as IAudioBackend ?? new NullAudioBackend();

    private IAudioBackend? _audio;

    IWindowBackend? IPlatform.window => window;

    IClipboard? IPlatform.clipboard => clipboard;

    IRenderBackend IPlatform.renderer => renderer;

    IInputSource IPlatform.input => input;

    /// <summary>Requests go through the shared HTTP transport.</summary>
    IWebTransport? IPlatform.transport => null;

    /// <summary>Opens the window and loads GL; null with <paramref name="problem"/> when either fails.</summary>
    public static DesktopBackend? Open(int width, int height, string title, bool vsync, out string problem)
    {
        RaylibWindow window;
        try
        {
            window = new RaylibWindow(width, height, title, vsync);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            problem = e.Message;
            return null;
        }
        var renderer = GlRenderBackend.Create(out problem);
        if (renderer == null)
        {
            window.Dispose();
            return null;
        }
        return new DesktopBackend(window, renderer);
    }

    /// <summary>Reads the render surface (bottom row first) and writes it as a PNG; false with a log line on failure.</summary>
    public bool SaveScreenshot(string path)
    {
        var (w, h) = renderer.surfaceSize;
        if (w <= 0 || h <= 0)
        {
            EngineLog.Error("screenshot: nothing has been rendered yet");
            return false;
        }
        var pixels = new Engine.Mathematics.Color32[w * h];
        renderer.ReadPixels(null, 0, 0, w, h, pixels);
        // A surface narrower than the window is shown letterboxed: the screenshot shows it the same way.
        var (ww, wh) = window.framebufferSize;
        if ((ww, wh) != (w, h)) (pixels, w, h) = (Letterbox(pixels, w, h, ww, wh), ww, wh);
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, ImageCodec.EncodePng(w, h, pixels));
            EngineLog.Log($"[Player] screenshot {w}x{h} written to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"screenshot: cannot write {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// <paramref name="pixels"/> (<paramref name="w"/> × <paramref name="h"/>, bottom row first) scaled into a
    /// black <paramref name="ww"/> × <paramref name="wh"/> image the way the present step places the surface.
    /// </summary>
    public static Engine.Mathematics.Color32[] Letterbox(Engine.Mathematics.Color32[] pixels, int w, int h, int ww, int wh)
    {
        var scale = Math.Min((float)ww / w, (float)wh / h);
        int sw = (int)(w * scale), sh = (int)(h * scale);
        int x0 = (ww - sw) / 2, y0 = (wh - sh) / 2;
        var black = new Engine.Mathematics.Color32(0, 0, 0, 255);
        var result = new Engine.Mathematics.Color32[ww * wh];
        Array.Fill(result, black);
        for (var y = 0; y < sh; y++)
        {
            var sy = Math.Min(h - 1, (int)(y / scale));
            for (var x = 0; x < sw; x++)
                result[(y0 + y) * ww + x0 + x] = pixels[sy * w + Math.Min(w - 1, (int)(x / scale))];
        }
        return result;
    }

    public void Dispose()
    {
        (_audio as IDisposable)?.Dispose();
        renderer.Dispose();
        window.Dispose();
    }
}
