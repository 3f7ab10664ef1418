using System.IO.Hashing;

namespace Engine.Core;

/// <summary>CRC-32 (IEEE, the zip/PNG polynomial).</summary>
public static class Crc32Util
{
    public static uint Of(ReadOnlySpan<byte> data) => Crc32.HashToUInt32(data);
}
