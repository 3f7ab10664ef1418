using System.Text;

namespace GameEngine.GameData;

/// <summary>Shared rules of the design-data readers: UTF-8 strings that must be valid, and the faults of a short or corrupt body.</summary>
internal static class DataReading
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public static BinaryReader Open(byte[] bytes) => new(new MemoryStream(bytes, writable: false), StrictUtf8);

    /// <summary>True for the faults a corrupt body raises while it is read.</summary>
    public static bool IsDataFault(Exception e) =>
        e is EndOfStreamException or IOException or InvalidDataException or DecoderFallbackException or FormatException or ArgumentOutOfRangeException;

    public static long Remaining(BinaryReader br) => br.BaseStream.Length - br.BaseStream.Position;

    /// <summary>A count read from the file, refused when the bytes left cannot hold that many items of at least <paramref name="minItemSize"/> bytes.</summary>
    public static void CheckCount(BinaryReader br, int count, int minItemSize)
    {
        if (count > 0 && (long)count * minItemSize > Remaining(br))
            throw new InvalidDataException($"count {count} exceeds the {Remaining(br)} bytes left");
    }
}
