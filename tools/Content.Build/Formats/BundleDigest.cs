using Engine.Core;

namespace Content.Build;

/// <summary>The two numbers the CRC lists carry for a bundle file.</summary>
public static class BundleDigest
{
    /// <summary>The version hash: MD5 of the file as 32 lower-case hex digits.</summary>
    public static string Md5Hex(ReadOnlySpan<byte> bytes) => Engine.Core.Md5Hex.Of(bytes);

    public static uint Crc32(ReadOnlySpan<byte> bytes) => Crc32Util.Of(bytes);
}
