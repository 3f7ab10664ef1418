using System.Text;
using Engine.Core;

namespace Content.Build;

/// <summary>
/// The bundle dependency list: little-endian <c>int32 count</c>, then per entry the bundle path as a
/// 7-bit-length-prefixed UTF-8 string, <c>int32 n</c> and n dependency paths in the same string form.
/// </summary>
public static class DependencyList
{
    /// <summary>
    /// Writes the bundles that have dependencies, in ordinal path order, each with its dependencies in ordinal
    /// order; bundles without dependencies are left out (a reader drops them anyway).
    /// </summary>
    public static byte[] Write(IReadOnlyDictionary<string, IReadOnlyCollection<string>> dependencies)
    {
        var entries = dependencies.Where(kv => kv.Value.Count > 0)
            .OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, new UTF8Encoding(false), leaveOpen: true))
        {
            w.Write(entries.Count);
            foreach (var (path, deps) in entries)
            {
                w.Write(path);
                var sorted = deps.Distinct(StringComparer.Ordinal).OrderBy(d => d, StringComparer.Ordinal).ToList();
                w.Write(sorted.Count);
                foreach (var d in sorted) w.Write(d);
            }
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Reads a list; entries with no dependencies are left out and a later entry for a path replaces an earlier
    /// one. A list that ends early, has a negative count or carries bytes after its last entry gives null and
    /// one error line.
    /// </summary>
    public static Dictionary<string, string[]>? Parse(byte[] bytes)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, writable: false), new UTF8Encoding(false, true));
            var count = r.ReadInt32();
            if (count < 0) throw new InvalidDataException($"negative entry count {count}");
            var result = new Dictionary<string, string[]>(StringComparer.Ordinal);
            for (var i = 0; i < count; i++)
            {
                var path = r.ReadString();
                var n = r.ReadInt32();
                if (n > 0)
                {
                    if (n > bytes.Length) throw new InvalidDataException($"entry '{path}' claims {n} dependencies");
                    var deps = new string[n];
                    for (var k = 0; k < n; k++) deps[k] = r.ReadString();
                    result[path] = deps;
                }
            }
            if (r.BaseStream.Position != bytes.Length)
                throw new InvalidDataException($"{bytes.Length - r.BaseStream.Position} bytes after the last entry");
            return result;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or DecoderFallbackException or FormatException or IOException)
        {
            EngineLog.Error($"dependency list unreadable: {e.Message}");
            return null;
        }
    }
}
