/*
 * Serves Lua chunks and protocol texts out of asset bundles. LoadAllResources must run to its end
 * first: it registers each chunk bundle under an index, maps every asset name to that index, and
 * then parses the protocol bundle into a dictionary. After that ReadFile resolves a module through
 * FindFile, goes from asset name to index to bundle, and reads the bytes. Dispose closes the
 * bundles and empties all tables, after which lookups find nothing.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Assets;
using Engine.Core;

namespace LuaHost;

/// <summary>
/// Lua chunks from the chunk bundles ("luares/luadata_base", "_extra", then "_2" … "_9" while each is in the
/// server CRC list) and protocol texts from "luares/protodata.assetbundle". Chunk asset names are exactly
/// "Assets/Luac/" + module + ".bytes" (case-sensitive); a module is looked up as that name first, then
/// through each search pattern in order. Chunk bytes are read on demand and the asset unloaded at once;
/// only the bundles stay loaded.
/// </summary>
public sealed partial class ABLuaLoader : ILuaLoader
{
    private const string ChunkRoot = "Assets/Luac/";
    private const string ProtoBundlePath = "luares/protodata.assetbundle";

    /// <summary>
    /// Full patterns such as "Assets/Luac/" + path + "/?.bytes", in order of priority; the first
    /// pattern that yields a known asset wins.
    /// </summary>
    private readonly List<string> m_SearchPathes = new();
    private readonly Dictionary<int, Bundle> m_LuaABs = new();
    /// <summary>
    /// Asset name to a key of m_LuaABs. Going through the index instead of holding the bundle lets
    /// a reloaded bundle take over the names already listed.
    /// </summary>
    private readonly Dictionary<string, int> m_LuaToABs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_ProtoTexts = new(StringComparer.Ordinal);

    [GeneratedRegex(@"luadata_(\d+)\.", RegexOptions.CultureInvariant)]
    private static partial Regex NumberedBundle();

    /// <summary>Loaded chunk bundles.</summary>
    public int bundleCount => m_LuaABs.Count;

    /// <summary>
    /// The order matters: each bundle overrides names registered before it, so base comes first,
    /// then extra, then the numbered ones.
    /// </summary>
    public IEnumerator LoadAllResources()
    {
        yield return LoadChunkBundle(LuaLoader.GetLuaResPath("luadata_base"));
        yield return LoadChunkBundle(LuaLoader.GetLuaResPath("luadata_extra"));
        for (var n = 2; n < 10; n++)
        {
            var path = LuaLoader.GetLuaResPath("luadata_" + n.ToString(CultureInfo.InvariantCulture));
            // Stops at the first number that is absent: if 4 is missing, 5 to 9 are not tried even
            // when they exist.
            if (!LuaBundleSource.current.ExistsRes(path)) break;
            yield return LoadChunkBundle(path);
        }
        yield return LoadProtoBundle();
    }

    private IEnumerator LoadChunkBundle(string path) =>
        LuaBundleSource.current.LoadBundle(path, bundle =>
        {
            if (bundle == null)
            {
                // Skipped: start-up goes on, and require reports the modules it held as missing.
                EngineLog.Error("[LuaLoader] load " + path + " failed; its chunks are not available");
                return;
            }
            OnLoadLuaABFile(bundle);
        });

    private void OnLoadLuaABFile(Bundle bundle)
    {
        var name = bundle.bundleName;
        var index = BundleIndex(name);
        // An index holds one bundle, so a reload closes the previous one along with its assets.
        // The test against bundle keeps the one being registered from being closed when it is
        // delivered again.
        if (m_LuaABs.TryGetValue(index, out var old) && old != bundle && old.isOpen) old.Unload(true);
        m_LuaABs[index] = bundle;
        // A later bundle wins: a chunk in both base and "luadata_2." ends up with index 2 and is
        // read from there.
        foreach (var asset in bundle.GetAllAssetNames()) m_LuaToABs[asset] = index;
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "[LuaLoader] load {0} (index {1}) succeed.", name, index));
    }

    /// <summary>0 for "_base", 1 for "_extra", n for "luadata_n.", else 0.</summary>
    internal static int BundleIndex(string bundleName)
    {
        if (bundleName.Contains("_base", StringComparison.Ordinal)) return 0;
        if (bundleName.Contains("_extra", StringComparison.Ordinal)) return 1;
        // The digits must be followed by a dot: "luadata_3.assetbundle" gives 3. Names without a
        // match, or with digits too large for an int, fall back to 0.
        var m = NumberedBundle().Match(bundleName);
        return m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    private IEnumerator LoadProtoBundle()
    {
        Bundle? loaded = null;
        yield return LuaBundleSource.current.LoadBundle(ProtoBundlePath, b => loaded = b);
        if (loaded == null)
        {
            EngineLog.Error("[LuaLoader] load proto ab failed, fullpath: " + ProtoBundlePath);
            yield break;
        }
        var names = loaded.GetAllAssetNames();
        // The last listed asset is taken as the protocol data; an empty bundle or another asset
        // type gives null and is handled below.
        var main = names.Length > 0 ? loaded.LoadAsset(names[^1]) as BytesAsset : null;
        if (main == null)
        {
            EngineLog.Error("[LuaLoader] load proto ab asset failed, fullpath: " + ProtoBundlePath);
            loaded.Unload(true);
            yield break;
        }
        // Read before Unload(true), which destroys the assets loaded from the bundle.
        var bytes = main.bytes;
        loaded.Unload(true);
        if (!ParseProtoTexts(bytes, m_ProtoTexts))
            EngineLog.Error("[LuaLoader] proto ab content is truncated or malformed, fullpath: " + ProtoBundlePath);
        EngineLog.Log("[LuaLoader] load proto ab success");
    }

    /// <summary>
    /// Reads count, then per entry a 7-bit-length UTF-8 name, an int32 text length and the text (bytes above 127
    /// read as "?"). A later duplicate replaces the earlier entry. False when the data ends early or is malformed;
    /// the entries read before stay.
    /// </summary>
    internal static bool ParseProtoTexts(byte[] bytes, Dictionary<string, string> into)
    {
        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes, false), Encoding.UTF8);
            var count = reader.ReadInt32();
            if (count < 0) return false;
            for (var i = 0; i < count; i++)
            {
                var name = reader.ReadString();
                var length = reader.ReadInt32();
                // ReadBytes returns a shorter array at the end of the data instead of throwing, so
                // a cut text would pass unnoticed without this test. With 4 bytes left, a length
                // of 10 gives false.
                if (length < 0 || length > reader.BaseStream.Length - reader.BaseStream.Position) return false;
                var text = reader.ReadBytes(length);
                into[name] = Encoding.ASCII.GetString(text);
            }
            return true;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException)
        {
            // A count larger than the entries present ends here through EndOfStreamException; a
            // malformed name length raises FormatException.
            return false;
        }
    }

    public bool AddSearchPath(string path, bool front)
    {
        var pattern = ChunkRoot + path + "/?.bytes";
        // A known pattern is refused whatever front says, so adding it again does not move it.
        if (m_SearchPathes.Contains(pattern)) return false;
        if (front) m_SearchPathes.Insert(0, pattern);
        else m_SearchPathes.Add(pattern);
        return true;
    }

    public bool RemoveSearchPath(string path) => m_SearchPathes.Remove(path);

    public string GetPackagePath()
    {
        // Starts and ends with ";": one pattern gives ";Assets/Luac/a/?.bytes;" and none gives a
        // single ";".
        var sb = new StringBuilder(";");
        foreach (var p in m_SearchPathes) sb.Append(p).Append(';');
        return sb.ToString();
    }

    /// <summary>
    /// The name is used as given, without turning dots into slashes. A null or empty name is
    /// returned unchanged and an unknown one gives an empty string; ReadFile treats these alike as
    /// not found.
    /// </summary>
    public string FindFile(string fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return fileName;
        var direct = ChunkRoot + fileName + ".bytes";
        if (m_LuaToABs.ContainsKey(direct)) return direct;
        foreach (var pattern in m_SearchPathes)
        {
            var candidate = pattern.Replace("?", fileName, StringComparison.Ordinal);
            if (m_LuaToABs.ContainsKey(candidate)) return candidate;
        }
        return "";
    }

    /// <summary>
    /// Null covers an unknown module, a bundle that is no longer open and an asset that is not a
    /// BytesAsset.
    /// </summary>
    public byte[]? ReadFile(string fileName)
    {
        var chunk = FindFile(fileName);
        if (string.IsNullOrEmpty(chunk) || !m_LuaToABs.TryGetValue(chunk, out var index)) return null;
        if (!m_LuaABs.TryGetValue(index, out var bundle) || !bundle.isOpen) return null;
        if (bundle.LoadAsset(chunk) is not BytesAsset asset) return null;
        // Taken before the asset is unloaded; the bundle stays open, so the same module can be
        // read again.
        var bytes = asset.bytes;
        Assets.UnloadAsset(asset);
        return bytes;
    }

    /// <summary>
    /// Builds one line per search pattern with the module name in place of "?", in the order
    /// FindFile tries them; without patterns the text is empty.
    /// </summary>
    public string FindFileError(string fileName)
    {
        var sb = new StringBuilder();
        foreach (var pattern in m_SearchPathes) sb.Append("\n\tno file '").Append(pattern).Append('\'');
        return sb.Replace("?", fileName ?? "").ToString();
    }

    public string GetProtoContent(string protoName) =>
        protoName != null && m_ProtoTexts.TryGetValue(protoName, out var text) ? text : "";

    /// <summary>
    /// The name passed by reference is left as it was, not replaced by the asset name found.
    /// </summary>
    public byte[]? ChunkLoader(ref string fileName) => ReadFile(fileName);

    public void Dispose()
    {
        m_SearchPathes.Clear();
        m_LuaToABs.Clear();
        // Bundles already closed elsewhere are skipped; Unload(true) also destroys what was loaded
        // from them.
        foreach (var bundle in m_LuaABs.Values)
            if (bundle.isOpen) bundle.Unload(true);
        m_LuaABs.Clear();
        m_ProtoTexts.Clear();
    }
}
