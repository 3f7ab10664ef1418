using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Net;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.UI;

namespace Engine.Modules;

/// <summary>
/// The one list of engine modules and the order they install in. Each module installs itself into the engine;
/// the platform hands each one its backend.
/// </summary>
public static class EngineModules
{
    /// <summary>Builds an engine on <paramref name="platform"/> and installs every module into it.</summary>
    public static Engine.Core.Engine Create(IPlatform platform, EngineOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(platform);
        options ??= new EngineOptions();
        options.Headless = platform.isHeadless;
        options.Window ??= platform.window;
        options.Clipboard ??= platform.clipboard;
        var engine = new Engine.Core.Engine(options);
        Install(engine, platform);
        return engine;
    }

    /// <summary>Installs every module into <paramref name="engine"/>, with the backends of <paramref name="platform"/>.</summary>
    public static void Install(Engine.Core.Engine engine, IPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(platform);
        Engine.Assets.Assets.Install(engine);
        if (platform.transport != null) WebRequest.transport = platform.transport;
        RenderSystem.Install(engine, platform.renderer);
        UISystem.Install(engine);
        SkeletalModule.Initialize();
        InputSystem.Install(engine, platform.input);
        AudioSystem.Install(engine, platform.audio);
    }
}
