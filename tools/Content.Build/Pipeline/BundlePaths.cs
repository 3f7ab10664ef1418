using System.Text.RegularExpressions;

namespace Content.Build;

/// <summary>Rules for bundle paths: relative, lower case, '/'-separated, ending in ".assetbundle".</summary>
public static partial class BundlePaths
{
    public const string Extension = ".assetbundle";

    [GeneratedRegex("^[a-z0-9_\\-]+(/[a-z0-9_\\-.]+)*\\.assetbundle$")]
    private static partial Regex PathPattern();

    public static bool IsValid(string path) =>
        PathPattern().IsMatch(path) && !path.Split('/').Any(s => s is "." or "..");

    /// <summary>The path when it is valid; otherwise a build error naming <paramref name="source"/>.</summary>
    public static string Check(string path, string source) => IsValid(path)
        ? path
        : throw new ContentBuildException(
            $"{source}: bundle path '{path}' must be lower case, relative, '/'-separated and end in {Extension}");

    /// <summary>The last path component with its extension: the name the bundle cache keys by.</summary>
    public static string FileName(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>The name of a bundle's main asset: its file name without the extension.</summary>
    public static string MainAssetName(string path) => FileName(path)[..^Extension.Length];

    /// <summary>Whether <paramref name="name"/> matches a pattern where '*' is any run of characters and '?' one.</summary>
    public static bool Matches(string pattern, string name) =>
        Regex.IsMatch(name, "^" + Regex.Escape(pattern).Replace("\\*", ".*").Replace("\\?", ".") + "$",
            RegexOptions.CultureInvariant);
}
