/*
 * Drives AudioSource and AudioListener by stepping the engine at 60 frames per second, and reads
 * the outcome from the sources and from the null backend's counters. No sound is needed: clips are
 * created from a length and a rate. The later tests hand AudioClip.FromEncoded small WAV and Ogg
 * files built byte by byte, and broken ones that must give null and a warning.
 */
using System.Buffers.Binary;
using Engine.Audio;
using Engine.Core;
using Engine.Tests.Core;

namespace Engine.Tests.Audio;

/// <summary>Audio sources over the null backend: timing, volume rules, the listener, one-shot voices, clip headers.</summary>
public sealed class AudioTests : EngineTestBase
{
    private readonly NullAudioBackend _backend;

    public AudioTests()
    {
        // The cast doubles as a check: with another backend the tests fail here at once.
        _backend = Assert.IsType<NullAudioBackend>(AudioSystem.backend);
    }

    /// <summary>
    /// Length is given in samples, so 0.5 s at the default rate is 500.
    /// </summary>
    private static AudioClip Clip(float seconds, int rate = 1000) => AudioClip.Create("clip", (int)(seconds * rate), 1, rate);

    private static AudioSource Source(AudioClip? clip, bool playOnAwake = false)
    {
        var o = new SceneObject("speaker");
        // The object stays inactive while it is set up, so the clip and playOnAwake are in place
        // when activation enables the source.
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        s.clip = clip;
        s.playOnAwake = playOnAwake;
        o.SetActive(true);
        return s;
    }

    /// <summary>
    /// The frame count is length / pitch * 60: 1 / 2 * 60 = 30, and 0.5 / 0.5 * 60 = 60.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1f, 60)]    // 1 s at 60 frames per second
    [InlineData(1.0f, 2f, 30)]    // twice as fast: half the time
    [InlineData(0.5f, 0.5f, 60)]
    public void A_voice_stops_after_length_over_pitch(float length, float pitch, int frames)
    {
        var s = Source(Clip(length));
        s.pitch = pitch;
        s.Play();
        // One frame before the end the voice must still play. Time counts clip seconds, so it
        // advances by pitch: 29 frames at pitch 2 give about 0.967.
        engine.StepFrames(frames - 1);
        Assert.True(s.isPlaying);
        Assert.Equal((frames - 1) / 60f * pitch, s.time, 3);
        engine.Step();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_looping_voice_wraps_its_time_and_keeps_playing()
    {
        var s = Source(Clip(0.5f));
        s.loop = true;
        s.Play();
        engine.StepFrames(45);   // 0.75 s
        Assert.True(s.isPlaying);
        // 45 / 60 = 0.75 s played, less one full loop of 0.5 s, leaves 0.25.
        Assert.Equal(0.25f, s.time, 3);
    }

    [Fact]
    public void Play_on_enable_when_play_on_awake_and_a_clip_is_set()
    {
        var s = Source(Clip(1), playOnAwake: true);
        Assert.True(s.isPlaying);
        Assert.False(Source(null, playOnAwake: true).isPlaying);
    }

    [Fact]
    public void Mute_silences_the_voice_but_keeps_the_stored_volume()
    {
        var s = Source(Clip(10));
        s.volume = 0.6f;
        s.Play();
        engine.Step();
        Assert.Equal(0.6f, MaxVolume(), 4);
        s.mute = true;
        engine.Step();
        Assert.Equal(0f, MaxVolume());
        Assert.Equal(0.6f, s.volume);
        AudioListener.volume = 0.5f;
        s.mute = false;
        engine.Step();
        // Source and listener volumes multiply: 0.6 * 0.5 = 0.3.
        Assert.Equal(0.3f, MaxVolume(), 4);
    }

    /// <summary>The loudest voice the backend holds (tests use a single voice).</summary>
    private float MaxVolume()
    {
        var max = 0f;
        // Scans handles 1 to 99 and asks for a volume only where a voice is playing, so silence
        // and no voice both give 0.
        for (var id = 1; id < 100; id++) max = Math.Max(max, _backend.IsPlaying(new VoiceHandle(id)) ? _backend.GetVolume(new VoiceHandle(id)) : 0f);
        return max;
    }

    [Fact]
    public void Playing_a_disabled_or_inactive_source_warns_and_does_nothing()
    {
        var s = Source(Clip(1));
        s.enabled = false;
        s.Play();
        // Enabled again so that the second warning can come only from the inactive object.
        s.enabled = true;
        s.sceneObject.SetActive(false);
        s.PlayOneShot(Clip(1));
        Assert.Equal(2, Logged(LogKind.Warning).Count(e => e.Condition.StartsWith("cannot play a disabled audio source", StringComparison.Ordinal)));
        Assert.Equal(0, _backend.playCount);
    }

    [Fact]
    public void Deactivating_or_destroying_a_source_stops_it()
    {
        var a = Source(Clip(5));
        var b = Source(Clip(5));
        a.Play();
        b.Play();
        // Gives b a second voice, so its destruction has to release both the main voice and the
        // one-shot.
        b.PlayOneShot(Clip(5));
        a.sceneObject.SetActive(false);
        EngineObject.Destroy(b.sceneObject);
        engine.Step();
        Assert.False(a.isPlaying);
        Assert.Equal(0, _backend.playingCount);
        Assert.Equal(1, _backend.voiceCount);   // a keeps its (stopped) voice for the next play
    }

    [Fact]
    public void One_shots_are_capped_per_source_and_the_oldest_is_cut()
    {
        var s = Source(null);
        // Four more than the cap, so four of the earlier voices have to be cut.
        var clips = Enumerable.Range(0, AudioSource.MaxOneShotVoices + 4).Select(_ => Clip(2)).ToList();
        foreach (var c in clips) s.PlayOneShot(c, 0.5f);
        Assert.Equal(AudioSource.MaxOneShotVoices, s.oneShotVoiceCount);
        Assert.Equal(AudioSource.MaxOneShotVoices, _backend.playingCount);
        // playCount counts starts, including the voices cut since; playingCount above counts the
        // live ones.
        Assert.Equal(AudioSource.MaxOneShotVoices + 4, _backend.playCount);
        // Two seconds are 120 frames; one more lets the finished voices be released.
        engine.StepFrames(121);  // every one finished and released
        Assert.Equal(0, s.oneShotVoiceCount);
        Assert.Equal(0, _backend.voiceCount);
    }

    [Fact]
    public void Listener_pause_holds_every_source_but_those_that_ignore_it()
    {
        var held = Source(Clip(1));
        var free = Source(Clip(1));
        free.ignoreListenerPause = true;
        held.Play();
        free.Play();
        engine.StepFrames(6);
        AudioListener.pause = true;
        engine.StepFrames(30);
        Assert.False(held.isPlaying);
        // At this point free has played 36 of its 60 frames. It is not checked again below, as its
        // clip ends during the next 30.
        Assert.True(free.isPlaying);
        // Read while already paused, so any later movement of the time would show.
        var pausedAt = held.time;
        engine.StepFrames(30);
        Assert.Equal(pausedAt, held.time);
        AudioListener.pause = false;
        engine.Step();
        Assert.True(held.isPlaying);
    }

    [Fact]
    public void Pause_unpause_and_play_delayed()
    {
        var s = Source(Clip(1));
        s.Play();
        engine.StepFrames(12);
        s.Pause();
        var at = s.time;
        engine.StepFrames(12);
        Assert.False(s.isPlaying);
        Assert.Equal(at, s.time);
        s.UnPause();
        engine.Step();
        Assert.True(s.time > at);

        s.PlayDelayed(0.5f);
        // A source waiting for its delay already counts as playing, while its time stays at 0.
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);
        // The delay is 30 frames: after 29 nothing has moved, and two more pass the start.
        engine.StepFrames(29);
        Assert.Equal(0f, s.time);
        engine.StepFrames(2);
        Assert.True(s.time > 0f);
    }

