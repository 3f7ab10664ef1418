using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Net;
using Engine.Rendering;

namespace Engine.Modules;

/// <summary>
/// What an engine runs on: the window, clipboard and the backends of the modules that need one. The headless
/// platform and the desktop platform implement it; <see cref="EngineModules.Create"/> builds an engine on either.
/// </summary>
public interface IPlatform
{
    /// <summary>True for runs without a window (fixed-step clock unless the options give one).</summary>
    bool isHeadless { get; }

    /// <summary>The window; null gives the engine's null window of the options' size.</summary>
    IWindowBackend? window { get; }

    /// <summary>The clipboard; null gives an in-memory one.</summary>
    IClipboard? clipboard { get; }

    IRenderBackend renderer { get; }

    IInputSource input { get; }

    IAudioBackend audio { get; }

    /// <summary>The transport for http(s) requests; null keeps the shared HTTP transport.</summary>
    IWebTransport? transport { get; }
}
