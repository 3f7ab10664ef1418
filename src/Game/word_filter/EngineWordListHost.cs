using Engine.Assets;
using Engine.Core;
using Engine.Net;

namespace GameEngine.WordFilter;

/// <summary>
/// The word-list services on the engine: stored settings, files under "res" in the persistent data folder,
/// fall-back bundles from the application package, web requests with retries, plain worker threads and
/// the main-thread queue.
/// </summary>
internal sealed class EngineWordListHost : IWordListHost
{
    /// <summary>Tries per request, each limited to <see cref="timeoutSeconds"/>.</summary>
    public const int Tries = 3;

    /// <summary>Seconds one try may take, from connecting to the end of the body.</summary>
    public int timeoutSeconds { get; init; } = 3;

    public string GetSetting(string key) => SettingsStore.GetString(key, "");

    public void SetSetting(string key, string value) => SettingsStore.SetString(key, value);

    public string LocalPath(string relativePath) => Path.Combine(App.persistentDataPath, "res", relativePath);

    public bool FileExists(string path) => File.Exists(path);

    public byte[]? ReadFile(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[FWFilter] cannot read {path}: {e.Message}");
            return null;
        }
    }

    public bool WriteFile(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[FWFilter] cannot write {path}: {e.Message}");
            return false;
        }
    }

    public bool DeleteFile(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[FWFilter] cannot delete {path}: {e.Message}");
            return false;
        }
    }

    public void LoadFallback(string bundlePath, Action<byte[]?> done)
    {
        var path = Path.Combine(App.packagePath, bundlePath.ToLowerInvariant());
        RunWorker(() =>
        {
            var bytes = ReadMainAsset(path);
            if (bytes == null) EngineLog.Warning($"[FWFilter] fall-back bundle {bundlePath} has no list");
            Post(() => done(bytes));
        });
    }

    private static byte[]? ReadMainAsset(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var archive = BundleArchive.OpenFile(path);
            var payload = archive?.manifest.mainAsset?.payload;
            return payload == null ? null : archive!.ReadEntry(payload);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[FWFilter] cannot read {path}: {e.Message}");
            return null;
        }
    }

    public void Get(string url, string etag, Action<WordListResponse> done) => Send(url, etag, 1, done);

    private void Send(string url, string etag, int attempt, Action<WordListResponse> done)
    {
        var request = WebRequest.Get(url);
        request.timeout = timeoutSeconds;
        request.SetRequestHeader("If-None-Match", etag);
        request.Send().completed.Add(_ =>
        {
            using (request)
            {
                var code = request.responseCode;
                if (request.result == WebResult.Success && (code is >= 200 and < 300 || code == 304))
                {
                    var headers = new string[request.responseHeaders.Count * 2];
                    for (var i = 0; i < request.responseHeaders.Count; i++)
                        (headers[2 * i], headers[2 * i + 1]) = (request.responseHeaders[i].Key, request.responseHeaders[i].Value);
                    done(new WordListResponse(true, code, headers, request.bytes ?? []));
                    return;
                }
                var why = request.error ?? $"HTTP {code}";
                if (attempt < Tries)
                {
                    EngineLog.Warning($"[FWFilter] {url}: {why}; trying again ({attempt + 1} of {Tries})");
                    Send(url, etag, attempt + 1, done);
                    return;
                }
                EngineLog.Warning($"[FWFilter] {url}: {why}; giving up after {Tries} tries");
                done(WordListResponse.Failed);
            }
        });
    }

    public void RunWorker(Action work) =>
        new Thread(() => Guard.Run("FWFilter worker", work)) { IsBackground = true, Name = "FWFilter worker" }.Start();

    public void Post(Action action) => MainThread.Post(action);

    public void Log(string line) => EngineLog.Log(line);
}