    [Fact]
    public void Wav_header_gives_length_channels_and_rate()
    {
        var wav = Wav(channels: 2, rate: 22050, seconds: 1.5f);
        // Upper case with a dot here and "ogg" without one below: both spellings of the extension
        // must be accepted.
        var clip = AudioClip.FromEncoded("beep", wav, ".WAV");
        Assert.NotNull(clip);
        Assert.Equal(2, clip.channels);
        Assert.Equal(22050, clip.frequency);
        // 22050 * 1.5 = 33075 frames of 4 bytes make 132300 data bytes; divided by 88200 bytes per
        // second that is 1.5 s.
        Assert.Equal(1.5f, clip.length, 3);
        Assert.True(clip.LoadAudioData());
        Assert.Equal(AudioLoadState.Loaded, clip.loadState);
    }

    [Fact]
    public void Ogg_headers_give_channels_rate_and_length_from_the_last_page()
    {
        var ogg = new byte[200];
        "OggS"u8.CopyTo(ogg);
        ogg[26] = 1;                // one segment
        ogg[27] = 30;
        // The page header takes 27 bytes and its segment table one, so the packet starts at 28.
        // Its channel count is at packet offset 11 and its rate at 12.
        var packet = 28;
        ogg[packet] = 1;
        "vorbis"u8.CopyTo(ogg.AsSpan(packet + 1));
        ogg[packet + 11] = 1;
        BinaryPrimitives.WriteInt32LittleEndian(ogg.AsSpan(packet + 12), 44100);
        "OggS"u8.CopyTo(ogg.AsSpan(120));
        // The second page starts at 120 and its sample position is 6 bytes in. 88200 samples at
        // 44100 Hz give 2 s.
        BinaryPrimitives.WriteInt64LittleEndian(ogg.AsSpan(126), 88200);
        var clip = AudioClip.FromEncoded("music", ogg, "ogg");
        Assert.NotNull(clip);
        Assert.Equal(2f, clip.length, 3);
        Assert.Equal(1, clip.channels);
    }

    public static TheoryData<string, byte[]> BadClips => new()
    {
        { ".wav", [] },
        { ".wav", "RIFF\0\0\0\0WAVEdata"u8.ToArray() },
        { ".wav", Wav(1, 8000, 0.1f)[..40] },  // data chunk before any format: cut short
        { ".wav", [.. "RIFF\0\0\0\0WAVEJUNK"u8, 0xFF, 0xFF, 0xFF, 0x7F, .. new byte[8]] },  // a chunk of 2 GB: the next offset overflows
        { ".ogg", "OggS"u8.ToArray() },
        { ".mp3", new byte[64] },
    };

    [Theory]
    [MemberData(nameof(BadClips))]
    public void Broken_or_unknown_audio_data_logs_and_gives_null(string ext, byte[] data)
    {
        Assert.Null(AudioClip.FromEncoded("bad", data, ext));
        Assert.Single(Logged(LogKind.Warning), e => e.Condition.StartsWith("audio clip 'bad'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes a 44-byte header and silent 16-bit PCM. The size at offset 4 leaves out the first 8
    /// bytes of the file, hence 36 plus the data.
    /// </summary>
    private static byte[] Wav(int channels, int rate, float seconds)
    {
        var frames = (int)(rate * seconds);
        var dataBytes = frames * channels * 2;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        return b;
    }
}
