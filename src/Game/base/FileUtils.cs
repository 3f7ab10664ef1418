/*
 * Wraps file system calls so that most failures become a log line, false, null or 0 instead of an
 * exception. Binary and text writes both end in ReplaceFile, which builds the content in a
 * uniquely named sibling file and renames it over the target. Path helpers work on forward slashes
 * and accept backslashes as input. The only state is the optional root override, from which the
 * resource and log folders are derived on each read. The methods run on the calling thread,
 * including those that take a callback.
 */
using System.Text;
using System.Text.RegularExpressions;
using Engine.Core;
using Plugins.Base;

namespace Plugins.Utils;

/// <summary>
/// File and folder operations that log failures and answer false or null. Replacing writes go through a
/// temporary file in the same folder, so a crash mid-write leaves the old content whole. Only
/// <see cref="CopyFile"/>, <see cref="AppendTxtFile"/> and a malformed pattern given to
/// <see cref="GetFilesInFolder"/> pass failures to the caller.
/// </summary>
public static class FileUtils
{
    /// <summary>
    /// The false argument means no byte order mark, so AppendTxtFile does not start a new file with
    /// one.
    /// </summary>
    public static readonly Encoding DEFAULT_ENCODING = new UTF8Encoding(false);
    /// <summary>
    /// Together with DELETE_WAIT_TIMES this bounds the wait of a synchronous DeleteDir: 1000 polls
    /// of 10 ms, about 10 seconds plus the time of the checks.
    /// </summary>
    public const int DELETE_WAIT_MS = 10;
    public const int DELETE_WAIT_TIMES = 1000;

    /// <summary>
    /// Null means no override, and root then asks App on each read.
    /// </summary>
    private static string? s_Root;

    /// <summary>The persistent data folder (the application's unless a test sets one).</summary>
    public static string root
    {
        get => s_Root ?? App.persistentDataPath.Replace('\\', '/');
        // Trailing slashes are trimmed because resRoot and logRoot add their own: "data/" is
        // stored as "data" and gives "data/res". Setting null returns to the application's folder.
        set => s_Root = value?.Replace('\\', '/').TrimEnd('/');
    }

    public static string resRoot => root + "/res";

    public static string logRoot => root + "/log";

    public static bool IsDirExists(string path) => !string.IsNullOrEmpty(path) && Directory.Exists(path);

    public static bool IsFileExists(string path) => !string.IsNullOrEmpty(path) && File.Exists(path);

