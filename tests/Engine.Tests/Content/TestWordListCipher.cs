using System.Security.Cryptography;
using System.Text;

namespace Engine.Tests.Content;

/// <summary>
/// The word-list cipher as the client documents it (AES-128-CBC, PKCS7; key and IV the two halves of the
/// lower-case MD5 hex of the secret, as ASCII), standing in for the game's cipher in library tests.
/// </summary>
internal static class TestWordListCipher
{
    public static byte[] Encrypt(byte[] plain, string secret)
    {
        using var aes = Create(secret, out var iv);
        return aes.EncryptCbc(plain, iv, PaddingMode.PKCS7);
    }

    public static string? Decrypt(byte[] data, string secret)
    {
        using var aes = Create(secret, out var iv);
        try { return Encoding.UTF8.GetString(aes.DecryptCbc(data, iv, PaddingMode.PKCS7)); }
        catch (CryptographicException) { return null; }
    }

    private static Aes Create(string secret, out byte[] iv)
    {
        var hex = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(secret)));
        var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(hex[..16]);
        iv = Encoding.ASCII.GetBytes(hex[16..]);
        return aes;
    }
}
