using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Backends.Raylib;

/// <summary>
/// The desktop backends together: the window (created first, since it makes the GL context), the GL renderer
/// with its offscreen surface, keyboard and mouse, audio (the null backend when there is no device), the
/// clipboard and the confirm modal.
/// </summary>
public sealed class DesktopBackend : IDisposable
{
    private DesktopBackend(RaylibWindow window, GlRenderBackend renderer)
    {
        this.window = window;
        this.renderer = renderer;
        window.renderer = renderer;
        window.modal = modal;
        input.modal = modal;
    }

    public RaylibWindow window { get; }

    public GlRenderBackend renderer { get; }

    public RaylibInputSource input { get; } = new();

    public RaylibModal modal { get; } = new();

    public RaylibClipboard clipboard { get; } = new();

    public IAudioBackend? audio { get; private set; }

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

    /// <summary>
    /// Hooks the asset layer, the renderer, the UI canvas update, input and audio into a freshly made engine whose window is
    /// <see cref="window"/>, and points the native confirm boxes at the modal.
    /// </summary>
    public void Install(Engine.Core.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Engine.Assets.Assets.Install(engine);
        Engine.Net.WebRequest.textureDecoder ??= static (bytes, readable) => RenderingModule.TextureFromImageBytes(bytes, readable);
        renderer.frameStarting = window.BeginDrawing;
        RenderSystem.Install(engine, renderer);
        Engine.UI.UISystem.Install(engine);
        Engine.Skeletal.SkeletalModule.Initialize();
        InputSystem.Install(engine, input);
        audio = RaylibAudioBackend.TryCreate() as IAudioBackend ?? new NullAudioBackend();
        AudioSystem.Install(engine, audio);
    }

    /// <summary>The desktop stand-in for the native activity, with confirm boxes shown in the window unless they answer by themselves.</summary>
    public DesktopActivity CreateActivity(bool autoConfirm) => new(autoConfirm, modal);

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

    public void Dispose()
    {
        (audio as IDisposable)?.Dispose();
        renderer.Dispose();
        window.Dispose();
    }
}
