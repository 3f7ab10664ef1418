using System.Security.Cryptography;
using System.Text;

namespace Content.Build;

/// <summary>
/// The word-list file cipher: AES-128-CBC with PKCS7 padding over the UTF-8 text. Key and IV are the first and
/// the last 16 characters, as ASCII bytes, of the lower-case MD5 hex of the UTF-8 secret. With a fixed key and IV
/// the same text always gives the same bytes.
/// </summary>
public static class WordListCipher
{
    public static byte[] Encrypt(string text, string secret)
    {
        using var aes = Create(secret, out var iv);
        return aes.EncryptCbc(new UTF8Encoding(false).GetBytes(text), iv, PaddingMode.PKCS7);
    }

    /// <summary>The plain text, or null for a wrong secret or damaged data.</summary>
    public static string? Decrypt(byte[] data, string secret)
    {
        try
        {
            using var aes = Create(secret, out var iv);
            var plain = aes.DecryptCbc(data, iv, PaddingMode.PKCS7);
            return new UTF8Encoding(false, true).GetString(plain).TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is CryptographicException or DecoderFallbackException or ArgumentException)
        {
            return null;
        }
    }

    private static Aes Create(string secret, out byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(secret);
        var hex = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(secret)));
        var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(hex[..16]);
        iv = Encoding.ASCII.GetBytes(hex[16..]);
        return aes;
    }
}
