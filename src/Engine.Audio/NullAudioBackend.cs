namespace Engine.Audio;

/// <summary>
/// Audio without a device: each voice is a state machine over a simulated clock advanced by <see cref="Update"/>.
/// A voice that does not loop stops after <c>length / pitch</c> seconds of play; its time is exact.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private sealed class Voice
    {
        public float length;
        public bool playing, paused, loop;
        public double time;
        public float volume = 1, pitch = 1;
    }

    private readonly Dictionary<int, float> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private int _next;

    /// <summary>Voices that exist (playing or not).</summary>
    public int voiceCount => _voices.Count;

    /// <summary>Voices that are playing now.</summary>
    public int playingCount => _voices.Values.Count(v => v.playing && !v.paused);

    /// <summary>Loaded clips.</summary>
    public int clipCount => _clips.Count;

    /// <summary>Plays started so far (tests count sounds with it).</summary>
    public int playCount { get; private set; }

    public AudioHandle Load(AudioClip clip, ReadOnlyMemory<byte> data, string ext)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = ++_next;
        _clips[id] = clip.length;
        return new AudioHandle(id);
    }

    public void Unload(AudioHandle h) => _clips.Remove(h.id);

    public VoiceHandle CreateVoice(AudioHandle h, bool streaming)
    {
        if (!_clips.TryGetValue(h.id, out var length)) return default;
        var id = ++_next;
        _voices[id] = new Voice { length = length };
        return new VoiceHandle(id);
    }

    public void DestroyVoice(VoiceHandle v) => _voices.Remove(v.id);

    public void Play(VoiceHandle v)
    {
        if (!_voices.TryGetValue(v.id, out var s)) return;
        s.playing = true;
        s.paused = false;
        s.time = 0;
        playCount++;
    }

    public void Pause(VoiceHandle v)
    {
        if (_voices.TryGetValue(v.id, out var s) && s.playing) s.paused = true;
    }

    public void Resume(VoiceHandle v)
    {
        if (_voices.TryGetValue(v.id, out var s)) s.paused = false;
    }

    public void Stop(VoiceHandle v)
    {
        if (!_voices.TryGetValue(v.id, out var s)) return;
        s.playing = s.paused = false;
        s.time = 0;
    }

    public void SetVolume(VoiceHandle v, float vol)
    {
        if (_voices.TryGetValue(v.id, out var s)) s.volume = vol;
    }

    public void SetPitch(VoiceHandle v, float p)
    {
        if (_voices.TryGetValue(v.id, out var s)) s.pitch = p;
    }

    public void SetLoop(VoiceHandle v, bool loop)
    {
        if (_voices.TryGetValue(v.id, out var s)) s.loop = loop;
    }

    public void SetTime(VoiceHandle v, float seconds)
    {
        if (_voices.TryGetValue(v.id, out var s)) s.time = Math.Clamp(seconds, 0f, s.length);
    }

    public bool IsPlaying(VoiceHandle v) => _voices.TryGetValue(v.id, out var s) && s.playing && !s.paused;

    public float GetTime(VoiceHandle v) => _voices.TryGetValue(v.id, out var s) ? (float)s.time : 0f;

    /// <summary>The volume last set on a voice (1 for an unknown voice).</summary>
    public float GetVolume(VoiceHandle v) => _voices.TryGetValue(v.id, out var s) ? s.volume : 1f;

    public float GetPitch(VoiceHandle v) => _voices.TryGetValue(v.id, out var s) ? s.pitch : 1f;

    public void Update(float dt)
    {
        if (!(dt > 0)) return;
        foreach (var s in _voices.Values)
        {
            if (!s.playing || s.paused) continue;
            s.time += (double)dt * Math.Abs(s.pitch);
            if (s.time < s.length) continue;
            if (s.loop && s.length > 0) s.time %= s.length;
            else
            {
                s.playing = false;
                s.time = 0;
            }
        }
    }
}
