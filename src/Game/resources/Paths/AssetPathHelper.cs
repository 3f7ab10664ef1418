using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Core;
using Plugins.UpdateSys;
using Plugins.Utils;

namespace Plugins;

/// <summary>Turns resource paths into locations: the copy in the app package or the file on the CDN.</summary>
public static class AssetPathHelper
{
    private static readonly Regex s_RandomStringRegex = new(@"(\w+://.*?)/(.*)", RegexOptions.ECMAScript);
    private static readonly DateTime _startDT = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Local);
    private static string? s_SAFolderOverride;

    /// <summary>The folder of the files shipped with the app, ending in "/".</summary>
    public static string s_SAFolder
    {
        get => WithSlash(s_SAFolderOverride ?? App.packagePath.Replace('\\', '/'));
        set => s_SAFolderOverride = value;
    }

    /// <summary>The persistent resource folder, ending in "/".</summary>
    public static string s_PDFolder => WithSlash(FileUtils.resRoot);

    private static string WithSlash(string s) => s.EndsWith('/') ? s : s + "/";

    /// <summary>The path lower-cased (already lower-case paths are returned as they are); null stays null.</summary>
    public static string? N(string? path, bool force = false)
    {
        if (path == null) return null;
        foreach (var c in path)
            if (char.IsUpper(c)) return path.ToLowerInvariant();
        return path;
    }

    /// <summary>The package copy when it is current, otherwise the CDN file.</summary>
    public static string? GetFinalPath(string? path, bool findPdPath = false, bool isWWW = false, int useBackup = -1)
    {
        path = N(path);
        if (path == null) return null;
        return CrcResVerMgr.Instance.ExistsSA(path) ? GetStreamAssetsPath(path) : GetWWWPath(path, useBackup);
    }

    public static string GetStreamAssetsPath(string path) => s_SAFolder + path;

    public static string ToWWWSAPath(string path) => path;

    public static string GetWWWPath(string path, int useBackup = -1) => GameConfigs.GetAssetFolder(useBackup) + path;

    public static string GetPDPath(string path) => s_PDFolder + path;

    public static string ToWWWPDPath(string path) => "file://" + path;

    /// <summary>Inserts a "/cdnconfig_&lt;stamp&gt;" folder right after the host so that no cache between serves an old copy.</summary>
    public static string? AppendCDNRandomString(string? url)
    {
        if (url == null || GameConfigs.IsLocalCDN || url.Contains("/cdnconfig_", StringComparison.Ordinal)) return url;
        var m = s_RandomStringRegex.Match(url);
        if (!m.Success) return url;
        var ms = (DateTime.Now - _startDT).TotalMilliseconds;
        var rnd = 100000 + Random.Shared.NextDouble() * 899999;
        var stamp = string.Format(CultureInfo.InvariantCulture, "{0:F0}{1:F0}", ms, rnd);
        return m.Groups[1].Value + "/cdnconfig_" + stamp + "/" + m.Groups[2].Value;
    }

    /// <summary>The path cut before its last "."; unchanged without one.</summary>
    public static string? GetResourcePath(string? path)
    {
        if (path == null) return null;
        var i = path.LastIndexOf('.');
        return i < 0 ? path : path[..i];
    }

    /// <summary>The last path component with its extension: the name of a bundle's main asset.</summary>
    public static string? GetMainAssetName(string? resPath) => FileUtils.GetFileName(resPath, true);
}
