using System.Collections;
using System.Collections.Concurrent;
using GameEngine.WordFilter;

namespace Game.Tests.WordFilter;

/// <summary>
/// Word-list services for tests: settings in memory, files in a temporary folder, bundles and HTTP answers
/// from tables, real worker threads, and a main-thread queue and routines the test pumps itself (one routine
/// step per pump turn).
/// </summary>
internal sealed class FakeWordListHost : IWordListHost, IDisposable
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly List<IEnumerator> _routines = new();
    private int _workers;

    public readonly string Root = Directory.CreateTempSubdirectory("wordfilter").FullName;
    public readonly Dictionary<string, string> Settings = new();
    public readonly Dictionary<string, byte[]> Bundles = new();
    public readonly List<(string url, string etag)> Requests = new();
    public readonly List<string> Logs = new();

    /// <summary>Answers a request (url, etag); by default every request fails.</summary>
    public Func<string, string, WordListResponse> Server = (_, _) => WordListResponse.Failed;

    public string GetSetting(string key) => Settings.GetValueOrDefault(key, "");

    public void SetSetting(string key, string value) => Settings[key] = value;

    public string LocalPath(string relativePath) => Path.Combine(Root, relativePath);

    public bool FileExists(string path) => File.Exists(path);

    public byte[]? ReadFile(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;

    public bool WriteFile(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return true;
    }

    public bool DeleteFile(string path)
    {
        File.Delete(path);
        return true;
    }

    public void LoadFallback(string bundlePath, Action<byte[]?> done)
    {
        var bytes = Bundles.GetValueOrDefault(bundlePath.ToLowerInvariant());
        Post(() => done(bytes));
    }

    public void Get(string url, string etag, Action<WordListResponse> done)
    {
        Requests.Add((url, etag));
        var answer = Server(url, etag);
        Post(() => done(answer));
    }

    /// <summary>Routines started and not yet ended.</summary>
    public int RoutinesRunning => _routines.Count;

    public void StartRoutine(IEnumerator routine)
    {
        if (routine.MoveNext()) _routines.Add(routine);
    }

    public void RunWorker(Action work)
    {
        Interlocked.Increment(ref _workers);
        new Thread(() =>
        {
            try
            {
                work();
            }
            finally
            {
                Interlocked.Decrement(ref _workers);
            }
        }) { IsBackground = true }.Start();
    }

    public void Post(Action action) => _queue.Enqueue(action);

    public void Log(string line)
    {
        lock (Logs) Logs.Add(line);
    }

    /// <summary>Steps every routine once, then runs what is queued for the main thread; true when something was queued.</summary>
    public bool Drain()
    {
        _routines.RemoveAll(r => !r.MoveNext());
        var ran = false;
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            a();
            ran = true;
        }
        return ran;
    }

    /// <summary>Pumps until no routine or worker runs and nothing is queued (bounded wait for real threads).</summary>
    public void PumpIdle(Action? eachTurn = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            var ran = Drain();
            eachTurn?.Invoke();
            if (!ran && _routines.Count == 0 && Volatile.Read(ref _workers) == 0 && _queue.IsEmpty) return;
            if (DateTime.UtcNow > deadline) throw new TimeoutException("word-list refresh did not settle");
            if (!ran) Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
