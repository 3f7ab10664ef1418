using System.Security.Cryptography;
using System.Text;

namespace Engine.Core;

/// <summary>MD5 digests as 32 lower-case hex digits.</summary>
public static class Md5Hex
{
    public static string Of(ReadOnlySpan<byte> data)
    {
        Span<byte> hash = stackalloc byte[MD5.HashSizeInBytes];
        MD5.HashData(data, hash);
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>The digest of the UTF-8 bytes of <paramref name="text"/>.</summary>
    public static string Of(string text) => Of(Encoding.UTF8.GetBytes(text));
}
