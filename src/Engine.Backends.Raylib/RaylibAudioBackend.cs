/*
 * Plays engine audio through raylib, handing callers integer handles for loaded clips and for the
 * voices that play them. Load picks between an in-memory sound and a stream, and that choice, kept
 * on the clip, decides which raylib calls each voice operation makes. The caller must run Update
 * regularly: it feeds the streams, advances the time of sounds, restarts loops and notices when
 * playback has ended. Voices depend on memory owned by their clip, so Unload and Dispose release
 * voices before clips, and the device closes last.
 */
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Backends.Raylib;

/// <summary>
/// Audio through raylib. Short clips decode once into a sound and each voice is a sound alias, so one clip can
/// play on many sources; long or streamed clips get a music stream per voice (updated every frame), decoding
/// from a native copy of the clip's bytes that lives as long as the clip. Looping sounds re-trigger when they
/// stop; a sound voice's time is counted by the backend (raylib gives no position for sounds).
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Clips at least this long (seconds) play as streams.</summary>
    public const float StreamThreshold = 10f;

    private sealed class ClipData
    {
        public Sound sound;
        public bool isMusic;
        /// <summary>
        /// Unmanaged copy of the encoded bytes, allocated in Load and freed in Unload; it stays
        /// zero for a clip held as a sound.
        /// </summary>
        public nint native;
        public int nativeLength;
        public string ext = "";
        public float length;
    }

    private sealed class Voice
    {
        public ClipData clip = null!;
        public Sound alias;
        public Music music;
        /// <summary>
        /// A paused voice still counts as playing: Pause needs playing to be set, and Stop clears
        /// both flags.
        /// </summary>
        public bool playing, paused, loop;
        /// <summary>
        /// Seconds counted by Update for sounds; GetTime asks raylib instead when the voice is a
        /// stream.
        /// </summary>
        public double time;
        public float pitch = 1;
    }

    private readonly Dictionary<int, ClipData> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Last id given out, shared by clips and voices. It is incremented before use, so ids start at
    /// 1.
    /// </summary>
    private int _next;

    private RaylibAudioBackend() { }

    /// <summary>The device backend, or null (one log line) when there is no audio device.</summary>
    public static RaylibAudioBackend? TryCreate()
    {
        RL.InitAudioDevice();
        if (RL.IsAudioDeviceReady()) return new RaylibAudioBackend();
        EngineLog.Log("[Audio] no audio device; sound is simulated by the null backend");
        return null;
    }

    public AudioHandle Load(AudioClip clip, ReadOnlyMemory<byte> data, string ext)
    {
        if (data.IsEmpty) return default;
        var c = new ClipData { ext = ext, length = clip.length };
        // A clip of exactly 10 s streams, while one of 9.9 s becomes a sound unless it is flagged
        // as a stream.
        c.isMusic = clip.stream || clip.length >= StreamThreshold;
        if (c.isMusic)
        {
            c.nativeLength = data.Length;
            // The stream goes on reading these bytes while it plays, so they need an address the
            // garbage collector cannot move or reclaim.
            c.native = (nint)NativeMemory.Alloc((nuint)data.Length);
            data.Span.CopyTo(new Span<byte>((void*)c.native, data.Length));
        }
        else
        {
            var wave = RL.LoadWaveFromMemory(ext, data.ToArray());
            if (!RL.IsWaveValid(wave)) return default;
            c.sound = RL.LoadSoundFromWave(wave);
            // The sound holds its own samples by now, so the decoded wave can go.
            RL.UnloadWave(wave);
            if (!RL.IsSoundValid(c.sound)) return default;
        }
        var id = ++_next;
        _clips[id] = c;
        return new AudioHandle(id);
    }

    public void Unload(AudioHandle h)
    {
        if (!_clips.Remove(h.id, out var c)) return;
        // Voices go first, since aliases share the sound's samples and streams read the native
        // bytes. ToList takes a snapshot so the loop can remove entries.
        foreach (var (vid, v) in _voices.Where(kv => kv.Value.clip == c).ToList())
        {
            Free(v);
            _voices.Remove(vid);
        }
        if (c.isMusic) NativeMemory.Free((void*)c.native);
        else RL.UnloadSound(c.sound);
    }

    public VoiceHandle CreateVoice(AudioHandle h, bool streaming)
    {
        if (!_clips.TryGetValue(h.id, out var c)) return default;
        var v = new Voice { clip = c };
        if (c.isMusic)
        {
            // The native call expects a zero-terminated string for the file type.
            var ext = System.Text.Encoding.ASCII.GetBytes(c.ext + "\0");
            fixed (byte* e = ext) v.music = RL.LoadMusicStreamFromMemory((sbyte*)e, (byte*)c.native, c.nativeLength);
            if (!RL.IsMusicValid(v.music)) return default;
            // raylib loops a new stream by default; with that off, a stream stops at its end and
            // Update can see it, until SetLoop asks otherwise.
            v.music.Looping = false;
        }
        else v.alias = RL.LoadSoundAlias(c.sound);
        var id = ++_next;
        _voices[id] = v;
        return new VoiceHandle(id);
    }

    private static void Free(Voice v)
    {
        if (v.clip.isMusic) RL.UnloadMusicStream(v.music);
        else RL.UnloadSoundAlias(v.alias);
    }

    public void DestroyVoice(VoiceHandle h)
    {
        if (_voices.Remove(h.id, out var v)) Free(v);
    }

    public void Play(VoiceHandle h)
    {
        if (!_voices.TryGetValue(h.id, out var v)) return;
        v.playing = true;
        v.paused = false;
        v.time = 0;
        if (v.clip.isMusic)
        {
            // Stopping first rewinds the stream, so Play starts from the beginning even if the
            // voice was paused or already playing.
            RL.StopMusicStream(v.music);
            RL.PlayMusicStream(v.music);
        }
        else RL.PlaySound(v.alias);
    }

    public void Pause(VoiceHandle h)
    {
        if (!_voices.TryGetValue(h.id, out var v) || !v.playing) return;
        v.paused = true;
        if (v.clip.isMusic) RL.PauseMusicStream(v.music);
        else RL.PauseSound(v.alias);
    }

    public void Resume(VoiceHandle h)
    {
        if (!_voices.TryGetValue(h.id, out var v) || !v.paused) return;
        v.paused = false;
        if (v.clip.isMusic) RL.ResumeMusicStream(v.music);
        else RL.ResumeSound(v.alias);
    }

    public void Stop(VoiceHandle h)
    {
        if (!_voices.TryGetValue(h.id, out var v)) return;
        v.playing = v.paused = false;
        v.time = 0;
        if (v.clip.isMusic) RL.StopMusicStream(v.music);
        else RL.StopSound(v.alias);
    }

    public void SetVolume(VoiceHandle h, float vol)
    {
        if (!_voices.TryGetValue(h.id, out var v)) return;
        if (v.clip.isMusic) RL.SetMusicVolume(v.music, vol);
        else RL.SetSoundVolume(v.alias, vol);
    }

    public void SetPitch(VoiceHandle h, float p)
    {
        if (!_voices.TryGetValue(h.id, out var v)) return;
        v.pitch = p;
        if (v.clip.isMusic) RL.SetMusicPitch(v.music, p);
        else RL.SetSoundPitch(v.alias, p);
    }

    public void SetLoop(VoiceHandle h, bool loop)
    {
        if (!_voices.TryGetValue(h.id, out var v)) return;
        v.loop = loop;
        if (v.clip.isMusic) v.music.Looping = loop;
    }

    public void SetTime(VoiceHandle h, float seconds)
    {
        if (!_voices.TryGetValue(h.id, out var v)) return;
        // Kept within the clip: for an 8 s clip, -1 becomes 0 and 12 becomes 8. Only a stream is
        // also moved in raylib.
        v.time = Math.Clamp(seconds, 0f, v.clip.length);
        if (v.clip.isMusic) RL.SeekMusicStream(v.music, (float)v.time);
    }

    public bool IsPlaying(VoiceHandle h) => _voices.TryGetValue(h.id, out var v) && v.playing && !v.paused;

    public float GetTime(VoiceHandle h)
    {
        if (!_voices.TryGetValue(h.id, out var v)) return 0f;
        return v.clip.isMusic ? RL.GetMusicTimePlayed(v.music) : (float)v.time;
    }

    public void Update(float dt)
    {
        foreach (var v in _voices.Values)
        {
            // raylib reports a paused sound as not playing, so without this skip it would be taken
            // for finished below.
            if (!v.playing || v.paused) continue;
            if (v.clip.isMusic)
            {
                RL.UpdateMusicStream(v.music);
                if (!RL.IsMusicStreamPlaying(v.music)) v.playing = false;
                continue;
            }
            // Time runs at the playback rate: 0.02 s at pitch 2 adds 0.04 s.
            v.time += dt * Math.Abs(v.pitch);
            if (RL.IsSoundPlaying(v.alias)) continue;
            if (v.loop)
            {
                v.time = 0;
                RL.PlaySound(v.alias);
            }
            else
            {
                v.playing = false;
                v.time = 0;
            }
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) Free(v);
        _voices.Clear();
        // The ids are copied because Unload removes from the dictionary; no voices are left for it
        // to free.
        foreach (var id in _clips.Keys.ToList()) Unload(new AudioHandle(id));
        RL.CloseAudioDevice();
    }
}
