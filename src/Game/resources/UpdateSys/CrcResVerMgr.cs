using System.Collections;
using System.Globalization;
using System.Text;
using Engine.Assets;
using Engine.Core;
using Engine.Net;
using GameEngine.ResNS;
using Plugins.Base;
using Plugins.Common;
using Plugins.Utils;

namespace Plugins.UpdateSys;

/// <summary>
/// The server and package CRC tables and the package-or-CDN decision: a bundle is read from the package only
/// when the package copy has the server's CRC; the decision is taken once per path and remembered.
/// </summary>
public sealed class CrcResVerMgr
{
    /// <summary>One CRC list entry.</summary>
    public sealed class CrcResItem
    {
        public string path;
        public BundleHash hash;
        public uint crc;

        public CrcResItem(string path, BundleHash hash, uint crc)
        {
            this.path = path;
            this.hash = hash;
            this.crc = crc;
        }
    }

    private static CrcResVerMgr? s_Instance;

    private readonly Dictionary<string, CrcResItem> m_ServerCrcs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CrcResItem> m_InnerCrcs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CrcResItem> m_SACrcs = new(StringComparer.Ordinal);

    public static CrcResVerMgr Instance => s_Instance ??= new CrcResVerMgr();

    public static void Release()
    {
        s_Instance?.Clear();
        s_Instance = null;
    }

    internal int serverCount => m_ServerCrcs.Count;
    internal int packageCount => m_InnerCrcs.Count;

    private void Clear()
    {
        m_ServerCrcs.Clear();
        m_InnerCrcs.Clear();
        m_SACrcs.Clear();
    }

    public bool ExistsRes(string? path) => path != null && m_ServerCrcs.ContainsKey(path);

    public BundleHash GetHash(string? path) => path != null && m_ServerCrcs.TryGetValue(path, out var e) ? e.hash : BundleHash.Zero;

    public uint GetCrc(string? path) => path != null && m_ServerCrcs.TryGetValue(path, out var e) ? e.crc : 0;

    /// <summary>Whether the package copy of a path is current; remembered after the first answer for a listed path.</summary>
    public bool ExistsSA(string path)
    {
        if (m_SACrcs.TryGetValue(path, out var known)) return known.crc != 0;
        if (!m_ServerCrcs.TryGetValue(path, out var server)) return false;
        if (m_InnerCrcs.TryGetValue(path, out var inner))
        {
            BundleCache.ClearOtherVersions(path, server.hash);
            if (inner.crc == server.crc)
            {
                m_SACrcs[path] = server;
                return true;
            }
        }
        m_SACrcs[path] = new CrcResItem(path, BundleHash.Zero, 0);
        return false;
    }

    /// <summary>
    /// Routine: loads the package list (the unpacked copy, or the package file through a plain GET), enters the
    /// server list's own entry and downloads the server list bundle, waiting for the download's end: a failure
    /// is logged with its error type and text, and when the player's confirmed retry then brings the list, it
    /// is read like a first-time success. A list that never comes leaves only the list's own entry.
    /// </summary>
    public IEnumerator Init()
    {
        BeginInit();
        byte[]? body = null;
        if (!FileUtils.IsFileExists(AssetPathHelper.GetPDPath(DriverCommPaths.LocalAbCrcFilePath)))
        {
            var req = WebRequest.Get(AssetPathHelper.GetStreamAssetsPath(DriverCommPaths.SAAbCrcFilePath));
            yield return req.Send();
            body = req.isError ? null : req.bytes;
            req.Dispose();
        }
        LoadSACrcs(() => body);
        AddServerListEntry();
        BaseLogger.Info("[CrcResVerMgr] Load assetbundlecrcs.assetbundle");
        var path = DriverCommPaths.DriverAbCrcFilePath;
        var load = SimpleLoader.Load(path, (obj, _) =>
        {
            var bytes = SimpleLoader.GetBytes(obj);
            if (bytes != null) ApplyServerList(bytes);
            else LogListFailure(path, WWWHelper.ERROR_NULLASSET, "the list bundle holds no text");
        }, (_, error, errorType) => LogListFailure(path, errorType, error), null, WWWHelper.UNLOAD_AB_FALSE);
        if (load != null) yield return load;
    }

