using Engine.Core;
using Plugins.Base;

namespace Plugins.Utils;

/// <summary>
/// Where script code may touch files: inside the persistent data folder (read and write) and the package
/// content folder (read only). A relative path resolves against the persistent data folder. Anything else
/// (a path that leaves both folders, through ".." or otherwise, an empty path or one with a NUL) is refused
/// with one log line. Host code calls the file helpers directly and is not limited.
/// </summary>
public static class ScriptPaths
{
    /// <summary>The full path for a script's access, or null (logged) when the access is refused.</summary>
    public static string? Resolve(string? path, bool write, string what)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0'))
        {
            BaseLogger.Error("{0} refused for a script: the path is empty or malformed", what);
            return null;
        }
        string full;
        try
        {
            var root = Full(FileUtils.root);
            full = Full(Path.IsPathRooted(path) ? path : Path.Combine(root, path));
            if (Inside(full, root)) return full.Replace('\\', '/');
            if (!write && Inside(full, Full(App.packagePath))) return full.Replace('\\', '/');
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException)
        {
            BaseLogger.Error("{0} refused for a script: {1} ({2})", what, path, e.Message);
            return null;
        }
        BaseLogger.Error("{0} refused for a script: {1} is outside the game's {2}", what, path,
            write ? "data folder" : "data and package folders");
        return null;
    }

    private static string Full(string p) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(p));

    private static bool Inside(string full, string folder) =>
        full == folder || full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}
