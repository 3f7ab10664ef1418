using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// Downloaded bundles on disk, keyed by (bundle path, version hash) and stored as
/// <c>&lt;root&gt;/&lt;path&gt;/&lt;hash&gt;.bin</c>, the path lower-cased and kept in one folder name ("/" written
/// as "%2F", "%" as "%25"), so bundles of the same file name in different folders never share an entry. A cache
/// folder of the older layout (keyed by file name only) is cleared once, with a log line. The index of what is stored is read once when
/// <see cref="root"/> is set; later queries never scan the disk. Writes go to a temporary file that is renamed
/// into place, so an interrupted write never leaves an entry. The zero hash is never stored. An entry whose file
/// has vanished behind the cache's back counts as a miss and is dropped. Safe to use from any thread.
/// </summary>
public static class BundleCache
{
    private const string Extension = ".bin";
    private const string TempExtension = ".tmp";
    private static readonly object Gate = new();
    private static readonly Dictionary<string, List<BundleHash>> Index = new(StringComparer.Ordinal);
    private const string FolderName = "bundlecache";
    private const string LayoutFile = "layout";
    private const string Layout = "2";
    private static string? _root;

    /// <summary>
    /// The cache folder; &lt;persistent&gt;/bundlecache unless set. Setting it (re)loads the index; an empty
    /// string turns the cache off.
    /// </summary>
    public static string root
    {
        get
        {
            lock (Gate) return Root();
        }
        set
        {
            lock (Gate)
            {
                _root = value ?? "";
                LoadIndex();
            }
        }
    }

