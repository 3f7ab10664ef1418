using System.Collections;

namespace GameEngine.WordFilter;

/// <summary>
/// What the word-list refresh needs from the rest of the client: stored settings, files under the
/// persistent resource folder, the fall-back bundles, HTTP, routines, worker threads, the main-thread queue
/// and the log. Every callback is called on the main thread.
/// </summary>
internal interface IWordListHost
{
    /// <summary>Runs <paramref name="routine"/> one step per frame on the main thread.</summary>
    void StartRoutine(IEnumerator routine);

    string GetSetting(string key);

    void SetSetting(string key, string value);

    /// <summary>The full path of <paramref name="relativePath"/> inside the persistent resource folder.</summary>
    string LocalPath(string relativePath);

    bool FileExists(string path);

    /// <summary>The file's bytes, or null when it cannot be read (logged).</summary>
    byte[]? ReadFile(string path);

    /// <summary>Writes the file, creating missing folders; false when it fails (logged).</summary>
    bool WriteFile(string path, byte[] bytes);

    /// <summary>Deletes the file; true when it is gone.</summary>
    bool DeleteFile(string path);

    /// <summary>The bytes of the text asset that is the main asset of a fall-back bundle, or null (logged).</summary>
    void LoadFallback(string bundlePath, Action<byte[]?> done);

    /// <summary>GETs <paramref name="url"/> as bytes with "If-None-Match" set to <paramref name="etag"/>, retrying on its own.</summary>
    void Get(string url, string etag, Action<WordListResponse> done);

    /// <summary>Runs <paramref name="work"/> on a new worker thread.</summary>
    void RunWorker(Action work);

    /// <summary>Queues <paramref name="action"/> for the main thread.</summary>
    void Post(Action action);

    void Log(string line);
}
