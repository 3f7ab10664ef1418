using System.Text;
using Engine.Core;

namespace Engine.Assets;

/// <summary>Raw bytes from a bundle (Lua chunks, text tables, binary data), readable as text.</summary>
public sealed class BytesAsset : EngineObject, ICopyableAsset
{
    internal static readonly AssetDecoder Decoder = AssetDecoder.From(
        s => s.ReadPayload(),
        (_, decoded) => decoded is byte[] b ? new BytesAsset(b, false) : null);

    private readonly byte[] _bytes;
    private string? _text;

    /// <summary>An asset over a copy of <paramref name="bytes"/>.</summary>
    public BytesAsset(byte[] bytes) : this((byte[])(bytes ?? throw new ArgumentNullException(nameof(bytes))).Clone(), false) { }

    /// <summary>An asset over the UTF-8 encoding of <paramref name="text"/>.</summary>
    public BytesAsset(string text) : this(new UTF8Encoding(false).GetBytes(text ?? ""), false) => _text = text ?? "";

    private BytesAsset(byte[] bytes, bool _) => _bytes = bytes;

    /// <summary>A copy of the bytes: callers may change it (decrypt in place) without touching the asset.</summary>
    public byte[] bytes => (byte[])_bytes.Clone();

    /// <summary>The bytes without copying (readers that only parse use this or <see cref="memory"/>, not <see cref="bytes"/>).</summary>
    public ReadOnlySpan<byte> span => _bytes;

    /// <summary>The bytes without copying, for readers that keep them across calls.</summary>
    public ReadOnlyMemory<byte> memory => _bytes;

    /// <summary>The bytes as text: a UTF-8, UTF-16 or UTF-32 byte order mark picks the encoding, else UTF-8.</summary>
    public string text => _text ??= DecodeText(_bytes);

    /// <summary>The copy shares the bytes: the asset never changes them and hands out copies.</summary>
    EngineObject ICopyableAsset.CopyAsset() => new BytesAsset(_bytes, false);

    public static string DecodeText(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xFE && b[2] == 0 && b[3] == 0) return new UTF32Encoding(false, false).GetString(b[4..]);
        if (b.Length >= 4 && b[0] == 0 && b[1] == 0 && b[2] == 0xFE && b[3] == 0xFF) return new UTF32Encoding(true, false).GetString(b[4..]);
        if (b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF) return Encoding.UTF8.GetString(b[3..]);
        if (b.Length >= 2 && b[0] == 0xFF && b[1] == 0xFE) return Encoding.Unicode.GetString(b[2..]);
        if (b.Length >= 2 && b[0] == 0xFE && b[1] == 0xFF) return Encoding.BigEndianUnicode.GetString(b[2..]);
        return Encoding.UTF8.GetString(b);
    }
}
