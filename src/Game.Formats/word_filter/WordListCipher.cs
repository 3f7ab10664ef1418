using System.Security.Cryptography;
using System.Text;

namespace GameEngine.WordFilter;

/// <summary>
/// The enciphered word-list file: AES-128 in CBC mode with PKCS7 padding over UTF-8 text, one entry a line.
/// Key and initialisation vector come from a secret: the lower-case hex MD5 of its UTF-8 bytes, first half
/// as the key, second half as the vector, both as ASCII. This hides a list from casual reading; it is no
/// protection for anything that matters (the secret ships with the scripts and nothing authenticates the text).
/// </summary>
public static class WordListCipher
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>The 16-byte key and 16-byte initialisation vector derived from <paramref name="secret"/>.</summary>
    public static (byte[] key, byte[] iv) DeriveKey(string secret)
    {
        var hex = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(secret)));
        return (Encoding.ASCII.GetBytes(hex[..16]), Encoding.ASCII.GetBytes(hex[16..]));
    }

    /// <summary>
    /// The plain text of an enciphered list, or null when it cannot be read: no data, no secret, a wrong key,
    /// damaged data, or plain bytes that are not valid UTF-8 (one leading byte-order mark is dropped).
    /// </summary>
    public static string? Decrypt(byte[]? data, string? secret)
    {
        if (data == null || string.IsNullOrEmpty(secret)) return null;
        try
        {
            var (key, iv) = DeriveKey(secret);
            using var aes = Aes.Create();
            aes.Key = key;
            var plain = aes.DecryptCbc(data, iv, PaddingMode.PKCS7);
            var span = plain.AsSpan();
            if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
            return StrictUtf8.GetString(span);
        }
        catch (CryptographicException)
        {
            return null;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Enciphers <paramref name="plain"/> as a list file (the content builder and tests make lists with it).</summary>
    public static byte[] Encrypt(byte[] plain, string secret)
    {
        var (key, iv) = DeriveKey(secret);
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptCbc(plain, iv, PaddingMode.PKCS7);
    }

    /// <summary>The entries of a list text: lines split at line feeds (CR LF counts as one), trimmed, empty ones dropped.</summary>
    public static string[] SplitLines(string text)
    {
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var entries = new List<string>(lines.Length);
        foreach (var line in lines)
        {
            var t = line.Trim();
            if (t.Length > 0) entries.Add(t);
        }
        return [.. entries];
    }
}
