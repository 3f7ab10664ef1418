using System.Text;

using Plugins.Base;

namespace GameEngine.ResNS;

/// <summary>Bundle path → the bundles it directly depends on; empty until a table is installed.</summary>
public class ResDepender
{
    private Dictionary<string, string[]>? m_ResDependencies;

    /// <summary>When set, lookups hand out copies of the stored arrays (mini-game builds).</summary>
    internal static bool copyLists = global::Global.WX_MINIGAME || global::Global.DY_MINIGAME;

    public bool hasTable => m_ResDependencies != null;

    public void SetDependInfo(Dictionary<string, string[]>? dict) => m_ResDependencies = dict;

    public string[]? GetResDepList(string? resPath)
    {
        if (resPath == null || m_ResDependencies == null || !m_ResDependencies.TryGetValue(resPath, out var list)) return null;
        return copyLists ? (string[])list.Clone() : list;
    }

    public bool IsDependedRes(string? resPath) => resPath != null && m_ResDependencies != null && m_ResDependencies.ContainsKey(resPath);

    /// <summary>
    /// Reads a dependency list: <c>int32 count</c>, then per entry a path, <c>int32 n</c> and n paths, strings
    /// being 7-bit-length-prefixed UTF-8. Entries with no dependencies are left out; a later entry for a path
    /// replaces the earlier one. A list that ends early, has a count its bytes cannot hold or bad text gives
    /// null and one error line.
    /// </summary>
    public static Dictionary<string, string[]>? ParseAssetBundleDepList(byte[]? bytes)
    {
        if (bytes == null)
        {
            BaseLogger.Error("dependency list is empty");
            return null;
        }
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, writable: false), new UTF8Encoding(false, true));
            var count = r.ReadInt32();
            // Every entry takes at least 5 bytes (an empty path and its count).
            if (count < 0 || count > (bytes.Length - 4) / 5) throw new InvalidDataException($"impossible entry count {count}");
            var result = new Dictionary<string, string[]>(count, StringComparer.Ordinal);
            for (var i = 0; i < count; i++)
            {
                var path = r.ReadString();
                var n = r.ReadInt32();
                if (n <= 0) continue;
                if (n > bytes.Length - r.BaseStream.Position) throw new InvalidDataException($"entry '{path}' claims {n} dependencies");
                var deps = new string[n];
                for (var k = 0; k < n; k++) deps[k] = r.ReadString();
                result[path] = deps;
            }
            return result;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or DecoderFallbackException or IOException or FormatException)
        {
            BaseLogger.Error($"dependency list unreadable: {e.Message}");
            return null;
        }
    }
}
