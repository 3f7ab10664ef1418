using System.Text.RegularExpressions;

namespace Engine.DevServer;

/// <summary>
/// Maps a request path to a file under the content root: a leading "cdnconfig_&lt;digits&gt;" segment is
/// dropped, and paths with empty, "." or ".." segments, backslashes, colons, NUL or escaped slashes are
/// refused; so is any path that passes through a symbolic link.
/// </summary>
public static partial class CdnPath
{
    public enum Verdict { File, NotFound, Refused }

    [GeneratedRegex(@"^cdnconfig_\d+$", RegexOptions.CultureInvariant)]
    private static partial Regex CacheBustSegment();

    /// <summary>The relative path (slash-separated) the request names, or null when the path is refused.</summary>
    public static string? ToRelative(string requestPath)
    {
        if (string.IsNullOrEmpty(requestPath) || requestPath[0] != '/') return null;
        var segments = requestPath[1..].Split('/');
        var start = segments.Length > 1 && CacheBustSegment().IsMatch(segments[0]) ? 1 : 0;
        for (var i = start; i < segments.Length; i++)
        {
            var s = segments[i];
            if (s.Length == 0 || s == "." || s == ".." || s.IndexOfAny(['\\', ':', '\0', '%']) >= 0) return null;
        }
        return string.Join('/', segments, start, segments.Length - start);
    }

    /// <summary>Resolves <paramref name="relative"/> under <paramref name="root"/> without following links.</summary>
    public static Verdict Resolve(string root, string relative, out string fullPath)
    {
        var rootFull = Path.GetFullPath(root);
        fullPath = Path.GetFullPath(Path.Combine(rootFull, relative.Replace('/', Path.DirectorySeparatorChar)));
        if (!fullPath.StartsWith(rootFull.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return Verdict.Refused;
        var walk = rootFull;
        foreach (var seg in relative.Split('/'))
        {
            walk = Path.Combine(walk, seg);
            FileSystemInfo info = Directory.Exists(walk) ? new DirectoryInfo(walk) : new FileInfo(walk);
            if (!info.Exists && info.LinkTarget == null) return Verdict.NotFound;
            if (info.LinkTarget != null || info.Attributes.HasFlag(FileAttributes.ReparsePoint)) return Verdict.Refused;
        }
        return File.Exists(fullPath) ? Verdict.File : Verdict.NotFound;
    }
}
