/*
 * Strings are encoded and hashed as bytes, files are hashed as a stream, and each Verify method
 * recomputes the digest and passes it to one shared comparison.
 */
using System.Security.Cryptography;
using System.Text;

namespace Plugins.Utils;

/// <summary>MD5 digests as 32 lower-case hexadecimal digits, and checks against expected digests (letter case ignored).</summary>
public static class MD5Hash
{
    public static string GetMD5FromString(string input, Encoding? encoding = null)
    {
        // Null or empty text gives "" rather than a digest, whereas GetMD5FromBytes hashes null as
        // zero bytes and still returns 32 digits.
        if (string.IsNullOrEmpty(input)) return "";
        return GetMD5FromBytes((encoding ?? FileUtils.DEFAULT_ENCODING).GetBytes(input));
    }

    public static string GetMD5FromBytes(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes ?? []));

    public static string? GetMD5FromFile(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        try
        {
            // The sharing flags let the open succeed while another handle, such as the log
            // writer's, still has the file open for writing.
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return GetMD5FromFileStream(fs);
        }
        catch (IOException)
        {
            // A file that vanishes after the existence check, or is locked, ends here as null,
            // like a missing one.
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string GetMD5FromFileStream(Stream stream)
    {
        var position = stream.CanSeek ? stream.Position : 0;
        var hash = Convert.ToHexStringLower(MD5.HashData(stream));
        if (stream.CanSeek) stream.Position = position;
        return hash;
    }

    public static bool VerifyString(string input, string hash, Encoding? encoding = null) =>
        Same(GetMD5FromString(input, encoding), hash);

    public static bool VerifyBytes(byte[] bytes, string hash) => Same(GetMD5FromBytes(bytes), hash);

    public static bool VerifyFile(string path, string hash) => Same(GetMD5FromFile(path), hash);

    /// <summary>
    /// Null on either side fails, so an unreadable file does not verify even against a null hash.
    /// </summary>
    private static bool Same(string? digest, string? hash) =>
        digest != null && hash != null && string.Equals(digest, hash, StringComparison.OrdinalIgnoreCase);
}
