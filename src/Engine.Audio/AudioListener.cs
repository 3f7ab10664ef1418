using Engine.Core;

namespace Engine.Audio;

/// <summary>The ear of the scene: a master volume and a global pause for every audio source.</summary>
public sealed class AudioListener : Behaviour
{
    private static float _volume = 1f;

    /// <summary>Master volume, 0..1; multiplies every source's volume.</summary>
    public static float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Pauses every source except those with <see cref="AudioSource.ignoreListenerPause"/>.</summary>
    public static bool pause { get; set; }

    internal static void Reset()
    {
        _volume = 1f;
        pause = false;
    }
}
