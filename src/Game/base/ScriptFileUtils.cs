/*
 * Puts a path check in front of the file helpers for scripts. Read and Write ask ScriptPaths for
 * the full path, and the helper then receives that resolved path, not the script's own string. A
 * null answer means refused, and the helper is not called. The root properties, GetFileDir,
 * GetFileName and GetLocalCachedPathForUrl are forwarded without a check.
 */
using System.Text;
using Plugins.Base;

namespace Plugins.Utils;

/// <summary>
/// What script code sees as <c>FileUtils</c>: the same members, with every path first checked by
/// <see cref="ScriptPaths"/> (a refused path answers like a failed operation: false, null, 0 or nothing).
/// </summary>
public static class ScriptFileUtils
{
    public static readonly Encoding DEFAULT_ENCODING = FileUtils.DEFAULT_ENCODING;
    public const int DELETE_WAIT_MS = FileUtils.DELETE_WAIT_MS;
    public const int DELETE_WAIT_TIMES = FileUtils.DELETE_WAIT_TIMES;

    public static string root => FileUtils.root;

    public static string resRoot => FileUtils.resRoot;

    public static string logRoot => FileUtils.logRoot;

    /// <summary>
    /// The member name only labels the log line of a refusal, for example "FileUtils.ReadTxtFile".
    /// A relative path comes back absolute.
    /// </summary>
    private static string? Read(string? path, string what) => ScriptPaths.Resolve(path, false, "FileUtils." + what);

    /// <summary>
    /// Asks for write access, which rules out the package folder that Read accepts.
    /// </summary>
    private static string? Write(string? path, string what) => ScriptPaths.Resolve(path, true, "FileUtils." + what);

    public static bool IsDirExists(string path) => Read(path, nameof(IsDirExists)) is { } p && FileUtils.IsDirExists(p);

    public static bool IsFileExists(string path) => Read(path, nameof(IsFileExists)) is { } p && FileUtils.IsFileExists(p);

    public static bool CreateDir(string path) => Write(path, nameof(CreateDir)) is { } p && FileUtils.CreateDir(p);

    public static bool MakeSureDirExists(string path) => Write(path, nameof(MakeSureDirExists)) is { } p && FileUtils.MakeSureDirExists(p);

    public static bool DeleteDir(string path, bool sync) => Write(path, nameof(DeleteDir)) is { } p && FileUtils.DeleteDir(p, sync);

    public static bool DeleteFile(string path) => Write(path, nameof(DeleteFile)) is { } p && FileUtils.DeleteFile(p);

    public static byte[]? ReadBinFile(string path) => Read(path, nameof(ReadBinFile)) is { } p ? FileUtils.ReadBinFile(p) : null;

    public static bool CreateBinFile(string path, byte[] content) => Write(path, nameof(CreateBinFile)) is { } p && FileUtils.CreateBinFile(p, content);

    public static string? ReadTxtFile(string path) => Read(path, nameof(ReadTxtFile)) is { } p ? FileUtils.ReadTxtFile(p) : null;

    public static bool CreateTxtFile(string path, string content) => Write(path, nameof(CreateTxtFile)) is { } p && FileUtils.CreateTxtFile(p, content);

    public static string? GetFileDir(string? path) => FileUtils.GetFileDir(path);

    public static string? GetFileName(string? path, bool withExtension) => FileUtils.GetFileName(path, withExtension);

    /// <summary>
    /// A refused path gives 0, so a script cannot tell it from an empty file by the result alone.
    /// </summary>
    public static long GetFileSize(string path) => Read(path, nameof(GetFileSize)) is { } p ? FileUtils.GetFileSize(p) : 0;

    /// <summary>
    /// Not deferred: the callback runs before this method returns. With a null callback the size is
    /// not even read.
    /// </summary>
    public static void GetFileSizeAsync(string path, Action<long>? callback) => callback?.Invoke(GetFileSize(path));

    public static string[]? GetFilesInFolder(string path, string? regex, bool topOnly) =>
        Read(path, nameof(GetFilesInFolder)) is { } p ? FileUtils.GetFilesInFolder(p, regex, topOnly) : null;

    /// <summary>
    /// Searches the top folder only and also calls back before returning; a refused path passes
    /// null to the callback.
    /// </summary>
    public static void GetFilesInFolderAsync(string path, string? regex, Action<string[]?>? callback) =>
        callback?.Invoke(GetFilesInFolder(path, regex, true));

    public static string GetLocalCachedPathForUrl(string url) => FileUtils.GetLocalCachedPathForUrl(url);

    /// <summary>
    /// The source needs only read access, so a file can be copied out of the package folder, but
    /// the destination must be writable. A refused source skips the second check, which keeps the
    /// log to one line.
    /// </summary>
    public static bool CopyFile(string srcPath, string dstPath)
    {
        var src = Read(srcPath, nameof(CopyFile));
        var dst = src == null ? null : Write(dstPath, nameof(CopyFile));
        return dst != null && FileUtils.CopyFile(src!, dst);
    }

    /// <summary>
    /// Returns nothing, so a refusal shows only in the log.
    /// </summary>
    public static void AppendTxtFile(string path, string content)
    {
        if (Write(path, nameof(AppendTxtFile)) is { } p) FileUtils.AppendTxtFile(p, content);
    }
}