    private static void LogListFailure(string path, int errorType, string? error) =>
        BaseLogger.Error(string.Format(CultureInfo.InvariantCulture,
            "[CrcResVerMgr] Download assetbundlecrcs.assetbundle failed, url: {0}, errorType: {1}, error: {2}",
            AssetPathHelper.GetFinalPath(path), errorType, error ?? ""));

    /// <summary>Clears the whole bundle cache.</summary>
    public static void CleanAllFileCache() => BundleCache.ClearAll();

    /// <summary>Empties the tables and enters the server list's own entry (its hash is the configured suffix, CRC 0).</summary>
    internal void BeginInit()
    {
        Clear();
    }

    internal void AddServerListEntry()
    {
        var path = DriverCommPaths.DriverAbCrcFilePath;
        m_ServerCrcs[path] = new CrcResItem(path, ParseHash(GameConfigs.hashFileSuffix), 0);
    }

    /// <summary>Parses the server list bytes (UTF-8; lines end at "\n", "\r\n" or "\r").</summary>
    internal void ApplyServerList(ReadOnlySpan<byte> bytes)
    {
        var text = BytesAsset.DecodeText(bytes);
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } line) ParseLine(line, m_ServerCrcs);
    }

    /// <summary>
    /// The package list: the unpacked copy in the persistent folder when it exists; otherwise the package body
    /// (<paramref name="fetchPackageBody"/>, null on a request error) decompressed and written there first. A body
    /// that does not decompress is refused: no table and no file, so the next start tries again.
    /// </summary>
    internal void LoadSACrcs(Func<byte[]?> fetchPackageBody)
    {
        BaseLogger.Info("[CrcResVerMgr] LoadSACrcs");
        var local = AssetPathHelper.GetPDPath(DriverCommPaths.LocalAbCrcFilePath);
        if (!FileUtils.IsFileExists(local))
        {
            var body = fetchPackageBody();
            var text = body == null || body.Length == 0 ? null : DecompressList(body);
            if (text == null || !FileUtils.CreateBinFile(local, text))
            {
                BaseLogger.Error("load " + DriverCommPaths.LocalAbCrcFilePath + " failed.");
                return;
            }
        }
        var content = FileUtils.ReadTxtFile(local);
        if (content == null)
        {
            BaseLogger.Error("load " + DriverCommPaths.LocalAbCrcFilePath + " failed.");
            return;
        }
        foreach (var line in content.Split('\n')) ParseLine(line, m_InnerCrcs);
    }

    /// <summary>The list text of a raw LZF stream of unknown size; a body of at most one byte is the text itself.</summary>
    internal static byte[]? DecompressList(byte[] body) => body.Length <= 1 ? body : Lzf.DecompressGrowing(body);

    /// <summary>One "path,hash,crc" line; shorter lines are skipped, and so are paths that climb out of their folder.</summary>
    internal static void ParseLine(string line, Dictionary<string, CrcResItem> table)
    {
        if (line.Length == 0) return;
        var fields = line.Split(',');
        if (fields.Length < 3) return;
        var path = fields[0];
        if (!IsSafePath(path))
        {
            BaseLogger.Warning("CRC list path refused: " + path);
            return;
        }
        var crc = uint.TryParse(fields[2].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var c) ? c : 0u;
        table[path] = new CrcResItem(path, ParseHash(fields[1]), crc);
    }

    /// <summary>32 hex digits; any other text is the zero hash, which the bundle cache never stores.</summary>
    internal static BundleHash ParseHash(string? text) => BundleHash.TryParse(text?.Trim(), out var h) ? h : BundleHash.Zero;

    /// <summary>A relative path without "." or ".." segments, backslashes or a drive.</summary>
    internal static bool IsSafePath(string path)
    {
        if (path.Length == 0 || path[0] == '/' || path.Contains('\\') || path.Contains(':')) return false;
        foreach (var seg in path.Split('/'))
            if (seg is "." or "..") return false;
        return true;
    }
}
