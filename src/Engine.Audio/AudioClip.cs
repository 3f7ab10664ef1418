using System.Buffers.Binary;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// A sound: its encoded bytes (WAV or Ogg Vorbis) and the facts read from their header. The backend gets the
/// data on <see cref="LoadAudioData"/> (done by the first play when not done before).
/// </summary>
public sealed class AudioClip : EngineObject
{
    private ReadOnlyMemory<byte> _data;
    private string _ext = "";

    public float length;
    public int samples, channels, frequency;

    /// <summary>Played from a stream voice instead of decoded whole (long music).</summary>
    public bool stream;

    public AudioLoadState loadState { get; private set; }

    internal AudioHandle handle { get; private set; }

    /// <summary>A clip of <paramref name="sampleCount"/> samples per channel without data (null backend, tests).</summary>
    public static AudioClip Create(string name, int sampleCount, int channelCount, int sampleRate, bool stream = false)
    {
        if (sampleCount < 0 || channelCount <= 0 || sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleCount), "an audio clip needs a sample count ≥ 0, channels > 0 and a sample rate > 0");
        return new AudioClip
        {
            name = name,
            samples = sampleCount,
            channels = channelCount,
            frequency = sampleRate,
            length = (float)sampleCount / sampleRate,
            stream = stream,
        };
    }

    /// <summary>
    /// A clip from encoded bytes, <paramref name="ext"/> ".wav" or ".ogg". Unknown formats and broken headers
    /// give one log line and null.
    /// </summary>
    public static AudioClip? FromEncoded(string name, ReadOnlyMemory<byte> data, string ext, bool stream = false)
    {
        ext = ext.StartsWith('.') ? ext.ToLowerInvariant() : "." + ext.ToLowerInvariant();
        var ok = ext switch
        {
            ".wav" => ReadWav(data.Span, out var n, out var ch, out var rate) ? (n, ch, rate) : default((int, int, int)?),
            ".ogg" => ReadOgg(data.Span, out var n2, out var ch2, out var rate2) ? (n2, ch2, rate2) : default((int, int, int)?),
            _ => null,
        };
        if (ok is not var (count, chans, hz) || chans <= 0 || hz <= 0)
        {
            EngineLog.Warning($"audio clip '{name}': not a readable {(ext is ".wav" or ".ogg" ? ext : "audio (" + ext + ")")} file ({data.Length} bytes)");
            return null;
        }
        var clip = Create(name, count, chans, hz, stream);
        clip._data = data;
        clip._ext = ext;
        return clip;
    }

    /// <summary>Hands the data to the audio backend; false when there is none or it refused the data.</summary>
    public bool LoadAudioData()
    {
        if (IsDestroyed) return false;
        if (loadState == AudioLoadState.Loaded) return true;
        var backend = AudioSystem.backend;
        if (backend == null) return false;
        loadState = AudioLoadState.Loading;
        handle = backend.Load(this, _data, _ext);
        loadState = handle.isValid ? AudioLoadState.Loaded : AudioLoadState.Failed;
        if (!handle.isValid) EngineLog.Warning($"audio clip '{name}': the audio backend could not load it");
        return handle.isValid;
    }

    public bool UnloadAudioData()
    {
        if (loadState != AudioLoadState.Loaded) return false;
        AudioSystem.backend?.Unload(handle);
        handle = default;
        loadState = AudioLoadState.Unloaded;
        return true;
    }

    protected override void ReleaseResources() => UnloadAudioData();

    private static bool ReadWav(ReadOnlySpan<byte> d, out int sampleCount, out int channelCount, out int rate)
    {
        sampleCount = channelCount = rate = 0;
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8)) return false;
        int blockAlign = 0;
        for (var at = 12; at + 8 <= d.Length;)
        {
            var id = d.Slice(at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(at + 4, 4));
            if (size < 0) return false;
            var body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > d.Length) return false;
                channelCount = BinaryPrimitives.ReadInt16LittleEndian(d.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadInt16LittleEndian(d.Slice(body + 12, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (blockAlign <= 0) return false;
                sampleCount = Math.Min(size, d.Length - body) / blockAlign;
                return true;
            }
            // A chunk may declare up to 2 GB: step in 64 bits, and a chunk past the end ends the walk.
            var next = (long)body + size + (size & 1);
            if (next > d.Length) return false;
            at = (int)next;
        }
        return false;
    }

    /// <summary>Channels and rate from the Vorbis identification header, length from the last page's granule position.</summary>
    private static bool ReadOgg(ReadOnlySpan<byte> d, out int sampleCount, out int channelCount, out int rate)
    {
        sampleCount = channelCount = rate = 0;
        if (d.Length < 58 || !d[..4].SequenceEqual("OggS"u8)) return false;
        var segments = d[26];
        var packet = 27 + segments;
        if (packet + 16 > d.Length || d[packet] != 1 || !d.Slice(packet + 1, 6).SequenceEqual("vorbis"u8)) return false;
        channelCount = d[packet + 11];
        rate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(packet + 12, 4));
        for (var at = d.Length - 27; at >= 0; at--)
        {
            if (d[at] != (byte)'O' || !d.Slice(at, 4).SequenceEqual("OggS"u8)) continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(d.Slice(at + 6, 8));
            if (granule < 0 || granule > int.MaxValue) return false;
            sampleCount = (int)granule;
            return true;
        }
        return false;
    }
}
