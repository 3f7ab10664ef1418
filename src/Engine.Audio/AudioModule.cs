using Engine.Assets;

namespace Engine.Audio;

/// <summary>
/// Start-up of the audio module: registers the <c>audio</c> asset kind. Idempotent; <see cref="AudioSystem.Install"/>
/// calls it.
/// </summary>
public static class AudioModule
{
    private static int _initialized;

    public static void Initialize()
    {
        if (Interlocked.Exchange(ref _initialized, 1) == 1) return;
        AssetKinds.Register("audio", AudioClipDecoder.Instance);
    }
}
