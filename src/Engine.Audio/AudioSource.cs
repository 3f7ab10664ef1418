using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Plays clips on its object. One voice for <see cref="Play"/>, short-lived extra voices for
/// <see cref="PlayOneShot"/> (at most <see cref="MaxOneShotVoices"/>; the oldest is cut). The effective volume
/// is <c>volume × AudioListener.volume</c>, 0 while <see cref="mute"/> (the stored volume is kept).
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const int MaxOneShotVoices = 16;

    private readonly List<(VoiceHandle voice, float scale)> _oneShots = new();
    private VoiceHandle _voice;
    private AudioClip? _voiceClip;
    private bool _paused;
    private bool _listenerPaused;
    private float _delayedStart = -1;

    public AudioClip? clip;
    public float volume = 1, pitch = 1;
    public bool mute, loop, playOnAwake = true, ignoreListenerPause;

    private static IAudioBackend? Backend => AudioSystem.backend;

    /// <summary>True while the main voice plays or waits for a delayed start (false while paused).</summary>
    public bool isPlaying => _delayedStart >= 0 || (_voice.isValid && !_paused && !_listenerPaused && Backend?.IsPlaying(_voice) == true);

    /// <summary>Play position of the main voice in seconds.</summary>
    public float time
    {
        get => _voice.isValid ? Backend?.GetTime(_voice) ?? 0f : 0f;
        set
        {
            if (_voice.isValid && float.IsFinite(value)) Backend?.SetTime(_voice, value);
        }
    }

    /// <summary>Voices of <see cref="PlayOneShot"/> still alive.</summary>
    public int oneShotVoiceCount => _oneShots.Count;

    internal float effectiveVolume => mute ? 0f : Math.Max(volume, 0f) * AudioListener.volume;

    /// <summary>Plays <see cref="clip"/> from the start; restarts it when playing or paused.</summary>
    public void Play()
    {
        _delayedStart = -1;
        if (!CanPlay()) return;
        if (!EnsureVoice()) return;
        var b = Backend!;
        b.Stop(_voice);
        Apply(_voice, 1f);
        b.SetLoop(_voice, loop);
        b.Play(_voice);
        _paused = false;
        _listenerPaused = AudioListener.pause && !ignoreListenerPause;
        if (_listenerPaused) b.Pause(_voice);
    }

    /// <summary>Plays after <paramref name="seconds"/> of unscaled time.</summary>
    public void PlayDelayed(float seconds)
    {
        if (!CanPlay()) return;
        Stop();
        _delayedStart = Time.unscaledTime + Math.Max(0f, float.IsFinite(seconds) ? seconds : 0f);
    }

    public void Pause()
    {
        if (!_voice.isValid) return;
        _paused = true;
        Backend?.Pause(_voice);
    }

    public void UnPause()
    {
        if (!_voice.isValid || !_paused) return;
        _paused = false;
        if (!_listenerPaused) Backend?.Resume(_voice);
    }

    /// <summary>Stops the main voice (one-shot voices play on).</summary>
    public void Stop()
    {
        _delayedStart = -1;
        _paused = false;
        if (_voice.isValid) Backend?.Stop(_voice);
    }

    /// <summary>Plays <paramref name="c"/> once on an extra voice, at <c>volumeScale</c> of this source's volume.</summary>
    public void PlayOneShot(AudioClip c, float volumeScale = 1)
    {
        if (!CanPlay()) return;
        var b = Backend!;
        if (!EngineObject.IsAlive(c) || !c.LoadAudioData()) return;
        var v = b.CreateVoice(c.handle, c.stream);
        if (!v.isValid) return;
        if (_oneShots.Count >= MaxOneShotVoices)
        {
            b.DestroyVoice(_oneShots[0].voice);
            _oneShots.RemoveAt(0);
        }
        Apply(v, volumeScale);
        b.SetLoop(v, false);
        b.Play(v);
        if (AudioListener.pause && !ignoreListenerPause) b.Pause(v);
        _oneShots.Add((v, volumeScale));
    }

    private bool CanPlay()
    {
        if (IsDestroyed || !isActiveAndEnabled)
        {
            EngineLog.Warning($"cannot play a disabled audio source ('{sceneObject.name}')");
            return false;
        }
        return Backend != null;
    }

    private bool EnsureVoice()
    {
        var b = Backend!;
        if (!EngineObject.IsAlive(clip))
        {
            ReleaseMainVoice();
            return false;
        }
        if (_voice.isValid && _voiceClip == clip && clip!.loadState == AudioLoadState.Loaded) return true;
        ReleaseMainVoice();
        if (!clip!.LoadAudioData()) return false;
        _voice = b.CreateVoice(clip.handle, clip.stream);
        _voiceClip = clip;
        return _voice.isValid;
    }

    private void Apply(VoiceHandle v, float scale)
    {
        var b = Backend!;
        b.SetVolume(v, effectiveVolume * Math.Max(scale, 0f));
        b.SetPitch(v, pitch);
    }

    /// <summary>Per frame: delayed start, volume, pitch and loop, the listener pause, finished one-shots.</summary>
    internal void Tick(float now, bool listenerPause, bool pauseChanged)
    {
        var b = Backend;
        if (b == null) return;
        if (_delayedStart >= 0 && now >= _delayedStart) Play();
        var pauseMe = listenerPause && !ignoreListenerPause;
        if (pauseChanged || pauseMe != _listenerPaused)
        {
            if (_voice.isValid && pauseMe != _listenerPaused && !_paused)
            {
                if (pauseMe) b.Pause(_voice);
                else b.Resume(_voice);
            }
            foreach (var (v, _) in _oneShots)
            {
                if (pauseMe) b.Pause(v);
                else b.Resume(v);
            }
            _listenerPaused = pauseMe;
        }
        if (_voice.isValid)
        {
            Apply(_voice, 1f);
            b.SetLoop(_voice, loop);
        }
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var (v, scale) = _oneShots[i];
            if (!_listenerPaused && !b.IsPlaying(v))
            {
                b.DestroyVoice(v);
                _oneShots.RemoveAt(i);
            }
            else Apply(v, scale);
        }
    }

    protected override void OnEnable()
    {
        AudioSystem.Register(this);
        if (playOnAwake && EngineObject.IsAlive(clip)) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        StopOneShots();
    }

    protected override void OnDestroy()
    {
        ReleaseMainVoice();
        StopOneShots();
        AudioSystem.Unregister(this);
    }

    private void StopOneShots()
    {
        var b = Backend;
        if (b != null)
            foreach (var (v, _) in _oneShots) b.DestroyVoice(v);
        _oneShots.Clear();
    }

    private void ReleaseMainVoice()
    {
        if (_voice.isValid) Backend?.DestroyVoice(_voice);
        _voice = default;
        _voiceClip = null;
        _paused = false;
    }
}
