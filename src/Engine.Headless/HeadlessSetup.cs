using Engine.Audio;
using Engine.Core;
using Engine.Input;

namespace Engine.Headless;

/// <summary>
/// Completes an engine made by <c>Engine.CreateHeadless</c> with the null backends of the upper layers. Each
/// layer adds its own line here (input source, render backend, audio backend, web transport…).
/// </summary>
public static class HeadlessSetup
{
    /// <summary>Called by <c>Engine.CreateHeadless</c> once the core engine exists.</summary>
    public static void Install(Engine.Core.Engine engine, EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        Engine.Assets.Assets.Install(engine);
        Engine.Rendering.RenderSystem.Install(engine, new RecordingRenderBackend());
        Engine.Net.WebRequest.transport = new Engine.Net.ScriptedTransport { frameDelta = static () => Time.unscaledDeltaTime };
        Engine.UI.UISystem.Install(engine);
        Engine.Skeletal.SkeletalModule.Initialize();
        Engine.Net.WebRequest.textureDecoder ??= static (bytes, readable) => Engine.Rendering.RenderingModule.TextureFromImageBytes(bytes, readable);
        InputSystem.Install(engine, new ScriptedInputSource());
        AudioSystem.Install(engine, new NullAudioBackend());
    }
}
