using Engine.Assets;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Start-up of the audio module: registers the <c>audio</c> asset kind and the module's component types (for
/// templates and copies). Idempotent; <see cref="AudioSystem.Install"/> calls it.
/// </summary>
public static class AudioModule
{
    private static int _initialized;

    public static void Initialize()
    {
        TypeRegistry.RegisterAssembly(typeof(AudioModule).Assembly);
        if (Interlocked.Exchange(ref _initialized, 1) == 1) return;
        AssetKinds.Register("audio", AudioClipDecoder.Instance);
    }
}
