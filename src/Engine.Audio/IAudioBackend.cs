namespace Engine.Audio;

/// <summary>
/// What plays sound: clips are loaded once, each playing instance is a voice. Called on the main thread only;
/// <see cref="Update"/> runs once per frame after LateUpdate with the unscaled frame time.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Loads a clip's encoded data (<paramref name="ext"/> ".wav" or ".ogg"); an invalid handle on failure.</summary>
    AudioHandle Load(AudioClip clip, ReadOnlyMemory<byte> data, string ext);

    void Unload(AudioHandle h);

    /// <summary>A stopped voice of a loaded clip; an invalid handle when the clip is not loaded.</summary>
    VoiceHandle CreateVoice(AudioHandle h, bool streaming);

    void DestroyVoice(VoiceHandle v);

    /// <summary>Starts the voice from the beginning.</summary>
    void Play(VoiceHandle v);

    void Pause(VoiceHandle v);

    void Resume(VoiceHandle v);

    void Stop(VoiceHandle v);

    void SetVolume(VoiceHandle v, float vol);

    void SetPitch(VoiceHandle v, float p);

    void SetLoop(VoiceHandle v, bool loop);

    /// <summary>Moves a voice's play position (seconds).</summary>
    void SetTime(VoiceHandle v, float seconds);

    /// <summary>True while the voice plays (false when paused, stopped or finished).</summary>
    bool IsPlaying(VoiceHandle v);

    /// <summary>Play position in seconds.</summary>
    float GetTime(VoiceHandle v);

    void Update(float dt);
}
