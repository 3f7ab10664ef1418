using Engine.Core;
using System.Globalization;
using System.Text.Json;

namespace Engine.Core;

/// <summary>
/// Small typed key-value settings kept in <c>settings.json</c> at the root of the persistent folder:
/// <c>{"key": {"s": "text"} | {"i": 12} | {"f": 1.5}}</c>. Reading a key stored with another type gives the
/// default. <see cref="Save"/> writes at once; otherwise the frame loop calls <see cref="SaveIfDirty"/> at
/// the end of each frame and a changed store is written at most once a second, by a background writer (the
/// main thread only takes the snapshot). Writes go to a temporary file that is then renamed over the old
/// one, so the file on disk is always whole; a newer snapshot is never overwritten by an older one.
/// </summary>
public static class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>Least time in seconds between two writes made by <see cref="SaveIfDirty"/>.</summary>
    public const double SaveInterval = 1.0;

    private enum Kind : byte { String, Int, Float }

    private readonly record struct Entry(Kind Kind, string? Text, int Int, float Float);

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
    private static string? _folder;
    private static bool _opened;
    private static bool _dirty;
    private static double _lastAutoSave = double.NegativeInfinity;
    private static bool _failureLogged;

    // Background writes run one after another; each snapshot carries a number so an older one never lands last.
    private static readonly object FileGate = new();
    private static Task _writes = Task.CompletedTask;
    private static long _snapshots;
    private static long _written;

    /// <summary>The settings file, or null before the store is opened.</summary>
    public static string? filePath
    {
        get { lock (Gate) return _folder == null ? null : Path.Combine(_folder, FileName); }
    }

    /// <summary>True when there are changes not yet written.</summary>
    public static bool isDirty
    {
        get { lock (Gate) return _dirty; }
    }

    /// <summary>
    /// Loads <c>settings.json</c> from <paramref name="persistentFolder"/>, replacing what the store held
    /// (unsaved changes of a previously opened folder are dropped; call <see cref="Close"/> first to keep them).
    /// A corrupt file is renamed to <c>settings.json.bad</c> and the store starts empty.
    /// </summary>
    public static void Open(string persistentFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(persistentFolder);
        Flush();
        lock (Gate)
        {
            Entries.Clear();
            _folder = persistentFolder;
            _opened = true;
            _dirty = false;
            _lastAutoSave = double.NegativeInfinity;
            _failureLogged = false;
            Load(Path.Combine(persistentFolder, FileName));
        }
    }

    /// <summary>Writes pending changes and forgets the folder and every entry (shut-down, engine reset).</summary>
    public static void Close()
    {
        Flush();
        lock (Gate)
        {
            if (_opened && _dirty) Write();
            Entries.Clear();
            _folder = null;
            _opened = false;
            _dirty = false;
        }
    }

    public static string GetString(string key, string def = "") =>
        TryGet(key, Kind.String, out var e) ? e.Text! : def;

    public static int GetInt(string key, int def = 0) =>
        TryGet(key, Kind.Int, out var e) ? e.Int : def;

    public static float GetFloat(string key, float def = 0) =>
        TryGet(key, Kind.Float, out var e) ? e.Float : def;

    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, value ?? "", 0, 0));

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, null, value, 0));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, null, 0, value));

    public static bool HasKey(string key)
    {
        lock (Gate)
        {
            EnsureOpen();
            return key != null && Entries.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        lock (Gate)
        {
            EnsureOpen();
            if (key != null && Entries.Remove(key)) _dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            EnsureOpen();
            if (Entries.Count == 0) return;
            Entries.Clear();
            _dirty = true;
        }
    }

    /// <summary>Writes the store now.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            EnsureOpen();
            Write();
        }
    }

    /// <summary>
    /// Writes a changed store unless the last write made here was less than <see cref="SaveInterval"/> ago.
    /// <paramref name="now"/> is a monotonic time in seconds (the real time since start-up). Returns true when
    /// it wrote.
    /// </summary>
    public static bool SaveIfDirty(double now)
    {
        lock (Gate)
        {
            if (!_opened || !_dirty || now - _lastAutoSave < SaveInterval) return false;
            _lastAutoSave = now;
            QueueWrite();
            return true;
        }
    }

    // Apart from SaveIfDirty: the closure's state would otherwise be made on every frame's call, also when
    // nothing is written. Runs under Gate.
    private static void QueueWrite()
    {
        var path = Path.Combine(_folder!, FileName);
        var bytes = Serialize();
        var number = ++_snapshots;
        _dirty = false;
        _writes = _writes.ContinueWith(_ => WriteInBackground(path, bytes, number), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Waits until every background write has finished (shut-down, and code that reads the file).</summary>
    public static void Flush()
    {
        Task pending;
        lock (Gate) pending = _writes;
        pending.Wait();
    }

    private static void WriteInBackground(string path, byte[] bytes, long number)
    {
        string? error;
        try
        {
            error = WriteFile(path, bytes, number);
        }
        catch (Exception e)
        {
            error = e.Message;
        }
        if (error == null) return;
        lock (Gate)
        {
            // Kept dirty: the next save tries again. One error per run of failures, not one per second.
            if (_opened && number == _snapshots) _dirty = true;
            if (_failureLogged) return;
            _failureLogged = true;
        }
        MainThread.Post(() => EngineLog.Error($"settings: cannot write {path}: {error}"));
    }

    private static bool TryGet(string key, Kind kind, out Entry entry)
    {
        lock (Gate)
        {
            EnsureOpen();
            if (key != null && Entries.TryGetValue(key, out entry) && entry.Kind == kind) return true;
            entry = default;
            return false;
        }
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureOpen();
            if (Entries.TryGetValue(key, out var old) && old.Equals(entry)) return;
            Entries[key] = entry;
            _dirty = true;
        }
    }

    /// <summary>A store used before <see cref="Open"/> opens the application's persistent folder.</summary>
    private static void EnsureOpen()
    {
        if (!_opened) Open(App.persistentDataPath);
    }

    private static void Load(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"settings: cannot read {path}: {e.Message}; starting empty");
            return;
        }

        JsonDocument doc;
        try
        {
            doc = JsonInput.Document(bytes);
        }
        catch (JsonException e)
        {
            SetAside(path, e.Message);
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside(path, "the top level is not an object");
                return;
            }
            var skipped = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (TryParseEntry(p.Value, out var entry)) Entries[p.Name] = entry;
                else skipped++;
            }
            if (skipped > 0) EngineLog.Warning($"settings: skipped {skipped} malformed entries in {path}");
        }
    }

    private static void SetAside(string path, string reason)
    {
        var bad = path + ".bad";
        try
        {
            File.Move(path, bad, overwrite: true);
            EngineLog.Warning($"settings: {path} is corrupt ({reason}); moved to {bad}, starting empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"settings: {path} is corrupt ({reason}) and cannot be moved aside: {e.Message}; starting empty");
        }
    }

    private static bool TryParseEntry(JsonElement v, out Entry entry)
    {
        entry = default;
        if (v.ValueKind != JsonValueKind.Object) return false;
        using var props = v.EnumerateObject();
        if (!props.MoveNext()) return false;
        var p = props.Current;
        if (props.MoveNext()) return false;
        switch (p.Name)
        {
            case "s" when p.Value.ValueKind == JsonValueKind.String:
                entry = new Entry(Kind.String, p.Value.GetString()!, 0, 0);
                return true;
            case "i" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i):
                entry = new Entry(Kind.Int, null, i, 0);
                return true;
            case "f" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var f) && float.IsFinite(f):
                entry = new Entry(Kind.Float, null, 0, f);
                return true;
            case "f" when p.Value.ValueKind == JsonValueKind.String && TryParseNonFinite(p.Value.GetString(), out var nf):
                entry = new Entry(Kind.Float, null, 0, nf);
                return true;
            default:
                return false;
        }
    }

    // JSON numbers cannot hold NaN or the infinities; they are stored as the strings float.ToString gives.
    private static bool TryParseNonFinite(string? s, out float f)
    {
        f = s switch { "NaN" => float.NaN, "Infinity" => float.PositiveInfinity, "-Infinity" => float.NegativeInfinity, _ => 0 };
        return !float.IsFinite(f);
    }

    private static bool Write()
    {
        if (_folder == null) return false;
        var path = Path.Combine(_folder, FileName);
        var error = WriteFile(path, Serialize(), ++_snapshots);
        if (error == null)
        {
            _dirty = false;
            _failureLogged = false;
            return true;
        }
        // Kept dirty: the next save tries again. One error per run of failures, not one per second.
        if (!_failureLogged) EngineLog.Error($"settings: cannot write {path}: {error}");
        _failureLogged = true;
        return false;
    }

    /// <summary>Writes snapshot <paramref name="number"/> unless a newer one is on disk already; the error text or null.</summary>
    private static string? WriteFile(string path, byte[] bytes, long number)
    {
        lock (FileGate)
        {
            if (number < _written) return null;
            var tmp = path + ".tmp";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    fs.Write(bytes);
                    fs.Flush(flushToDisk: true);
                }
                File.Move(tmp, path, overwrite: true);
                _written = number;
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(tmp);
                return e.Message;
            }
        }
    }

    /// <summary>The store as the file holds it (called under the store's lock).</summary>
    private static byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var (key, e) in Entries)
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.String: w.WriteString("s", e.Text); break;
                    case Kind.Int: w.WriteNumber("i", e.Int); break;
                    case Kind.Float when float.IsFinite(e.Float): w.WriteNumber("f", e.Float); break;
                    default: w.WriteString("f", e.Float.ToString(CultureInfo.InvariantCulture)); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private static void TryDelete(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
