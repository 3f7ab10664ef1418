using System.Text.Json;
using Engine.Assets;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// The <c>audio</c> asset kind: a WAV or Ogg Vorbis payload (the format follows the payload entry's extension)
/// and an optional <c>"audio": {"stream": bool}</c> field. The header is read on the worker; the clip is made on
/// the main thread. A payload that is not a readable WAV or Ogg file loads as null with one log line.
/// </summary>
internal sealed class AudioClipDecoder : AssetDecoder
{
    public static readonly AudioClipDecoder Instance = new();

    public override object? Decode(AssetSource source)
    {
        var bytes = source.ReadPayload();
        return bytes == null ? null : new Payload(bytes, Path.GetExtension(source.asset.payload ?? ""));
    }

    public override EngineObject? Create(AssetSource source, object? decoded)
    {
        if (decoded is not Payload p) return null;
        var stream = source.json.TryGetProperty("audio", out var a) && a.ValueKind == JsonValueKind.Object
                     && a.TryGetProperty("stream", out var s) && s.ValueKind == JsonValueKind.True;
        var clip = AudioClip.FromEncoded(source.name, p.bytes, p.ext, stream);
        if (clip == null) source.Error($"is not a readable audio file ('{p.ext}')");
        return clip;
    }

    private sealed record Payload(byte[] bytes, string ext);
}