    public static bool CreateDir(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e)
        {
            BaseLogger.Error("CreateDir failed, dir: {0} ({1})", path, e.Message);
            return false;
        }
    }

    public static bool MakeSureDirExists(string path) => IsDirExists(path) || CreateDir(path);

    /// <summary>
    /// A folder that is already missing counts as deleted. With sync set, the method polls until
    /// the folder is gone from view and answers false if it is still there after the last poll;
    /// without sync it returns as soon as the delete call does.
    /// </summary>
    public static bool DeleteDir(string path, bool sync)
    {
        try
        {
            if (!Directory.Exists(path)) return true;
            Directory.Delete(path, true);
            if (!sync) return true;
            for (var i = 0; i < DELETE_WAIT_TIMES; i++)
            {
                if (!Directory.Exists(path)) return true;
                BaseLogger.Info("DeleteDir executing, dir: {0}", path);
                Thread.Sleep(DELETE_WAIT_MS);
            }
            return false;
        }
        catch (Exception e)
        {
            BaseLogger.Error("DeleteDir failed, dir: {0} ({1})", path, e.Message);
            return false;
        }
    }

    public static bool DeleteFile(string path)
    {
        try
        {
            // A missing file is success, so callers may delete without checking first.
            if (File.Exists(path)) File.Delete(path);
            return true;
        }
        catch (Exception e)
        {
            BaseLogger.Error("DeleteFile failed, file: {0} ({1})", path, e.Message);
            return false;
        }
    }

    public static byte[]? ReadBinFile(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            BaseLogger.Error("ReadBinFile failed, file: {0} ({1})", path, e.Message);
            return null;
        }
    }

    public static bool CreateBinFile(string path, byte[] content)
    {
        try
        {
            // Null content writes an empty file.
            ReplaceFile(path, content ?? []);
            return true;
        }
        catch (Exception e)
        {
            BaseLogger.Error("WriteBinFile failed, file: {0} ({1})", path, e.Message);
            return false;
        }
    }

    public static string? ReadTxtFile(string path)
    {
        try
        {
            return File.ReadAllText(path, DEFAULT_ENCODING);
        }
        catch (Exception e)
        {
            BaseLogger.Error("ReadTxtFile failed, file: {0} ({1})", path, e.Message);
            return null;
        }
    }

    public static bool CreateTxtFile(string path, string content)
    {
        try
        {
            ReplaceFile(path, DEFAULT_ENCODING.GetBytes(content ?? ""));
            return true;
        }
        catch (Exception e)
        {
            BaseLogger.Error("WriteTxtFile failed, file: {0} ({1})", path, e.Message);
            return false;
        }
    }

    /// <summary>Writes a temporary file beside the target, then moves it over the target.</summary>
    private static void ReplaceFile(string path, byte[] bytes)
    {
        // The full path fixes the target's folder, so the temporary file lands beside it and the
        // later move stays a rename within one folder.
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // The GUID keeps two writers of the same target from sharing a temporary file; CreateNew
        // would throw if the name were taken.
        var tmp = full + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                // Forces the bytes to disk before the rename. Otherwise a power loss could leave
                // the target name pointing at incomplete content.
                fs.Flush(true);
            }
            File.Move(tmp, full, true);
        }
        finally
        {
            // After a successful move the temporary name no longer exists, so this runs only on
            // failure. Delete errors are swallowed so that the first exception reaches the caller.
            if (File.Exists(tmp))
            {
                try { File.Delete(tmp); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>The folder part with forward slashes; the whole path when it has no slash or only a leading one.</summary>
    public static string? GetFileDir(string? path)
    {
        if (path == null) return null;
        var p = path.Replace('\\', '/');
        var i = p.LastIndexOf('/');
        // "a/b.txt" gives "a", while "b.txt" (index -1) and "/b.txt" (index 0) come back whole.
        // CopyFile relies on this to recognise a path without a folder.
        return i <= 0 ? p : p[..i];
    }

    public static string? GetFileName(string? path, bool withExtension)
    {
        if (path == null) return null;
        var p = path.Replace('\\', '/');
        var name = p[(p.LastIndexOf('/') + 1)..];
        if (withExtension) return name;
        // Only the last extension is cut: "a/b.tar.gz" gives "b.tar". A name whose only dot is the
        // first character gives an empty string.
        var dot = name.LastIndexOf('.');
        return dot < 0 ? name : name[..dot];
    }

    /// <summary>
    /// Missing files and read errors both give 0, so the result cannot tell them from an empty
    /// file.
    /// </summary>
    public static long GetFileSize(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? info.Length : 0;
        }
        catch (Exception)
        {
            return 0;
        }
    }

    public static void GetFileSizeAsync(string path, Action<long>? callback)
    {
        // The size is read and the callback invoked before this method returns, on the caller's
        // thread.
        var size = GetFileSize(path);
        callback?.Invoke(size);
    }

    /// <summary>
    /// The files of a folder (top level only, or with every subfolder) whose file name contains a match of
    /// <paramref name="regex"/>, with forward slashes, in listing order. Null for a missing folder.
    /// </summary>
    public static string[]? GetFilesInFolder(string path, string? regex, bool topOnly)
    {
        if (path == null || !Directory.Exists(path)) return null;
        // Built outside the try so that a malformed pattern throws to the caller instead of
        // looking like a missing folder. The folder check comes first, so with no folder the
        // pattern is never parsed.
        var pattern = string.IsNullOrEmpty(regex) ? null : new Regex(regex, RegexOptions.CultureInvariant);
        try
        {
            var files = Directory.GetFiles(path, "*", topOnly ? SearchOption.TopDirectoryOnly : SearchOption.AllDirectories);
            var kept = new List<string>(files.Length);
            foreach (var f in files)
            {
                var p = f.Replace('\\', '/');
                // Only the part after the last slash is tested, so "^a" matches "x/abc.txt" but
                // not "a/x.txt". The span avoids allocating a string per file.
                if (pattern == null || pattern.IsMatch(p.AsSpan(p.LastIndexOf('/') + 1))) kept.Add(p);
            }
            return kept.ToArray();
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Calls <paramref name="callback"/> once with what <see cref="GetFilesInFolder"/> answers (top level only).</summary>
    public static void GetFilesInFolderAsync(string path, string? regex, Action<string[]?>? callback)
    {
        var files = GetFilesInFolder(path, regex, true);
        callback?.Invoke(files);
    }

    public static string GetLocalCachedPathForUrl(string url) => url;

    public static bool CopyFile(string srcPath, string dstPath)
    {
        var dir = GetFileDir(dstPath);
        // GetFileDir returns the path itself for a bare name such as "b.txt"; without the
        // comparison a folder with the file's name would be created and block the copy.
        if (!string.IsNullOrEmpty(dir) && dir != dstPath.Replace('\\', '/')) MakeSureDirExists(dir);
        // Overwrites the target in place. Exceptions pass through, so a return value of true is
        // the only one.
        File.Copy(srcPath, dstPath, true);
        return true;
    }

    /// <summary>
    /// Creates a missing file but not a missing folder, and writes directly to the target without a
    /// temporary file.
    /// </summary>
    public static void AppendTxtFile(string path, string content) => File.AppendAllText(path, content, DEFAULT_ENCODING);
}
