using System.Text;

namespace Content.Build;

/// <summary>Reads UTF-8 source files the same on every machine: no byte order mark, "\n" line ends.</summary>
public static class SourceText
{
    private static readonly UTF8Encoding Strict = new(false, true);

    public static string Read(string file)
    {
        string text;
        try
        {
            text = Strict.GetString(File.ReadAllBytes(file));
        }
        catch (DecoderFallbackException)
        {
            throw new ContentBuildException($"{file}: not valid UTF-8");
        }
        return text.TrimStart('\uFEFF').Replace("\r\n", "\n");
    }

    public static byte[] Bytes(string text) => Strict.GetBytes(text);

    /// <summary>Files under <paramref name="dir"/> matching <paramref name="pattern"/>, as '/'-separated relative paths in ordinal order.</summary>
    public static List<string> Files(string dir, string pattern) => !Directory.Exists(dir)
        ? new List<string>()
        : Directory.EnumerateFiles(dir, pattern, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal).ToList();
}
