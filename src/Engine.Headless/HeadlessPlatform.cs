using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Modules;
using Engine.Net;
using Engine.Rendering;

namespace Engine.Headless;

/// <summary>
/// The platform without a window: null window, in-memory clipboard, recording renderer, scripted input and
/// transport, null audio.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    public bool isHeadless => true;

    public IWindowBackend? window => null;

    public IClipboard? clipboard => null;

    public IRenderBackend renderer { get; } = new RecordingRenderBackend();

    public IInputSource input { get; } = new ScriptedInputSource();

    public IAudioBackend audio { get; } = new NullAudioBackend();

    public IWebTransport? transport { get; } = new ScriptedTransport { frameDelta = static () => Time.unscaledDeltaTime };

    /// <summary>An engine on a new headless platform: fixed 1/60 s clock unless the options give one.</summary>
    public static Engine.Core.Engine CreateEngine(EngineOptions? options = null) => EngineModules.Create(new HeadlessPlatform(), options);
}