    /// <summary>Forgets the folder and its index; the next use resolves the default again (engine reset).</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            _root = null;
            Index.Clear();
        }
    }

    /// <summary>The folder, resolving the default on first use (under the lock).</summary>
    private static string Root()
    {
        if (_root != null) return _root;
        _root = Path.Combine(App.persistentDataPath, FolderName);
        LoadIndex();
        return _root;
    }

    public static bool IsCached(string bundleFileName, BundleHash h) => PathOf(bundleFileName, h) != null;

    /// <summary>The stored file of (name, hash), or null when it is not cached.</summary>
    public static string? PathOf(string bundleFileName, BundleHash h)
    {
        var name = Key(bundleFileName);
        if (name == null || h.isZero) return null;
        lock (Gate)
        {
            Root();
            if (!Index.TryGetValue(name, out var versions) || !versions.Contains(h)) return null;
            var path = FilePath(name, h);
            if (File.Exists(path)) return path;
            Drop(name, h);
            return null;
        }
    }

    /// <summary>Every cached version of a bundle, in the order they were stored (those found at start first).</summary>
    public static IReadOnlyList<BundleHash> GetVersions(string bundleFileName)
    {
        var name = Key(bundleFileName);
        if (name == null) return Array.Empty<BundleHash>();
        lock (Gate)
        {
            Root();
            if (!Index.TryGetValue(name, out var versions)) return Array.Empty<BundleHash>();
            foreach (var h in versions.ToArray())
                if (!File.Exists(FilePath(name, h))) Drop(name, h);
            return Index.TryGetValue(name, out versions) ? versions.ToArray() : Array.Empty<BundleHash>();
        }
    }

    /// <summary>Stores a bundle's bytes under (name, hash). False (with a log line) when it could not.</summary>
    public static bool Store(string bundleFileName, BundleHash h, ReadOnlySpan<byte> bytes)
    {
        using var ms = new MemoryStream(bytes.ToArray(), false);
        return Store(bundleFileName, h, ms);
    }

    /// <summary>
    /// Copies <paramref name="data"/> to a temporary file and renames it into place. If the copy fails the
    /// temporary file is removed and nothing is recorded.
    /// </summary>
    public static bool Store(string bundleFileName, BundleHash h, Stream data)
    {
        var name = Key(bundleFileName);
        if (name == null)
        {
            EngineLog.Warning($"bundle cache: '{bundleFileName}' is not a usable file name; not cached");
            return false;
        }
        if (h.isZero) return false;
        string folder, final, temp;
        lock (Gate)
        {
            if (Root().Length == 0)
            {
                EngineLog.Warning($"bundle cache: the cache is off; {name} not cached");
                return false;
            }
            folder = Path.Combine(Root(), name);
            final = FilePath(name, h);
        }
        temp = Path.Combine(folder, $"{h}.{Guid.NewGuid():N}{TempExtension}");
        try
        {
            Directory.CreateDirectory(folder);
            MarkLayout();
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                data.CopyTo(f);
                f.Flush(true);
            }
            lock (Gate)
            {
                File.Move(temp, final, true);
                if (!Index.TryGetValue(name, out var versions)) Index[name] = versions = new List<BundleHash>();
                if (!versions.Contains(h)) versions.Add(h);
            }
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Warning($"bundle cache: could not store {name} {h} ({e.GetType().Name}: {e.Message})");
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>Removes one cached version (for example a stored file that turned out to be damaged).</summary>
    public static void Remove(string bundleFileName, BundleHash h)
    {
        var name = Key(bundleFileName);
        if (name == null) return;
        lock (Gate)
        {
            Root();
            if (!Index.TryGetValue(name, out var versions) || !versions.Contains(h)) return;
            TryDelete(FilePath(name, h));
            Drop(name, h);
        }
    }

    /// <summary>Deletes every cached version of the bundle except <paramref name="keep"/>, using the index only.</summary>
    public static void ClearOtherVersions(string bundleFileName, BundleHash keep)
    {
        var name = Key(bundleFileName);
        if (name == null) return;
        lock (Gate)
        {
            Root();
            if (!Index.TryGetValue(name, out var versions)) return;
            foreach (var h in versions.ToArray())
            {
                if (h == keep) continue;
                TryDelete(FilePath(name, h));
                Drop(name, h);
            }
        }
    }

    /// <summary>Deletes the whole cache folder. False when some of it could not be deleted.</summary>
    public static bool ClearAll()
    {
        lock (Gate)
        {
            Index.Clear();
            var folder = Root();
            if (folder.Length == 0 || !Directory.Exists(folder)) return true;
            try
            {
                Directory.Delete(folder, true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"bundle cache: could not clear {folder} ({e.Message})");
                LoadIndex();
                return false;
            }
        }
    }

    private static void LoadIndex()
    {
        Index.Clear();
        if (string.IsNullOrEmpty(_root) || !Directory.Exists(_root)) return;
        ClearOlderLayout();
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(_root).Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileName(dir);
                var versions = new List<BundleHash>();
                foreach (var file in Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal))
                {
                    if (file.EndsWith(TempExtension, StringComparison.Ordinal))
                    {
                        TryDelete(file);  // left over from an interrupted write
                        continue;
                    }
                    if (!file.EndsWith(Extension, StringComparison.Ordinal)) continue;
                    var stem = Path.GetFileNameWithoutExtension(file);
                    if (stem.Length == 32 && BundleHash.TryParse(stem, out var h) && !h.isZero && stem == h.ToString())
                        versions.Add(h);
                }
                if (versions.Count > 0) Index[name] = versions;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"bundle cache: could not read {_root} ({e.Message})");
        }
    }

    /// <summary>Deletes the entries of a folder written before keys were whole paths (no layout mark).</summary>
    private static void ClearOlderLayout()
    {
        var mark = Path.Combine(_root!, LayoutFile);
        try
        {
            if (File.Exists(mark) && File.ReadAllText(mark).Trim() == Layout) return;
            var old = Directory.GetDirectories(_root!);
            foreach (var dir in old) Directory.Delete(dir, true);
            if (old.Length > 0) EngineLog.Warning($"bundle cache: {old.Length} entries of an older layout in {_root} cleared; they are downloaded again");
            File.WriteAllText(mark, Layout);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"bundle cache: could not clear the older layout in {_root} ({e.Message})");
        }
    }

    private static void MarkLayout()
    {
        var mark = Path.Combine(Root(), LayoutFile);
        if (!File.Exists(mark)) File.WriteAllText(mark, Layout);
    }

    private static void Drop(string name, BundleHash h)
    {
        if (!Index.TryGetValue(name, out var versions)) return;
        versions.Remove(h);
        if (versions.Count == 0) Index.Remove(name);
    }

    private static string FilePath(string name, BundleHash h) => Path.Combine(Root(), name, h + Extension);

    /// <summary>
    /// The cache key: the whole path, lower-cased, as one folder name; null for an empty path or one with an
    /// empty, "." or ".." segment or a character no file name may hold.
    /// </summary>
    private static string? Key(string? bundleFileName)
    {
        if (string.IsNullOrEmpty(bundleFileName)) return null;
        var path = bundleFileName.Replace('\\', '/').ToLowerInvariant();
        foreach (var segment in path.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == ".." || segment.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return null;
        var name = path.Replace("%", "%25", StringComparison.Ordinal).Replace("/", "%2F", StringComparison.Ordinal);
        return name.Length > 240 ? null : name;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"bundle cache: could not delete {path} ({e.Message})");
        }
    }
}
